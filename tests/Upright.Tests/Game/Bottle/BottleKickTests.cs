/*
 * Checks what a kick does to the bottle: when it is accepted, which velocity and turn it gives,
 * and how the flight runs from there. A kick passes the ignored states first, then a 200 ms wall
 * clock guard and a limit of two kicks in a flight. Most tests lift the bottle with Aloft, kick,
 * and step frames of 1/60 s, so that nothing but the kick shapes the flight. Waits of 15 frames
 * (250 ms) between kicks are there to get past the guard. The last tests cover the keys and the
 * fall out of the world, which need input or a started run.
 */
using System.Numerics;

namespace Upright.Tests.Game.Bottle;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because each room swaps the
/// static GameData store.
/// </summary>
[Collection("GameStatics")]
public sealed class BottleKickTests : IDisposable
{
    /// <summary>
    /// Logged when the guard refuses a kick; it tells that refusal from the one for a third kick,
    /// which logs the jump count instead.
    /// </summary>
    private const string TooSoon = "时间不足两秒";
    private readonly TuningRoomFixture f = new();

    public void Dispose() => f.Dispose();

    // Frames of 1/60 s on the virtual wall clock: 9 frames are 150 ms, 12 are 200 ms, 15 are 250 ms.
    [Theory]
    [InlineData(9, false)]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(15, true)]
    public void A_second_tap_within_200_ms_of_the_wall_clock_is_refused(int framesBetween, bool secondKick)
    {
        f.Aloft();
        f.Bottle.Kick();
        f.Frames(framesBetween);
        using var log = Log.Capture();
        f.Bottle.Kick();

        // The limit itself is allowed: 11 frames are 183 ms and refused, 12 are exactly 200 ms and
        // kick.
        Assert.Equal(secondKick ? 2 : 1, f.Bottle.Jumps);
        Assert.Equal(!secondKick, log.Contains(TooSoon));
    }

    [Fact]
    public void The_guard_counts_wall_time_not_game_time()
    {
        f.Aloft();
        f.Bottle.Kick();
        // At this scale the 15 frames are 250 ms on the wall clock but only 2.5 ms of game time,
        // so a guard on game time would refuse the second kick.
        f.Scene.Time.TimeScale = 0.01f;
        f.Frames(15);
        f.Bottle.Kick();
        Assert.Equal(2, f.Bottle.Jumps);
    }

    /// <summary>
    /// A clock that moves only when the test sets it; frames leave it alone, so the step is all the
    /// time between two kicks.
    /// </summary>
    private sealed class SetClock : IClock
    {
        public long UnixMilliseconds { get; set; } = 1_767_225_600_000;
        public double RealSeconds => 0;
    }

    // A wall clock set back (by hand, or by the time service) must not hold every kick until it catches up again.
    [Theory]
    [InlineData(-3_600_000L, true)]
    [InlineData(-1_000L, true)]
    [InlineData(150L, false)]
    [InlineData(250L, true)]
    public void The_guard_takes_a_wall_clock_set_back_for_time_gone_by(long step, bool secondKick)
    {
        var clock = new SetClock();
        // This second room is disposed before the field's room, so each puts back the store it
        // found.
        using var g = new TuningRoomFixture(clock: clock);
        g.Aloft();
        g.Bottle.Kick();
        g.Frames(3);
        clock.UnixMilliseconds += step;
        g.Bottle.Kick();
        Assert.Equal(secondKick ? 2 : 1, g.Bottle.Jumps);

        // The guard then counts from the clock as it now reads.
        g.Bottle.ResetJumps();
        // An accepted second kick set the guard, so 100 ms later is too soon and the count stays
        // 0. With the step of 150 the second was refused and left the guard alone: 150 + 100 = 250
        // ms after the first kick, this one goes through.
        clock.UnixMilliseconds += 100;
        g.Bottle.Kick();
        Assert.Equal(secondKick ? 0 : 1, g.Bottle.Jumps);
    }

    [Fact]
    public void A_third_tap_in_one_flight_is_refused_but_restarts_the_window()
    {
        f.Aloft();
        f.Bottle.Kick();
        f.Frames(15);
        f.Bottle.Kick();
        f.Frames(15);
        var velocity = f.Body.Velocity;
        using var log = Log.Capture();

        f.Bottle.Kick();
        Assert.True(log.Contains("跳的次数是jumps:2"));
        Assert.Equal(2, f.Bottle.Jumps);
        Assert.Equal(velocity, f.Body.Velocity);

        // 150 ms after the third tap and 400 ms after the second: the third one set the guard.
        f.Frames(9);
        // The count of one also shows that the third tap was refused for its number, not for its
        // time.
        f.Bottle.Kick();
        Assert.Equal(1, log.Count(TooSoon));
    }

    /// <summary>
    /// The finish is how far the kick turns the body, not the angle it ends at. From 300° only 60°
    /// are left, so a turn is added: 60 + 360 = 420. From 270° the 90° left are enough.
    /// </summary>
    public static TheoryData<string, float, bool, float> Turns => new()
    {
        { "upright: one whole turn", 0f, false, 360f },
        { "at 300°: up to the next upright, plus a turn", 300f, false, 420f },
        { "at 270°: the quarter turn left is enough", 270f, false, 90f },
        { "at 100°", 100f, false, 260f },
        { "in flight: a whole extra turn", 0f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_kick_turns_the_bottle_on_to_upright(string name, float bodyAngle, bool inFlight, float expectedFinish)
    {
        f.Aloft();
        // Body angles grow against the Z rotation, hence the minus sign.
        f.Body.Rotation = MathUtil.FromEuler(0, 0, -bodyAngle);
        if (inFlight)
        {
            f.Bottle.Kick();
            f.Frames(15);
            bodyAngle = f.Bottle.NormBodyAngle();
            Assert.InRange(bodyAngle, 60f, 180f);
            // The angle after 15 frames comes from the running turn, so the finish is worked out
            // from it. At 120°, for example, it is 720 - 120 = 600: the 240° left and one more
            // turn.
            expectedFinish = 720f - bodyAngle;
        }
        f.Bottle.Kick();

        Assert.Equal(bodyAngle, f.Bottle.StartAngle, 0.01f);
        Assert.Equal(expectedFinish, f.Bottle.FinishAngle, 0.01f);
        // 50 frames are 0.83 s, longer than the 0.71 s a default kick turns for.
        f.Frames(50);
        Assert.True(f.Bottle.IsInAir);
        Assert.InRange(f.Tilt, 0f, 0.05f);
    }

    [Fact]
    public void With_the_defaults_a_kick_tops_out_after_0_444_s_and_turns_for_0_710_s()
    {
        f.Aloft();
        f.Bottle.Kick();
        Assert.Equal(new Vector3(2.615f, 11.138f, 0f), f.Body.Velocity);
        // Upward speed over 25.082 is the rise time, 0.444 s; the turn takes 1.6 times that,
        // 0.7105 s.
        Assert.Equal(11.138f / 25.082f * 1.6f, f.Bottle.JumpHalfTime, 1e-5f);
        Assert.Equal(0.7105f, f.Bottle.JumpHalfTime, 1e-3f);

        // Watch the physics steps: when the bottle stops rising, and when it is upright again.
        var start = f.Scene.Time.FixedTime;
        float? top = null, upright = null;
        var turned = false;
        while (f.Scene.Time.FixedTime - start < 1f)
        {
            f.Frames(1);
            var t = f.Scene.Time.FixedTime - start;
            if (top == null && f.Body.Velocity.Y <= 0) top = t;
            // The bottle starts upright, so it must first be seen past a quarter turn; without
            // this the start would count as the end of the turn.
            if (f.Bottle.NormBodyAngle() is > 90f and < 270f) turned = true;
            if (turned && upright == null && f.Tilt < 0.01f) upright = t;
        }
        // The allowance is one physics step of 0.02 s and a little for rounding.
        Assert.Equal(0.444f, top!.Value, 0.021f);
        // The first step holds the start angle, and the turn ends on the first whole step after 0.7105 s.
        Assert.InRange(upright!.Value, 0.7105f, 0.7105f + 2 * 0.02f + 1e-4f);
    }

    [Fact]
    public void A_kick_replaces_the_velocity_plays_the_jump_sound_and_limits_the_spin()
    {
        f.Aloft();
        // A speed in each axis, against the kick, shows that the old velocity is replaced and not
        // added to.
        f.Body.Velocity = new Vector3(-3f, -7f, 1f);
        f.Bottle.Kick();
        Assert.Equal(new Vector3(2.615f, 11.138f, 0f), f.Body.Velocity);
        Assert.Contains("bottle_jump", f.Audio.Played);
        // This is 720° in radians with a minus sign, about -12.566.
        Assert.Equal(-720f * 0.017453292f, f.Body.MaxAngularVelocity, 1e-4f);
        Assert.False(f.Bottle.CurrentStatus.isLanded);
    }

    [Fact]
    public void Kicks_use_their_own_vector_and_power()
    {
        f.Aloft();
        f.Bottle.firstKickVector = new Vector3(1f, 10f, 0f);
        f.Bottle.firstKickPower = 0.5f;
        f.Bottle.secondKickVector = new Vector3(2f, 8f, 0f);
        f.Bottle.secondKickPower = 2f;
        f.Bottle.Kick();
        // Velocity is vector times power: (1, 10) × 0.5 here, and (2, 8) × 2 = (4, 16) for the
        // second kick.
        Assert.Equal(new Vector3(0.5f, 5f, 0f), f.Body.Velocity);
        f.Frames(15);
        f.Bottle.Kick();
        Assert.Equal(new Vector3(4f, 16f, 0f), f.Body.Velocity);
        // Kick numbers 0 and 3 give the second kick's velocity too.
        Assert.Equal(f.Bottle.GetVelocity(2), f.Bottle.GetVelocity(0));
        Assert.Equal(f.Bottle.GetVelocity(2), f.Bottle.GetVelocity(3));
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("jumping switched off")]
    public void Some_kicks_are_ignored_before_the_guard(string why)
    {
        if (why == "dead") f.Touch(f.Thing("Ground"), Vector3.UnitY);
        else f.Bottle.isJump = false;
        // Read after the crash, which itself sets the body moving.
        var velocity = f.Body.Velocity;
        using var log = Log.Capture();

        f.Bottle.Kick();
        // A tap refused for its number logs a line with this start; none here means the kick was
        // dropped earlier.
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("跳的次数是", StringComparison.Ordinal));
        Assert.Equal(velocity, f.Body.Velocity);
        Assert.Equal(0, f.Bottle.Jumps);
    }

    [Fact]
    public void Rising_faster_than_the_kick_in_flight_is_capped_with_a_warning()
    {
        f.Aloft();
        f.Bottle.Kick();
        f.Frames(3);
        f.Body.Velocity = new Vector3(2.615f, 20f, 0f);
        using var log = Log.Capture();
        // Two frames are 0.033 s, enough for at least one physics step of 0.02 s to meet the speed
        // of 20.
        f.Frames(2);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text == "Catched vy as 20");
        Assert.InRange(f.Body.Velocity.Y, 0f, 11.138f);
    }

    [Fact]
    public void A_kick_without_upward_speed_stands_the_bottle_upright_at_once()
    {
        // The tweak panel can set the kick's y to 0: no time to turn in must not mean a NaN rotation.
        f.Aloft();
        // The lean makes the check count: a bottle that did not turn at all would still show 30°.
        f.Body.Rotation = MathUtil.FromEuler(0, 0, -30f);
        f.Bottle.firstKickVector = new Vector3(2f, 0f, 0f);
        f.Bottle.Kick();
        Assert.Equal(0f, f.Bottle.JumpHalfTime);
        f.Frames(3);
        Assert.InRange(f.Tilt, 0f, 0.05f);
    }

    [Fact]
    public void Shift_slows_time_while_it_is_held()
    {
        f.Scene.Input.PressKey(Key.LeftShift);
        f.Frames(2);
        Assert.Equal(0.01f, f.Scene.Time.TimeScale, 5);
        f.Scene.Input.ReleaseKey(Key.LeftShift);
        f.Frames(1);
        // The scale goes back to 1 in the frame of the release only; doing so each frame would
        // undo the pause set below.
        Assert.Equal(1f, f.Scene.Time.TimeScale);

        // Released, the key leaves the scale alone: the game's own pauses stay.
        f.Scene.Time.TimeScale = 0f;
        f.Frames(1);
        Assert.Equal(0f, f.Scene.Time.TimeScale);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Space_kicks_only_while_the_run_is_running(bool running, int jumps)
    {
        // The room's own kicker would kick on Space too: it is for the room without a run.
        f.Room.GetComponent<TuningKicker>()!.Enabled = false;
        // Without this no run exists, and the bottle must leave Space alone.
        if (running) f.StartRun();
        f.Frames(20);
        f.Scene.Input.PressKey(Key.Space);
        f.Frames(1);
        Assert.Equal(jumps, f.Bottle.Jumps);
    }

    [Fact]
    public void Falling_below_the_world_during_a_run_is_a_crash()
    {
        // The bottle watches its height only during a run.
        var run = f.StartRun();
        var crashes = 0;
        f.Bottle.OnBottleCrashed += () => crashes++;
        f.Bottle.SpawnAtPosition(new Vector3(1.1f, -3f, -4f));
        f.Frames(1);
        Assert.Equal(BottleControl.State.Died, f.Bottle.CurrentState);
        Assert.Equal(1, crashes);
        // The same crash also ends the run.
        Assert.Equal(GamePlayControl.State.Finish, run.CurrentState);
    }
}
