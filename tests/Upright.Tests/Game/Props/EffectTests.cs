/*
 * Runs the small effect props in a stepped physics scene: sounds on contact, animator triggers and
 * steady rotation. The collision tests keep each object inactive until its components and fields
 * are set, then activate it and let it fall. Results are read from the sound names PropScene's
 * silent audio has recorded, from the animator's triggers or from the transform.
 */
using System.Numerics;

namespace Upright.Tests.Game.Props;

public sealed class EffectTests
{
    [Fact]
    public void A_loose_object_bouncing_on_the_floor_sounds_once_per_activation()
    {
        var s = new PropScene();
        s.Ground();
        var ball = s.Scene.CreateObject("Ball");
        ball.SetActive(false);
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        // Bouncy enough to meet the floor several times in one activation; without repeated
        // contacts the once-only rule would not be tested.
        ball.GetComponent<SphereCollider>()!.Bounciness = 0.9f;
        ball.AddComponent<Rigidbody>();
        var sound = ball.AddComponent<GroundCollisionSound>();
        sound.soundName = "book_drop";
        // Counts the contacts independently of the sound, which proves that the later bounces
        // happened and were kept silent.
        var contacts = ball.AddComponent<ContactLog>();
        ball.SetActive(true);

        s.Seconds(3f);
        Assert.True(contacts.Count("enter") >= 3, $"the ball bounced {contacts.Count("enter")} times");
        Assert.Equal(["book_drop"], s.Audio.Played);

        ball.SetActive(false);
        // Switching off clears the flag, and that is what lets the second drop sound again.
        Assert.False(sound.collided);
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.SetActive(true);
        s.Seconds(2f);
        Assert.Equal(["book_drop", "book_drop"], s.Audio.Played);
    }

    [Fact]
    public void A_loose_object_landing_on_furniture_is_silent()
    {
        var s = new PropScene();
        // The top face is at y = 0, the same as PropScene's floor, but the box is not put on the
        // "Ground" layer.
        var table = s.Box("Table", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        table.SetActive(true);
        var box = s.Box("Book", new Vector3(0, 0.5f, 0), new Vector3(0.2f));
        box.AddComponent<Rigidbody>();
        box.AddComponent<GroundCollisionSound>().soundName = "book_drop";
        box.SetActive(true);
        s.Seconds(1f);
        Assert.Empty(s.Audio.Played);
    }

    [Theory]
    [InlineData(false, "Untagged", false)]
    [InlineData(false, "Player", true)]
    [InlineData(true, "Untagged", true)]
    [InlineData(true, "Player", true)]
    public void The_trigger_animator_fires_for_anything_the_collider_animator_only_for_the_bottle(bool trigger, string tag, bool fires)
    {
        var s = new PropScene();
        var prop = s.Box("Prop", Vector3.Zero, new Vector3(2, 0.4f, 2));
        prop.GetComponent<BoxCollider>()!.IsTrigger = trigger;
        var animator = prop.AddComponent<Animator>();
        if (trigger) prop.AddComponent<TriggerAnimator>().animator = animator;
        else prop.AddComponent<ColliderAnimator>().animator = animator;
        prop.SetActive(true);
        // The prop's top is at 0.2 and the faller's underside at 0.45, so it drops 0.25 before the
        // first touch. The 20 steps give it 0.4 s.
        var faller = s.Box("Faller", new Vector3(0, 0.6f, 0), new Vector3(0.3f), tag: tag);
        faller.AddComponent<Rigidbody>();
        faller.SetActive(true);

        s.Steps(20);
        Assert.Equal(fires, animator.IsTriggerSet("onCollide"));
        if (trigger)
        {
            s.Steps(40); // fallen through and out of the bottom
            Assert.True(animator.IsTriggerSet("onLeave"));
        }
        // Holds for all four rows: switching off sets onDisable whether or not anything touched
        // the prop.
        prop.SetActive(false);
        Assert.True(animator.IsTriggerSet("onDisable"));
    }

    /// <summary>
    /// Here the tag decides for triggers too, unlike TriggerAnimator, which fires for an untagged
    /// object.
    /// </summary>
    [Theory]
    [InlineData(false, "Untagged", 0)]
    [InlineData(false, "Player", 1)]
    [InlineData(true, "Untagged", 0)]
    [InlineData(true, "Player", 1)]
    public void Contact_and_trigger_sounds_play_for_the_bottle_only(bool trigger, string tag, int plays)
    {
        var s = new PropScene();
        var prop = s.Box("Prop", Vector3.Zero, new Vector3(2, 0.4f, 2));
        prop.GetComponent<BoxCollider>()!.IsTrigger = trigger;
        if (trigger) prop.AddComponent<TriggerSound>().soundOnTrigger = "glass_clink";
        else prop.AddComponent<ColliderSound>().soundOnCollide = "glass_clink";
        prop.SetActive(true);
        var faller = s.Box("Faller", new Vector3(0, 0.6f, 0), new Vector3(0.3f), tag: tag);
        faller.AddComponent<Rigidbody>();
        faller.SetActive(true);

        s.Steps(30);
        // The count is exact, so a sound repeated during the 0.6 s of contact would fail as well.
        Assert.Equal(plays, s.Count("glass_clink"));
    }

    [Fact]
    public void ObjectRotate_at_90_turns_a_quarter_turn_a_second_of_game_time_about_its_own_z()
    {
        var s = new PropScene();
        var parent = s.Scene.CreateObject("Wall");
        // The parent is turned a quarter about Y, so the blades' own z differs from the world's z
        // and a turn about the wrong axis shows up in the local rotation.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var fan = s.Scene.CreateObject("Blades", parent.Transform);
        fan.AddComponent<ObjectRotate>().angle = 90f;

        s.Seconds(1f);
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(quarter, fan.Transform.LocalRotation)) > 0.9999f);

        // Two seconds at half speed are one second of game time, so another 90 degrees are added,
        // 180 in all.
        s.Scene.Time.TimeScale = 0.5f;
        s.Seconds(2f);
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        Assert.True(MathF.Abs(Quaternion.Dot(half, fan.Transform.LocalRotation)) > 0.9999f);
    }
}
