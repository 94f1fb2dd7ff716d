using System.Numerics;

namespace Upright.Game.Bottle;

/// <summary>
/// How a landing and a crash look and sound: the model squashes and settles, dust puffs at its base, a second
/// kick lands with a deeper thump (the furniture knocks by itself, in the sound of what it is made of), and a
/// landing near the middle of its piece counts as perfect; a crash smashes the model
/// into shards (a splash for the skins with liquid), shakes the camera and keeps the model hidden until the bottle
/// stands again. Only the drawn model and the effects move: the body and the game's random numbers are never
/// touched, so runs replay as before. The crash half is in BottleFeel.Crash.cs.
/// </summary>
public sealed partial class BottleFeel : Component
{
    public BottleControl bottle = null!;
    public ParticleSystem? dust;

    /// <summary>How far a landing squashes the model (fraction of its height), and for a two-kick flight.</summary>
    public float squash = 0.16f;
    public float doubleSquash = 0.3f;

    /// <summary>Seconds of game time from touch-down until the model stands still again.</summary>
    public float squashTime = 0.36f;

    public int dustCount = 12;
    public int doubleDustCount = 26;
    public Vector2 dustSpeed = new(0.5f, 1.1f);
    public Vector2 doubleDustSpeed = new(0.9f, 1.9f);

    /// <summary>A landing within this fraction of the surface's half width from its middle is perfect.</summary>
    public float perfectFraction = 0.2f;

    /// <summary>Never narrower than this, in units: a small stool still has a middle to hit.</summary>
    public float perfectMinDistance = 0.06f;

    /// <summary>
    /// Played over the furniture's own landing sound (its ColliderSound, which follows what it is made of) when the
    /// flight had a second kick: a deeper thump.
    /// </summary>
    public string doubleLandingSound = "bottle_land_double";

    /// <summary>
    /// Degrees the bottle may lean and still land on its base. A touch at a greater lean (a lamp's shade brushed in
    /// the middle of the turn) is a knock, not a landing: no squash, no dust; the kicks of its flight carry over to the
    /// touch-down that follows.
    /// </summary>
    public float uprightLean = 35f;

    private Vector3 restScale = Vector3.One;
    private int carriedKicks;
    private float squashAge = -1f, squashDepth;

    /// <summary>Perfect landings so far; the HUD's flourish shows one whenever it grows.</summary>
    public int PerfectCount { get; private set; }

    /// <summary>Kicks of the flight behind the last perfect landing.</summary>
    public int PerfectKicks { get; private set; }

    internal bool Squashing => squashAge >= 0f;

    protected override void Awake()
    {
        bottle ??= GetComponent<BottleControl>() ?? throw new InvalidOperationException($"{this}: the bottle's looks need its BottleControl");
        restScale = bottle.modelRoot.LocalScale;
        bottle.Landed += OnLanded;
        bottle.OnBottleCrashed += OnCrashed;
        bottle.Revived += OnRevived;
        groundLayer = Layers.NameToLayer("Ground");
    }

    protected override void Start() => MakePieces();

    protected override void OnDestroy()
    {
        bottle.Landed -= OnLanded;
        bottle.OnBottleCrashed -= OnCrashed;
        bottle.Revived -= OnRevived;
    }

    private void OnLanded(BottleControl.Landing landing)
    {
        var kicks = landing.Kicks > 0 ? landing.Kicks : carriedKicks;
        // A touch without a kick before it (a shelf rising under a standing bottle) is no landing to show.
        if (kicks <= 0) return;
        if (!Upright())
        {
            carriedKicks = kicks;
            return;
        }
        carriedKicks = 0;
        var twice = kicks > 1;
        var foot = bottle.modelRoot.Position;

        squashDepth = twice ? doubleSquash : squash;
        squashAge = 0f;
        ApplySquash();

        if (dust != null)
        {
            dust.Transform.Position = foot;
            dust.startSpeed = twice ? doubleDustSpeed : dustSpeed;
            dust.Emit(twice ? doubleDustCount : dustCount);
        }

        if (twice) Scene.Audio.PlayAt(doubleLandingSound, foot);

        if (IsPerfect(landing.Surface, bottle.Transform.Position.X))
        {
            PerfectCount++;
            PerfectKicks = kicks;
        }
    }

    private bool Upright() => Vector3.Transform(Vector3.UnitY, bottle.Transform.Rotation).Y >= MathF.Cos(uprightLean * MathUtil.Deg2Rad);

    /// <summary>Whether x is near the middle of the collider's top, along the level's axis.</summary>
    internal bool IsPerfect(Collider surface, float x)
    {
        if (surface is not BoxCollider box) return false;
        var t = surface.Transform;
        var middle = t.TransformPoint(box.Center).X;
        var halfWidth = MathF.Abs(box.Size.X * t.LossyScale.X) * 0.5f;
        return MathF.Abs(x - middle) <= MathF.Max(perfectMinDistance, halfWidth * perfectFraction);
    }

    protected override void LateUpdate()
    {
        KeepSmashedHidden();
        UpdateShards(Time.DeltaTime);
        UpdateDrops(Time.DeltaTime);
        if (!Squashing) return;
        // A kick off the squash lifts a bottle standing straight.
        if (bottle.IsInAir) squashAge = squashTime;
        else squashAge += Time.DeltaTime;
        ApplySquash();
    }

    private void ApplySquash()
    {
        var u = squashTime > 0f ? squashAge / squashTime : 1f;
        if (u >= 1f)
        {
            squashAge = -1f;
            bottle.modelRoot.LocalScale = restScale;
            return;
        }
        var y = SquashHeight(squashDepth, u);
        // Keeps the volume: a squashed bottle bulges.
        var side = 1f / MathF.Sqrt(y);
        bottle.modelRoot.LocalScale = restScale * new Vector3(side, y, side);
    }

    /// <summary>
    /// Height of the model, 1 standing, over the settle from u = 0 (touch-down) to 1: squashed by depth at first,
    /// then a stretch and a smaller squash dying away.
    /// </summary>
    internal static float SquashHeight(float depth, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        var fade = (1f - u) * (1f - u);
        return 1f - depth * fade * MathF.Cos(3f * MathF.PI * u);
    }
}
