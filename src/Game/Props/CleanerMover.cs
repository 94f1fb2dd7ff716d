using System.Numerics;

namespace Upright.Game.Props;

/// <summary>
/// A robot cleaner: runs to <see cref="maxX"/> first, then shuttles between the ends. Its hand (the brush the
/// bottle lands on) is wider from level 40 and narrow again from level 60.
/// </summary>
public sealed class CleanerMover : GenericInteractive
{
    public const string VacuumSound = "vacuum_edited";

    public readonly Mode mode = Mode.HorizontalMove;

    public Transform? cleanerHand;
    public float minX = -0.5f;
    public float maxX = 0.5f;
    public float firstPathTime = 2f;
    public float secondPathTime = 4f;

    public float localX;
    public Tween? mover;

    private Rigidbody? body;

    public override void Init()
    {
        body = FindBody();
        UpdateHandSize();
        Run();
    }

    protected override void OnEnable()
    {
        Init();
        Run();
    }

    protected override void OnDisable() => Stop();

    /// <summary>The hand's x scale for a level: as authored below 40, 1.5 from 40 to 59, 1 from 60.</summary>
    public static float? HandScaleFor(int level) => level < 40 ? null : level < 60 ? 1.5f : 1f;

    private void UpdateHandSize()
    {
        if (cleanerHand == null || HandScaleFor(GameData.Instance.CurrentLevel) is not { } x) return;
        var s = cleanerHand.LocalScale;
        cleanerHand.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    private void Run()
    {
        Stop();
        localX = Transform.LocalPosition.X;
        mover = Scene.Tweens.To(() => localX, v => localX = v, maxX, firstPathTime)
            .SetEase(Ease.InOutSine)
            .SetLink(GameObject)
            .OnStart(() => Scene.Audio.PlayAt(VacuumSound, Transform, follow: true))
            .OnUpdate(Move)
            .OnComplete(Shuttle);
    }

    private void Shuttle()
    {
        localX = Transform.LocalPosition.X;
        mover = Scene.Tweens.To(() => localX, v => localX = v, minX, secondPathTime)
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
