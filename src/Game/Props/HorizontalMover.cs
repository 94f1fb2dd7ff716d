using System.Numerics;

namespace Upright.Game.Props;

/// <summary>A shelf that slides from side to side, carrying what stands on it.</summary>
public sealed class HorizontalMover : GenericInteractive
{
    public readonly Mode mode = Mode.HorizontalMove;

    public float minX = -0.5f;
    public float maxX = 0.5f;
    public float timeAnim = 3f;
    public float timeAnimRndBias = 1f;

    public float localX;
    public Tween? mover;

    private Rigidbody? body;

    public override void Init()
    {
        body = FindBody();
        Run();
    }

    protected override void OnEnable()
    {
        Init();
        Run();
    }

    protected override void OnDisable() => Stop();

    private void Run()
    {
        Stop();
        localX = minX;
        var duration = timeAnim + Scene.Random.Range(-timeAnimRndBias, timeAnimRndBias);
        mover = Scene.Tweens.To(() => localX, v => localX = v, maxX, duration)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetLink(GameObject)
            .OnUpdate(Move);
    }

    private void Move() => body?.MovePosition(ParentPosition + new Vector3(localX, 0, 0));

    private void Stop()
    {
        mover?.Kill();
        mover = null;
    }
}
