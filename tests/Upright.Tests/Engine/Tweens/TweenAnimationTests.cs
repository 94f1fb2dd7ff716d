/*
 * Tests the TweenAnimation component, whose public fields describe a tween that it builds and
 * drives itself. Make sets the fields before the first step, because the component reads them when
 * it creates its tween. The tests then step the scene or call the DO methods, and read the
 * transform and the list of events. Bad fields must end in one logged error and no tween.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Tweens;

/// <summary>
/// Gives the Fade type an alpha to write. An object without such a component is the "fade" case of
/// the bad fields test.
/// </summary>
internal sealed class FadeProbe : Component, IFadeTarget
{
    public float Alpha { get; set; } = 1f;
}

public class TweenAnimationTests
{
    private const float Dt = 0.25f;

    /// <summary>
    /// The setup runs last, so it can override the defaults given here. Duration is left alone: the
    /// tests count on the component's own one second, in which x goes from 0 to 4, one unit per
    /// step.
    /// </summary>
    private static (Scene scene, TweenAnimation anim, List<string> events) Make(Action<TweenAnimation>? setup = null)
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var anim = scene.CreateObject("Title").AddComponent<TweenAnimation>();
        anim.animationType = TweenAnimationType.LocalMove;
        anim.endValueV3 = new Vector3(4, 0, 0);
        anim.easeType = Ease.Linear;
        var events = new List<string>();
        anim.onStart += () => events.Add("start");
        anim.onComplete += () => events.Add("complete");
        setup?.Invoke(anim);
        return (scene, anim, events);
    }

    private static float X(TweenAnimation a) => a.Transform.LocalPosition.X;

    [Fact]
    public void AutoPlayStartsOnTheFirstFrame()
    {
        var (scene, anim, events) = Make();
        Assert.Null(anim.Tween);
        scene.Step(1, Dt);
        Assert.Equal(1f, X(anim));
        // Five steps go two past the end, which must neither move the value on nor complete twice.
        scene.Step(5, Dt);
        Assert.Equal(4f, X(anim));
        Assert.Equal(["start", "complete"], events);
    }

    [Fact]
    public void WithoutAutoPlayItWaitsForCode()
    {
        var (scene, anim, events) = Make(a => a.autoPlay = false);
        scene.Step(4, Dt);
        Assert.Equal(0f, X(anim));
        Assert.Empty(events);
        anim.DOPlay();
        scene.Step(2, Dt);
        Assert.Equal(2f, X(anim));
    }

    [Fact]
    public void CodeThatRewindsBeforeTheFirstFrameKeepsItStill()
    {
        // Auto play is still on here; the early rewind has to win over it on the first frame.
        var (scene, anim, _) = Make(a => a.autoKill = false);
        anim.DORewind();
        scene.Step(4, Dt);
        Assert.Equal(0f, X(anim));
    }

    [Fact]
    public void RestartRewindPauseAndPlayDriveAReplayableAnimation()
    {
        var (scene, anim, events) = Make(a =>
        {
            a.autoPlay = false;
            // Keeps the tween alive after it completes; without this the later restarts would find
            // it killed.
            a.autoKill = false;
        });
        anim.DORestart();
        scene.Step(4, Dt);
        Assert.Equal(4f, X(anim));

        anim.DORewind();
        Assert.Equal(0f, X(anim));
        scene.Step(2, Dt);
        Assert.Equal(0f, X(anim));

        anim.DORestart();
        scene.Step(2, Dt);
        Assert.Equal(2f, X(anim));
        anim.DOPause();
        scene.Step(2, Dt);
        Assert.Equal(2f, X(anim));
        anim.DOPlay();
        scene.Step(2, Dt);
        Assert.Equal(4f, X(anim));

        anim.DORestart();
        scene.Step(1, Dt);
        anim.DOComplete();
        Assert.Equal(4f, X(anim));
        // The completions are the first run, the run resumed after the pause, and DOComplete.
        // Start fires once in the tween's life, despite three restarts.
        Assert.Equal(["start", "complete", "complete", "complete"], events);
    }

    [Fact]
    public void AKilledAnimationWarnsInsteadOfReplaying()
    {
        var (scene, anim, _) = Make();
        // Four steps finish the run, and the default autoKill then removes the tween, leaving
        // DORestart nothing to replay.
        scene.Step(4, Dt);
        using var cap = Log.Capture();
        anim.DORestart();
        scene.Step(2, Dt);
        Assert.Equal(4f, X(anim));
        Assert.Single(cap.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'Title'") && e.Text.Contains("autoKill"));
    }

    [Fact]
    public void FadeAnimatesTheObjectsAlpha()
    {
        var (scene, anim, _) = Make(a =>
        {
            a.animationType = TweenAnimationType.Fade;
            a.endValueFloat = 0.2f;
            // The first loop fades 1 to 0.2 in four steps and the Yoyo loop brings it back to 1 in
            // four more.
            a.loops = 2;
            a.loopType = LoopType.Yoyo;
        });
        var probe = anim.GameObject.AddComponent<FadeProbe>();
        scene.Step(4, Dt);
        Assert.Equal(0.2f, probe.Alpha);
        scene.Step(4, Dt);
        Assert.Equal(1f, probe.Alpha);
        Assert.Equal(0f, X(anim));
    }

    /// <summary>
    /// Scale runs from the given 0 to the object's own 1. The relative rows add their value to the
    /// start, so the rotation makes one whole turn.
    /// </summary>
    [Theory]
    [InlineData(TweenAnimationType.Scale, false, true, 0f, 1f)]
    [InlineData(TweenAnimationType.LocalMove, true, false, 0f, 4f)]
    [InlineData(TweenAnimationType.LocalRotate, true, false, 0f, 360f)]
    public void FromAndRelativeWorkOnTheOwnTransform(TweenAnimationType type, bool relative, bool from, float first, float last)
    {
        var (scene, anim, _) = Make(a =>
        {
            a.animationType = type;
            a.isRelative = relative;
            a.isFrom = from;
            a.endValueV3 = type switch
            {
                TweenAnimationType.Scale => Vector3.Zero,
                TweenAnimationType.LocalRotate => new Vector3(0, 0, 360),
                _ => new Vector3(4, 0, 0),
            };
        });
        float Read() => type switch
        {
            TweenAnimationType.Scale => anim.Transform.LocalScale.X,
            TweenAnimationType.LocalRotate => MathUtil.Angle(Quaternion.Identity, anim.Transform.LocalRotation),
            _ => X(anim),
        };
        // A tiny step starts the tween with hardly any progress (4 millionths of a unit for the
        // move), so the first value can be read to three decimals.
        scene.Step(1, 1e-6f);
        Assert.Equal(first, Read(), 3);
        scene.Step(2, Dt);
        // A whole turn ends where it began; the 180 halfway tells it from no turn.
        if (type == TweenAnimationType.LocalRotate) Assert.Equal(180f, Read(), 1);
        scene.Step(2, Dt);
        // The remainder turns the 360 row into 0, as an angle between rotations reads it, and
        // leaves 1 and 4 as they are.
        Assert.Equal(last % 360f, Read(), 3);
    }

    [Theory]
    [InlineData("fade", "alpha")]
    [InlineData("loops", "loops")]
    [InlineData("duration", "duration")]
    [InlineData("ease", "easeType")]
    public void BadFieldsAreReportedAndTheObjectIsLeftAlone(string bad, string named)
    {
        var (scene, anim, events) = Make(a =>
        {
            switch (bad)
            {
                case "fade": a.animationType = TweenAnimationType.Fade; break;
                case "loops": a.loops = 0; break;
                case "duration": a.duration = -1f; break;
                case "ease": a.easeType = (Ease)42; break;
            }
        });
        using var cap = Log.Capture();
        scene.Step(4, Dt);
        // Calls after the failed start must add no second log entry and build no tween.
        anim.DORestart();
        anim.DOPlay();
        scene.Step(4, Dt);
        Assert.Null(anim.Tween);
        Assert.Equal(0f, X(anim));
        Assert.Empty(events);
        var error = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("'Title'", error.Text);
        Assert.Contains(named, error.Text);
    }

    [Fact]
    public void RemovingTheComponentKillsItsTween()
    {
        // Endless loops rule out that the tween ended by itself before the check.
        var (scene, anim, _) = Make(a => a.loops = -1);
        scene.Step(1, Dt);
        var tween = anim.Tween!;
        scene.Destroy(anim);
        scene.Step(1, Dt);
        Assert.False(tween.IsActive);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }
}
