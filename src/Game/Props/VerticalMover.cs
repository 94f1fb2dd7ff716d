using System.Numerics;

namespace Upright.Game.Props;

/// <summary>A shelf that slides up and down, carrying what stands on it.</summary>
public sealed class VerticalMover : GenericInteractive
{
    public readonly Mode mode = Mode.VerticalMove;

    public float minY = -0.5f;
    public float maxY = 0.5f;
    public float timeAnim = 3f;
    public float timeAnimRndBias = 0.5f;

    public float localY;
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
        localY = minY;
        var duration = timeAnim + Scene.Random.Range(-timeAnimRndBias, timeAnimRndBias);
        mover = Scene.Tweens.To(() => localY, v => localY = v, maxY, duration)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetLink(GameObject)
            .OnUpdate(Move);
    }

    private void Move() => body?.MovePosition(ParentPosition + new Vector3(0, localY, 0));

    private void Stop()
    {
        mover?.Kill();
        mover = null;
    }
}
