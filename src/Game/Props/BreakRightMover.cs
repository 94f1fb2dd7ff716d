using System.Numerics;

namespace Upright.Game.Props;

/// <summary>A shelf that tilts away under the bottle, once, until it is switched off and on again.</summary>
public sealed class BreakRightMover : GenericInteractive
{
    public const string TiltSound = "wood_shelf_02";

    public readonly Mode mode = Mode.BreakRight;

    /// <summary>Degrees about z.</summary>
    public float angleTurn = -30f;
    public float timeAnim = 3f;

    public float angle;
    public Tween? tweenRot;
    public bool triggered;

    private Rigidbody? body;

    public override void Init()
    {
        body = FindBody();
        tweenRot = null;
    }

    protected override void OnEnable()
    {
        Init();
        body!.Rotation = Quaternion.Identity;
        tweenRot = null;
    }

    protected override void OnDisable()
    {
        tweenRot?.Kill();
        tweenRot = null;
        triggered = false;
        if (body != null) body.Rotation = Quaternion.Identity;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A shelf group's mover that was not picked has no body yet and stays put.
        if (body == null || tweenRot != null || triggered || !collision.GameObject.CompareTag("Player")) return;
        Tilt();
    }

    private void Tilt()
    {
        Scene.Audio.Play(TiltSound);
        angle = 0f;
        tweenRot = Scene.Tweens.To(() => angle, v => angle = v, angleTurn, timeAnim)
            .SetEase(Ease.OutSine)
            .SetLink(GameObject)
            .OnUpdate(() => body?.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f)))
            .OnComplete(() =>
            {
                tweenRot = null;
                triggered = true;
            });
    }
}
