/*
 * Drives the moving shelves, the cleaner and the skateboard in a PropScene and checks where they
 * stand after a given time. Shelves and cleaners are built inactive and kinematic, get their mover
 * and its settings, and start on activation; the skateboard waits until the bottle enters its
 * trigger. Waits are turned into physics steps of 0.02 s. Each test works on a settings store in
 * memory, because the cleaner's hand depends on the current level in GameData, and Dispose puts
 * the previous store back.
 */
using System.Numerics;

namespace Upright.Tests.Game.Props;

[Collection("GameStatics")]
public sealed class MovingPlatformTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor's body, so this holds the store from before
    /// the swap.
    /// </summary>
    private readonly ISettingsStore previousStore = GameData.Store;

    public MovingPlatformTests()
    {
        // The store is swapped before Reset, here and in Dispose, so that Reset works with the
        // store just put in.
        GameData.UseStore(new MemorySettingsStore());
        GameData.Reset();
    }

    public void Dispose()
    {
        GameData.UseStore(previousStore);
        GameData.Reset();
    }

    [Fact]
    public void A_sliding_shelf_takes_two_to_four_seconds_a_leg_drawn_once_at_each_activation()
    {
        var durations = new List<float>();
        foreach (var seed in Enumerable.Range(1, 20))
        {
            var s = new PropScene(seed);
            // The same generator beside the scene's: one draw per activation keeps the two in step.
            var draws = new GameRandom(seed);
            var (shelf, _) = s.Kinematic("Shelf", Vector3.Zero, new Vector3(1, 0.1f, 1));
            var mover = shelf.AddComponent<HorizontalMover>();
            shelf.SetActive(true);
            var first = mover.mover!.Duration;
            // The duration is 3 s plus a draw between -1 and 1, hence 2 to 4 s. The comparison is
            // exact, so one extra draw anywhere in the activation would put the two generators out
            // of step and fail here.
            Assert.Equal(3f + draws.Range(-1f, 1f), first);
            shelf.SetActive(false);
            // Switching off drops the running mover; the next activation makes a new one with a
            // draw of its own.
            Assert.Null(mover.mover);
            shelf.SetActive(true);
            var second = mover.mover!.Duration;
            Assert.Equal(3f + draws.Range(-1f, 1f), second);
            Assert.NotEqual(first, second);
            durations.Add(first);
            durations.Add(second);
        }
        Assert.All(durations, d => Assert.InRange(d, 2f, 4f));
        // The whole range is used, not a fixed value.
        Assert.True(durations.Max() - durations.Min() > 1.5f);
    }

    [Fact]
    public void A_sliding_shelf_sits_on_its_parent_except_along_its_axis_and_turns_back_at_the_ends()
    {
        var s = new PropScene();
        var room = s.Scene.CreateObject("Room");
        room.Transform.Position = new Vector3(10, 2, 0);
        // Placed 0.3 above and 0.2 in front of its parent. The expected positions have y = 2 and z
        // = 0, so the activated mover must have removed both offsets.
        var (shelf, _) = s.Kinematic("Shelf", new Vector3(10, 2.3f, 0.2f), new Vector3(1, 0.1f, 1), room.Transform);
        var mover = shelf.AddComponent<HorizontalMover>();
        // With no random part a leg takes exactly 3 s, so the waits below end at the turning
        // points, 0.5 to either side of the parent's x of 10.
        mover.timeAnimRndBias = 0;
        shelf.SetActive(true);

        s.Seconds(3f);
        Assert.Equal(new Vector3(10.5f, 2, 0), shelf.Transform.Position, new Vector3Comparer(0.02f));
        s.Seconds(3f);
        Assert.Equal(new Vector3(9.5f, 2, 0), shelf.Transform.Position, new Vector3Comparer(0.02f));
    }

    [Fact]
    public void A_rising_shelf_carries_the_box_that_stands_on_it()
    {
        var s = new PropScene();
        var (shelf, _) = s.Kinematic("Shelf", new Vector3(0, 1, 0), new Vector3(3, 0.2f, 1));
        var mover = shelf.AddComponent<VerticalMover>();
        mover.timeAnimRndBias = 0;
        mover.minY = 1;
        mover.maxY = 2;
        shelf.SetActive(true);
        // The shelf's top is at 1.1 and the box is 0.25 from centre to underside, so it rests at
        // 1.35 and starts 0.01 above that. With the shelf at y = 2 the same sum gives 2.35, the
        // middle of the range asserted below.
        var box = s.Box("Box", new Vector3(0, 1.36f, 0), new Vector3(0.5f));
        box.AddComponent<Rigidbody>();
        box.SetActive(true);

        s.Seconds(3f);

        Assert.Equal(2f, shelf.Transform.Position.Y, 2);
        Assert.InRange(box.Transform.Position.Y, 2.3f, 2.4f);
    }

    [Fact]
    public void A_tilting_shelf_tilts_once_and_again_only_after_it_was_switched_off_and_on()
    {
        var s = new PropScene();
        var (shelf, body) = s.Kinematic("Shelf", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 1));
        var tilt = shelf.AddComponent<BreakRightMover>();
        shelf.SetActive(true);
        // The bottle's underside is at 1.25 and the shelf's top at 1.1, so it falls 0.15 onto the
        // right half of the shelf.
        var (bottle, bottleBody) = s.Bottle(new Vector3(0.3f, 1.4f, 0));

        // Puts the bottle back above the shelf without speed and turned like the shelf, then gives
        // it 0.3 s to land. Each call is meant to cause a new contact.
        void DropAgain()
        {
            bottleBody.Position = new Vector3(0.3f, 1.4f, 0);
            bottleBody.Velocity = Vector3.Zero;
            bottleBody.Rotation = body.Rotation;
            s.Steps(15);
        }

        s.Steps(15);
        Assert.Equal(1, s.Count(BreakRightMover.TiltSound));
        // Kept so that the next drop can be checked by identity: a restarted tilt would be a
        // different tween.
        var running = tilt.tweenRot;
        Assert.NotNull(running);

        DropAgain(); // touched during the tilt
        Assert.Same(running, tilt.tweenRot);
        Assert.Equal(1, s.Count(BreakRightMover.TiltSound));

        s.Seconds(3f);
        Assert.True(tilt.triggered);
        // The tilt ends at 30 degrees clockwise about z; the factor turns degrees into radians.
        var tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -30f * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(tilted, shelf.Transform.Rotation)) > 0.9999f);
        DropAgain();
        Assert.Equal(1, s.Count(BreakRightMover.TiltSound));

        // Switching off clears the trigger and levels the shelf at once, with no step in between.
        // Only after this does a drop tilt it and sound a second time.
        shelf.SetActive(false);
        Assert.False(tilt.triggered);
        Assert.Equal(Quaternion.Identity, shelf.Transform.Rotation);
        shelf.SetActive(true);
        DropAgain();
        Assert.Equal(2, s.Count(BreakRightMover.TiltSound));
        _ = bottle;
    }

    /// <summary>
    /// The rows stand on both sides of each limit: the width is 0.8 up to level 39, 1.5 from 40 to
    /// 59 and 1 from 60 on. Only x changes with the level.
    /// </summary>
    [Theory]
    [InlineData(0, 0.8f)]
    [InlineData(39, 0.8f)]
    [InlineData(40, 1.5f)]
    [InlineData(59, 1.5f)]
    [InlineData(60, 1f)]
    [InlineData(250, 1f)]
    public void The_cleaner_hand_is_sized_for_the_level(int level, float expectedX)
    {
        // Set before the cleaner is activated. The hand is checked without a step, so its size
        // must be settled during activation.
        GameData.Instance.CurrentLevel = level;
        var s = new PropScene();
        var (cleaner, _) = s.Kinematic("Cleaner", Vector3.Zero, new Vector3(0.6f, 0.2f, 0.6f));
        var hand = s.Scene.CreateObject("Hand", cleaner.Transform);
        hand.Transform.LocalScale = new Vector3(0.8f, 0.1f, 0.3f);
        cleaner.AddComponent<CleanerMover>().cleanerHand = hand.Transform;
        cleaner.SetActive(true);

        Assert.Equal(new Vector3(expectedX, 0.1f, 0.3f), hand.Transform.LocalScale);
    }

    [Fact]
    public void The_cleaner_runs_to_its_far_end_first_then_shuttles_four_seconds_a_leg_with_its_sound_following_it()
    {
        var s = new PropScene();
        var (cleaner, _) = s.Kinematic("Cleaner", Vector3.Zero, new Vector3(0.6f, 0.2f, 0.6f));
        cleaner.AddComponent<CleanerMover>();
        cleaner.SetActive(true);

        // The cleaner starts in the middle, so the first leg is half the way and takes 2 s. The
        // later legs run the full way between 0.5 and -0.5 in 4 s each.
        s.Seconds(2f);
        Assert.Equal(0.5f, cleaner.Transform.Position.X, 2);
        s.Seconds(4f);
        Assert.Equal(-0.5f, cleaner.Transform.Position.X, 2);
        s.Seconds(4f);
        Assert.Equal(0.5f, cleaner.Transform.Position.X, 2);
        // Single also shows that the sound was started once in these ten seconds and not again at
        // each turn.
        Assert.Equal(CleanerMover.VacuumSound, Assert.Single(s.Audio.Played));
    }

    [Fact]
    public void A_shelf_group_of_three_sets_exactly_one_mover_going_each_a_third_of_the_time()
    {
        var picks = new int[3];
        foreach (var seed in Enumerable.Range(1, 300))
        {
            var s = new PropScene(seed);
            var (shelf, _) = s.Kinematic("Shelf", Vector3.Zero, new Vector3(1, 0.1f, 1));
            GenericInteractive[] movers = [shelf.AddComponent<HorizontalMover>(), shelf.AddComponent<VerticalMover>(), shelf.AddComponent<CleanerMover>()];
            // In a group the movers are authored switched off: only the group's pick moves.
            foreach (var m in movers) m.Enabled = false;
            shelf.AddComponent<ShelfObject>().movers = movers;
            shelf.SetActive(true);
            // After one frame the picked mover is recognised by its mover field, which stays null
            // in the two that were left off.
            s.Steps(1);

            var going = new[]
            {
                ((HorizontalMover)movers[0]).mover != null,
                ((VerticalMover)movers[1]).mover != null,
                ((CleanerMover)movers[2]).mover != null,
            };
            Assert.Single(going, g => g);
            picks[Array.IndexOf(going, true)]++;
        }
        // 300 seeds over three movers give about 100 each, with a standard deviation near 8, so 70
        // to 130 leaves wide room. The seeds are fixed, so the counts repeat from run to run.
        Assert.All(picks, n => Assert.InRange(n, 70, 130));
    }

    [Fact]
    public void A_shelf_group_without_movers_is_an_authoring_error()
    {
        var s = new PropScene();
        var shelf = s.Scene.CreateObject("Shelf");
        shelf.SetActive(false);
        var group = shelf.AddComponent<ShelfObject>();
        // The scene rethrows exceptions from hooks, so the error raised during activation reaches
        // this assert.
        var e = Assert.Throws<InvalidOperationException>(() => shelf.SetActive(true));
        Assert.Contains("at least one mover", e.Message);
        _ = group;
    }

    [Fact]
    public void A_skateboard_rides_once_and_a_new_entry_while_riding_only_attaches_the_bottle_again()
    {
        var s = new PropScene();
        var end = s.Scene.CreateObject("End");
        end.Transform.Position = new Vector3(5, 0, 0);
        var board = s.Box("Skateboard", new Vector3(0, 0.1f, 0), new Vector3(0.8f, 0.3f, 0.3f));
        board.GetComponent<BoxCollider>()!.IsTrigger = true;
        var skate = board.AddComponent<SkateboardMover>();
        skate.destination = end.Transform;
        skate.duration = 2f;
        board.SetActive(true);
        // Hangs well above the board without gravity, so physics causes no contact; the hooks are
        // called by hand at chosen moments instead.
        var (bottle, _) = s.Bottle(new Vector3(0, 3, 0), gravity: false);
        var collider = bottle.GetComponent<BoxCollider>()!;

        PropScene.Hook(skate, "OnTriggerEnter", collider);
        Assert.True(skate.moving);
        Assert.Same(board.Transform, bottle.Transform.Parent);
        var ride = skate.tweener;
        var started = skate.startTime;

        s.Seconds(1f);
        PropScene.Hook(skate, "OnTriggerExit", collider);
        Assert.Null(bottle.Transform.Parent);
        PropScene.Hook(skate, "OnTriggerEnter", collider);
        // The same tween and the same start time show that the ride went on and did not start
        // over, while the bottle was attached again and the rolling sound played a second time.
        Assert.Same(ride, skate.tweener);
        Assert.Equal(started, skate.startTime);
        Assert.Same(board.Transform, bottle.Transform.Parent);
        Assert.Equal(2, s.Count(SkateboardMover.RollingSound));

        var bottleX = bottle.Transform.Position.X;
        var boardX = board.Transform.Position.X;
        // One second has passed already, so this goes beyond the ride's 2 s and the board must
        // have arrived.
        s.Seconds(1.5f);
        Assert.Equal(5f, board.Transform.Position.X, 3);
        // The destination lies at y = 0, yet the board keeps its own height of 0.1.
        Assert.Equal(0.1f, board.Transform.Position.Y, 5);
        // The rider went along with the board.
        Assert.Equal(bottleX + (5f - boardX), bottle.Transform.Position.X, 2);
        // The flag stays set after arrival, and the entry below leaves the board at its end.
        Assert.True(skate.moving);

        PropScene.Hook(skate, "OnTriggerEnter", collider);
        s.Seconds(1f);
        Assert.Equal(5f, board.Transform.Position.X, 3);
    }
}

/// <summary>
/// Treats two positions as equal when they are no farther apart than the tolerance, the limit
/// itself included.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal values must have equal hashes, and with a tolerance neighbouring values can be linked
    /// in a chain, so only a constant keeps that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
