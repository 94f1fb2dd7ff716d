
/*
 * Checks the random-level list, one JSON object per line: parsing, loading from resources,
 * refusing bad lines and saving. Parse does the reading throughout, and Save must write text that
 * Parse turns back into the same indices.
 */
namespace Upright.Tests.Game.World;

public sealed class RandomLevelsTests
{
    [Fact]
    public void Each_line_is_the_level_of_that_number_and_a_final_line_break_adds_none()
    {
        // Mixes both kinds of line break. An empty index array still counts as a level, so three
        // lines give three levels.
        var levels = RandomLevelsData.Parse("{\"roomsIndexes\":[3,7,12]}\n{\"roomsIndexes\":[1]}\r\n{\"roomsIndexes\":[]}\n");

        Assert.Equal(3, levels.Count);
        Assert.Equal([3, 7, 12], levels[0].roomsIndexes);
        Assert.Equal([1], levels[1].roomsIndexes);
        Assert.Empty(levels[2].roomsIndexes);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    public void An_empty_list_has_no_levels(string text) => Assert.Empty(RandomLevelsData.Parse(text));

    [Fact]
    public void A_missing_resource_is_an_empty_list()
    {
        var files = new WorldFiles();
        Assert.Empty(RandomLevelsData.Load(files));

        files.Files["RandomLevels.json"] = "{\"roomsIndexes\":[2,4]}";
        Assert.Equal([2, 4], Assert.Single(RandomLevelsData.Load(files)).roomsIndexes);
    }

    /// <summary>
    /// Blanks alone are refused here, whereas the empty text after a final line break is no line at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("{\"roomsIndexes\":[1,2", "line 2: not JSON")]
    [InlineData("[1,2,3]", "line 2: expected an object {\"roomsIndexes\":[...]}, got an array")]
    [InlineData("{}", "line 2: the key 'roomsIndexes' is missing")]
    [InlineData("{\"roomIndexes\":[1]}", "line 2: unknown key 'roomIndexes'")]
    [InlineData("{\"roomsIndexes\":\"1,2\"}", "line 2: 'roomsIndexes' must be an array of integers, got a string")]
    [InlineData("{\"roomsIndexes\":[1,2.5]}", "line 2: 'roomsIndexes[1]' must be an integer, got 2.5")]
    [InlineData("{\"roomsIndexes\":[1,-3]}", "line 2: 'roomsIndexes[1]' is -3; pool indices start at 0")]
    [InlineData("   ", "line 2: the line is empty")]
    public void A_line_that_is_not_a_level_is_refused_with_its_number(string line, string problem)
    {
        // The bad line stands between two good ones, so the expected number 2 shows that lines
        // count from 1 and that one bad line fails the whole parse.
        var text = "{\"roomsIndexes\":[1]}\n" + line + "\n{\"roomsIndexes\":[2]}\n";

        var e = Assert.Throws<RandomLevelsException>(() => RandomLevelsData.Parse(text, "RandomLevels.json"));

        Assert.StartsWith("RandomLevels.json: " + problem, e.Message);
        Assert.Equal(2, e.Line);
    }

    [Fact]
    public void Saving_writes_what_loading_reads()
    {
        using var folder = new TempFolder();
        List<RandomLevel> levels = [new(3, 7, 12), new(), new(0)];

        var path = RandomLevelsData.Save(levels, folder.Path);

        Assert.Equal(System.IO.Path.Combine(folder.Path, "RandomLevels.json"), path);
        // The exact text matters: a plain line feed ends every line, the last included.
        Assert.Equal("{\"roomsIndexes\":[3,7,12]}\n{\"roomsIndexes\":[]}\n{\"roomsIndexes\":[0]}\n", File.ReadAllText(path));
        var back = RandomLevelsData.Parse(File.ReadAllText(path));
        Assert.Equal(levels.Select(l => l.roomsIndexes), back.Select(l => l.roomsIndexes));

        // The second save is shorter than the first, so appending, or leaving old text behind,
        // would show.
        RandomLevelsData.Save([new(5)], folder.Path);
        Assert.Equal("{\"roomsIndexes\":[5]}\n", File.ReadAllText(path));
    }
}
