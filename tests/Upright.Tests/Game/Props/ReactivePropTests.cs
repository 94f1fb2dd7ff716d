/*
 * Builds small physics scenes for room props that react to contact or to being switched off, and
 * checks the speeds, lights, sounds, timers and poses that follow. A prop made with PropScene.Box
 * gets its component and fields first and is switched on afterwards, so the component starts with
 * its references in place. A test then either calls a contact hook directly, through Touch or
 * PropScene.Hook, or advances the scene with Steps and Seconds so that triggers, timers and tweens
 * run. Several tests end by switching the object off, because a prop has to be back at rest when
 * its room is shown again.
 */
using System.Numerics;

namespace Upright.Tests.Game.Props;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests never overlap with
/// others in the GameStatics collection.
/// </summary>
[Collection("GameStatics")]
public sealed class ReactivePropTests
{
    /// <summary>Calls a component's contact hook with the bottle as the other object, as a landing would.</summary>
    private static void Touch(Component c, GameObject other, string hook = "OnCollisionEnter") =>
        PropScene.Hook(c, hook, new Collision { GameObject = other, Collider = other.GetComponent<Collider>()! });

    /// <summary>
    /// The expected values lie on one line, 10 * (1 - x / 2): 10 at x = 0, 5 at x = 1, 0 at x = 2
    /// and 15 at x = -1.
    /// </summary>
    [Fact]
    public void The_fan_pushes_with_full_power_at_its_x_falling_to_nothing_two_units_ahead_and_lets_go_beyond()
    {
        var s = new PropScene();
        // Wide enough that the tested positions from -1 to 2.01 stay inside the trigger, so the
        // bottle is let go because of its distance and not because it left the trigger.
        var fan = s.Box("Fan", Vector3.Zero, new Vector3(6, 2, 2));
        fan.GetComponent<BoxCollider>()!.IsTrigger = true;
        var blow = fan.AddComponent<DeskFanBlow>();
        fan.SetActive(true);
        var (bottle, body) = s.Bottle(new Vector3(0, 0, 0), gravity: false);
        using var log = Log.Capture();
        // One step lets the physics report the entry, so the fan already tracks the bottle before
        // the first measurement.
        s.Steps(1);
        Assert.True(log.Contains("Enter tro trigger: Bottle"));
        Assert.True(log.Contains("Fan catched player bottle..."));
        Assert.Same(bottle.Transform, blow.trackingBottle);

        // Puts the bottle at rest at x, so the speed it has after one step comes from that step
        // alone. Dividing by the step length turns the speed into an acceleration that can be
        // compared with the fan's power.
        float PushAt(float x)
        {
            body.Position = new Vector3(x, 0, 0);
            body.Velocity = Vector3.Zero;
            s.Steps(1);
            return body.Velocity.X / PropScene.Dt;
        }

        Assert.Equal(10f, PushAt(0f), 3);
        Assert.Equal(5f, PushAt(1f), 3);
        Assert.Equal(0f, PushAt(2f), 3);
        // At exactly two units the push is zero but the bottle is still tracked; only a push below
        // zero ends the tracking.
        Assert.NotNull(blow.trackingBottle);
        Assert.Equal(15f, PushAt(-1f), 3); // behind the fan it pushes harder than full

        // Just past the limit, 1 - 2.01 / 2 = -0.005, which is the power the log line below starts
        // to print. The bottle gets no backward pull from it: the measured push is zero.
        Assert.Equal(0f, PushAt(2.01f), 3);
        Assert.Null(blow.trackingBottle);
        Assert.Single(log.Entries, e => e.Text.StartsWith("Lost tracking bottle for power -0.00", StringComparison.Ordinal));
        // Lost for good: back in front of the fan, still inside the trigger, nothing pushes.
        Assert.Equal(0f, PushAt(0f), 3);
    }

    [Fact]
    public void The_fan_hums_at_its_place_from_its_first_frame_and_falls_silent_with_its_room()
    {
        var s = new PropScene();
        var fan = s.Box("Fan", Vector3.Zero, Vector3.One);
        var wind = s.Scene.CreateObject("Wind", fan.Transform).AddComponent<ParticleSystem>();
        // With automatic play off, particles found playing after the switch-on were started by the
        // fan.
        wind.playOnAwake = false;
        fan.AddComponent<DeskFanBlow>().windBlowParticles = wind;
        fan.SetActive(true);
        Assert.True(wind.isPlaying);
        // The wind plays as soon as the fan is switched on, but the sound is checked only after a
        // frame has run.
        s.Steps(1);
        Assert.Equal([DeskFanBlow.FanSound], s.Audio.Played);

        fan.SetActive(false);
        // The sound is stopped by place: the recorded stop names the fan's own transform.
        Assert.Equal([fan.Transform], s.Audio.StoppedAt);
        Assert.False(wind.isPlaying);
    }

    [Fact]
    public void A_lamp_touched_twice_switches_on_and_plays_its_sound_once_and_is_off_again_with_its_room()
    {
        var s = new PropScene();
        var lamp = s.Box("Lamp", Vector3.Zero, Vector3.One);
        var light = s.Scene.CreateObject("Light", lamp.Transform).AddComponent<Light>();
        light.type = LightType.Point;
        // Off beforehand, so a lit light later can only come from the touch.
        light.Enabled = false;
        var shade = s.Scene.CreateObject("Shade", lamp.Transform).AddComponent<MeshRenderer>();
        var off = new Material { color = new Color(0.3f, 0.3f, 0.3f) };
        var on = new Material { color = new Color(1f, 0.9f, 0.6f), emissive = new Color(0.8f, 0.7f, 0.4f) };
        var roomLamp = lamp.AddComponent<RoomLamp>();
        roomLamp.lampLight = light;
        roomLamp.lampMesh = shade;
        roomLamp.lampOffMat = off;
        roomLamp.lampOnMat = on;
        lamp.SetActive(true);
        var (bottle, _) = s.Bottle(new Vector3(0, 5, 0));

        // A book stands for anything that is not the bottle; touching the lamp with it must leave
        // the light off.
        var stranger = s.Box("Book", Vector3.Zero, Vector3.One);
        Touch(roomLamp, stranger);
        Assert.False(light.Enabled);

        // Two touches in a row without a step between them: the second finds the lamp already on
        // and must not play the sound again, so the count below stays at 1.
        Touch(roomLamp, bottle);
        Touch(roomLamp, bottle);
        Assert.True(light.Enabled);
        Assert.Same(on, shade.sharedMaterial);
        // The renderer carries its own emissive colour beside the shared material, so switching
        // the material alone would not satisfy this check. The plain colour is checked the same
        // way after the switch-off.
        Assert.Equal(on.emissive, shade.emissive);
        Assert.Equal(1, s.Count(RoomLamp.LightOnSound));

        // Switching the lamp off has to undo the light, the material and the copied colour
        // together, or the room would come back with the lamp half lit.
        lamp.SetActive(false);
        Assert.False(light.Enabled);
        Assert.Same(off, shade.sharedMaterial);
        Assert.Equal(off.color, shade.color);
    }

    /// <summary>
    /// The window follows the contact in both directions, unlike the lamp, which stays on once
    /// touched.
    /// </summary>
    [Fact]
    public void The_microwave_lights_while_the_bottle_touches_it()
    {
        var s = new PropScene();
        var oven = s.Box("Microwave", Vector3.Zero, Vector3.One);
        var window = oven.AddComponent<MeshRenderer>();
        var micro = oven.AddComponent<RoomMicrowave>();
        micro.microwaveMesh = window;
        micro.microwaveOffMat = new Material { color = Color.Black };
        micro.microwaveOnMat = new Material { color = Color.White, emissive = new Color(1f, 0.8f, 0.3f) };
        oven.SetActive(true);
        var (bottle, _) = s.Bottle(new Vector3(0, 5, 0));

        Touch(micro, bottle);
        Assert.Same(micro.microwaveOnMat, window.sharedMaterial);
        Touch(micro, bottle, "OnCollisionExit");
        Assert.Same(micro.microwaveOffMat, window.sharedMaterial);
        Touch(micro, bottle);
        // The oven goes off while the bottle still touches it and no exit hook is called here, so
        // the dark material must come from the switch-off itself.
        oven.SetActive(false);
        Assert.Same(micro.microwaveOffMat, window.sharedMaterial);
    }

    /// <summary>
    /// Each entry adds 5 to the upward speed of both toasts, so two entries before the next physics
    /// step give 2 * 5 = 10.
    /// </summary>
    [Theory]
    [InlineData(1, 5f)]
    [InlineData(2, 10f)]
    public void Every_entry_into_the_toaster_pops_both_toasts(int entries, float upSpeed)
    {
        var s = new PropScene();
        var ignore = Layers.NameToLayer("IgnoreCollision");
        // Makes a resting toast: kinematic, without gravity and on the IgnoreCollision layer,
        // which is the state the toaster must restore at the end.
        Rigidbody Toast(string name, float x)
        {
            var go = s.Box(name, new Vector3(x, 1, 0), new Vector3(0.1f, 0.3f, 0.3f));
            go.Layer = ignore;
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            // Without gravity the speed read after one step is the whole push, with nothing taken
            // off for falling.
            rb.UseGravity = false;
            go.SetActive(true);
            return rb;
        }
        var toaster = s.Box("Toaster", Vector3.Zero, Vector3.One);
        toaster.GetComponent<BoxCollider>()!.IsTrigger = true;
        var pop = toaster.AddComponent<RoomToaster>();
        pop.firstToast = Toast("Toast1", -0.1f);
        pop.secondToast = Toast("Toast2", 0.1f);
        toaster.SetActive(true);
        var (bottle, _) = s.Bottle(new Vector3(0, 5, 0), gravity: false);

        // The hook is called directly instead of moving the bottle in and out, so the pushes pile
        // up before a single step has run.
        for (var i = 0; i < entries; i++) PropScene.Hook(pop, "OnTriggerEnter", bottle.GetComponent<Collider>()!);
        // Straight after the hook the toast is free to move but still on its old layer. The layer
        // changes to Default only once time has passed, which the check after the step shows.
        Assert.False(pop.firstToast.IsKinematic);
        Assert.Equal(ignore, pop.firstToast.GameObject.Layer);
        s.Steps(1);

        Assert.Equal(upSpeed, pop.firstToast.Velocity.Y, 3);
        Assert.Equal(upSpeed, pop.secondToast.Velocity.Y, 3);
        Assert.Equal(Layers.NameToLayer("Default"), pop.secondToast.GameObject.Layer);

        // The switch-off must restore both the kinematic flag and the layer; the two checks look
        // at a different toast each.
        toaster.SetActive(false);
        Assert.True(pop.firstToast.IsKinematic);
        Assert.Equal(ignore, pop.secondToast.GameObject.Layer);
    }

    /// <summary>
    /// Returns the scene, the machine and its particles, with the machine switched on and nothing
    /// pouring yet. Automatic play is off, so emission seen later comes from a touch.
    /// </summary>
    private static (PropScene, CandyMachine, ParticleSystem) CandyScene()
    {
        var s = new PropScene();
        var machine = s.Box("Candy", Vector3.Zero, Vector3.One);
        var sweets = s.Scene.CreateObject("Sweets", machine.Transform).AddComponent<ParticleSystem>();
        sweets.playOnAwake = false;
        var candy = machine.AddComponent<CandyMachine>();
        candy.emitter = sweets;
        machine.SetActive(true);
        return (s, candy, sweets);
    }

    /// <summary>
    /// The second touch does not restart the timer: 3 + 1.96 = 4.96 seconds after the first touch
    /// the sweets still pour, and at 5.02 they have stopped. A restarted timer would run until 8
    /// seconds.
    /// </summary>
    [Fact]
    public void The_candy_machine_touched_at_0_and_3_seconds_stops_at_5_seconds()
    {
        var (s, candy, sweets) = CandyScene();
        // Not the bottle on purpose: the candy machine reacts to whatever hits it.
        var other = s.Box("Anything", Vector3.Zero, Vector3.One);
        using var log = Log.Capture();

        Touch(candy, other);
        s.Seconds(3f);
        Touch(candy, other);
        // Both touches reached the hook, so the unchanged stop time is not due to a lost second
        // contact.
        Assert.Equal(2, log.Count("Candy collider...."));
        s.Seconds(1.96f);
        Assert.True(sweets.isEmitting);
        s.Seconds(0.06f);
        Assert.False(sweets.isEmitting);
    }

    /// <summary>
    /// The times add up to 2 + 1 + 2.1 = 5.1 seconds since the touch, which passes the five-second
    /// mark only if the second spent switched off counts too.
    /// </summary>
    [Fact]
    public void The_candy_machine_switched_off_and_on_while_pouring_still_stops_when_its_timer_runs_out()
    {
        var (s, candy, sweets) = CandyScene();
        var machine = candy.GameObject;

        Touch(candy, s.Box("Anything", Vector3.Zero, Vector3.One));
        s.Seconds(2f);
        machine.SetActive(false);
        s.Seconds(1f);
        machine.SetActive(true);
        s.Seconds(2.1f);
        Assert.False(sweets.isEmitting);

        // A timer that outlives its machine finds nothing to stop.
        Touch(candy, s.Box("Anything", Vector3.Zero, Vector3.One));
        s.Scene.Destroy(machine);
        // Six seconds outlast the five-second timer, so it comes due after the machine is gone.
        // There is no assertion here: the test passes if no exception escapes.
        s.Seconds(6f);
    }

    /// <summary>
    /// The chair is turned by a tween while its body is kinematic, and handed to the physics when
    /// the tween ends.
    /// </summary>
    [Fact]
    public void A_chair_tips_once_however_often_it_is_touched_then_falls_and_stands_again_with_its_room()
    {
        var s = new PropScene();
        var (chair, body) = s.Kinematic("Chair", new Vector3(0, 0.5f, 0), Vector3.One);
        var tip = chair.AddComponent<FaillingChair>();
        chair.SetActive(true);
        var (bottle, _) = s.Bottle(new Vector3(0, 5, 0), gravity: false);

        Touch(tip, bottle);
        var tween = tip.tweener;
        Assert.NotNull(tween);
        // Half a second in, the tween is still running, so the second touch meets a chair in
        // motion. It must keep the same tween object and start no other, which the active count
        // confirms.
        s.Seconds(0.5f);
        Touch(tip, bottle);
        Assert.Same(tween, tip.tweener);
        Assert.Equal(1, s.Scene.Tweens.ActiveCount);

        // Now 1.1 seconds after the first touch: the tween is over and the body has been released.
        s.Seconds(0.6f);
        Assert.False(body.IsKinematic);
        var tipped = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product above 0.999 allows a difference of about 5 degrees from the 45 degree tilt.
        Assert.True(MathF.Abs(Quaternion.Dot(tipped, body.Rotation)) > 0.999f);

        // Besides making the body kinematic again, the switch-off must clear inRotate, so no trace
        // of the tipping is left on the component.
        chair.SetActive(false);
        Assert.True(body.IsKinematic);
        Assert.False(tip.inRotate);
    }

    [Fact]
    public void The_resetter_puts_back_what_it_was_told_to_when_the_room_is_switched_off()
    {
        var s = new PropScene();
        var room = s.Scene.CreateObject("Room");
        var box = s.Box("Box", new Vector3(1, 2, 0), Vector3.One, room.Transform);
        var rb = box.AddComponent<Rigidbody>();
        var reset = box.AddComponent<RoomObjectResetter>();
        reset.thisRigidbody = rb;
        // Only the rotation is opted out; position and velocity are reset under the component's
        // default settings.
        reset.resetRotation = false;
        box.SetActive(true);

        // Position, rotation and velocity are all disturbed, so the checks can tell what was reset
        // from what was left alone.
        box.Transform.LocalPosition = new Vector3(3, 0, 0);
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        rb.Velocity = new Vector3(4, 0, 0);
        box.SetActive(false);

        Assert.Equal(new Vector3(1, 2, 0), box.Transform.LocalPosition);
        // The turn of one radian must survive, since resetting the rotation was declined.
        Assert.NotEqual(Quaternion.Identity, box.Transform.LocalRotation);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    /// <summary>
    /// The same range is given in both orders, so an offsetFrom above offsetTo has to work as well.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0.5f)]
    [InlineData(0.5f, -0.5f)]
    public void The_offset_randomizer_moves_each_axis_within_its_range_both_ends_included(float fromX, float toX)
    {
        var seen = new List<Vector3>();
        // A fresh scene per seed gives 200 separate draws that are the same on every run.
        foreach (var seed in Enumerable.Range(1, 200))
        {
            var s = new PropScene(seed);
            var go = s.Scene.CreateObject("Vase");
            // Switched off before the component is added, so the offset is drawn only after its
            // range and the starting position are set.
            go.SetActive(false);
            go.Transform.Position = new Vector3(10, 1, 0);
            var r = go.AddComponent<PositionOffsetRandomizer>();
            // Equal ends fix an axis: y stays where it was and z moves by exactly 0.2, while x
            // varies.
            r.offsetFrom = new Vector3(fromX, 0, 0.2f);
            r.offsetTo = new Vector3(toX, 0, 0.2f);
            go.SetActive(true);
            seen.Add(go.Transform.Position - new Vector3(10, 1, 0));
        }
        Assert.All(seen, o =>
        {
            Assert.InRange(o.X, -0.5f, 0.5f);
            Assert.Equal(0f, o.Y);
            Assert.Equal(0.2f, o.Z, 5);
        });
        // Staying in range is not enough, as a constant offset would too. The draws must also come
        // within 0.1 of both ends.
        Assert.True(seen.Min(o => o.X) < -0.4f && seen.Max(o => o.X) > 0.4f);
    }

    [Fact]
    public void The_loudspeaker_sets_its_animation_trigger_when_the_bottle_touches_it()
    {
        var s = new PropScene();
        var speaker = s.Box("Speaker", Vector3.Zero, Vector3.One);
        var animator = speaker.AddComponent<Animator>();
        var loud = speaker.AddComponent<RoomLoudspeaker>();
        loud.thisAnimator = animator;
        speaker.SetActive(true);
        var (bottle, _) = s.Bottle(new Vector3(0, 5, 0));

        // The book must not set the trigger; without this check a speaker that answers to
        // everything would pass.
        Touch(loud, s.Box("Book", Vector3.Zero, Vector3.One));
        Assert.False(animator.IsTriggerSet(RoomLoudspeaker.Trigger));
        Touch(loud, bottle);
        Assert.True(animator.IsTriggerSet(RoomLoudspeaker.Trigger));
    }
}
