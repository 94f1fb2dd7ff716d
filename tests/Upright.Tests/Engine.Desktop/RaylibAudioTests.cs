/*
 * Checks the audio manager on a machine where no sound device has been opened: which groups it
 * knows, what it logs, and that play and stop calls pass in silence. xUnit builds a new instance
 * of the class for each test and disposes it afterwards, so every test works in a temporary folder
 * of its own. NewAudio writes the sound table there before it builds the manager, and the log is
 * captured earlier still, so messages from reading the table are caught as well. The shipped-table
 * test reads the resources beside the program instead.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Desktop;

/// <summary>The audio manager as the game meets it on a machine with no sound device opened.</summary>
[Collection(RaylibCollection.Name)]
public sealed class RaylibAudioTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "upright-audio-" + Guid.NewGuid().ToString("N"));

    public RaylibAudioTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        // A single zero byte is no playable wave file; the clip only has to exist, so that a table
        // naming it logs no error.
        File.WriteAllBytes(Path.Combine(root, "sounds", "jump.wav"), [0]);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private RaylibAudio NewAudio(string? table)
    {
        // With null no table is written at all, which is the case that ends in the "no sound
        // table" warning.
        if (table != null) File.WriteAllText(Path.Combine(root, SoundGroups.DefaultPath), table);
        return new RaylibAudio(new FolderResources(root), seed: 1);
    }

    [Fact]
    public void Without_a_device_the_table_still_answers_and_playing_is_silent()
    {
        using var log = Log.Capture();
        using var audio = NewAudio("""{"bottle_jump": ["sounds/jump.wav"], "crash": ["sounds/missing.wav"]}""");
        Assert.False(audio.IsDeviceReady);
        Assert.True(audio.HasGroup("bottle_jump"));
        Assert.True(audio.HasGroup("crash"));
        // Group names are matched by exact case.
        Assert.False(audio.HasGroup("Bottle_Jump"));

        audio.Play("bottle_jump");
        audio.PlayAt("crash", new Vector3(3, 0, 1), 0.5f);
        audio.Stop("bottle_jump");
        audio.Muted = true;
        audio.StopAll();
        Assert.True(audio.Muted);
        // Single covers the calls above too: playing, stopping and muting without a device add no
        // error of their own. The missing clip is reported, yet its group still counts as known.
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("sounds/groups.json: group 'crash': clip 'sounds/missing.wav' is not in the resources", error.Text);
    }

    [Fact]
    public void The_shipped_sound_table_reads_and_every_clip_is_there()
    {
        using var log = Log.Capture();
        using var audio = new RaylibAudio(FolderResources.BesideProgram(), seed: 1);
        Assert.True(audio.HasGroup("bottle_jump"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_unknown_group_is_reported_once()
    {
        using var log = Log.Capture();
        using var audio = NewAudio("""{"bottle_jump": ["sounds/jump.wav"]}""");
        audio.Play("bottle_jmup");
        audio.Play("bottle_jmup");
        Assert.Equal(1, log.Count("sound group 'bottle_jmup' is not in the sound table"));
    }

    [Theory]
    [InlineData(null, LogLevel.Warning, "sounds/groups.json: no sound table")]
    [InlineData("{\"jump\": 3}", LogLevel.Error, "sounds/groups.json: group 'jump': expected an array")]
    [InlineData("not json", LogLevel.Error, "sounds/groups.json: not valid JSON")]
    public void A_missing_or_broken_table_is_reported_and_the_game_runs_on(string? table, LogLevel level, string message)
    {
        using var log = Log.Capture();
        using var audio = NewAudio(table);
        Assert.Contains(log.Entries, e => e.Level == level && e.Text.StartsWith(message, StringComparison.Ordinal));
        Assert.False(audio.HasGroup("jump"));
        audio.Play("jump");
    }
}

/// <summary>
/// Tests that use the native library's audio state in this process run one at a time, and not beside the
/// game's statics either. Window tests have their own collection: their windows are in processes of their own.
/// </summary>
public static class RaylibCollection
{
    /// <summary>
    /// xUnit groups test classes by this text, so classes that give the same text run in turn with
    /// these; a different value here would let them overlap.
    /// </summary>
    public const string Name = "GameStatics";
}
