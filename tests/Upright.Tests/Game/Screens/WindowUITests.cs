
/*
 * Follows a screen through creation, show, first frame, hide and forced hide. The probe screens
 * write their hook calls into the scene's Journal, so the order can be compared as a plain list.
 * Two tests swap in a main menu template with an Animator, to see which triggers and event lists
 * Show, Hide and ForceHide set off. The last one gives a screen a bad root view and expects a
 * logged error, not a failure.
 */
namespace Upright.Tests.Game.Screens;

[Collection("GameStatics")]
public class WindowUITests : ProfileTestBase
{
    [Fact]
    public void A_screen_is_created_before_its_first_show_and_has_its_first_frame_after_it()
    {
        using var s = new ScreenScene();
        s.Step();
        var menu = (ProbeScreen)UIManager.ShowScreen(EScreenType.MainMenuScreen)!;

        // The root view is already off when the screen awakes, so nothing is visible before the
        // show.
        Assert.Equal(false, menu.RootViewOnAtAwake);
        Assert.Equal(["MainMenuScreen awake", "MainMenuScreen show"], s.Journal.Entries);
        s.Step();
        Assert.Equal(["MainMenuScreen awake", "MainMenuScreen show", "MainMenuScreen start"], s.Journal.Entries);

        UIManager.HideAllScreens();
        UIManager.ShowScreen(EScreenType.MainMenuScreen);
        s.Step(3);
        // The first-frame hook belongs to the object, not to the show: hiding, showing again and
        // three more frames add no second entry.
        Assert.Single(s.Journal.Entries, "MainMenuScreen start");
    }

    /// <summary>An animator on the screen's own object: "show" plays the view growing in over a second.</summary>
    private const string Controller = """
    { "type": "AnimatorController", "defaultState": "Idle",
      "states": [ { "name": "Idle" },
                  { "name": "Hidden" },
                  { "name": "Show", "clip": { "length": 1, "curves": [ { "path": "View", "property": "scale", "keys": [[0, 0], [1, 1]] } ] } } ],
      "transitions": [ { "trigger": "show", "to": "Show" }, { "trigger": "hide", "to": "Hidden" } ] }
    """;

    /// <summary>
    /// The animator sits on the screen's own object (".") and scales its child "View", which is
    /// also the root view, so hiding the view does not switch the animator off. The extra fields
    /// begin with a comma because they are spliced into the JSON after other members.
    /// </summary>
    private static ScreenScene AnimatedScene() => new(files: new()
    {
        ["screens/test/MainMenuScreen.json"] = ScreenTemplates.Screen(EScreenType.MainMenuScreen,
            fields: """, "screenType": "MainMenuScreen", "rootView": { "ref": "View" }, "animatorUI": { "ref": "." } """,
            rootExtra: """, { "type": "Animator", "controller": "screens/test/anim.json" }"""),
        ["screens/test/anim.json"] = Controller,
    });

    [Fact]
    public void Show_sets_the_show_trigger_and_plays_the_last_frame_of_it_at_once()
    {
        using var s = AnimatedScene();
        // Leaves 0.25 s as the last frame time. Show advances the animator by that much at once,
        // and as the clip grows from 0 to 1 in one second, the scale reads 0.25 without another
        // step.
        s.Step(2, 0.25f);
        var menu = UIManager.ShowScreen(EScreenType.MainMenuScreen)!;
        var animator = menu.animatorUI!;

        Assert.Equal("Show", animator.currentStateName);
        Assert.Equal(0.25f, menu.rootView!.Transform.LocalScale.X, 4);

        // Shown again on top: hidden and shown in one call, and the show wins on the next frame.
        UIManager.ShowScreen(EScreenType.MainMenuScreen);
        s.Step(1, 0.25f);
        Assert.Equal("Show", animator.currentStateName);
        Assert.Equal(0.5f, menu.rootView.Transform.LocalScale.X, 4);

        menu.Hide();
        Assert.False(menu.rootView.ActiveSelf);
        // Hide switches the view off at once but only sets the trigger; the animator changes state
        // on the next frame.
        Assert.True(animator.IsTriggerSet("hide"));
        s.Step();
        Assert.Equal("Hidden", animator.currentStateName);
    }

    [Fact]
    public void The_hooks_run_the_designers_event_lists_and_force_hide_runs_none()
    {
        using var s = AnimatedScene();
        var menu = UIManager.ShowScreen(EScreenType.MainMenuScreen)!;
        var calls = new List<string>();
        menu.showBegin.AddListener(() => calls.Add("showBegin"));
        menu.hideBegin.AddListener(() => calls.Add("hideBegin"));
        using var log = Log.Capture();

        menu.Hide();
        menu.Show();
        Assert.Equal(["hideBegin", "showBegin"], calls);
        Assert.Equal(1, log.Count("Call on hide..."));

        calls.Clear();
        // Switches the view off without the event list, the trigger or the log line; the count
        // below stays at the one left by Hide.
        menu.ForceHide();
        Assert.False(menu.rootView!.ActiveSelf);
        Assert.Empty(calls);
        Assert.False(menu.animatorUI!.IsTriggerSet("hide"));
        Assert.Equal(1, log.Count("Call on hide..."));
    }

    /// <summary>
    /// The first row leaves rootView out, the second points it at the screen itself. Both are
    /// reported when the screen is shown, and the show and hide hooks must still run.
    /// </summary>
    [Theory]
    [InlineData("", "no rootView is set")]
    [InlineData(""", "rootView": { "ref": "." }""", "rootView is the screen's own object")]
    public void A_screen_without_a_proper_root_view_is_reported_and_still_works(string rootView, string error)
    {
        using var s = new ScreenScene(files: new()
        {
            ["screens/test/ShopScreen.json"] = ScreenTemplates.Screen(EScreenType.ShopScreen, fields: """, "screenType": "ShopScreen" """ + rootView),
        });
        using var log = Log.Capture();

        var shop = UIManager.ShowScreen(EScreenType.ShopScreen)!;
        // The message starts with the component's type and its full object path, which lets a
        // designer find the faulty screen.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("ProbeScreen 'Game/Canvas/ScreensRoot/ShopScreen'") && e.Text.Contains(error));
        UIManager.GoBack();
        Assert.Equal(["ShopScreen awake", "ShopScreen show", "ShopScreen hide"], s.Journal.Entries);
    }
}
