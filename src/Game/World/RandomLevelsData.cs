using System.Text;
using System.Text.Json;

namespace Upright.Game.World;

/// <summary>
/// The shipped list of random levels: one JSON object a line, line n being level n,
/// e.g. <c>{"roomsIndexes":[3,7,12]}</c>. Written by the level tool, read once by the world builder.
/// </summary>
public static class RandomLevelsData
{
    public const string dataName = "RandomLevels";
    public const string dataExtension = ".json";

    /// <summary>The resources path of the list.</summary>
    public const string ResourcePath = dataName + dataExtension;

    /// <summary>The list from the resources; an empty list when there is none.</summary>
    /// <exception cref="RandomLevelsException">A line is not a level.</exception>
    public static List<RandomLevel> Load(IResources resources)
    {
        var text = resources.LoadText(ResourcePath);
        return text == null ? [] : Parse(text, ResourcePath);
    }

    /// <exception cref="RandomLevelsException">A line is not a level; the message names the source and the line.</exception>
    public static List<RandomLevel> Parse(string text, string source = ResourcePath)
    {
        var lines = text.Split('\n');
        var count = lines.Length;
        // Trailing line breaks end the file; they are not levels.
        while (count > 0 && lines[count - 1].Trim().Length == 0) count--;
        var levels = new List<RandomLevel>(count);
        for (var i = 0; i < count; i++)
            levels.Add(ParseLine(lines[i].TrimEnd('\r'), source, i + 1));
        return levels;
    }

    private static RandomLevel ParseLine(string line, string source, int number)
    {
        RandomLevelsException Bad(string problem) => new(source, number, problem);

        if (line.Trim().Length == 0) throw Bad("the line is empty; every level number needs its line");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(line); }
        catch (JsonException e) { throw Bad($"not JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad($"expected an object {{\"roomsIndexes\":[...]}}, got {Kind(root)}");
            JsonElement? indexes = null;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name != "roomsIndexes") throw Bad($"unknown key '{p.Name}' (a level has only \"roomsIndexes\")");
                if (indexes != null) throw Bad("the key 'roomsIndexes' is written twice");
                indexes = p.Value;
            }
            if (indexes is not { } array) throw Bad("the key 'roomsIndexes' is missing");
            if (array.ValueKind != JsonValueKind.Array) throw Bad($"'roomsIndexes' must be an array of integers, got {Kind(array)}");
            var result = new int[array.GetArrayLength()];
            var k = 0;
            foreach (var e in array.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v))
                    throw Bad($"'roomsIndexes[{k}]' must be an integer, got {e.GetRawText()}");
                if (v < 0) throw Bad($"'roomsIndexes[{k}]' is {v}; pool indices start at 0");
                result[k++] = v;
            }
            return new RandomLevel(result);
        }
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>One level's line, exactly as <see cref="Save"/> writes it.</summary>
    public static string ToLine(RandomLevel level) =>
        "{\"roomsIndexes\":[" + string.Join(",", level.roomsIndexes) + "]}";

    /// <summary>Authoring only: writes the list as <see cref="ResourcePath"/> into a resources folder.</summary>
    /// <returns>The file written.</returns>
    public static string Save(IReadOnlyList<RandomLevel> levels, string resourcesFolder)
    {
        var path = Path.Combine(resourcesFolder, ResourcePath);
        using var writer = new StreamWriter(path, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        foreach (var level in levels)
        {
            writer.Write(ToLine(level));
            writer.Write('\n');
        }
        return path;
    }
}

/// <summary>A line of the random level list that is not a level.</summary>
public sealed class RandomLevelsException(string source, int line, string problem)
    : Exception($"{source}: line {line}: {problem}")
{
    public string ResourceName { get; } = source;
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}
