using System.Numerics;

namespace Upright.Game.Props;

/// <summary>
/// A shelf that slides to and fro along one axis, carrying what stands on it. The two movers differ only in the
/// axis and in the names their rooms give the range.
/// </summary>
public abstract class SlidingMover : GenericInteractive
{
    public Tween? mover;

    private Rigidbody? body;

    protected abstract float From { get; }
    protected abstract float To { get; }
    protected abstract float Duration { get; }
    protected abstract float Bias { get; }
    protected abstract float Local { get; set; }
    protected abstract Vector3 Offset(float local);

    public override void Init()
    {
        body = FindBody();
        Run();
    }

    // Init already starts the slide: a second run would draw the leg's duration twice.
    protected override void OnEnable() => Init();

    protected override void OnDisable() => Stop();

    private void Run()
    {
        Stop();
        Local = From;
        var duration = Duration + Scene.Random.Range(-Bias, Bias);
        mover = Scene.Tweens.To(() => Local, v => Local = v, To, duration)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetLink(GameObject)
            .OnUpdate(Move);
    }

    private void Move() => body?.MovePosition(ParentPosition + Offset(Local));

    private void Stop()
    {
        mover?.Kill();
        mover = null;
    }
}
