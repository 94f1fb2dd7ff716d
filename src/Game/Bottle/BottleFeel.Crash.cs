using System.Numerics;

namespace Upright.Game.Bottle;

public sealed partial class BottleFeel
{
    public ParticleSystem? splash;
    public CameraShake? cameraShake;

    /// <summary>Where the shards live: outside the bottle, so that they stay where it broke.</summary>
    public Transform? shardsRoot;

    public int shardCount = 8;
    public Vector2 shardSpeed = new(2.2f, 4.2f);
    public float shardGravity = 18f;

    /// <summary>Seconds the shards lie on the floor before they shrink away; long enough to sit behind the offer.</summary>
    public float shardLife = 4.5f;

    public int splashCount = 28;
    public float shakeStrength = 0.14f;
    public float shakeTime = 0.32f;

    public string smashSound = "bottle_smash";
    public string splashSound = "bottle_splash";

    /// <summary>The part of a skin that holds its drink; a skin with one splashes when it breaks.</summary>
    public const string LiquidPart = "Liquid";

    private const float ShrinkTime = 0.3f;

    // Effects have their own numbers: the game's generator stays as the run left it.
    private readonly Random rng = new(20261225);
    private readonly List<MeshRenderer> hidden = [];
    private readonly List<MeshRenderer> modelRenderers = [];
    private Shard[] shards = [];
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
        public float age;
        public bool resting;
    }

    /// <summary>The pool of shards, made once; a crash before the first frame makes it then.</summary>
    private void MakeShards()
    {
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
        MakeShards();
        ThrowShards(centre);
        var liquid = NewestModel()?.Find(LiquidPart)?.GetComponent<MeshRenderer>();
        if (liquid != null && splash != null)
        {
            splash.startColor = liquid.color with { A = 1f };
            splash.startColor2 = Color.Lerp(liquid.color, Color.White, 0.35f) with { A = 0.9f };
            splash.Transform.Position = centre;
            splash.Emit(splashCount);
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
            s.renderer.color = colour with { A = MathF.Max(colour.A, 0.75f) };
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
                var k = 1f - (s.age - shardLife) / ShrinkTime;
                if (k <= 0f)
                {
                    s.transform.GameObject.SetActive(false);
                    continue;
                }
                s.transform.LocalScale = s.size * k;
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

    /// <summary>The bottle stands again: the model whole, the shards and the drink gone.</summary>
    private void OnRevived()
    {
        smashPending = false;
        floorY = float.NegativeInfinity;
        squashAge = -1f;
        bottle.modelRoot.LocalScale = restScale;
        if (!IsSmashed) return;
        IsSmashed = false;
        foreach (var r in hidden) if (!r.IsDestroyed) r.Enabled = true;
        hidden.Clear();
        hiddenModel = null;
        foreach (var s in shards) s.transform.GameObject.SetActive(false);
        splash?.Clear();
    }
}
