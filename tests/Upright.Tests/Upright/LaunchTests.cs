
/*
 * Launches the game through GameRun and judges each launch by what it leaves behind: exit code,
 * log lines and stored settings. Run and Play return the GameRun, so a test can start it and keep
 * it in one expression. Tests that need an existing store split this up: they create the GameRun,
 * write its settings file, and only then call Run, because the launch has to find the file in
 * place.
 */
namespace Upright.Tests;

[Collection("GameStatics")]
public class LaunchTests
{
    [Fact]
    public void A_first_launch_writes_the_default_profile()
    {
        using var run = new GameRun().Run("--frames", "60");
        Assert.Equal(0, run.Code);
        var p = run.Profile;
        Assert.Equal(0, p.GetProperty("Gems").GetInt32());
        Assert.Equal(0, p.GetProperty("CurrentLevel").GetInt32());
        Assert.True(p.GetProperty("SoundIsOn").GetBoolean());
        Assert.True(p.GetProperty("vibroIsOn").GetBoolean());
        Assert.Equal(0, p.GetProperty("CurrentBottle").GetInt32());
        var states = p.GetProperty("bottlesStates").EnumerateArray().ToArray();
        Assert.Equal(Enum.GetValues<EBottleType>().Length, states.Length);
        // Exactly one entry may be unlocked, and it must be bottle type 0, which is also the
        // CurrentBottle checked above.
        Assert.Equal([0], states.Where(s => s.GetProperty("isUnlocked").GetBoolean()).Select(s => s.GetProperty("bottleType").GetInt32()));
        Assert.True(run.Logged("[GameManagerFSM] OnChange: MainMenu"));
    }

    [Fact]
    public void A_damaged_store_is_kept_aside_and_the_game_starts_fresh()
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDir);
        // The JSON breaks off inside the nested profile string, so the file as a whole cannot be
        // parsed, not even its intact PlayCount.
        var damaged = "{\"int\":{\"PlayCount\":4},\"string\":{\"GameData_save_v001\":\"{\\\"Gems\\\":12";
        File.WriteAllText(run.SettingsPath, damaged);

        run.Run("--frames", "10");

        Assert.Equal(0, run.Code);
        var kept = Directory.GetFiles(run.DataDir, "settings.json.unreadable-*");
        // Assert.Single demands one kept copy, and its text must equal the damaged input exactly.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(kept)));
        Assert.Contains(run.LogLines, l => l.StartsWith("warning\t") && l.Contains(Path.GetFileName(kept[0])));
        Assert.Equal(0, run.Profile.GetProperty("Gems").GetInt32());
    }

    [Fact]
    public void An_unreadable_profile_is_kept_under_its_own_key()
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDir);
        // Here the file itself is valid JSON, but the profile text is an array instead of an
        // object. So only that value is set aside, under a new key in the same store, and the log
        // line is an error rather than a warning.
        File.WriteAllText(run.SettingsPath, "{\"int\":{},\"float\":{},\"string\":{\"GameData_save_v001\":\"[1,2,3]\"}}");

        run.Run("--frames", "10");

        Assert.Equal(0, run.Code);
        var strings = run.Settings.GetProperty("string").EnumerateObject().ToArray();
        var aside = Assert.Single(strings, s => s.Name.StartsWith(GameData.blockName + ".unreadable."));
        Assert.Equal("[1,2,3]", aside.Value.GetString());
        Assert.Contains(run.LogLines, l => l.StartsWith("error\t") && l.Contains(aside.Name));
    }

    [Fact]
    public void Same_seed_and_input_give_the_same_run()
    {
        const string script = "0.5 tap\n1.3 tap\n2.4 tap\n3.5 quit\n";
        using var a = new GameRun().Play(script, "--seed", "7");
        using var b = new GameRun().Play(script, "--seed", "7");
        Assert.Equal(0, a.Code);
        // Comparing the whole output catches any drift along the way, which the final profile
        // alone could miss.
        Assert.Equal(a.Out, b.Out);
        Assert.Equal(a.StoredString(GameData.blockName), b.StoredString(GameData.blockName));
    }
}
