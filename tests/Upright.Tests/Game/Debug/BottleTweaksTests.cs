/*
 * Opens the tuning room through GameLauncher with its debug panels and checks how the tuning
 * sliders, the settings store and the bottle affect each other. TuningWithPanels does the set-up:
 * it fills a memory store, creates the scene on it, offers keys, clicks and lookups, and puts the
 * global state back when disposed. A value goes from the store to a slider on the first frame,
 * from the slider to the bottle, and back to the store on a change. Tests therefore step one frame
 * before they read anything.
 */
using System.Numerics;

namespace Upright.Tests.Game.Debug;

/// <summary>The tuning room as the program opens it, debug panels included, on a memory store given beforehand.</summary>
internal sealed class TuningWithPanels : IDisposable
{
    public readonly MemorySettingsStore Store = new();
    public readonly Scene Scene;
    /// <summary>
    /// Field initialisers run before the constructor's body, so these two hold the global store and
    /// language as they were before CreateScene changes them.
    /// </summary>
    private readonly ISettingsStore previousStore = GameData.Store;
    private readonly bool previousCn = LangMgr.Instance().isCn;

    public TuningWithPanels(Dictionary<string, float>? stored = null, string lang = "en")
    {
        // The store has to be filled before the scene exists, because the sliders take their
        // stored values on the first frame.
        foreach (var (key, value) in stored ?? []) Store.SetFloat(key, value);
        var services = new SceneServices
        {
            Clock = new VirtualClock(),
            Random = new GameRandom(5),
            Resources = FolderResources.BesideProgram(),
            Audio = new SilentAudio(),
            Settings = Store,
        };
        Scene = GameLauncher.CreateScene(services, new LaunchOptions { Room = GameLauncher.TuningRoomName, Lang = lang });
        Scene.RethrowHookExceptions = true;
        Scene.Input.ScreenSize = new Vector2(540, 960);
    }

    public BottleControl Bottle => BottleControl.Instance!;
    /// <summary>
    /// Inactive objects are included since the sliders start hidden and tests read them before
    /// showing them.
    /// </summary>
    public BottleTweaks Tweaks => Scene.FindObjectOfType<BottleTweaks>(includeInactive: true)!;
    public TweakableFloat Slider(string name) => Scene.FindPath("DebugCanvas/Tweaks/Sliders/" + name)!.GetComponent<TweakableFloat>()!;
    public RigidBodyInfoUI Readout => Scene.FindObjectOfType<RigidBodyInfoUI>(includeInactive: true)!;

    public void Step(int frames = 1) => Scene.Step(frames, 1f / 60f);

    /// <summary>
    /// Press and release get a frame each. Without the release frame, a second press of the same
    /// key, as in the F2 test, would not count as new.
    /// </summary>
    public void Key(Key key)
    {
        Scene.Input.PressKey(key);
        Step();
        Scene.Input.ReleaseKey(key);
        Step();
    }

    /// <summary>
    /// Checks that the target is shown and on screen before pressing at its centre, so a hidden
    /// button fails with its path and not as a click without effect.
    /// </summary>
    public void Click(GameObject target)
    {
        Assert.True(target.ActiveInHierarchy, $"{target.Transform.Path} is not shown");
        Assert.True(target.GetComponent<RectTransform>()!.TryGetScreenCenter(out var at), $"{target.Transform.Path} is not on screen");
        Scene.Input.PressPointer(at);
        Step();
        Scene.Input.ReleasePointer(at);
        Step();
    }

    public void Dispose()
    {
        // The scene goes first, while the store it was opened on is still in place; then the
        // global store and language are handed back for the tests that follow.
        Scene.Unload();
        GameData.UseStore(previousStore);
        LangMgr.Instance().isCn = previousCn;
    }
}

/// <summary>
/// Tests of one collection do not run at the same time, which matters here because the store, the
/// language and the bottle are reached through statics.
/// </summary>
[Collection("GameStatics")]
public sealed class BottleTweaksTests
{
    /// <summary>
    /// One name serves as the slider's object name, its label and, with "pp" in front, its key in
    /// the store.
    /// </summary>
    private static readonly string[] Names = ["Gravity", "HorizontalSpeed", "VerticalSpeed", "SpeedFlip", "OvershootKoeff"];

    [Fact]
    public void Sliders_never_set_start_at_their_minimum_and_write_it_to_the_bottle_at_once()
    {
        using var g = new TuningWithPanels();
        g.Step();

        Assert.Equal(10f, g.Bottle.gravity);
        Assert.Equal(new Vector3(1f, 5f, 0f), g.Bottle.firstKickVector);
        Assert.Equal(1f, g.Bottle.speedKoeff);
        Assert.Equal(1f, g.Bottle.overshootTimeKoeff);
        foreach (var name in Names)
        {
            var s = g.Slider(name);
            Assert.Equal(s.minValue, s.FloatValue.Value);
            Assert.Equal(s.minValue, s.slider.value);
            // NaN is the answer for a missing key, so equality proves that the minimum was really
            // written.
            Assert.Equal(s.minValue, g.Store.GetFloat("pp" + name, float.NaN));
            Assert.Equal(name, s.label.text);
        }
        // The panel is still hidden, so the values above reached the bottle without anyone opening
        // it.
        Assert.False(g.Tweaks.IsShown);
    }

    [Fact]
    public void Stored_values_reach_the_bottle_on_the_first_frame()
    {
        using var g = new TuningWithPanels(new()
        {
            ["ppGravity"] = 20f, ["ppHorizontalSpeed"] = 2.5f, ["ppVerticalSpeed"] = 11.25f, ["ppSpeedFlip"] = 2f, ["ppOvershootKoeff"] = 1.75f,
        });
        g.Step();
        Assert.Equal(20f, g.Bottle.gravity);
        Assert.Equal(new Vector3(2.5f, 11.25f, 0f), g.Bottle.firstKickVector);
        Assert.Equal(2f, g.Bottle.speedKoeff);
        Assert.Equal(1.75f, g.Bottle.overshootTimeKoeff);
        Assert.Equal("11.25", g.Slider("VerticalSpeed").value.text);
    }

    /// <summary>
    /// The limits are 10 and 35, so 99 becomes 35 and -3 becomes 10. NaN compares false with both
    /// limits and could slip through a plain comparison; it ends at the minimum.
    /// </summary>
    [Theory]
    [InlineData(99f, 35f, "TweakableFloat Gravity: the stored value 99 is outside [10, 35]; using 35")]
    [InlineData(-3f, 10f, "TweakableFloat Gravity: the stored value -3 is outside [10, 35]; using 10")]
    [InlineData(float.NaN, 10f, "TweakableFloat Gravity: the stored value NaN is outside [10, 35]; using 10")]
    public void A_stored_value_out_of_range_is_clamped_and_logged(float stored, float used, string warning)
    {
        // Capturing starts before the scene is created, so a warning from loading is not missed.
        using var log = Log.Capture();
        using var g = new TuningWithPanels(new() { ["ppGravity"] = stored });
        g.Step();
        Assert.Equal(used, g.Bottle.gravity);
        // The clamped value also replaces the bad one in the store, so the next start finds it in
        // range.
        Assert.Equal(used, g.Store.GetFloat("ppGravity"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text == warning);
    }

    [Fact]
    public void Moving_a_slider_tunes_the_bottle_and_is_remembered_at_once()
    {
        using var g = new TuningWithPanels();
        g.Step();
        g.Tweaks.Show();
        g.Step();
        // Read just before the move, so that flushes from start-up and Show are left out of the
        // count.
        var flushes = g.Store.FlushCount;
        var vertical = g.Slider("VerticalSpeed");
        vertical.slider.value = 12.34567f;
        // No frame is stepped: setting the slider writes the bottle within the assignment.
        Assert.Equal(new Vector3(1f, 12.34567f, 0f), g.Bottle.firstKickVector);
        // The text is cut after three decimals, not rounded, which would give 12.346; the bottle
        // and the store keep the full value.
        Assert.Equal("12.345", vertical.value.text);
        Assert.Equal(12.34567f, g.Store.GetFloat("ppVerticalSpeed"));
        Assert.Equal(flushes + 1, g.Store.FlushCount);

        g.Slider("Gravity").slider.value = 30f;
        g.Slider("SpeedFlip").slider.value = 3f;
        g.Slider("OvershootKoeff").slider.value = 2f;
        Assert.Equal((30f, 3f, 2f), (g.Bottle.gravity, g.Bottle.speedKoeff, g.Bottle.overshootTimeKoeff));
    }

    [Fact]
    public void Show_applies_the_sliders_and_takes_the_turn_settings_from_the_bottle()
    {
        using var g = new TuningWithPanels(new() { ["ppGravity"] = 22f, ["ppHorizontalSpeed"] = 3f, ["ppVerticalSpeed"] = 10f });
        g.Step();
        // Changes the bottle behind the sliders' backs, so that Show has a difference to settle in
        // one direction or the other for each value.
        g.Bottle.firstKickPower = 1.4f;
        g.Bottle.gravity = 30f;
        g.Bottle.firstKickVector = new Vector3(4f, 14f, 0f);
        g.Bottle.overshootTimeKoeff = 2.25f;
        g.Bottle.speedKoeff = 1.5f;

        g.Tweaks.Show();

        Assert.True(g.Tweaks.IsShown);
        // The kick power has no slider among the five; Show sets it back to 1, so the kick vector
        // is what the sliders say.
        Assert.Equal(1f, g.Bottle.firstKickPower);
        Assert.Equal(22f, g.Bottle.gravity);
        Assert.Equal(new Vector3(3f, 10f, 0f), g.Bottle.firstKickVector);
        // The observable values follow the bottle, the slider positions stay where they were.
        Assert.Equal(2.25f, g.Slider("OvershootKoeff").FloatValue.Value);
        // Nothing was stored for this slider, so it still stands at its minimum of 1 while its
        // observable value is 2.25. Moving the handle along would have been a second write.
        Assert.Equal(1f, g.Slider("OvershootKoeff").slider.value);
        Assert.Equal((2.25f, 1.5f), (g.Bottle.overshootTimeKoeff, g.Bottle.speedKoeff));
    }

    [Theory]
    [InlineData("cn", "调试选项", "工具", "瓶子重力")]
    [InlineData("en", "Debug options", "Utilities", "Bottle Gravity")]
    public void The_options_panel_speaks_the_game_language(string lang, string title, string category, string name)
    {
        using var g = new TuningWithPanels(lang: lang);
        // The panel is opened by its key first, and its texts are read after that.
        g.Key(Key.F1);
        var panel = g.Scene.FindObjectOfType<OptionsPanel>()!;
        Assert.True(panel.IsOpen);
        Text At(string path) => g.Scene.FindPath("DebugCanvas/Options/View/" + path)!.GetComponent<Text>()!;
        Assert.Equal(title, At("Title").text);
        Assert.Equal(category, At("Viewport/Content/Category Utilities").text);
        Assert.Equal(name, At("Viewport/Content/Gravity/Name").text);
        Assert.Same(TweakOptions.Current, panel.Target);
    }

    [Fact]
    public void F2_and_the_buttons_show_and_hide_the_sliders_and_the_readout()
    {
        using var g = new TuningWithPanels();
        g.Step();
        // Looked up while still hidden, then kept, so the same object is checked before and after
        // each key.
        var readout = g.Readout.GameObject;
        g.Key(Key.F2);
        Assert.True(g.Tweaks.IsShown);
        Assert.True(readout.ActiveInHierarchy);
        g.Key(Key.F2);
        Assert.False(g.Tweaks.IsShown);
        Assert.False(readout.ActiveInHierarchy);

        g.Click(g.Scene.FindPath("DebugCanvas/Tabs/TweaksTab")!);
        Assert.True(g.Tweaks.IsShown);
        // The close button lies inside the panel, so it can be clicked only while the sliders are
        // shown.
        g.Click(g.Tweaks.rootView.Transform.Find("Panel/Close")!.GameObject);
        Assert.False(g.Tweaks.IsShown);
    }

    [Fact]
    public void The_readout_shows_the_body_every_frame()
    {
        using var g = new TuningWithPanels();
        g.Step(10);
        g.Tweaks.Show();
        var body = g.Bottle.body;
        // The invariant culture keeps the decimal point the same on machines with other regional
        // settings.
        static string N(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Written in the frame's update, after that frame's physics: what the body holds now.
        string Expected() => "avZ:" + N(body.AngularVelocity.Z) + "\nnaZ:" + N(g.Bottle.NormBodyAngle()) + "\nvY:" + N(body.Velocity.Y);

        g.Step();
        Assert.Equal(Expected(), g.Readout.label.text);
        var resting = g.Readout.label.text;
        g.Bottle.Kick();
        // Eight frames leave the bottle in flight, with a speed and turn that differ from rest.
        // The check against the resting text then shows that the label moved on.
        g.Step(8);
        Assert.Equal(Expected(), g.Readout.label.text);
        Assert.NotEqual(resting, g.Readout.label.text);
        Assert.StartsWith("avZ:", g.Readout.label.text);
    }
}
