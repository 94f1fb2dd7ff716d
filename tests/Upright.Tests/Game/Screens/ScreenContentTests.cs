/*
 * Loads the shipped screen tables and templates through the loader from ScreenScene.CreateLoader
 * and checks them at three depths. The table test clones each row's template into a scene without
 * a manager and inspects the result. The demo tests build the whole demo scene through Demo, press
 * its buttons by object path and read the static UIManager's stack. The last tests put broken
 * files in memory, in front of the real resources folder, and check that loading stops with a
 * message that locates the fault.
 */
using System.Numerics;

namespace Upright.Tests.Game.Screens;

/// <summary>The screen tables and templates shipped under Resources/screens, loaded as the game loads them.</summary>
[Collection("GameStatics")]
public class ScreenContentTests : ProfileTestBase
{
    /// <summary>
    /// Reads straight from the resources folder with no in-memory files in front, so the tests
    /// using it see what is on disk.
    /// </summary>
    private static TemplateLoader GameLoader() => ScreenScene.CreateLoader(new FolderResources(LayeredResources.GameResources));

    [Theory]
    [InlineData("screens/screens.json")]
    [InlineData("screens/demo/screens.json")]
    public void Every_row_of_a_shipped_table_names_a_template_of_its_own_screen(string table)
    {
        var loader = GameLoader();
        var settings = loader.LoadAsset<ScreensSettings>(table);
        var scene = new Scene { RethrowHookExceptions = true };
        scene.Input.ScreenSize = new Vector2(1080, 1920);

        Assert.NotEmpty(settings.screensTemplates);
        // A screen type listed twice makes the two counts differ: three rows with two distinct
        // types compare 3 with 2 and fail.
        Assert.Equal(settings.screensTemplates.Count, settings.screensTemplates.Select(r => r.screenType).Distinct().Count());
        foreach (var row in settings.screensTemplates)
        {
            // No manager is in this scene, so nothing shows the clone, and the view state checked
            // below is what creation alone leaves behind.
            var clone = scene.Instantiate(row.screenTemplate!);
            var screen = clone.GetComponent<WindowUI>();
            Assert.True(screen != null, $"{row.screenTemplate}: no screen on the root");
            Assert.Equal(row.screenType, screen.ScreenType);
            Assert.True(screen.rootView != null && screen.rootView != clone, $"{row.screenTemplate}: the root view must be a child");
            // Screens that replace the creation step keep their view as authored: on, so their labels get words.
            if (screen is GameOverUI or SecondChanceScreen) Assert.True(screen.rootView.ActiveSelf, $"{row.screenTemplate}: authored off");
            else Assert.False(screen.rootView.ActiveSelf, $"{row.screenTemplate}: still on after creation");
        }
    }

    /// <summary>The demo scene in a 540×960 window, with presses delivered to canvas objects by path.</summary>
    private sealed class Demo : IDisposable
    {
        public readonly Scene Scene;
        public readonly UIManager Manager;

        /// <summary>
        /// Leaves the scene one frame in, which is enough for the first demo screen to be on top
        /// before a test clicks anything.
        /// </summary>
        public Demo()
        {
            Scene = new Scene { RethrowHookExceptions = true };
            Scene.Input.ScreenSize = new Vector2(540, 960);
            Scene.Instantiate(GameLoader().LoadTemplate("screens/demo/scene.json"));
            // Taken from the static instance, not looked up in the scene. A manager left alive by
            // an earlier test would be returned here instead, which is why Dispose matters.
            Manager = UIManager.Instance!;
            Scene.Step(1);
        }

        /// <summary>
        /// Gives the object's name, not its type. The two differ in the demo: DemoScreen2 is
        /// stacked as ShopScreen.
        /// </summary>
        public string Top => Manager.TopScreen?.Name ?? "(none)";

        /// <summary>
        /// Aims at the centre of the object's rectangle and presses there, so whatever lies on top
        /// at that point takes the press. One click costs 21 frames: one held, then 20 after the
        /// release.
        /// </summary>
        public void Click(string path)
        {
            var go = Scene.FindPath(path) ?? throw new InvalidOperationException($"no object {path}");
            Assert.True(go.GetComponent<RectTransform>()!.TryGetScreenCenter(out var at), $"{path} is not on screen");
            Scene.Input.PressPointer(at);
            // The press is held for a frame so that press and release are not both set before the
            // same step.
            Scene.Step(1);
            Scene.Input.ReleasePointer(at);
            // Let the next screen's entrance settle before the player aims again.
            Scene.Step(20);
        }

        /// <summary>
        /// Destroying the manager's object clears UIManager.Instance for the next test; the rest of
        /// the scene is simply dropped.
        /// </summary>
        public void Dispose() => Scene.DestroyImmediate(Manager.GameObject);
    }

    private const string Screens = "ScreensDemo/Canvas/ScreensRoot/";

    [Fact]
    public void The_demo_stack_pushes_and_pops_with_its_buttons()
    {
        using var demo = new Demo();
        Assert.Equal("DemoScreen1", demo.Top);
        var header = demo.Scene.FindPath(Screens + "DemoScreen1/View/Header")!.GetComponent<Text>()!;
        Assert.Equal("Upright · screen stack", header.text);

        demo.Click(Screens + "DemoScreen1/View/Card/Next");
        Assert.Equal("DemoScreen2", demo.Top);
        demo.Click(Screens + "DemoScreen2/View/Card/Next");
        // The stack reads bottom first, so the screen just opened comes last.
        Assert.Equal([EScreenType.MainMenuScreen, EScreenType.ShopScreen, EScreenType.GdprScreen], demo.Manager.ScreenStack.Select(s => s.ScreenType));

        demo.Click(Screens + "DemoScreen3/View/Card/Back");
        Assert.Equal("DemoScreen2", demo.Top);
        // The popped screen's object is still found by path; only its view is switched off.
        Assert.False(demo.Scene.FindPath(Screens + "DemoScreen3/View")!.ActiveSelf);
        demo.Click(Screens + "DemoScreen2/View/Card/Back");
        demo.Click(Screens + "DemoScreen1/View/Card/Back");
        Assert.Equal("(none)", demo.Top);

        // This button sits outside ScreensRoot, so its path is written out without the shared
        // prefix.
        demo.Click("ScreensDemo/Canvas/Empty/Start");
        Assert.Equal("DemoScreen1", demo.Top);
    }

    [Fact]
    public void The_demo_wait_button_covers_the_stack_for_a_moment()
    {
        using var demo = new Demo();
        demo.Click(Screens + "DemoScreen1/View/Card/Next");
        demo.Click(Screens + "DemoScreen2/View/Card/Next");

        demo.Click(Screens + "DemoScreen3/View/Card/Next");
        Assert.True(demo.Manager.WaitingOverlay!.rootView!.ActiveSelf);
        // The overlay is not a stack entry, so the top stays the same while it is up.
        Assert.Equal("DemoScreen3", demo.Top);

        // The overlay takes presses while it is up: Back does nothing.
        demo.Click(Screens + "DemoScreen3/View/Card/Back");
        Assert.Equal("DemoScreen3", demo.Top);

        // Counted from the press on Next, the overlay must still be up after 21 frames and gone
        // after 102: two clicks of 21 and these 60.
        demo.Scene.Step(60);
        Assert.False(demo.Manager.WaitingOverlay.rootView.ActiveSelf);
        demo.Click(Screens + "DemoScreen3/View/Card/Back");
        Assert.Equal("DemoScreen2", demo.Top);
    }

    /// <summary>
    /// A template that loads as it stands. Replace returns the text unchanged when it finds no
    /// match, so an edit here must keep the first string of each row in Faults, or that row breaks
    /// nothing and its test fails.
    /// </summary>
    private const string Good = """
    { "name": "Broken", "components": [ { "type": "RectTransform" }, { "type": "WaitingScreen", "rootView": { "ref": "View" } } ],
      "children": [ { "name": "View", "components": [ { "type": "RectTransform" } ],
        "children": [ { "name": "Ok", "components": [ { "type": "RectTransform" }, { "type": "Image", "sprite": "builtin:rounded" },
                                                     { "type": "Button", "onClick": [ { "target": ".", "method": "GoBack" } ] } ] } ] } ] }
    """;

    /// <summary>
    /// Each row holds the text to find in Good, its replacement, and a fragment the message must
    /// contain. In the first row the target "." is reported as '(root)', so the method is looked
    /// for on the template's root, not on the button.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"method\": \"GoBack\"", "\"method\": \"GoBak\"", "field 'onClick[0].method': no component of object '(root)' has a method 'GoBak'" },
        { "\"type\": \"Button\"", "\"type\": \"Buton\"", "Buton" },
        { "builtin:rounded", "sprites/none.png", "field 'sprite': could not load Sprite 'sprites/none.png'" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void A_broken_screen_template_fails_to_load_naming_the_file_and_the_object(string good, string bad, string why)
    {
        var files = new Dictionary<string, string> { ["screens/broken.json"] = Good.Replace(good, bad) };
        var loader = ScreenScene.CreateLoader(new LayeredResources(files));

        var e = Assert.Throws<TemplateException>(() => loader.LoadTemplate("screens/broken.json"));
        // The prefix is the same for all three faults because each one sits on the object Ok; the
        // cause is checked separately below.
        Assert.StartsWith("screens/broken.json: object 'Broken/View/Ok'", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_table_naming_a_missing_template_fails_to_load_naming_the_row()
    {
        var files = new Dictionary<string, string>
        {
            ["screens/table.json"] = """{ "type": "ScreensSettings", "screensTemplates": [ { "screenType": "ShopScreen", "screenTemplate": "screens/missing.json" } ] }""",
        };
        var loader = ScreenScene.CreateLoader(new LayeredResources(files));

        // The error comes from loading the table itself, before any screen is asked for. The
        // missing path must exist neither in the dictionary nor in the game's folder, since the
        // lookup falls through to the latter.
        var e = Assert.Throws<TemplateException>(() => loader.LoadAsset<ScreensSettings>("screens/table.json"));
        Assert.StartsWith("screens/table.json: asset ScreensSettings, field 'screensTemplates[0].screenTemplate': no template file 'screens/missing.json'", e.Message);
    }
}
