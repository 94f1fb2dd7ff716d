/*
 * Tests the options object behind the debug panel in three settings. The first class works on the
 * live bottle of the tuning room and treats each option as an entry from OptionsModel.Read,
 * setting it and reading the bottle's field. The second runs the actions in a ResultGame and
 * checks the profile both in memory and as loaded again from the store, along with the logged
 * line. The last needs no scene: it compares the shown names with the two word files.
 */
using Upright.Tests.Game.Bottle;
using Upright.Tests.Game.Screens;

namespace Upright.Tests.Game.Debug;

/// <summary>The options object on the live bottle of the tuning room: every setting reads and writes its field.</summary>
[Collection("GameStatics")]
public sealed class TweakOptionsBottleTests : IDisposable
{
    private readonly TuningRoomFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Reads the options afresh on each call. Single throws when the member is missing or appears
    /// twice, so a renamed option fails here by itself.
    /// </summary>
    private static OptionEntry Entry(string member) => OptionsModel.Read(TweakOptions.Current).Single(e => e.Member == member);

    [Fact]
    public void The_panel_shows_the_nine_settings_and_eight_actions_under_their_names()
    {
        // Settings are written with their range and actions without one, and the whole list is
        // compared in order, so a moved option fails as well as a missing one.
        var shown = OptionsModel.Read(TweakOptions.Current)
            .Select(e => e.IsAction ? $"{e.Category} | {e.Member}" : $"{e.Category} | {e.DisplayName} | {e.Min}-{e.Max}{(e.WholeNumbers ? " whole" : "")}");
        Assert.Equal(
        [
            "First Jump Settings | First Kick Multiplier | 0.5-1.5",
            "First Jump Settings | First Kick X Value | 1-5",
            "First Jump Settings | First Kick Y Value | 5-15",
            "Second Jump Settings | Second Kick Multiplier | 0.5-1.5",
            "Second Jump Settings | Second Kick X Value | 1-5",
            "Second Jump Settings | Second Kick Y Value | 5-15",
            "General Jump Settings | Flips Count | 1-5 whole",
            "General Jump Settings | Overshoot Time | 1-2.5",
            "General Jump Settings | Bottle Gravity | 10-35",
            "Utilities | RemoveBanner",
            "Utilities | ShowGdprScreen",
            "Utilities | UnlockBottles",
            "Utilities | LockBottles",
            "Utilities | Add1000Gems",
            "Utilities | GoToNextLevel",
            "Utilities | GoToPrevLevel",
            "Utilities | SwitchVIP",
        ], shown);
    }

    /// <summary>
    /// Each value lies inside the range listed for its option, and the function reads the bottle's
    /// field directly, past the option itself.
    /// </summary>
    public static TheoryData<string, float, Func<BottleControl, float>> Settings => new()
    {
        { "FirstKickPower", 1.25f, b => b.firstKickPower },
        { "FirstKickX", 3.5f, b => b.firstKickVector.X },
        { "FirstKickY", 9f, b => b.firstKickVector.Y },
        { "SecondKickPower", 0.75f, b => b.secondKickPower },
        { "SecondKickX", 4f, b => b.secondKickVector.X },
        { "SecondKickY", 14f, b => b.secondKickVector.Y },
        { "Flips", 4f, b => b.flips },
        { "OvershootTime", 2.2f, b => b.overshootTimeKoeff },
        { "Gravity", 12.5f, b => b.gravity },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_writes_the_bottle_and_reads_it_back(string member, float value, Func<BottleControl, float> field)
    {
        var entry = Entry(member);
        // The vectors are value types, so this is a copy that the write below cannot change.
        var kickBefore = (f.Bottle.firstKickVector, f.Bottle.secondKickVector);
        entry.SetValue(value);
        // The 4 is a number of decimals, which leaves room for float rounding on the way through
        // the option.
        Assert.Equal(value, field(f.Bottle), 4);
        Assert.Equal(value, entry.Value, 4);
        // One component of a vector changes, never the other one or the z.
        Assert.Equal(0f, f.Bottle.firstKickVector.Z);
        if (member == "FirstKickX") Assert.Equal(kickBefore.firstKickVector.Y, f.Bottle.firstKickVector.Y);
        if (member == "SecondKickY") Assert.Equal(kickBefore.secondKickVector.X, f.Bottle.secondKickVector.X);
    }

    [Fact]
    public void A_kick_after_tuning_flies_with_the_new_values()
    {
        Entry("FirstKickX").SetValue(2f);
        Entry("FirstKickY").SetValue(10f);
        Entry("FirstKickPower").SetValue(1.5f);
        f.Frames(20);
        f.Bottle.Kick();
        // The vector is multiplied by the power: (2, 10) × 1.5 = (3, 15). It is read straight
        // after the kick, before a frame lets gravity change it.
        Assert.Equal(new System.Numerics.Vector3(3f, 15f, 0f), f.Body.Velocity);
    }

    [Fact]
    public void Without_a_bottle_the_settings_read_zero_and_writes_are_dropped()
    {
        // Disposing the fixture early removes the bottle. The test class disposes it again
        // afterwards, so the fixture has to accept a second call.
        f.Dispose();
        Assert.Null(BottleControl.Instance);
        var gravity = Entry("Gravity");
        // The write must not throw and must not be remembered: the option reads 0 afterwards, not
        // 20.
        gravity.SetValue(20f);
        Assert.Equal(0f, gravity.Value);
        using var log = Log.Capture();
        // These actions need managers that are absent here; each leaves a line in the log and
        // returns.
        TweakOptions.Current.GoToNextLevel();
        TweakOptions.Current.RemoveBanner();
        TweakOptions.Current.ShowGdprScreen();
        Assert.True(log.Contains("[TweakOptions] GoToNextLevel: there is no game manager here"));
        Assert.True(log.Contains("[TweakOptions] RemoveBanner: there is no ads manager here"));
        Assert.True(log.Contains("[TweakOptions] ShowGdprScreen: there is no screen manager here"));
    }
}

/// <summary>The actions in the game's own scene: profile, screens and levels.</summary>
[Collection("GameStatics")]
public sealed class TweakOptionsActionTests : IDisposable
{
    private readonly ResultGame g = new();
    /// <summary>
    /// Declared after the game, so capturing begins once the game is up and its start-up lines stay
    /// out of the log.
    /// </summary>
    private readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        g.Dispose();
    }

    /// <summary>
    /// Looked up on each use and not kept, because Reloaded puts a new profile behind
    /// GameData.Instance.
    /// </summary>
    private static GameData Profile => GameData.Instance;

    /// <summary>The profile as the next start would load it from the store.</summary>
    private GameData Reloaded()
    {
        // Setting the store again drops the profile in memory, so what comes back is what was
        // really saved.
        GameData.UseStore(g.Store);
        return GameData.Instance;
    }

    [Fact]
    public void Unlock_and_lock_change_every_bottle_and_are_saved()
    {
        TweakOptions.Current.UnlockBottles();
        // Read from the reloaded profile: a change made only in memory would fail here.
        Assert.All(Reloaded().bottlesStates!, b => Assert.True(b.isUnlocked));
        Assert.True(log.Contains("[TweakOptions] UnlockBottles: 38 bottles unlocked, profile saved"));

        TweakOptions.Current.LockBottles();
        var after = Reloaded();
        // The default bottle too, and it stays locked after a restart.
        Assert.False(after.IsBottleUnlocked(EBottleType.BottleDefault));
        Assert.All(after.bottlesStates!, b => Assert.False(b.isUnlocked));
        Assert.True(log.Contains("[TweakOptions] LockBottles: 38 bottles locked, the default one too, profile saved"));
    }

    [Fact]
    public void Gems_are_added_and_saved()
    {
        var before = Profile.Gems;
        var changes = new List<int>();
        // The handler is added to this one profile object, so the count has to be checked before
        // Reloaded replaces it.
        Profile.OnChangeGems += changes.Add;
        TweakOptions.Current.Add1000Gems();
        Assert.Equal(before + 1000, Profile.Gems);
        // One call carrying the new total, not the 1000 that was added.
        Assert.Equal([before + 1000], changes);
        Assert.Equal(before + 1000, Reloaded().Gems);
        Assert.True(log.Contains($"[TweakOptions] Add1000Gems: 1000 gems added, {before + 1000} now, profile saved"));
    }

    [Fact]
    public void Switching_VIP_goes_both_ways_and_saves_nothing()
    {
        // A snapshot of the stored profile; it must be the same after switching on and after
        // switching off.
        var stored = g.StoredProfile;
        TweakOptions.Current.SwitchVIP();
        Assert.True(Profile.IsVip);
        // The premium bottle opens through VIP itself and not through a saved unlock, which is why
        // it is locked again below.
        Assert.True(Profile.IsBottleUnlocked(EBottleType.BottlePremium1));
        Assert.Equal(stored, g.StoredProfile);
        TweakOptions.Current.SwitchVIP();
        Assert.False(Profile.IsVip);
        Assert.False(Profile.IsBottleUnlocked(EBottleType.BottlePremium1));
        Assert.Equal(stored, g.StoredProfile);
        Assert.True(log.Contains("[TweakOptions] SwitchVIP: VIP is on (not saved)"));
        Assert.True(log.Contains("[TweakOptions] SwitchVIP: VIP is off (not saved)"));
    }

    [Fact]
    public void The_consent_screen_opens()
    {
        TweakOptions.Current.ShowGdprScreen();
        Assert.Equal(EScreenType.GdprScreen, g.Top!.ScreenType);
        Assert.True(log.Contains("[TweakOptions] ShowGdprScreen: the consent screen is open"));
    }

    [Fact]
    public void The_banner_is_asked_to_hide()
    {
        TweakOptions.Current.RemoveBanner();
        Assert.True(log.Contains("[TweakOptions] RemoveBanner: asked the ads manager to hide the banner"));
    }

    /// <summary>
    /// Levels count from 0 in the profile and from 1 in the log, so a move from 3 to 4 is logged as
    /// 4 -&gt; 5. At either end the level number stays and the level is still built again.
    /// </summary>
    public static TheoryData<string, int, int, string> LevelMoves => new()
    {
        { "GoToNextLevel", 3, 4, "[TweakOptions] GoToNextLevel: level 4 -> 5, built" },
        { "GoToPrevLevel", 3, 2, "[TweakOptions] GoToPrevLevel: level 4 -> 3, built" },
        { "GoToPrevLevel", 0, 0, "[TweakOptions] GoToPrevLevel: level 1 is already the end; rebuilt it" },
        // -1 stands for the last level: the game manager's limit keeps it, and the same level is built again.
        { "GoToNextLevel", -1, -1, "[TweakOptions] GoToNextLevel: level {last} is already the end; rebuilt it" },
    };

    [Theory]
    [MemberData(nameof(LevelMoves))]
    public void A_level_move_builds_the_level_it_lands_on(string action, int from, int to, string logged)
    {
        // The count depends on the loaded world, so -1 in the data is turned into the last index
        // only here.
        var last = WorldControl.Instance!.RandomLevelsCount - 1;
        from = from < 0 ? last : from;
        to = to < 0 ? last : to;
        // The start level is set, saved and built before the action, so the rooms noted below
        // belong to it.
        Profile.CurrentLevel = from;
        Profile.Save();
        g.Game.StartLevel();
        // Copied to an array, so the old rooms can still be compared after the level is rebuilt.
        var builtBefore = WorldControl.Instance.Rooms.ToArray();

        // Called by name because the theory passes strings; a name that no longer exists throws
        // here and does not pass unnoticed.
        typeof(TweakOptions).GetMethod(action)!.Invoke(TweakOptions.Current, null);

        Assert.Equal(to, Profile.CurrentLevel);
        Assert.Equal(to, Reloaded().CurrentLevel);
        // Built again: new room objects, and the bottle back at the level's start.
        Assert.DoesNotContain(WorldControl.Instance.Rooms, r => builtBefore.Contains(r));
        Assert.Equal(BottleControl.State.Grounded, g.Game.bottle.CurrentState);
        // The data holds {last} as a placeholder; the index plus one gives the number as the log
        // counts it.
        Assert.True(log.Contains(logged.Replace("{last}", (last + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))),
            string.Join("\n", log.Entries.Select(e => e.Text)));
    }
}

/// <summary>The panel's texts come from the word files: every category and name, the heading and the key line.</summary>
public sealed class TweakOptionsWordsTests
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so a word file with a duplicate fails as well.
    /// </summary>
    private static Dictionary<string, string> Column(string path) =>
        LangMgr.ReadWords(path, File.ReadAllText(Path.Combine(LayeredResources.GameResources, path))).ToDictionary(p => p.Key, p => p.Value);

    [Fact]
    public void Every_shown_name_has_a_word_in_both_languages_and_English_says_it_as_named()
    {
        var cn = Column(LangMgr.ChinesePath);
        var en = Column(LangMgr.EnglishPath);
        var names = OptionsModel.Read(TweakOptions.Current).SelectMany(e => new[] { e.Category, e.DisplayName }).Distinct().ToArray();
        // Four categories and seventeen names, from nine settings and eight actions. Distinct
        // folds the shared categories together, so two options with the same name would lower the
        // count.
        Assert.Equal(4 + 17, names.Length);
        foreach (var name in names)
        {
            var key = TweakOptions.WordKey(name);
            Assert.True(cn.ContainsKey(key), $"no Chinese word for \"{key}\"");
            // A missing English word gives null and fails too. The English text must equal the
            // name shown in code, while for Chinese it is enough that a word exists.
            Assert.Equal(name, en.GetValueOrDefault(key));
        }
        // The heading and the key line are not option names, so the loop above does not reach
        // them.
        foreach (var key in new[] { TweakOptionsPanel.TitleKey, TweakOptionsPanel.HintKey })
            Assert.True(cn.ContainsKey(key) && en.ContainsKey(key), $"no word for \"{key}\"");
    }
}
