/*
 * Checks how the window's size, place and full-screen state are chosen, and when leaving the
 * window counts as being away. A WindowPlacement is loaded from a settings store and merged with
 * the command line's HostOptions by Resolve, while FitDefault and PlaceOn judge a size or a place
 * against the screens. WindowAway is fed focus and minimised states in sequence, so the order of
 * its calls matters. The second class covers the step before Resolve, from raw arguments to
 * options.
 */
namespace Upright.Tests.Desktop;

public class WindowPlacementTests
{
    [Fact]
    public void A_placement_comes_back_from_the_store_as_it_was_saved()
    {
        var store = new MemorySettingsStore();
        Assert.Null(WindowPlacement.Load(store));
        var placement = new WindowPlacement(700, 900, -20, 35, Fullscreen: true);
        placement.Save(store);
        Assert.Equal(placement, WindowPlacement.Load(store));

        (placement with { Fullscreen = false, X = null, Y = null }).Save(store);
        // A placement without a place keeps the one stored before.
        Assert.Equal(placement with { Fullscreen = false }, WindowPlacement.Load(store));
    }

    /// <summary>
    /// Each row breaks one dimension and leaves the other valid: width zero or negative, then
    /// height too small or too large.
    /// </summary>
    [Theory]
    [InlineData(0, 900)]
    [InlineData(-5, 900)]
    [InlineData(700, 100)]
    [InlineData(700, 99999)]
    public void A_stored_size_that_makes_no_sense_is_dropped_and_the_rest_of_the_store_kept(int width, int height)
    {
        var store = new MemorySettingsStore();
        store.SetInt(WindowPlacement.WidthKey, width);
        store.SetInt(WindowPlacement.HeightKey, height);
        store.SetString("GameData_save_v001", "{}");
        // Dropping means that Load returns null, not that it erases: the bad width and the
        // unrelated save are both still in the store afterwards.
        using (Log.Capture()) Assert.Null(WindowPlacement.Load(store));
        Assert.Equal(width, store.GetInt(WindowPlacement.WidthKey));
        Assert.Equal("{}", store.GetString("GameData_save_v001"));
    }

    /// <summary>
    /// A null Fullscreen means that the command line did not choose, so the remembered value
    /// stands. An explicit size also discards the remembered X and Y, but leaves full screen as it
    /// was.
    /// </summary>
    public static TheoryData<string, HostOptions, WindowPlacement> Choices => new()
    {
        { "nothing given: the remembered one", new HostOptions(), new(700, 900, 10, 20, true) },
        { "--windowed wins over full screen", new HostOptions { Fullscreen = false }, new(700, 900, 10, 20, false) },
        { "--size wins over the remembered size and place", new HostOptions { Width = 300, Height = 500, SizeGiven = true }, new(300, 500, null, null, true) },
        { "--fullscreen with --size", new HostOptions { Width = 300, Height = 500, SizeGiven = true, Fullscreen = true }, new(300, 500, null, null, true) },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_command_line_wins_over_what_the_window_remembers(string why, HostOptions options, WindowPlacement expected)
    {
        var remembered = new WindowPlacement(700, 900, 10, 20, Fullscreen: true);
        // Assert.True rather than Assert.Equal, so that a failure shows the row's reason.
        Assert.True(expected == WindowPlacement.Resolve(options, remembered), why);
    }

    [Fact]
    public void Without_a_remembered_placement_the_defaults_open_in_a_window()
    {
        Assert.Equal(new WindowPlacement(540, 960, null, null, false), WindowPlacement.Resolve(new HostOptions(), null));
        Assert.True(WindowPlacement.Resolve(new HostOptions { Fullscreen = true }, null).Fullscreen);
    }

    /// <summary>
    /// The 1366x768 row scales by 704 / 960 = 0.733, and 540 x 0.733 = 396. There, as in the
    /// 1280x1024 row, 64 rows of the screen stay free. That is why 1440, exactly 1.5 x 960, is not
    /// enough for the step to 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 540, 960)]    // fits as it is
    [InlineData(1280, 1024, 540, 960)]    // just fits
    [InlineData(1366, 768, 396, 704)]     // a small laptop: shrunk to fit, same shape
    [InlineData(3840, 2160, 1080, 1920)]  // a large screen: twice as big
    [InlineData(2560, 1440, 540, 960)]    // by half steps only: not yet half as big again
    [InlineData(0, 0, 540, 960)]          // no screen known: the default
    public void The_first_window_suits_the_screen_it_opens_on(int screenW, int screenH, int w, int h)
    {
        Assert.Equal((w, h), WindowPlacement.FitDefault(540, 960, screenW, screenH));
    }

    [Theory]
    [InlineData(100, 50, true)]
    [InlineData(1900, 50, true)]       // on the second screen
    [InlineData(3900, 50, false)]      // beyond both: that screen was unplugged
    [InlineData(-600, 50, false)]      // only a sliver shows at the left
    [InlineData(100, -300, false)]     // the title bar is above the screen
    [InlineData(100, 1060, false)]     // only the title bar would show
    public void A_remembered_place_is_used_only_where_the_window_would_show(int x, int y, bool kept)
    {
        (int, int, int, int)[] screens = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];
        // Screens are x, y, width, height, so the two span 0 to 1920 and 1920 to 3200. At x 1900
        // the window has 520 of its 540 columns on the second; at y 1060 only 20 rows of the first
        // screen remain for it.
        var placement = new WindowPlacement(540, 960, x, y, false);
        Assert.Equal(kept ? (x, y) : null, placement.PlaceOn(screens));
    }

    [Fact]
    public void Leaving_the_window_stops_the_game_only_after_it_had_the_focus()
    {
        // Update returns whether the state changed in that call, while Away holds the state
        // itself. The first unfocused call therefore changes nothing, as focus has not been seen
        // yet.
        var away = new WindowAway(followFocus: true);
        Assert.False(away.Update(focused: false, minimised: false));
        Assert.False(away.Away);
        Assert.False(away.Update(focused: true, minimised: false));
        Assert.True(away.Update(focused: false, minimised: false));
        Assert.True(away.Away);
        Assert.True(away.Update(focused: true, minimised: false));
        Assert.False(away.Away);
        // Being minimised counts as away even while the window still reports focus.
        Assert.True(away.Update(focused: true, minimised: true));
        Assert.True(away.Away);
    }

    [Fact]
    public void A_scripted_run_stops_only_when_minimised()
    {
        var away = new WindowAway(followFocus: false);
        away.Update(focused: true, minimised: false);
        // Focus was held and then lost, which would count as away with followFocus on.
        Assert.False(away.Update(focused: false, minimised: false));
        Assert.True(away.Update(focused: false, minimised: true));
    }
}

public class WindowChoiceOnTheCommandLineTests
{
    /// <summary>
    /// The first row expects null, not false: only an explicit --windowed may override a remembered
    /// full screen.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--windowed" }, false, false)]
    [InlineData(new[] { "--fullscreen", "--size", "300x500" }, true, true)]
    public void The_command_line_says_which_window_choices_it_made(string[] args, bool? fullscreen, bool sizeGiven)
    {
        var line = new ProgramCommandLine();
        var options = line.ToOptions(line.Root.Parse(args));
        Assert.Equal(fullscreen, options.Fullscreen);
        Assert.Equal(sizeGiven, options.SizeGiven);
    }
}
