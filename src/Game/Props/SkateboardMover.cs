using System.Numerics;

namespace Upright.Game.Props;

/// <summary>
/// A skateboard that rolls the bottle to a destination, once per room: the bottle rides as its child while it
/// is inside the board's trigger.
/// </summary>
public sealed class SkateboardMover : Component
{
    public const string RollingSound = "skateboard_rolling";

    public Transform? thisTransform;
    public Transform? destination;
    public float duration = 2f;
    public bool moving;
    public float startTime;
    public Vector3 currentPosition;
    public Tween? tweener;

    protected override void Awake() => thisTransform ??= Transform;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var board = thisTransform!;
        if (!moving)
        {
            if (destination == null) throw new InvalidOperationException($"{this}: the skateboard has no destination");
            startTime = Time.Time;
            moving = true;
            currentPosition = board.Position;
            var x = board.Position.X;
            tweener = Scene.Tweens.To(() => x, v =>
                {
                    x = v;
                    var p = board.Position;
                    board.Position = new Vector3(v, p.Y, p.Z);
                }, destination.Position.X, duration)
                .SetEase(Ease.InOutSine)
                .SetLink(GameObject)
                .OnComplete(() => Scene.Audio.Stop(RollingSound));
        }
        RiderOf(other).SetParent(board, worldPositionStays: true);
        Scene.Audio.Play(RollingSound);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        RiderOf(other).SetParent(null, worldPositionStays: true);
    }

    protected override void OnDisable()
    {
        tweener?.Kill();
        tweener = null;
        moving = false;
    }

    // The bottle's collider may sit on a child of the object that carries its body.
    private static Transform RiderOf(Collider other) => (other.AttachedRigidbody?.GameObject ?? other.GameObject).Transform;
}
