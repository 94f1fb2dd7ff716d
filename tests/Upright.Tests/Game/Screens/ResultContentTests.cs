/*
 * Checks the result and consent templates in two ways: by reading them as content, and by running
 * them in a headless ResultGame whose files, words or window size have been altered. A test drives
 * the game to a screen with Win(), Lose() or ShowScreen, then inspects parts by their path below
 * the screen's root, so renaming an object in a template breaks these tests. The language table,
 * the reward views and the UI manager are reached through statics, hence the shared "GameStatics"
 * collection. Expected failures are read from the captured log, while the screen must still open
 * and respond.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using static Upright.Tests.Game.Screens.ResultGame;

namespace Upright.Tests.Game.Screens;

/// <summary>The shipped result templates as content, and what they do with bad content, missing words and odd windows.</summary>
[Collection("GameStatics")]
public partial class ResultContentTests : ProfileTestBase
{
    /// <summary>
    /// Raw text of a shipped resource, so a test can cut a piece out of the real template instead
    /// of keeping a copy that could drift from it.
    /// </summary>
    private static string Shipped(string path) => File.ReadAllText(Path.Combine(LayeredResources.GameResources, path));

    /// <summary>
    /// Gathers text from three sources: what the templates author, both languages of their
    /// WordLabel keys, and keys looked up by name. The characters are then compared with the font's
    /// charset file.
    /// </summary>
    [Fact]
    public void Every_character_the_result_screens_can_show_is_in_the_font()
    {
        var loader = ScreenScene.CreateLoader(new FolderResources(LayeredResources.GameResources));
        // A table of its own, not LangMgr.Instance(), so switching isCn below cannot leak into
        // other tests.
        var table = new LangMgr();
        table.init(new FolderResources(LayeredResources.GameResources));
        var texts = new List<string>();
        foreach (var path in new[] { GameOverPath, SecondChancePath, GdprPath, BannerPath })
        {
            var scene = new Scene();
            var root = scene.Instantiate(loader.LoadTemplate(path));
            texts.AddRange(root.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text));
            // Both languages are read straight from the tables here, whatever isCn says; inactive
            // labels count too, since they may be switched on later.
            texts.AddRange(root.GetComponentsInChildren<WordLabel>(includeInactive: true).SelectMany(w => new[] { table.cn[w.key], table.eng[w.key] }));
        }
        foreach (var isCn in new[] { true, false })
        {
            table.isCn = isCn;
            // getWord answers in the language isCn selects. AddRange runs the lazy Select at once,
            // while isCn still holds this pass's value.
            texts.AddRange(new[] { "TAP TO CONTINUE", "NO THANKS", "LEVEL COMPLETED!", "\uFF05COMPLETED", "COMPLETE", "CONTINUE" }.Select(table.getWord));
        }
        var charset = File.ReadAllText(Path.Combine(LayeredResources.GameResources, "fonts", Font.CharsetFileName));

        // Characters up to U+00FF are not checked, so "A" passes unexamined while the fullwidth
        // percent sign U+FF05 must be in the charset. Distinct keeps the failure message to one
        // mention per character.
        var missing = texts.SelectMany(t => t).Where(c => c > 0xFF && !char.IsWhiteSpace(c) && !charset.Contains(c)).Distinct().ToArray();

        Assert.True(missing.Length == 0, $"not in the font (rebuild it with tools/font/build-font.sh): {new string(missing)}");
    }

    /// <summary>
    /// Win, Lose and ShowScreen come first because Screen&lt;T&gt;() throws for a screen not yet
    /// made. Persistent and runtime listeners are added together, so a button wired either way
    /// passes, and hidden buttons are examined as well.
    /// </summary>
    [Fact]
    public void Every_button_of_the_result_screens_does_something()
    {
        using var g = new ResultGame();
        g.Win();
        g.Lose();
        UIManager.ShowScreen(EScreenType.GdprScreen);

        foreach (var screen in new WindowUI[] { g.Screen<GameOverUI>(), g.Screen<SecondChanceScreen>(), g.Screen<GdprUI>() })
        foreach (var button in screen.GetComponentsInChildren<Button>(includeInactive: true))
            Assert.True(button.onClick.PersistentListenerCount + button.onClick.ListenerCount > 0, $"{button.Transform.Path} does nothing");
    }

    /// <summary>
    /// The template holds the same two label names twice, once under View and once under the
    /// inactive "Off". The first pair must take the words and the screen's font; the second must
    /// keep "authored" and no font.
    /// </summary>
    [Fact]
    public void Only_labels_switched_on_when_the_screen_is_made_get_its_font_and_words()
    {
        const string template = """
        { "name": "GameOverScreen",
          "components": [ { "type": "RectTransform" },
            { "type": "GameOverUI", "screenType": "GameOverScreen", "rootView": { "ref": "View" }, "font": "fonts/UprightSans-Bold.otf" } ],
          "children": [ { "name": "View", "components": [ { "type": "RectTransform" } ], "children": [
            { "name": "ContinueLabel", "components": [ { "type": "RectTransform" }, { "type": "Text", "text": "authored" } ] },
            { "name": "Off", "active": false, "children": [
              { "name": "ContinueLabel", "components": [ { "type": "RectTransform" }, { "type": "Text", "text": "authored" } ] },
              { "name": "Text", "components": [ { "type": "RectTransform" }, { "type": "Text", "text": "authored" } ] } ] },
            { "name": "Text", "components": [ { "type": "RectTransform" }, { "type": "Text", "text": "authored" } ] } ] } ] }
        """;
        using var g = new ResultGame("en", files: new() { [GameOverPath] = template });
        using var log = Log.Capture();

        var screen = g.Win();

        Assert.Equal("Tap to continue", Part(screen, "View/ContinueLabel").GetComponent<Text>()!.text);
        Assert.Equal("No thanks", Part(screen, "View/Text").GetComponent<Text>()!.text);
        Assert.Equal("fonts/UprightSans-Bold.otf", Part(screen, "View/Text").GetComponent<Text>()!.font?.path);
        Assert.All(Part(screen, "View/Off").GetComponentsInChildren<Text>(includeInactive: true), t =>
        {
            Assert.Equal("authored", t.text);
            Assert.Null(t.font);
        });
        // A screen with none of its parts still shows, and says what it lacks.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no btnReward, txtHeader, diamondsValueText, gemsLabel, failOb, vicOb, limitOb, continueButton set"));
        // Lose() does not reset the key and play counters as Win() does, so NoRewardViewNext is
        // called here to let the decline lead straight to the result. Assert.Same then shows that
        // the game over screen is reused, not made again.
        screen.ContinueGame();
        g.NoRewardViewNext();
        g.Lose().OnNoThanksBtnClick();
        Assert.Same(screen, g.Top);
    }

    [Fact]
    public void A_second_chance_screen_without_its_parts_still_opens_and_says_what_it_lacks()
    {
        const string template = """
        { "name": "SecondChanceScreen",
          "components": [ { "type": "RectTransform" }, { "type": "SecondChanceScreen", "screenType": "SecondChanceScreen", "rootView": { "ref": "View" }, "secondChanceTime": 0 } ],
          "children": [ { "name": "View", "components": [ { "type": "RectTransform" } ] } ] }
        """;
        using var g = new ResultGame(files: new() { [SecondChancePath] = template });
        using var log = Log.Capture();

        var screen = g.Lose();
        // Sixty frames run with a zero countdown and no parts. The decline handler is then called
        // directly, as this template has no button to click.
        g.StepSeconds(1);
        screen.OnNoThanksBtnClick();

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no noThanksBtn, diamondsValueText, completePercentText, secondChanceRoot"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("secondChanceTime is 0; it must be above 0 s"));
        Assert.IsType<GameOverUI>(g.Top);
    }

    /// <summary>
    /// The page already up stays when the requested one is missing. Only a missing Welcome differs:
    /// nothing is up yet, so Description takes its place.
    /// </summary>
    public static TheoryData<GdprUI.PageType, string?, string[]> MissingPages => new()
    {
        // the page left out of the template, a button tapped on the page first shown, the pages shown afterwards
        { GdprUI.PageType.Welcome, null, ["Description"] },
        { GdprUI.PageType.Description, "Welcome/MoreButton", ["Welcome"] },
        { GdprUI.PageType.Select, "Welcome/SettingsButton", ["Welcome"] },
        { GdprUI.PageType.Warning, "Welcome/SettingsButton", ["Select"] },
    };

    [Theory, MemberData(nameof(MissingPages))]
    public void A_consent_template_missing_a_page_says_so_and_keeps_a_page_on_the_card(GdprUI.PageType missing, string? tap, string[] shown)
    {
        var text = Shipped(GdprPath);
        var entry = PageEntry(missing);
        // Without a match, Replace would return the text unchanged and the test would run on a
        // complete template.
        Assert.Matches(entry, text);
        using var g = new ResultGame(files: new() { [GdprPath] = entry.Replace(text, "", 1) });
        using var log = Log.Capture();

        var screen = (GdprUI)UIManager.ShowScreen(EScreenType.GdprScreen)!;
        g.StepSeconds(0.5f);
        if (tap != null) g.Click(Part(screen, "View/Card/" + tap));
        // The warning lies two taps deep: SettingsButton opens Select, and only ApplyButton there
        // asks for Warning.
        if (missing == GdprUI.PageType.Warning) g.Click(Part(screen, "View/Card/Select/ApplyButton"));

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains($"no page for {missing}"));
        Assert.Equal(shown, new[] { "Welcome", "Description", "Select", "Warning" }.Where(p => Part(screen, "View/Card/" + p).ActiveSelf));
        Assert.True(screen.rootView!.ActiveSelf);
        // Nothing chosen is lost: the switches were saved before the warning was asked for.
        if (missing == GdprUI.PageType.Warning) Assert.Contains("\"AnalyticsConsent\":false,\"AdvertisingConsent\":false", g.StoredProfile);
    }

    /// <summary>
    /// Matches one page's entry with the comma and space after it, so no doubled comma is left in
    /// the list. In this raw string the doubled braces insert the type and the escaped single ones
    /// are literal. It depends on the exact spacing of the shipped JSON.
    /// </summary>
    private static Regex PageEntry(GdprUI.PageType type) => new($$"""\{"type": "{{type}}", "body": \{"ref": "View/Card/{{type}}"\}\},? ?""");

    /// <summary>
    /// The label's text before ": " chooses how the game is played, and the rest is the path to
    /// read. In the loss row the fallback replaces only the word, so the number 37 stays in front
    /// of it.
    /// </summary>
    public static TheoryData<string, string, string> MissingWords => new()
    {
        // the word left out of the table, the label, what it shows
        { "TAP TO CONTINUE", "game over: View/ContinueButton/ContinueLabel", "404Nofund" },
        { "LEVEL COMPLETED!", "game over: View/Header", "404Nofund" },
        { GameOverUI.CompletedPercentKey, "game over after a loss: View/Header", "37404Nofund" },
        { "COMPLETE", "second chance: View/Progress/CompleteText", "404Nofund" },
    };

    [Theory, MemberData(nameof(MissingWords))]
    public void A_word_missing_from_the_table_shows_the_tables_fallback(string key, string label, string shows)
    {
        // The game fills the table as it starts; the screens take their words when first shown.
        using var g = new ResultGame();
        var table = LangMgr.Instance();
        var word = table.cn[key];
        // ResultGame starts in "cn" by default, so removing the cn entry is enough. The table is
        // shared by the whole process, which is why the finally block puts the word back even when
        // an assertion fails.
        table.cn.Remove(key);
        try
        {
            // The longer "game over after a loss" must be tested before falling through to Win(),
            // since both labels begin with "game over".
            WindowUI screen = label.StartsWith("second chance") ? g.Lose()
                : label.StartsWith("game over after a loss") ? GameOverTests.PlayTo(g, GameOverTests.Outcome.Lost)
                : g.Win();

            // The path starts two characters past the colon: in "game over: View/Header" the colon
            // is at 9, so the slice from 11 gives "View/Header".
            Assert.Equal(shows, Part(screen, label[(label.IndexOf(": ", StringComparison.Ordinal) + 2)..]).GetComponent<Text>()!.text);
        }
        finally { table.cn[key] = word; }
    }

    /// <summary>
    /// Small square, very wide, portrait, landscape and tall windows. 540x960 is the fixture's own
    /// default, so that row changes nothing on resize.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 200, 200 }, { 4000, 1000 }, { 540, 960 }, { 1920, 1080 }, { 1080, 2340 } };

    [Theory, MemberData(nameof(Windows))]
    public void In_any_window_each_screens_card_and_controls_lie_inside_it_and_still_work(int w, int h)
    {
        using var g = new ResultGame();
        var lost = g.Lose();
        // Resized while the screen is up.
        g.Scene.Input.ScreenSize = new Vector2(w, h);
        // Gives the screen 72 frames at the new size before it is measured; the click that follows
        // also needs noThanksBtn to be active by then.
        g.StepSeconds(1.2f);
        AssertInside(g, lost, "View/Offer/Card", "View/Offer/ReviveButton", "View/NoThanks", "View/Progress/Percent", "View/Gems");

        g.Click(lost.noThanksBtn!);
        var over = (GameOverUI)g.Top!;
        g.StepSeconds(0.5f);
        AssertInside(g, over, "View/Card", "View/Card/Fail/SkipButton", "View/Card/Fail/RestartButton", "View/Header", "View/ContinueButton/ContinueLabel", "View/Gems");

        var gdpr = (GdprUI)UIManager.ShowScreen(EScreenType.GdprScreen)!;
        g.StepSeconds(0.5f);
        AssertInside(g, gdpr, "View/Card", "View/Card/Welcome/SettingsButton", "View/Card/Welcome/MoreButton", "View/Card/Badge");
        // Click presses at the button's screen centre, so reaching Select shows that input follows
        // the resized layout too.
        g.Click(Part(gdpr, "View/Card/Welcome/SettingsButton"));
        Assert.Equal(GdprUI.PageType.Select, gdpr.CurrentPage);
    }

    /// <summary>
    /// Requires a part to have a real area and to lie within the current window, give or take half
    /// a pixel for rounding: in a 540 wide window a right edge at 540.4 passes and 540.6 fails. It
    /// does not ask whether the part is active.
    /// </summary>
    private static void AssertInside(ResultGame g, WindowUI screen, params string[] paths)
    {
        var window = g.Scene.Input.ScreenSize;
        foreach (var path in paths)
        {
            var r = Part(screen, path).GetComponent<RectTransform>()!.screenRect;
            const float slack = 0.5f;
            Assert.True(r.width > 0 && r.height > 0 && r.xMin >= -slack && r.yMin >= -slack && r.xMax <= window.X + slack && r.yMax <= window.Y + slack,
                $"{screen.Name}/{path} at {r} is not inside the {window.X}x{window.Y} window");
        }
    }
}
