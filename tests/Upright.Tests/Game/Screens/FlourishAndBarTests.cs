/*
 * Covers three separate things: the gem flourish, the level progress bar, and the characters used
 * by the shipped screen templates. The first two load small JSON templates from memory through
 * ScreenScene.CreateLoader, instantiate them in a bare Scene and step it by hand, with
 * RethrowHookExceptions set so that an exception in a component's hook fails the test. Log.Capture
 * is opened before the scene is built, so errors reported while loading are caught too. The
 * character test builds no scene and reads the template files from disk.
 */
using System.Numerics;
using System.Text.Json;

namespace Upright.Tests.Game.Screens;

/// <summary>The flying gems and the progress bar in small scenes of their own, and the texts of the shipped templates.</summary>
[Collection("GameStatics")]
public class FlourishAndBarTests : ProfileTestBase
{
    /// <summary>
    /// The button stands away from the centre, at (300, -400), while the flourish is authored at
    /// the centre, so a flourish that failed to move to its source would be noticed. Both tweens
    /// are linear over one second, which makes their halfway values easy to work out. They neither
    /// play by themselves nor are killed at the end, so Show can start them again.
    /// </summary>
    private const string FlourishScene = """
    { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ],
      "children": [
        { "name": "RewardButton", "components": [
            { "type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "anchoredPosition": [300, -400], "sizeDelta": [200, 100] } ] },
        { "name": "Flourish", "components": [
            { "type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [300, 120] },
            { "type": "FlyingsGems", "thisTransform": { "ref": "Flourish" }, "flyingGemsLabel": { "ref": "Flourish/Label" }, "targetFrom": { "ref": "RewardButton" } } ],
          "children": [
            { "name": "Label", "active": false, "components": [
                { "type": "RectTransform", "sizeDelta": [300, 120] },
                { "type": "Text", "text": "+100" },
                { "type": "TweenAnimation", "animationType": "LocalMove", "endValueV3": [0, 600, 0], "duration": 1, "easeType": "Linear", "autoPlay": false, "autoKill": false },
                { "type": "TweenAnimation", "animationType": "Fade", "endValueFloat": 0, "duration": 1, "easeType": "Linear", "autoPlay": false, "autoKill": false } ] } ] }
      ] }
    """;

    /// <summary>
    /// Returns the scene after one frame, with the flourish ready but not shown. The label is
    /// looked up through its parent's Transform, as it is authored inactive.
    /// </summary>
    private static (Scene Scene, FlyingsGems Gems, GameObject Label) Flourish()
    {
        var loader = ScreenScene.CreateLoader(new LayeredResources(new() { ["test/flourish.json"] = FlourishScene }));
        var scene = new Scene { RethrowHookExceptions = true };
        scene.Input.ScreenSize = new Vector2(1080, 1920);
        var root = scene.Instantiate(loader.LoadTemplate("test/flourish.json"));
        scene.Step(1);
        var gems = root.Transform.Find("Flourish")!.GameObject.GetComponent<FlyingsGems>()!;
        return (scene, gems, root.Transform.Find("Flourish/Label")!.GameObject);
    }

    [Fact]
    public void The_flourish_starts_at_its_source_and_replays_its_tweens_from_the_start_on_every_show()
    {
        var (scene, gems, label) = Flourish();
        var text = label.GetComponent<Text>()!;
        var from = scene.FindPath("Canvas/RewardButton")!.Transform.Position;
        // One tweener for the LocalMove and one for the Fade.
        Assert.Equal(2, gems.Tweeners.Count);

        gems.Show();
        Assert.Equal(from, gems.Transform.Position);
        Assert.True(label.ActiveSelf);
        // 30 frames are half of the one-second tweens: the label has climbed 300 of 600 and its
        // alpha has gone from 1 to 0.5.
        scene.Step(30);
        Assert.Equal(300f, label.Transform.LocalPosition.Y, 1);
        Assert.Equal(0.5f, text.Alpha, 2);

        // Shown again in mid-flight: height and alpha must be back at 0 and 1 at once, before
        // another frame runs.
        gems.Show();
        Assert.Equal(0f, label.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, text.Alpha, 3);
        // 90 frames are a second and a half, past the end of the tweens, so the label must rest at
        // 600 and not overshoot.
        scene.Step(90);
        Assert.Equal(600f, label.Transform.LocalPosition.Y, 1);

        gems.Hide();
        Assert.False(label.ActiveSelf);
        // Left as its animations leave it until the next show.
        Assert.Equal(from, gems.Transform.Position);
    }

    [Fact]
    public void A_flourish_without_its_label_says_so_and_shows_nothing()
    {
        using var log = Log.Capture();
        var loader = ScreenScene.CreateLoader(new LayeredResources(new()
        {
            ["test/bare.json"] = """{ "name": "Bare", "components": [ { "type": "RectTransform" }, { "type": "FlyingsGems" } ] }""",
        }));
        var scene = new Scene { RethrowHookExceptions = true };
        var gems = scene.Instantiate(loader.LoadTemplate("test/bare.json")).GetComponent<FlyingsGems>()!;

        // Both calls must get through without a label; an exception from either would fail the
        // test before the log is read.
        gems.Show();
        gems.Hide();

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("FlyingsGems 'Bare': no flyingGemsLabel", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bar_in_a_scene_without_a_level_progress_says_so_once_and_keeps_its_authored_look()
    {
        using var log = Log.Capture();
        var loader = ScreenScene.CreateLoader(new LayeredResources(new()
        {
            ["test/bar.json"] = """
            { "name": "Game", "children": [
                { "name": "UIManager", "components": [ { "type": "UIManager" } ] },
                { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ], "children": [
                    { "name": "Bar", "components": [ { "type": "RectTransform" },
                        { "type": "LevelProgressUI", "labelA": { "ref": "Canvas/Bar/A" }, "levelProgress": { "ref": "Canvas/Bar/Fill" } } ],
                      "children": [
                        { "name": "A", "components": [ { "type": "RectTransform" }, { "type": "Text", "text": "?" } ] },
                        { "name": "Fill", "components": [ { "type": "RectTransform" }, { "type": "Image", "imageType": "Filled", "fillAmount": 0.3 } ] } ] } ] } ] }
            """,
        }));
        var scene = new Scene { RethrowHookExceptions = true };
        var root = scene.Instantiate(loader.LoadTemplate("test/bar.json"));

        // Several frames, so that an error repeated on each update would show up as more than one
        // entry.
        scene.Step(5);

        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("LevelProgressUI", StringComparison.Ordinal));
        // The "?" and the 0.3 are the authored values; finding them unchanged shows that the bar
        // wrote nothing.
        Assert.Equal("?", root.Transform.Find("Canvas/Bar/A")!.GameObject.GetComponent<Text>()!.text);
        Assert.Equal(0.3f, root.Transform.Find("Canvas/Bar/Fill")!.GameObject.GetComponent<Image>()!.fillAmount);
        // Takes the UIManager down with the rest of the tree before the test ends.
        scene.DestroyImmediate(root);
    }

    [Theory]
    [InlineData("screens/main_menu.json")]
    [InlineData("screens/hud.json")]
    public void Every_character_of_a_template_s_texts_is_in_the_font(string template)
    {
        var charset = File.ReadAllText(Path.Combine(LayeredResources.GameResources, "fonts", "charset.txt"));
        var json = File.ReadAllText(Path.Combine(LayeredResources.GameResources, template));
        // The templates may hold comments, which the JSON parser rejects unless told to skip them.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var texts = new List<string>();
        Collect(doc.RootElement, texts);
        // Without this, a template that yielded no texts would pass with nothing checked.
        Assert.NotEmpty(texts);

        // The font carries ASCII and Latin-1 besides the listed characters.
        var missing = texts.SelectMany(t => t).Where(c => c > '\u00ff' && !charset.Contains(c)).Distinct().ToArray();
        // Lists each missing character once. For example, 'é' (U+00E9) is never looked up, while
        // '恭' has to stand in charset.txt.
        Assert.True(missing.Length == 0, $"{template}: not in fonts/charset.txt: {new string(missing)} (rebuild the font with tools/font/build-font.sh)");
    }

    /// <summary>The values of "text", "cn" and "en" anywhere in the tree.</summary>
    private static void Collect(JsonElement e, List<string> into)
    {
        // Goes down into each element; a list of plain strings adds nothing, since only named
        // properties are collected.
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) Collect(item, into);
        // Plain values stop here, and so do arrays once walked, because EnumerateObject throws on
        // anything but an object.
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
        {
            // The three names are tested as one pattern, and the string check applies to all of
            // them. A "text" that holds an object is therefore walked like any other property.
            if (p.Name is "text" or "cn" or "en" && p.Value.ValueKind == JsonValueKind.String) into.Add(p.Value.GetString()!);
            else Collect(p.Value, into);
        }
    }
}
