/*
 * Pins down how the text of a sound table becomes named lists of clip paths, and how a sound's
 * place becomes a pan and a gain. Both are static calls on plain values, so no device, folder or
 * log is set up. Parse takes a file name only to put it at the front of the FormatException it
 * throws for a bad table.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Desktop;

public class SoundGroupsTests
{
    [Fact]
    public void A_table_reads_as_groups_of_clip_paths()
    {
        // The comment and the trailing comma are part of the test: strict JSON has neither, and
        // the parser must accept both.
        var groups = SoundGroups.Parse("""
            {
              // the bottle
              "bottle_jump": ["sounds/bottle_jump_1.wav", "sounds/bottle_jump_2.wav"],
              "crash": ["sounds/crash.wav"],
            }
            """, "groups.json");
        Assert.Equal(["sounds/bottle_jump_1.wav", "sounds/bottle_jump_2.wav"], groups["bottle_jump"]);
        Assert.Equal(["sounds/crash.wav"], groups["crash"]);
        Assert.Equal(2, groups.Count);
    }

    /// <summary>
    /// Clip numbers in the messages count from 0, so "clip 1" is the second entry. A repeated group
    /// is refused rather than letting the later one win.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "expected an object")]
    [InlineData("{\"jump\": \"sounds/jump.wav\"}", "group 'jump': expected an array of clip paths, found the text")]
    [InlineData("{\"jump\": []}", "group 'jump' has no clips")]
    [InlineData("{\"jump\": [\"a.wav\", 3]}", "group 'jump', clip 1: expected a path, found the number 3")]
    [InlineData("{\"jump\": [\"  \"]}", "group 'jump', clip 0: expected a path")]
    [InlineData("{\"jump\": [\"a.wav\"], \"jump\": [\"b.wav\"]}", "group 'jump' is listed twice")]
    [InlineData("{\"jump\": [\"a.wav\"]", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    public void A_bad_table_names_the_file_and_what_is_wrong(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => SoundGroups.Parse(json, "sounds/groups.json"));
        Assert.StartsWith("sounds/groups.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Gain is still full at 4 units and down to a quarter at 24. Sounds straight to one side stop
    /// at 0.15 or 0.85, short of a single speaker. A source on the listener has no direction and
    /// must come out centred.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> Places => new()
    {
        // The library pans 0 to the right speaker and 1 to the left.
        { "in front", new Vector3(0, 0, 3), 0.5f, 1f },
        { "to the right", new Vector3(4, 0, 0), 0.15f, 1f },
        { "to the left", new Vector3(-4, 0, 0), 0.85f, 1f },
        { "far ahead", new Vector3(0, 0, 24), 0.5f, 0.25f },
        { "at the listener", new Vector3(0, 0, 0), 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Positioned_sounds_pan_towards_their_side_and_fade_with_distance(string place, Vector3 source, float pan, float gain)
    {
        // The arguments are the listener's position, its right-hand axis and the source; the gain
        // comes first in the result.
        var (g, p) = RaylibAudio.Spatialise(Vector3.Zero, Vector3.UnitX, source);
        Assert.Equal(pan, p, 3);
        Assert.Equal(gain, g, 3);
    }
}
