using System.Numerics;

namespace Upright.Game.Bottle;

public sealed partial class BottleFeel
{
    public CameraShake? cameraShake;

    /// <summary>Where the shards live: outside the bottle, so that they stay where it broke.</summary>
    public Transform? shardsRoot;

    /// <summary>Where the drops of a splash live, beside the shards.</summary>
    public Transform? splashRoot;

    public int shardCount = 8;
    public Vector2 shardSpeed = new(2.2f, 4.2f);
    public float shardGravity = 18f;

    /// <summary>Seconds the shards lie on the floor before they fade away; long enough to sit behind the offer.</summary>
    public float shardLife = 4.5f;

    /// <summary>Seconds a shard takes to fade out.</summary>
    public float shardFade = 0.8f;

    /// <summary>Drops of drink a splash throws; they are lit balls, flying stretched and lying as flat spots.</summary>
    public int splashCount = 28;
    public Vector2 dropSpeed = new(1.6f, 3.8f);
    public Vector2 dropSize = new(0.05f, 0.11f);
    public float dropGravity = 12f;

    /// <summary>Seconds a drop lies on the floor as a spot, fading, before it is gone.</summary>
    public float spotLife = 1.6f;
    public float shakeStrength = 0.14f;
    public float shakeTime = 0.32f;

    public string smashSound = "bottle_smash";
    public string splashSound = "bottle_splash";

    /// <summary>The part of a skin that holds its drink; a skin with one splashes when it breaks.</summary>
    public const string LiquidPart = "Liquid";

    // A drop that never meets a floor (the bottle fell out of the world) is let go after this.
    private const float DropFlightLimit = 2.5f;

    // Effects have their own numbers: the game's generator stays as the run left it.
    private readonly Random rng = new(20261225);
    private readonly List<MeshRenderer> hidden = [];
    private readonly List<MeshRenderer> modelRenderers = [];
    private Shard[] shards = [];
    private Drop[] drops = [];
    private Transform? hiddenModel;
    private float floorY = float.NegativeInfinity;
    private bool smashPending;
    private int groundLayer;

    /// <summary>From the crash until the bottle stands again: the model is hidden, its shards lie about.</summary>
    public bool IsSmashed { get; private set; }

    private struct Shard
    {
        public Transform transform;
        public MeshRenderer renderer;
        public Vector3 velocity, spin, size;
        public Quaternion rotation;
        public Color colour;
        public float age;
        public bool resting;
    }

    private struct Drop
    {
        public Transform transform;
        public MeshRenderer renderer;
        public Vector3 velocity;
        public Color colour;
        public float size, age, spotAge;
        public bool lying;
    }

    /// <summary>The pools of shards and drops, made once; a crash before the first frame makes them then.</summary>
    private void MakePieces()
    {
        if (splashRoot != null && drops.Length == 0)
        {
            drops = new Drop[splashCount];
            for (var i = 0; i < splashCount; i++)
            {
                var go = Scene.CreateObject("Drop " + i, splashRoot);
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = PrimitiveMesh.Sphere;
                go.SetActive(false);
                drops[i] = new Drop { transform = go.Transform, renderer = r };
            }
        }
        if (shardsRoot == null || shards.Length > 0) return;
        shards = new Shard[shardCount];
        for (var i = 0; i < shardCount; i++)
        {
            var go = Scene.CreateObject("Shard " + i, shardsRoot);
            var r = go.AddComponent<MeshRenderer>();
            // Flat cones read as broken glass; a few flat boxes for the label and the cap.
            r.mesh = i % 3 == 2 ? PrimitiveMesh.Box : PrimitiveMesh.Cone;
            go.SetActive(false);
            shards[i] = new Shard { transform = go.Transform, renderer = r };
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The floor's top, where the shards come to rest; a fall out of the world has none.
        if (collision.GameObject.Layer == groundLayer && collision.ContactCount > 0)
            floorY = collision.GetContact(0).Point.Y;
    }

    // The crash event comes before the floor's contact reaches this component: smash once both are known.
    private void OnCrashed() => smashPending = true;

    protected override void Update()
    {
        if (!smashPending) return;
        smashPending = false;
        Smash();
    }

    /// <summary>Breaks the model: hides it, throws its shards and its drink, shakes the camera.</summary>
    internal void Smash()
    {
        if (IsSmashed) return;
        IsSmashed = true;
        squashAge = -1f;
        bottle.modelRoot.LocalScale = restScale;
        var centre = bottle.Transform.Position;
        if (centre.Y < BottleControl.FallOutY) floorY = float.NegativeInfinity;

        HideModel();
        MakePieces();
        ThrowShards(centre);
        var liquid = NewestModel()?.Find(LiquidPart)?.GetComponent<MeshRenderer>();
        if (liquid != null && drops.Length > 0)
        {
            ThrowDrops(centre, liquid.color);
            Scene.Audio.PlayAt(splashSound, centre);
        }
        Scene.Audio.PlayAt(smashSound, centre);
        cameraShake?.Shake(shakeStrength, shakeTime);
    }

    private void HideModel()
    {
        hidden.Clear();
        hiddenModel = NewestModel();
        CollectRenderers(bottle.modelRoot, hidden);
        foreach (var r in hidden) r.Enabled = false;
    }

    private static void CollectRenderers(Transform root, List<MeshRenderer> into)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>()) into.Add(r);
    }

    // A skin changed while the bottle lies broken (the shop over the result) must not stand there whole.
    private void KeepSmashedHidden()
    {
        if (!IsSmashed) return;
        if (NewestModel() != hiddenModel) HideModel();
    }

    // A new skin's clone comes last; the one it replaces stays until the end of the frame.
    private Transform? NewestModel() => bottle.modelRoot.ChildCount > 0 ? bottle.modelRoot.GetChild(bottle.modelRoot.ChildCount - 1) : null;

    private void ThrowShards(Vector3 centre)
    {
        modelRenderers.Clear();
        foreach (var r in hidden) if (r.color.A > 0.05f) modelRenderers.Add(r);
        for (var i = 0; i < shards.Length; i++)
        {
            ref var s = ref shards[i];
            var colour = modelRenderers.Count > 0 ? modelRenderers[i % modelRenderers.Count].color : Color.White;
            s.colour = colour with { A = MathF.Max(colour.A, 0.75f) };
            s.renderer.color = s.colour;
            var a = MathF.Tau * (i + Next(0f, 0.6f)) / shards.Length;
            var up = Next(0.45f, 1f);
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), up, MathF.Sin(a) * 0.6f));
            s.velocity = dir * Next(shardSpeed.X, shardSpeed.Y);
            s.spin = new Vector3(Next(-14f, 14f), Next(-14f, 14f), Next(-14f, 14f));
            s.size = new Vector3(Next(0.15f, 0.27f), Next(0.2f, 0.36f), 0.03f);
            s.rotation = Quaternion.CreateFromYawPitchRoll(Next(0f, MathF.Tau), Next(0f, MathF.Tau), 0f);
            s.age = 0f;
            s.resting = false;
            s.transform.Position = centre + new Vector3(Next(-0.1f, 0.1f), Next(-0.3f, 0.3f), Next(-0.1f, 0.1f));
            s.transform.Rotation = s.rotation;
            s.transform.LocalScale = s.size;
            s.transform.GameObject.SetActive(true);
        }
    }

    private void ThrowDrops(Vector3 centre, Color drink)
    {
        for (var i = 0; i < drops.Length; i++)
        {
            ref var d = ref drops[i];
            // Some drops catch the light paler: a splash is never one flat colour.
            var pale = Next(0f, 0.4f);
            d.colour = Color.Lerp(drink, Color.White, pale) with { A = 0.92f };
            d.renderer.color = d.colour;
            var a = Next(0f, MathF.Tau);
            var spread = Next(0.2f, 1f);
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, Next(0.5f, 1.2f), MathF.Sin(a) * spread * 0.6f));
            d.velocity = dir * Next(dropSpeed.X, dropSpeed.Y);
            d.size = Next(dropSize.X, dropSize.Y);
            d.age = 0f;
            d.spotAge = 0f;
            d.lying = false;
            d.transform.Position = centre + new Vector3(Next(-0.08f, 0.08f), Next(-0.25f, 0.25f), Next(-0.08f, 0.08f));
            d.transform.Rotation = Quaternion.Identity;
            d.transform.LocalScale = new Vector3(d.size);
            d.transform.GameObject.SetActive(true);
        }
    }

    private float Next(float min, float max) => min + (max - min) * (float)rng.NextDouble();

    private void UpdateShards(float dt)
    {
        if (!IsSmashed || dt <= 0f) return;
        for (var i = 0; i < shards.Length; i++)
        {
            ref var s = ref shards[i];
            if (!s.transform.GameObject.ActiveSelf) continue;
            s.age += dt;
            if (s.age >= shardLife)
            {
                var k = shardFade > 0f ? 1f - (s.age - shardLife) / shardFade : 0f;
                if (k <= 0f)
                {
                    s.transform.GameObject.SetActive(false);
                    continue;
                }
                s.renderer.color = s.colour with { A = s.colour.A * k * k };
            }
            if (s.resting) continue;
            s.velocity.Y -= shardGravity * dt;
            var p = s.transform.Position + s.velocity * dt;
            var spin = s.spin * dt;
            s.rotation = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(spin.Y, spin.X, spin.Z) * s.rotation);
            var lowest = floorY + s.size.Z * 0.5f + 0.004f;
            if (p.Y < lowest)
            {
                // A bounce that loses most of its speed, then the shard lies flat.
                p.Y = lowest;
                s.velocity = new Vector3(s.velocity.X * 0.5f, -s.velocity.Y * 0.3f, s.velocity.Z * 0.5f);
                s.spin *= 0.4f;
                if (s.velocity.Y < 0.6f)
                {
                    s.resting = true;
                    s.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(s.velocity.Z, s.velocity.X))
                        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
                }
            }
            s.transform.Position = p;
            s.transform.Rotation = s.rotation;
        }
    }

    private void UpdateDrops(float dt)
    {
        if (!IsSmashed || dt <= 0f) return;
        for (var i = 0; i < drops.Length; i++)
        {
            ref var d = ref drops[i];
            if (!d.transform.GameObject.ActiveSelf) continue;
            d.age += dt;
            if (d.lying)
            {
                // A spot that spreads a little as it soaks in, and fades.
                d.spotAge += dt;
                var u = spotLife > 0f ? d.spotAge / spotLife : 1f;
                if (u >= 1f)
                {
                    d.transform.GameObject.SetActive(false);
                    continue;
                }
                var wide = d.size * (2f + 0.6f * u);
                d.transform.LocalScale = new Vector3(wide, d.size * 0.12f, wide);
                d.renderer.color = d.colour with { A = d.colour.A * (1f - u) * (1f - u) };
                continue;
            }
            if (d.age >= DropFlightLimit)
            {
                d.transform.GameObject.SetActive(false);
                continue;
            }
            d.velocity.Y -= dropGravity * dt;
            var p = d.transform.Position + d.velocity * dt;
            var lowest = floorY + d.size * 0.06f + 0.003f;
            if (p.Y <= lowest)
            {
                d.lying = true;
                p.Y = lowest;
                d.transform.Rotation = Quaternion.Identity;
                d.transform.LocalScale = new Vector3(d.size * 2f, d.size * 0.12f, d.size * 2f);
                d.transform.Position = p;
                continue;
            }
            // Flying, a drop draws out along its way.
            var speed = d.velocity.Length();
            if (speed > 1e-3f) d.transform.Rotation = FromUp(d.velocity / speed);
            var stretch = 1f + MathF.Min(0.9f, 0.12f * speed);
            d.transform.LocalScale = new Vector3(d.size / MathF.Sqrt(stretch), d.size * stretch, d.size / MathF.Sqrt(stretch));
            d.transform.Position = p;
        }
    }

    /// <summary>The rotation that turns +y to a unit direction.</summary>
    private static Quaternion FromUp(Vector3 to)
    {
        var d = Vector3.Dot(Vector3.UnitY, to);
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(Vector3.UnitY, to);
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }

    /// <summary>The bottle stands again: the model whole, the shards and the drink gone.</summary>
    private void OnRevived()
    {
        smashPending = false;
        floorY = float.NegativeInfinity;
        squashAge = -1f;
        carriedKicks = 0;
        bottle.modelRoot.LocalScale = restScale;
        if (!IsSmashed) return;
        IsSmashed = false;
        foreach (var r in hidden) if (!r.IsDestroyed) r.Enabled = true;
        hidden.Clear();
        hiddenModel = null;
        foreach (var s in shards) s.transform.GameObject.SetActive(false);
        foreach (var d in drops) d.transform.GameObject.SetActive(false);
    }
}
