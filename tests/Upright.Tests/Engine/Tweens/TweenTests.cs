
/*
 * Tests the tween core through a scene's TweenManager, without components. Most tests make tweens
 * on a Box, step the scene by fixed frames, then compare the value and the journal of callbacks. A
 * tween made before a frame starts in that frame, unless it is delayed or its time stands still;
 * it then updates, completes at its end and, with auto kill on, is killed. The tests follow that
 * path through loops, delays, time scale, kills, rewinds and callbacks that change tweens, and end
 * with bad input, exceptions and lookups by target or id.
 */
namespace Upright.Tests.Engine.Tweens;

public class TweenTests
{
    // A quarter second is exact in binary, so positions add up without rounding.
    private const float Dt = 0.25f;

    /// <summary>
    /// Exceptions leave Step, so a failure inside a callback fails the test. The test of reported
    /// exceptions makes its own scene without this flag.
    /// </summary>
    private static Scene NewScene() => new() { RethrowHookExceptions = true };

    /// <summary>A float that tweens write to, with a journal of the callbacks of the tween made on it.</summary>
    private sealed class Box
    {
        /// <summary>
        /// The tween's getter and setter both use this field, so a test can change it from outside
        /// and see when the tween reads its start value.
        /// </summary>
        public float Value;
        /// <summary>
        /// Shared by the tweens made on one box, in the order the callbacks fire.
        /// </summary>
        public readonly List<string> Journal = [];
        public int Count(string what) => Journal.Count(j => j == what);

        /// <summary>
        /// Sets an ease because the manager's default is not linear. A later OnUpdate or OnComplete
        /// replaces the one set here, which is why tests that pass their own add the journal entry
        /// again.
        /// </summary>
        public Tween Tween(Scene scene, float end, float duration, Ease ease = Ease.Linear) =>
            scene.Tweens.To(() => Value, v => Value = v, end, duration).SetEase(ease)
                .OnStart(() => Journal.Add("start")).OnUpdate(() => Journal.Add("update"))
                .OnComplete(() => Journal.Add("complete")).OnKill(() => Journal.Add("kill"));
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InBack)]
    public void FloatTweenEndsExactlyOnItsEndAndCompletesOnce(Ease ease)
    {
        var scene = NewScene();
        // Neither 0.1 nor 0.7 is exact in binary, so start plus difference could miss the end by a
        // rounding error. The test asks for the end value itself.
        var box = new Box { Value = 0.1f };
        var t = box.Tween(scene, 0.7f, 1f, ease);

        // With the default frame, 59 steps fall short of the second and 61 go past it. The spare
        // frame allows for rounding in the summed time.
        scene.Step(59);
        Assert.NotEqual(0.7f, box.Value);
        Assert.True(t.IsPlaying);
        scene.Step(2);
        Assert.Equal(0.7f, box.Value);
        scene.Step(10);

        Assert.Equal(0.7f, box.Value);
        Assert.Equal(1, box.Count("start"));
        Assert.Equal(1, box.Count("complete"));
        Assert.Equal(["start", "update"], box.Journal.Take(2));
        // The finishing frame still reports an update, after the end value is written, then
        // completes and kills.
        Assert.Equal(["update", "complete", "kill"], box.Journal.TakeLast(3));
        Assert.False(t.IsActive);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void TweenMadeBeforeTheFrameAdvancesInThatFrame()
    {
        var scene = NewScene();
        var box = new Box();
        var t = box.Tween(scene, 1f, 1f);
        // Making the tween writes nothing and does not start it; the first step does both.
        Assert.Equal(0f, box.Value);
        Assert.False(t.HasStarted);
        scene.Step(1, Dt);
        Assert.Equal(0.25f, box.Value);
        Assert.Equal(0.25f, t.Elapsed);
    }

    [Fact]
    public void ZeroDurationTweenCompletesOnItsFirstFrame()
    {
        var scene = NewScene();
        var box = new Box();
        box.Tween(scene, 4f, 0f);
        // Two spare frames show that the callbacks do not repeat once the tween is killed.
        scene.Step(3);
        Assert.Equal(4f, box.Value);
        Assert.Equal(["start", "update", "complete", "kill"], box.Journal);
    }

    /// <summary>
    /// At the seam of two loops the frame shows the end of the finished one: 1 is seen, then 0.25,
    /// and not the 0 of the new loop. Yoyo runs its second loop backwards, so it completes on the
    /// start value.
    /// </summary>
    public static TheoryData<LoopType, float[]> TwoLoops => new()
    {
        { LoopType.Restart, [0.25f, 0.5f, 0.75f, 1f, 0.25f, 0.5f, 0.75f, 1f] },
        { LoopType.Yoyo, [0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f] },
    };

    [Theory]
    [MemberData(nameof(TwoLoops))]
    public void TwoLoopsPlayTwiceThenComplete(LoopType loopType, float[] expected)
    {
        var scene = NewScene();
        var box = new Box();
        box.Tween(scene, 1f, 1f).SetLoops(2, loopType);
        var seen = new List<float>();
        for (var i = 0; i < expected.Length; i++)
        {
            // Checked before each step, so a completion at the end of the first loop would fail
            // here.
            Assert.Equal(0, box.Count("complete"));
            scene.Step(1, Dt);
            seen.Add(box.Value);
        }
        Assert.Equal(expected, seen);
        Assert.Equal(1, box.Count("complete"));
        scene.Step(4, Dt);
        Assert.Equal(expected[^1], box.Value);
    }

    [Fact]
    public void EndlessYoyoGoesBackAndForthAndNeverCompletes()
    {
        var scene = NewScene();
        var box = new Box();
        var t = box.Tween(scene, 1f, 1f).SetLoops(-1, LoopType.Yoyo);
        var seen = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            scene.Step(1, Dt);
            seen.Add(box.Value);
        }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f], seen);

        // The loop above took 3 seconds and these frames add about 16.67, which makes 19.67
        // seconds or 19 finished loops.
        scene.Step(1000, 1f / 60f);
        Assert.InRange(box.Value, 0f, 1f);
        Assert.Equal(0, box.Count("complete"));
        Assert.True(t.IsActive);
        Assert.True(t.IsPlaying);
        Assert.Equal(19, t.CompletedLoops);

        // An endless tween has no last end to jump to, so Complete leaves it running and fires
        // nothing.
        t.Complete();
        Assert.True(t.IsActive);
        Assert.Equal(0, box.Count("complete"));
    }

    [Fact]
    public void DelayHoldsTheTweenAndItsStartValueIsReadWhenTheDelayEnds()
    {
        var scene = NewScene();
        var box = new Box();
        var t = box.Tween(scene, 10f, 1f).SetDelay(0.5f);

        scene.Step(1, Dt);
        Assert.Empty(box.Journal);
        // Set during the delay. The getter is called when the delay ends, so the tween starts from
        // 5 and not from the 0 it was made with.
        box.Value = 5f;
        scene.Step(1, Dt);
        Assert.Equal(["start", "update"], box.Journal);
        Assert.Equal(5f, box.Value);
        // The frame that ends the delay uses up its time there, so the tween starts with none
        // elapsed.
        Assert.Equal(0f, t.Elapsed);

        scene.Step(2, Dt);
        // Two steps are half of the way from 5 to 10.
        Assert.Equal(7.5f, box.Value);
    }

    [Fact]
    public void TimeScaleZeroHoldsScaledTweensButNotUnscaledOnes()
    {
        var scene = NewScene();
        var scaled = new Box();
        var unscaled = new Box();
        scaled.Tween(scene, 1f, 1f);
        // True makes the tween follow unscaled time.
        unscaled.Tween(scene, 1f, 1f).SetUpdate(true);

        scene.Time.TimeScale = 0f;
        scene.Step(2, Dt);
        Assert.Equal(0f, scaled.Value);
        // With no scaled time passing, the tween does not even start.
        Assert.Empty(scaled.Journal);
        Assert.Equal(0.5f, unscaled.Value);

        scene.Time.TimeScale = 0.5f;
        // Half a second at scale 0.5 gives the scaled tween 0.25, while the other gains its full
        // 0.5 and ends.
        scene.Step(2, Dt);
        Assert.Equal(0.25f, scaled.Value);
        Assert.Equal(1f, unscaled.Value);
    }

    [Theory]
    [InlineData(false, 0.5f, new[] { "kill" })]
    [InlineData(true, 1f, new[] { "update", "complete", "kill" })]
    public void KillStopsTheTweenAndCompletesOnlyWhenAsked(bool complete, float value, string[] callbacks)
    {
        var scene = NewScene();
        var box = new Box();
        var t = box.Tween(scene, 1f, 1f);
        scene.Step(2, Dt);
        // Cleared so that the journal compared below holds just what the kill causes.
        box.Journal.Clear();

        t.Kill(complete);
        // The second kill must do nothing: "kill" is expected once.
        t.Kill(complete);
        scene.Step(4, Dt);

        Assert.Equal(value, box.Value);
        Assert.Equal(callbacks, box.Journal);
        Assert.False(t.IsActive);
        Assert.False(t.IsPlaying);
        // A dead tween ignores these calls without throwing; the value must stay where the kill
        // left it.
        t.Restart();
        t.Play();
        scene.Step(1, Dt);
        Assert.Equal(value, box.Value);
    }

    [Fact]
    public void CallbacksMayKillAndCreateTweensDuringTheUpdate()
    {
        var scene = NewScene();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var d = new Box();
        Tween? made = null;
        var ta = a.Tween(scene, 1f, 0.5f);
        var tc = c.Tween(scene, 1f, 1f);
        b.Tween(scene, 1f, 1f);
        // The first update makes a tween while the manager is going through its own; the second
        // kills the running tween and one that is still due in the same frame.
        ta.OnUpdate(() =>
        {
            a.Journal.Add("update");
            if (a.Count("update") == 1) made = d.Tween(scene, 1f, 1f);
            else
            {
                ta.Kill();
                tc.Kill();
            }
        });

        scene.Step(1, Dt);
        Assert.NotNull(made);
        // A tween made during an update waits for the next frame, unlike one made between frames.
        Assert.False(made.HasStarted);
        Assert.Equal(0f, d.Value);

        // The second update writes a's end and would complete it; the kill inside OnUpdate wins.
        scene.Step(3, Dt);
        Assert.Equal(1f, a.Value);
        Assert.Equal(0, a.Count("complete"));
        Assert.Equal(1, a.Count("kill"));
        // a was made before c, so its second update kills c before c moves again, leaving one step
        // of progress. d missed the first frame and has had three steps.
        Assert.Equal(0.25f, c.Value);
        Assert.Equal(1f, b.Value);
        Assert.Equal(0.75f, d.Value);
    }

    [Fact]
    public void RestartFromInsideOnCompleteReplaysTheTween()
    {
        var scene = NewScene();
        var box = new Box();
        var t = box.Tween(scene, 1f, 0.5f).SetAutoKill(false);
        var restarts = 0;
        t.OnComplete(() =>
        {
            box.Journal.Add("complete");
            // The counter limits this to one restart; without it, each completion would start
            // another run.
            if (restarts++ == 0) t.Restart();
        });
        scene.Step(2, Dt);
        // The restart puts the value back to 0 at once, and the frame that was finishing must not
        // write its end over it or stop the tween afterwards.
        Assert.Equal(0f, box.Value);
        Assert.True(t.IsPlaying);
        scene.Step(2, Dt);
        Assert.Equal(1f, box.Value);
        Assert.Equal(2, box.Count("complete"));
        Assert.True(t.IsActive);
        // The second run ends for good: auto kill is off, so the tween stays active but stops
        // playing.
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void PauseRewindRestartAndCompleteMoveTheValueAsTold()
    {
        var scene = NewScene();
        // From 2 to 6 in one second moves the value by one unit per step, so the expected numbers
        // below count the steps played.
        var box = new Box { Value = 2f };
        var t = box.Tween(scene, 6f, 1f).SetAutoKill(false);
        scene.Step(1, Dt);
        Assert.Equal(3f, box.Value);

        t.Pause();
        scene.Step(3, Dt);
        Assert.Equal(3f, box.Value);
        t.Play();
        scene.Step(1, Dt);
        Assert.Equal(4f, box.Value);

        // Rewind writes the start value without waiting for a step and also stops the tween, so
        // time passes without effect until it is played again.
        t.Rewind();
        Assert.Equal(2f, box.Value);
        Assert.False(t.IsPlaying);
        scene.Step(2, Dt);
        Assert.Equal(2f, box.Value);

        t.Restart();
        scene.Step(1, Dt);
        Assert.Equal(3f, box.Value);

        t.Complete();
        Assert.Equal(6f, box.Value);
        Assert.Equal(1, box.Count("complete"));
        Assert.True(t.IsActive);
        // Play does not replay a finished tween; Restart does.
        t.Play();
        scene.Step(1, Dt);
        Assert.Equal(6f, box.Value);

        t.Restart();
        scene.Step(4, Dt);
        Assert.Equal(6f, box.Value);
        Assert.Equal(2, box.Count("complete"));
        // Start belongs to the tween's life, not to each run, so the restarts add none.
        Assert.Equal(1, box.Count("start"));
    }

    [Fact]
    public void RewindBeforeTheFirstUpdateReadsTheStartValue()
    {
        var scene = NewScene();
        var box = new Box { Value = 1f };
        var t = box.Tween(scene, 3f, 1f).SetAutoKill(false);
        // Rewind has to know the start value, so it reads 1 here. The 9 set afterwards is ignored:
        // halfway from 1 to 3 is 2, where a start of 9 would give 6.
        t.Rewind();
        box.Value = 9f;
        t.Play();
        scene.Step(2, Dt);
        Assert.Equal(2f, box.Value);
    }

    /// <summary>
    /// With the value at 3 and an end of 10, relative turns the end into 13, and from swaps the two
    /// ends.
    /// </summary>
    [Theory]
    [InlineData(false, false, 3f, 10f)]
    [InlineData(false, true, 3f, 13f)]
    [InlineData(true, false, 10f, 3f)]
    [InlineData(true, true, 13f, 3f)]
    public void FromAndRelativeChooseTheEnds(bool from, bool relative, float first, float last)
    {
        var scene = NewScene();
        var box = new Box { Value = 3f };
        var t = box.Tween(scene, 10f, 1f);
        if (from) t.From(relative);
        else t.SetRelative(relative);
        // Read before any step: From puts the value on its new start at once.
        Assert.Equal(first, box.Value);
        scene.Step(4, Dt);
        Assert.Equal(last, box.Value);
        // The ends are fixed once the tween has run, so a late change throws.
        Assert.Throws<InvalidOperationException>(() => t.SetRelative());
    }

    [Fact]
    public void UnsetEaseFollowsTheManagersDefault()
    {
        var scene = NewScene();
        var box = new Box();
        // Made without Box, whose helper would set an ease. The 0.75 below is the default's
        // halfway value; a linear tween would give 0.5.
        scene.Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f);
        scene.Step(2, Dt);
        Assert.Equal(0.75f, box.Value);

        scene.Tweens.DefaultEase = Ease.Linear;
        var other = new Box();
        scene.Tweens.To(() => other.Value, v => other.Value = v, 1f, 1f);
        scene.Step(2, Dt);
        Assert.Equal(0.5f, other.Value);
        // Unset means "use the default", so it cannot be the default itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Tweens.DefaultEase = Ease.Unset);
    }

    /// <summary>
    /// Each row gets the manager and a healthy tween and uses one of them: the To rows try to make
    /// a bad tween, the others try to spoil the existing one.
    /// </summary>
    public static TheoryData<string, Action<TweenManager, Tween>> BadInput => new()
    {
        { "negative duration", (m, _) => m.To(() => 0f, _ => { }, 1f, -1f) },
        { "NaN duration", (m, _) => m.To(() => 0f, _ => { }, 1f, float.NaN) },
        { "endless duration", (m, _) => m.To(() => 0f, _ => { }, 1f, float.PositiveInfinity) },
        { "no getter", (m, _) => m.To(null!, _ => { }, 1f, 1f) },
        { "no setter", (m, _) => m.To(() => 0f, null!, 1f, 1f) },
        { "zero loops", (_, t) => t.SetLoops(0) },
        { "loops below -1", (_, t) => t.SetLoops(-2, LoopType.Yoyo) },
        { "unknown loop type", (_, t) => t.SetLoops(3, (LoopType)7) },
        { "negative delay", (_, t) => t.SetDelay(-0.1f) },
        { "NaN delay", (_, t) => t.SetDelay(float.NaN) },
        { "unknown ease", (_, t) => t.SetEase((Ease)99) },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadSettingsAreRefusedAndChangeNothing(string what, Action<TweenManager, Tween> act)
    {
        var scene = NewScene();
        var box = new Box();
        var t = box.Tween(scene, 1f, 1f);
        var e = Assert.ThrowsAny<ArgumentException>(() => act(scene.Tweens, t));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
        // A refused To must leave no half-made tween registered, so the count stays at the healthy
        // one.
        Assert.Equal(1, scene.Tweens.ActiveCount);
        // The settings Box gave the tween: one loop, no delay, linear.
        Assert.Equal((1, LoopType.Restart, 0f, Ease.Linear), (t.Loops, t.LoopType, t.Delay, t.Ease));
        scene.Step(4, Dt);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void ThrowingCallbackIsReportedAndKillsOnlyItsTween()
    {
        // Made without the rethrow flag, so an exception is logged and counted while the scene
        // goes on.
        var scene = new Scene();
        using var cap = Log.Capture();
        var bad = new Box();
        var good = new Box();
        var t = bad.Tween(scene, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        bad.Tween(scene, 1f, 1f);
        good.Tween(scene, 1f, 1f);

        scene.Step(4, Dt);
        Assert.False(t.IsActive);
        // Four frames but one exception: the tween is killed at the first throw and is not called
        // again.
        Assert.Equal(1, scene.HookExceptions);
        Assert.Single(cap.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
        Assert.Equal(1f, good.Value);

        var strict = NewScene();
        var box = new Box();
        box.Tween(strict, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => strict.Step(1, Dt));
    }

    [Fact]
    public void KillByTargetOrIdFindsOnlyThoseTweens()
    {
        var scene = NewScene();
        var target = new object();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        a.Tween(scene, 1f, 1f).SetTarget(target);
        b.Tween(scene, 1f, 1f).SetId("pulse");
        c.Tween(scene, 1f, 1f);

        Assert.True(scene.Tweens.IsTweening(target));
        Assert.Equal(1, scene.Tweens.Kill(target));
        // Completing a tween that has not started still takes its value to the end, which gives b
        // its 1 before any step.
        Assert.Equal(1, scene.Tweens.Kill("pulse", complete: true));
        Assert.False(scene.Tweens.IsTweening(target));
        scene.Step(2, Dt);
        Assert.Equal((0f, 1f, 0.5f), (a.Value, b.Value, c.Value));
        Assert.Equal(1, scene.Tweens.ActiveCount);
        Assert.Equal(1, scene.Tweens.KillAll());
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }
}
