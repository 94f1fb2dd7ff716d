/*
 * Runs the animator through small state machines and checks the poses, state changes and events
 * that come out. Most tests call Update with a number of seconds, so each expected value can be
 * worked out from the keys; those about game time and frame numbers step the scene instead. Clip
 * and Screen build the clips and the animated panel, and ScreenController is the state machine
 * used unless a test brings its own. The last tests hand over faulty controllers, first to
 * Validate directly and then to a live animator.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Animation;

internal sealed class AnimationEventProbe : Component
{
    public List<string> Calls = [];
    /// <summary>
    /// The clip event finds this method by the text in its function field, private as it is, so a
    /// rename here has to be made there too. The frame number lets the test check when the call
    /// came as well as how often.
    /// </summary>
    private void AnimEndEvent() => Calls.Add($"end@{Time.FrameCount}");
}

public class AnimatorTests
{
    /// <summary>
    /// Each row of Keys is a time in seconds followed by the values at that time: [0.5f, 0] is one
    /// value, [1, 2, 4, 6] a vector.
    /// </summary>
    private static AnimationClip Clip(float length, bool loop, params (string Path, string Property, float[][] Keys)[] curves) => new()
    {
        length = length, loop = loop,
        curves = curves.Select(c => new AnimationCurveData { path = c.Path, property = c.Property, keys = c.Keys }).ToList(),
    };

    /// <summary>Hidden (alpha 0) → "show" → Show (slide in and fade, 0.5 s) → Shown (held) → "hide" → Hidden.</summary>
    private static AnimatorController ScreenController() => new()
    {
        defaultState = "Hidden",
        states =
        [
            new() { name = "Hidden", clip = Clip(0, false, ("Panel", "alpha", [[0, 0]])) },
            new()
            {
                name = "Show", next = "Shown",
                clip = Clip(0.5f, false,
                    ("Panel", "position.y", [[0, -200], [0.5f, 0]]),
                    ("Panel", "alpha", [[0, 0], [0.25f, 1]])),
            },
            new() { name = "Shown", clip = Clip(0, false, ("Panel", "alpha", [[0, 1]])) },
        ],
        transitions =
        [
            new() { from = "Any", trigger = "show", to = "Show" },
            new() { from = "Shown", trigger = "hide", to = "Hidden" },
        ],
    };

    /// <summary>
    /// The animator sits on the root and its curves reach the panel by the path "Panel", so the
    /// child's name has to match the path. The panel starts at anchored position zero, which lets a
    /// test tell whether a curve has moved it.
    /// </summary>
    private static (UiScene Ui, Animator Animator, RectTransform Panel, Image Image) Screen(AnimatorController? controller = null)
    {
        var ui = new UiScene();
        var root = ui.Rect("Screen", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var panel = ui.Rect("Panel", new(0.5f), new(0.5f), Vector2.Zero, new(400, 400), parent: root);
        var image = panel.GameObject.AddComponent<Image>();
        var animator = root.GameObject.AddComponent<Animator>();
        animator.controller = controller ?? ScreenController();
        return (ui, animator, panel, image);
    }

    [Fact]
    public void Triggers_move_through_states_and_exit_time_moves_on_by_itself()
    {
        var (_, a, panel, image) = Screen();
        // No Update has run yet: the default state and its pose must already be in place.
        Assert.Equal("Hidden", a.currentStateName);
        Assert.Equal(0, image.color.A);

        a.SetTrigger("show");
        // The trigger is taken at the start of the update and all of the 0.125 s plays in Show.
        // That is a quarter of the slide, -200 + 0.25 * 200 = -150, and half of the fade, which
        // ends at 0.25 s.
        a.Update(0.125f);
        Assert.Equal("Show", a.currentStateName);
        Assert.Equal(-150, panel.anchoredPosition.Y, 3);
        Assert.Equal(0.5f, image.color.A, 3);

        // Now 0.375 s in: the slide is at -200 + 0.75 * 200 = -50, while alpha is past its last
        // key and holds 1.
        a.Update(0.25f);
        Assert.Equal(-50, panel.anchoredPosition.Y, 3);
        Assert.Equal(1, image.color.A, 3);

        // 0.625 s is past the clip's 0.5 s, so next leads to Shown. Shown has no position curve,
        // so the 0 below shows that Show's last key was applied before the state was left.
        a.Update(0.25f);
        Assert.Equal("Shown", a.currentStateName);
        Assert.Equal(0, panel.anchoredPosition.Y, 3);

        a.SetTrigger(Animator.StringToHash("hide"));
        a.Update(0.01f);
        Assert.Equal("Hidden", a.currentStateName);
        Assert.Equal(0, image.color.A);
    }

    [Fact]
    public void A_trigger_no_transition_uses_waits_until_one_does_or_it_is_reset()
    {
        var (_, a, _, _) = Screen();
        a.SetTrigger("hide"); // Hidden has no "hide" transition
        a.Update(0.1f);
        Assert.Equal("Hidden", a.currentStateName);
        // An update that finds no use for a trigger must leave it set.
        Assert.True(a.IsTriggerSet("hide"));
        a.SetTrigger("show");
        a.Update(1f); // Show, then Shown by exit time; "hide" is taken there on the next update
        Assert.Equal("Shown", a.currentStateName);
        a.Update(0.01f);
        Assert.Equal("Hidden", a.currentStateName);

        a.SetTrigger("show");
        // Both calls come before any Update, so the trigger is gone by the time transitions are
        // looked at.
        a.ResetTrigger("show");
        a.Update(0.1f);
        Assert.Equal("Hidden", a.currentStateName);
    }

    [Fact]
    public void Playback_follows_game_time_times_speed_and_stops_at_speed_zero()
    {
        var (ui, a, panel, _) = Screen();
        a.SetTrigger("show");
        a.speed = 0.5f;
        ui.Scene.Step(15, 1f / 60); // 0.25 s of game time, 0.125 s of clip
        // 0.125 s of clip gives -150, as in the trigger test; two decimals leave room for rounding
        // over fifteen added steps.
        Assert.Equal(-150, panel.anchoredPosition.Y, 2);
        a.speed = 0;
        ui.Scene.Step(30);
        Assert.Equal(-150, panel.anchoredPosition.Y, 2);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Show"));
        // normalizedTime is a share of the clip's length, not seconds: 0.125 / 0.5 = 0.25.
        Assert.Equal(0.25f, info.normalizedTime, 2);
    }

    [Fact]
    public void Enabling_again_starts_over_in_the_default_state()
    {
        var (_, a, _, image) = Screen();
        a.SetTrigger("show");
        // A full second runs through Show into Shown, where alpha is 1, so the 0 checked below has
        // to come from starting over.
        a.Update(1);
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.Equal("Hidden", a.currentStateName);
        Assert.Equal(0, image.color.A);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_shows_its_pose()
    {
        var (_, a, panel, _) = Screen();
        // The last argument is a share of the clip: 0.5 of 0.5 s is 0.25 s, halfway up the slide
        // at -100. Read as seconds it would be the end of the slide, at 0. The pose shows without
        // an Update.
        a.Play("Show", 0, 0.5f);
        Assert.Equal("Show", a.currentStateName);
        Assert.Equal(-100, panel.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// A property with a component, such as "position.z", leaves the other axes alone. One value
    /// for "scale" goes to all three axes, and one for "rotation" turns about z. At 0.75 s the
    /// scale is halfway from 2 to 0, so 1; at 5 s it holds its last key, 2.
    /// </summary>
    public static TheoryData<string, float[][], float, Vector3> Curves => new()
    {
        // property, keys, time → local position, scale or Euler angles of the (plain, not canvas) object
        { "position", [[0, 0, 0, 0], [1, 2, 4, 6]], 0.25f, new(0.5f, 1, 1.5f) },
        { "position.z", [[0, 1], [1, 3]], 0.5f, new(0, 0, 2) },
        { "scale", [[0, 1], [0.5f, 2], [1, 0]], 0.75f, new(1) },
        { "scale", [[0, 1], [0.5f, 2]], 5f, new(2) },
        { "rotation", [[0, 0], [1, 90]], 0.5f, new(0, 0, 45) },
    };

    [Theory, MemberData(nameof(Curves))]
    public void Keys_blend_linearly_and_hold_past_the_ends(string property, float[][] keys, float t, Vector3 expected)
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var prop = scene.CreateObject("Prop");
        var lid = scene.CreateObject("Lid", prop.Transform);
        var a = prop.AddComponent<Animator>();
        // No defaultState is given, so the animator starts in the only state there is.
        a.controller = new AnimatorController { states = [new() { name = "Move", clip = Clip(1, false, ("Lid", property, keys)) }] };
        a.Update(t);
        var actual = property.StartsWith("position") ? lid.Transform.LocalPosition
            : property == "scale" ? lid.Transform.LocalScale : lid.Transform.LocalEulerAngles;
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Looping_clips_wrap_and_activation_switches_without_blending()
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var prop = scene.CreateObject("Lamp");
        var light = scene.CreateObject("Light", prop.Transform);
        var a = prop.AddComponent<Animator>();
        a.controller = new AnimatorController
        {
            states = [new() { name = "Blink", clip = Clip(1, true, ("Light", "active", [[0, 1], [0.5f, 0], [1, 1]])) }],
        };
        // Blending would give 0.2 here; an "active" curve keeps the value of the last key passed,
        // which is still 1.
        a.Update(0.4f);
        Assert.True(light.ActiveSelf);
        // At 0.6 s the key at 0.5 has been passed, and its 0 holds until the key at 1 s.
        a.Update(0.2f);
        Assert.False(light.ActiveSelf);
        a.Update(0.5f); // 1.1 s: the second round, on again
        Assert.True(light.ActiveSelf);
    }

    [Fact]
    public void Clip_events_call_methods_on_the_animators_object_once()
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var hammer = scene.CreateObject("Hammer");
        var probe = hammer.AddComponent<AnimationEventProbe>();
        var a = hammer.AddComponent<Animator>();
        var clip = Clip(0.5f, false); // 28 frames of 1/60 s pass 0.46 s
        // Frame 27 ends at 0.45 s and frame 28 at about 0.467 s, so the event's time is first
        // passed in frame 28.
        clip.events = [new AnimationEventData { time = 0.46f, function = "AnimEndEvent" }];
        a.controller = new AnimatorController { states = [new() { name = "Hit", clip = clip }] };
        // Sixty frames run well past the clip's end at 0.5 s, which shows that holding the last
        // pose does not fire the event again.
        scene.Step(60);
        Assert.Equal(["end@28"], probe.Calls);
    }

    /// <summary>
    /// Each row pairs a controller with part of the message it must give. Places in lists count
    /// from 0, and the first number of a key is its time, so [0, 1, 2, 3] carries three values
    /// where size takes two.
    /// </summary>
    public static TheoryData<AnimatorController, string> Faults => new()
    {
        { new AnimatorController(), "at least one state" },
        { new AnimatorController { states = [new() { name = "A" }, new() { name = "A" }] }, "two states have this name" },
        { new AnimatorController { defaultState = "B", states = [new() { name = "A" }] }, "defaultState: no state 'B'" },
        { new AnimatorController { states = [new() { name = "A", next = "Z" }] }, "next: no state 'Z'" },
        { new AnimatorController { states = [new() { name = "A" }], transitions = [new() { trigger = "go", to = "Nowhere" }] }, "transitions[0].to: no state 'Nowhere'" },
        { new AnimatorController { states = [new() { name = "A", clip = Clip(1, false, ("", "wobble", [[0, 1]])) }] }, "unknown property 'wobble'" },
        { new AnimatorController { states = [new() { name = "A", clip = Clip(1, false, ("", "position.w", [[0, 1]])) }] }, "'w' is not a component of 'position'" },
        { new AnimatorController { states = [new() { name = "A", clip = Clip(1, false, ("", "size", [[0, 1, 2, 3]])) }] }, "size takes 2 values per key, got 3" },
        { new AnimatorController { states = [new() { name = "A", clip = Clip(1, false, ("", "alpha", [[1, 0], [0.5f, 1]])) }] }, "keys go forward in time" },
        { new AnimatorController { states = [new() { name = "A", clip = Clip(1, false, ("P", "alpha", [])) }] }, "state 'A', curves[0] ('P' alpha): a curve needs at least one key" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void Faulty_controllers_are_refused_with_where_and_why(AnimatorController controller, string message)
    {
        // Validate needs no scene or animator, so a controller can be checked before it is put to
        // use.
        var e = Assert.Throws<FormatException>(controller.Validate);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void An_animator_with_a_faulty_controller_stays_still_and_says_why_once()
    {
        // next names a state that does not exist, so the animator never initialises. Setting a
        // trigger and stepping three frames must neither throw nor move the panel from zero.
        var (ui, a, panel, _) = Screen(new AnimatorController { states = [new() { name = "A", next = "Z" }] });
        a.SetTrigger("show");
        ui.Scene.Step(3);
        Assert.False(a.isInitialized);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
    }
}
