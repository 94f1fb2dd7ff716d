/*
 * Turns the text of a sound group table into a dictionary, stopping at the first entry that breaks
 * a rule. Parse checks from the outside in (syntax, root, group, clip), and Describe words the
 * offending value for its messages. No file is opened here, so a path to a missing clip passes.
 */
using System.Text.Json;

namespace Upright.Engine.Desktop;

/// <summary>
/// The sound group table: a JSON object from group name to an array of clip paths relative to the resources
/// folder, e.g. {"bottle_jump": ["sounds/bottle_jump_1.wav", "sounds/bottle_jump_2.wav"]}.
/// </summary>
public static class SoundGroups
{
    public const string DefaultPath = "sounds/groups.json";

    /// <summary>Reads the table; a malformed one fails with an error naming the file and the group.</summary>
    public static IReadOnlyDictionary<string, string[]> Parse(string json, string sourceName)
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted. A syntax error is rethrown as
        // FormatException, the type the other checks throw, with the parser's exception kept
        // inside.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"{sourceName}: not valid JSON ({e.Message})", e); }
        // Elements cannot be read once the document is disposed; the result holds only strings and
        // arrays, so it outlives it.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{sourceName}: expected an object of group name to clip paths, found {Describe(doc.RootElement)}");
            // Names are compared by case: "Jump" and "jump" are two groups.
            var groups = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var group in doc.RootElement.EnumerateObject())
            {
                if (group.Name.Length == 0) throw new FormatException($"{sourceName}: a group has an empty name");
                // The enumerator yields repeated names as written; unchecked, Add below would
                // throw without naming the file.
                if (groups.ContainsKey(group.Name)) throw new FormatException($"{sourceName}: group '{group.Name}' is listed twice");
                if (group.Value.ValueKind != JsonValueKind.Array)
                    throw new FormatException($"{sourceName}: group '{group.Name}': expected an array of clip paths, found {Describe(group.Value)}");
                var clips = new List<string>();
                // Counts from zero: in ["a.wav", 5] the error names clip 1 and "the number 5".
                var i = 0;
                foreach (var clip in group.Value.EnumerateArray())
                {
                    // The kind is tested first because GetString throws on numbers, arrays and
                    // objects.
                    if (clip.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(clip.GetString()))
                        throw new FormatException($"{sourceName}: group '{group.Name}', clip {i}: expected a path, found {Describe(clip)}");
                    clips.Add(clip.GetString()!);
                    i++;
                }
                // Callers can rely on at least one clip in each group returned.
                if (clips.Count == 0) throw new FormatException($"{sourceName}: group '{group.Name}' has no clips");
                groups.Add(group.Name, clips.ToArray());
            }
            return groups;
        }
    }

    /// <summary>
    /// Numbers keep their spelling in the source, so 1.50 is reported as 1.50.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };
}
