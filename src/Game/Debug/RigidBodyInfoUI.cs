using System.Globalization;

namespace Upright.Game.Debug;

/// <summary>A readout of the bottle's body: angular velocity about z, body angle, vertical speed; every frame.</summary>
public sealed class RigidBodyInfoUI : Component
{
    public Text label = null!;
    public Rigidbody body = null!;

    private float shownAv = float.NaN, shownAngle = float.NaN, shownVy = float.NaN;

    protected override void Start()
    {
        body ??= BottleControl.Instance?.body ?? throw new InvalidOperationException($"{this}: there is no body to read");
        if (label == null) throw new InvalidOperationException($"{this}: label must be set");
    }

    protected override void Update()
    {
        var av = body.AngularVelocity.Z;
        var angle = BottleControl.NormAngle(-MathUtil.ToEuler(body.Rotation).Z);
        var vy = body.Velocity.Y;
        // A bottle at rest reads the same every frame: no new text for it.
        if (av.Equals(shownAv) && angle.Equals(shownAngle) && vy.Equals(shownVy)) return;
        shownAv = av;
        shownAngle = angle;
        shownVy = vy;
        label.text = "avZ:" + av.ToString(CultureInfo.InvariantCulture) + "\n"
            + "naZ:" + angle.ToString(CultureInfo.InvariantCulture) + "\n"
            + "vY:" + vy.ToString(CultureInfo.InvariantCulture);
    }
}
