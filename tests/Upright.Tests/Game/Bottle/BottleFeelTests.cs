using System.Numerics;

namespace Upright.Tests.Game.Bottle;

/// <summary>
/// The bottle's landings and crash in the game's own scene, headless: what the player sees and hears, and that none
/// of it reaches the body or the game's random numbers.
/// </summary>
[Collection("GameStatics")]
public sealed class BottleFeelTests : ProfileTestBase
{
    private static BottleFeel Feel(LevelRunner r) => r.Bottle.GetComponent<BottleFeel>()!;

    private static SilentAudio Audio(LevelRunner r) => (SilentAudio)r.Scene.Audio;

    /// <summary>The level's run started and the bottle standing on its first table.</summary>
    private static LevelRunner Running()
    {
        var r = LevelRunner.Start(0);
        r.Frames(30);
        r.Tap();
        r.Frames(40);
        Assert.Equal(GamePlayControl.State.Run, r.Run.CurrentState);
        return r;
    }

    /// <summary>Kicks as many times as given, a quarter second apart, and stays in the air.</summary>
    private static void KickInAir(LevelRunner r, int kicks)
    {
        for (var i = 0; i < kicks; i++)
        {
            r.Kick();
            r.Frames(15);
        }
        Assert.True(r.Bottle.IsInAir);
    }

    /// <summary>
    /// A touch of <paramref name="other"/> from above, as the physics reports it to the bottle's components; the bottle
    /// comes down upright, as a kick brings it, unless it leans as given.
    /// </summary>
    private static void Touch(LevelRunner r, GameObject other, Quaternion? lean = null)
    {
        r.Bottle.Transform.Rotation = lean ?? Quaternion.Identity;
        var collider = other.GetComponent<Collider>() ?? other.AddComponent<BoxCollider>();
        var collision = new Collision { GameObject = other, Collider = collider, ContactCount = 1 };
        collision.points[0] = new ContactPoint(other.Transform.Position + Vector3.UnitY * 0.5f, Vector3.UnitY, 0f, r.Bottle.box, collider);
        foreach (var c in r.Bottle.GameObject.GetComponents<Component>()) c.OnCollisionEnter(collision);
    }

    /// <summary>A box one unit high on a layer, its top at the floor's height, under the bottle or at an x.</summary>
    private static GameObject Thing(LevelRunner r, string layer, float? x = null)
    {
        var go = r.Scene.CreateObject(layer + " thing");
        go.Layer = Layers.NameToLayer(layer);
        go.Transform.Position = new Vector3(x ?? r.BottlePosition.X, -0.5f, 0f);
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static MeshRenderer[] ModelRenderers(LevelRunner r) => r.Bottle.modelRoot.GetComponentsInChildren<MeshRenderer>(true);

    private static int ShardsOut(LevelRunner r) =>
        Feel(r).shardsRoot!.GetComponentsInChildren<MeshRenderer>().Length;

    private static int DropsOut(LevelRunner r) =>
        Feel(r).splashRoot!.GetComponentsInChildren<MeshRenderer>().Length;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_landing_squashes_the_drawn_model_puffs_dust_and_settles_back(int kicks)
    {
        using var r = Running();
        var feel = Feel(r);
        var bodyScale = r.Bottle.Transform.LocalScale;
        var boxSize = r.Bottle.box.Size;
        KickInAir(r, kicks);
        var played = Audio(r).Played.Count;

        Touch(r, Thing(r, "Default"));

        var twice = kicks == 2;
        Assert.False(r.Bottle.IsInAir);
        Assert.Equal(1f - (twice ? feel.doubleSquash : feel.squash), r.Bottle.modelRoot.LocalScale.Y, 4);
        Assert.True(r.Bottle.modelRoot.LocalScale.X > 1f);
        Assert.Equal(twice ? feel.doubleDustCount : feel.dustCount, feel.dust!.particleCount);
        Assert.Equal(twice, Audio(r).Played.Skip(played).Contains(feel.doubleLandingSound));
        // The body and its collider are the physics' own: never squashed.
        Assert.Equal(bodyScale, r.Bottle.Transform.LocalScale);
        Assert.Equal(boxSize, r.Bottle.box.Size);

        r.Frames((int)MathF.Ceiling(feel.squashTime * 60f) + 1);
        Assert.Equal(Vector3.One, r.Bottle.modelRoot.LocalScale);
    }

    [Fact]
    public void A_touch_without_a_kick_before_it_shows_nothing()
    {
        using var r = Running();
        var feel = Feel(r);
        var perfect = feel.PerfectCount;

        Touch(r, Thing(r, "Default"));

        Assert.Equal(Vector3.One, r.Bottle.modelRoot.LocalScale);
        Assert.Equal(0, feel.dust!.particleCount);
        Assert.Equal(perfect, feel.PerfectCount);
    }

    [Fact]
    public void A_knock_at_a_lean_is_no_landing_and_its_kicks_show_on_the_touch_down_after_it()
    {
        using var r = Running();
        var feel = Feel(r);
        var perfect = feel.PerfectCount;
        KickInAir(r, 2);

        // Brushing a lamp's shade half way through the turn.
        Touch(r, Thing(r, "Default"), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 3f));
        Assert.Equal(Vector3.One, r.Bottle.modelRoot.LocalScale);
        Assert.Equal(0, feel.dust!.particleCount);
        Assert.Equal(perfect, feel.PerfectCount);

        // Then down on its base: the body counts no kicks any more, the looks still know there were two.
        r.Frames(3);
        Touch(r, Thing(r, "Default"));
        Assert.Equal(1f - feel.doubleSquash, r.Bottle.modelRoot.LocalScale.Y, 4);
        Assert.Equal(feel.doubleDustCount, feel.dust.particleCount);
        Assert.Equal(perfect + 1, feel.PerfectCount);
        Assert.Equal(2, feel.PerfectKicks);
    }

    [Fact]
    public void A_kick_off_a_squash_stands_the_model_straight()
    {
        using var r = Running();
        KickInAir(r, 1);
        Touch(r, Thing(r, "Default"));
        r.Frames(13);

        r.Kick();
        r.Frames(2);

        Assert.True(r.Bottle.IsInAir);
        Assert.Equal(Vector3.One, r.Bottle.modelRoot.LocalScale);
    }

    // A box 2 wide (half width 1) centred at x = 10; a stool top 0.2 wide at x = 0.
    [Theory]
    [InlineData(2f, 10f, 10f, true)]
    [InlineData(2f, 10f, 10.19f, true)]
    [InlineData(2f, 10f, 9.81f, true)]
    [InlineData(2f, 10f, 10.25f, false)]
    [InlineData(0.2f, 0f, 0.05f, true)]   // a narrow top still has a middle of the least width
    [InlineData(0.2f, 0f, 0.08f, false)]
    public void Only_a_landing_near_the_middle_of_its_top_is_perfect(float width, float middle, float x, bool perfect)
    {
        using var r = Running();
        var top = r.Scene.CreateObject("Top");
        top.Transform.Position = new Vector3(middle, 0f, 0f);
        top.Transform.LocalScale = new Vector3(width, 1f, 1f);
        var box = top.AddComponent<BoxCollider>();
        box.Size = Vector3.One;

        Assert.Equal(perfect, Feel(r).IsPerfect(box, x));
    }

    [Fact]
    public void A_round_collider_has_no_middle_to_hit()
    {
        using var r = Running();
        var ball = r.Scene.CreateObject("Ball").AddComponent<SphereCollider>();
        Assert.False(Feel(r).IsPerfect(ball, ball.Transform.Position.X));
    }

    [Fact]
    public void A_perfect_landing_counts_with_the_kicks_of_its_flight()
    {
        using var r = Running();
        var feel = Feel(r);
        var before = feel.PerfectCount;
        KickInAir(r, 2);

        Touch(r, Thing(r, "Default"));

        Assert.Equal(before + 1, feel.PerfectCount);
        Assert.Equal(2, feel.PerfectKicks);
    }

    [Fact]
    public void A_crash_smashes_the_model_before_the_offer_and_a_revive_brings_it_back_whole()
    {
        using var r = Running();
        var feel = Feel(r);
        var cameraRest = Camera.Position;
        KickInAir(r, 1);
        var played = Audio(r).Played.Count;

        Touch(r, Thing(r, "Ground"));
        r.Frame();

        Assert.True(r.Crashed);
        Assert.True(feel.IsSmashed);
        Assert.All(ModelRenderers(r), m => Assert.False(m.Enabled));
        Assert.Equal(feel.shardCount, ShardsOut(r));
        // The shipped default skin holds water: it splashes as well.
        Assert.Contains(feel.smashSound, Audio(r).Played.Skip(played));
        Assert.Contains(feel.splashSound, Audio(r).Played.Skip(played));
        Assert.Equal(feel.splashCount, DropsOut(r));
        Assert.True(Camera.GameObject.GetComponent<CameraShake>()!.IsShaking);
        Assert.Equal(EScreenType.SecondChanceScreen, UIManager.Instance!.TopScreen!.ScreenType);

        // The pieces come down on the floor's top and lie there, behind the offer.
        r.Frames(90);
        Assert.Equal(feel.shardCount, ShardsOut(r));
        foreach (var s in Feel(r).shardsRoot!.GetComponentsInChildren<MeshRenderer>())
            Assert.InRange(s.Transform.Position.Y, 0f, 0.05f);
        Assert.False(Camera.GameObject.GetComponent<CameraShake>()!.IsShaking);
        Assert.Equal(cameraRest.Y, Camera.Position.Y);
        Assert.Equal(cameraRest.Z, Camera.Position.Z);

        GameManager.Instance!.LevelRevive();
        r.Frame();

        Assert.False(feel.IsSmashed);
        Assert.All(ModelRenderers(r), m => Assert.True(m.Enabled));
        Assert.Equal(0, ShardsOut(r));
        Assert.Equal(0, DropsOut(r));
        Assert.Equal(Vector3.One, r.Bottle.modelRoot.LocalScale);
    }

    [Fact]
    public void Shards_fade_out_whole_and_the_drink_lies_in_spots_that_dry_away()
    {
        using var r = Running();
        var feel = Feel(r);
        KickInAir(r, 1);
        Touch(r, Thing(r, "Ground"));
        r.Frame();
        var drops = feel.splashRoot!.GetComponentsInChildren<MeshRenderer>();
        var shards = feel.shardsRoot!.GetComponentsInChildren<MeshRenderer>();
        var sizes = shards.Select(s => s.Transform.LocalScale).ToArray();
        var alphas = shards.Select(s => s.color.A).ToArray();

        // Drops fly as lit balls drawn out along their way, then lie flat on the floor.
        Assert.All(drops, d => Assert.Equal(PrimitiveMesh.Sphere, d.mesh));
        r.Frames(50);
        var lying = drops.Where(d => d.GameObject.ActiveSelf && d.Transform.LocalScale.Y < d.Transform.LocalScale.X * 0.2f).ToArray();
        Assert.NotEmpty(lying);
        Assert.All(lying, d => Assert.InRange(d.Transform.Position.Y, 0f, 0.02f));
        r.Frames((int)((feel.spotLife + 1.5f) * 60f));
        Assert.Equal(0, DropsOut(r));

        // Half way through their fade the shards are as big as they were, only fainter.
        r.Frames((int)((feel.shardLife + feel.shardFade * 0.5f) * 60f) - 50 - (int)((feel.spotLife + 1.5f) * 60f));
        Assert.Equal(feel.shardCount, ShardsOut(r));
        for (var i = 0; i < shards.Length; i++)
        {
            Assert.Equal(sizes[i], shards[i].Transform.LocalScale);
            Assert.InRange(shards[i].color.A, 0.05f, alphas[i] * 0.6f);
        }
        r.Frames((int)(feel.shardFade * 60f));
        Assert.Equal(0, ShardsOut(r));
    }

    [Fact]
    public void A_skin_without_a_drink_breaks_without_a_splash()
    {
        using var r = Running();
        var feel = Feel(r);
        GameData.Instance.CurrentBottle = EBottleType.Bottle7;
        r.Bottle.UpdateModel();
        r.Frame();
        KickInAir(r, 1);
        var played = Audio(r).Played.Count;

        Touch(r, Thing(r, "Ground"));
        r.Frame();

        Assert.True(feel.IsSmashed);
        Assert.Equal(feel.shardCount, ShardsOut(r));
        Assert.Equal(0, DropsOut(r));
        Assert.Contains(feel.smashSound, Audio(r).Played.Skip(played));
        Assert.DoesNotContain(feel.splashSound, Audio(r).Played.Skip(played));
    }

    [Fact]
    public void A_skin_changed_while_the_bottle_lies_broken_is_not_shown_whole()
    {
        using var r = Running();
        KickInAir(r, 1);
        Touch(r, Thing(r, "Ground"));
        r.Frame();

        GameData.Instance.CurrentBottle = EBottleType.Bottle5;
        r.Bottle.UpdateModel();
        r.Frame();

        Assert.NotEmpty(ModelRenderers(r));
        Assert.All(ModelRenderers(r), m => Assert.False(m.Enabled));
    }

    [Fact]
    public void A_fall_out_of_the_world_smashes_too_and_its_shards_keep_falling()
    {
        using var r = Running();
        r.Bottle.Transform.Position = new Vector3(r.BottlePosition.X, -2f, 0f);
        r.Bottle.body.Position = r.Bottle.Transform.Position;
        r.Frames(2);

        Assert.True(r.Crashed);
        Assert.True(Feel(r).IsSmashed);
        r.Frames(60);
        Assert.All(Feel(r).shardsRoot!.GetComponentsInChildren<MeshRenderer>(), s => Assert.True(s.Transform.Position.Y < -2f));
    }

    [Fact]
    public void The_looks_take_nothing_from_the_game_s_random_numbers()
    {
        // The same crash with and without the looks: the game's generator and the tumbling body come out the same.
        (float Next, Vector3 Position) Crash(bool withLooks)
        {
            using var r = Running();
            if (!withLooks) r.Scene.Destroy(Feel(r));
            r.Frame();
            KickInAir(r, 1);
            Touch(r, Thing(r, "Ground"));
            r.Frames(60);
            return (r.Scene.Random.Range(0f, 1f), r.BottlePosition);
        }

        Assert.Equal(Crash(withLooks: false), Crash(withLooks: true));
    }

    private static Transform Camera => CameraFollow.Instance!.Transform;
}
