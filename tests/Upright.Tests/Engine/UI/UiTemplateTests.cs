/*
 * Takes a whole menu from JSON to a working screen: the loader resolves the sprites, fonts,
 * controllers and method bindings named in the template, the scene instantiates it, and taps and
 * an animation trigger show that the parts are connected. Load prepares a loader and a scene over
 * a set of in-memory files, with the game's resource folder behind them. A second test feeds
 * broken templates through the same loader and checks that loading itself fails, with a message
 * that leads to the faulty field.
 */
using System.Numerics;
using System.Text;

namespace Upright.Tests.Engine.UI;

/// <summary>Receives the backdrop's and the button's content bindings.</summary>
internal sealed class MenuProbe : Component
{
    public List<string> Calls = [];
    /// <summary>
    /// Called through the "method" names in the Menu JSON, so a rename here must be made there too;
    /// the binding reaches private methods.
    /// </summary>
    private void OnBackdropDown() => Calls.Add("backdrop");
    private void OnPlayClick() => Calls.Add("play");
}

public class UiTemplateTests
{
    /// <summary>Content files in memory, with the game's real font folder behind them.</summary>
    private sealed class Files(Dictionary<string, string> files) : IResources
    {
        private readonly FolderResources game = new(Path.Combine(TextTests.RepoRoot(), "src", "Game", "Resources"));
        /// <summary>
        /// Memory is asked first in each lookup, so a test's file hides one of the same path in the
        /// game folder.
        /// </summary>
        public bool Exists(string path) => files.ContainsKey(path) || game.Exists(path);
        public string? LoadText(string path) => files.TryGetValue(path, out var t) ? t : game.LoadText(path);
        public byte[]? LoadBytes(string path) => files.TryGetValue(path, out var t) ? Encoding.UTF8.GetBytes(t) : game.LoadBytes(path);
        /// <summary>
        /// A file held in memory has no place on disk, hence null.
        /// </summary>
        public string? FullPath(string path) => files.ContainsKey(path) ? null : game.FullPath(path);
    }

    /// <summary>
    /// Backdrop comes first among the children so that it lies behind Play. Both "." targets reach
    /// the MenuProbe on the root object. Label names no font and so depends on the canvas's
    /// defaultFont.
    /// </summary>
    private const string Menu = """
    {
      "name": "Menu",
      "components": [
        { "type": "RectTransform" },
        { "type": "Canvas", "sortingOrder": 2, "defaultFont": "fonts/UprightSans.otf" },
        { "type": "MenuProbe" },
        { "type": "Animator", "controller": "anim/menu.json" }
      ],
      "children": [
        { "name": "Backdrop", "components": [
            { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            { "type": "Image", "color": "#00000000" },
            { "type": "EventTrigger", "pointerDown": [ { "target": ".", "method": "OnBackdropDown" } ] } ] },
        { "name": "Play", "components": [
            { "type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "anchoredPosition": [0, 300], "sizeDelta": [480, 160] },
            { "type": "Image", "sprite": "builtin:rounded?radius=32", "imageType": "Sliced", "color": "#ffb300" },
            { "type": "Button", "onClick": [ { "target": ".", "method": "OnPlayClick" } ] } ],
          "children": [
            { "name": "Label", "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                { "type": "Text", "text": "开始游戏", "fontSize": 64, "alignment": "MiddleCenter", "raycastTarget": false } ] } ] }
      ]
    }
    """;

    /// <summary>
    /// Idle has no clip, so Play keeps its own scale until the "show" trigger starts the curve from
    /// 0.5 to 1.
    /// </summary>
    private const string MenuController = """
    { "type": "AnimatorController", "defaultState": "Idle",
      "states": [ { "name": "Idle" },
                  { "name": "Show", "clip": { "length": 0.2, "curves": [ { "path": "Play", "property": "scale", "keys": [[0, 0.5], [0.2, 1]] } ] } } ],
      "transitions": [ { "trigger": "show", "to": "Show" } ] }
    """;

    private static (TemplateLoader Loader, Scene Scene) Load(Dictionary<string, string> files)
    {
        var registry = new ComponentRegistry(typeof(Component).Assembly);
        // MenuProbe lives in the test assembly, which the registry was not given, so the
        // template's "MenuProbe" has to be registered by hand.
        registry.AddType(typeof(MenuProbe));
        var loader = new TemplateLoader(new Files(files), registry);
        // Has to come before the first LoadTemplate, since it equips the loader to turn path
        // strings into sprites, fonts and controllers.
        UIAssets.Register(loader);
        var scene = new Scene { RethrowHookExceptions = true };
        scene.Input.ScreenSize = new Vector2(540, 960);
        return (loader, scene);
    }

    [Fact]
    public void A_screen_template_names_sprites_fonts_controllers_and_bindings_by_path()
    {
        var (loader, scene) = Load(new() { ["ui/menu.json"] = Menu, ["anim/menu.json"] = MenuController });
        var menu = scene.Instantiate(loader.LoadTemplate("ui/menu.json"));
        var canvas = menu.GetComponent<Canvas>()!;
        Assert.Equal("fonts/UprightSans.otf", canvas.defaultFont!.path);
        var play = menu.Transform.Find("Play")!.GameObject;
        var image = play.GetComponent<Image>()!;
        Assert.Equal(Image.Type.Sliced, image.type);
        // Radius 32 at two pixels per unit is 64, and one more makes 65.
        Assert.Equal(new Vector4(65), image.sprite!.border);
        var label = play.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        // The label has no font of its own, so real metrics here prove that the canvas's default
        // was used.
        Assert.False(label.EffectiveFont.metrics.IsEstimate);

        var probe = menu.GetComponent<MenuProbe>()!;
        var ui = scene.Input;
        void Tap(Vector2 at)
        {
            ui.PressPointer(at);
            scene.Step(1);
            ui.ReleasePointer(at);
            scene.Step(1);
        }
        // The screen is 540 × 960 pixels with half a pixel to a canvas unit, so 300 units are 150
        // pixels; pixel y counts down from the top.
        Tap(new Vector2(270, 960 - 150)); // the play button, 300 units up from the bottom
        // Near the top of the screen, far from Play, so just the backdrop is under the pointer.
        Tap(new Vector2(270, 100));
        Assert.Equal(["play", "backdrop"], probe.Calls);

        var animator = menu.GetComponent<Animator>()!;
        animator.SetTrigger("show");
        // Updated directly and not through scene.Step, so the clip is exactly 0.1 into its 0.2
        // seconds: halfway from 0.5 to 1 is 0.75.
        animator.Update(0.1f);
        Assert.Equal(0.75f, play.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The first row spells out the full chain: file, object, component, field, then the sprite
    /// parser's own reason. Its template has no name, so the object is called 'bad' after the file.
    /// The third row names a file that exists but holds JSON, which separates "not a font" from "no
    /// such font".
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "components": [ { "type": "Image", "sprite": "builtin:rounded?radius=x" } ] }""", "ui/bad.json: object 'bad', component Image, field 'sprite': could not load Sprite 'builtin:rounded?radius=x': sprite 'builtin:rounded?radius=x': 'radius' has 'x', which is not a number" },
        { """{ "components": [ { "type": "Text", "font": "fonts/none.otf" } ] }""", "field 'font': no Font 'fonts/none.otf'" },
        { """{ "components": [ { "type": "Text", "font": "ui/menu.json" } ] }""", "font 'ui/menu.json': not an OpenType font" },
        { """{ "components": [ { "type": "Animator", "controller": "anim/broken.json" } ] }""", "anim/broken.json: state 'Show', next: no state 'Gone'" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void Bad_assets_in_content_fail_the_load_with_where_and_why(string template, string message)
    {
        // The two extra files serve single rows: the menu is the JSON offered as a font, and the
        // broken controller has a state whose "next" leads nowhere.
        var (loader, _) = Load(new()
        {
            ["ui/bad.json"] = template,
            ["ui/menu.json"] = Menu,
            ["anim/broken.json"] = """{ "type": "AnimatorController", "states": [ { "name": "Show", "next": "Gone" } ] }""",
        });
        var e = Assert.Throws<TemplateException>(() => loader.LoadTemplate("ui/bad.json"));
        Assert.Contains(message, e.Message);
        // A failed load must leave nothing behind that a later request could mistake for a usable
        // template.
        Assert.False(loader.IsLoaded("ui/bad.json"));
    }
}
