using System.Globalization;
using System.Numerics;

namespace Upright.Game.Props;

/// <summary>
/// A desk fan that blows the bottle forward along +x: full power at the fan, nothing <see cref="maxDistance"/>
/// ahead of it, where it lets the bottle go for good (until it comes into the trigger again).
/// </summary>
public sealed class DeskFanBlow : Component
{
    public const string FanSound = "ventilator";

    public float maxDistance = 2f;
    public float blowPower = 10f;
    public ParticleSystem? windBlowParticles;

    public Transform? trackingBottle;
    public Rigidbody? bodyBottle;

    protected override void Start() => Scene.Audio.PlayAt(FanSound, Transform);

    protected override void OnEnable() => windBlowParticles?.Play();

    protected override void OnDisable()
    {
        Scene.Audio.StopAt(Transform);
        if (windBlowParticles is { IsDestroyed: false } p) p.Stop();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Enter tro trigger: " + other.GameObject.Name);
        if (!other.GameObject.CompareTag("Player")) return;
        Log.Info("Fan catched player bottle...");
        trackingBottle = other.Transform;
        bodyBottle = other.GetComponentInParent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (trackingBottle == null) return;
        var p = Power(trackingBottle.Position.X);
        if (p >= 0)
        {
            bodyBottle?.AddForce(Vector3.UnitX * (blowPower * p), ForceMode.Acceleration);
            return;
        }
        Log.Info("Lost tracking bottle for power " + p.ToString(CultureInfo.InvariantCulture));
        trackingBottle = null;
        bodyBottle = null;
    }

    /// <summary>The share of <see cref="blowPower"/> at a bottle's x: 1 at the fan, 0 at <see cref="maxDistance"/> ahead.</summary>
    public float Power(float bottleX) => 1f - (bottleX - Transform.Position.X) / maxDistance;
}
