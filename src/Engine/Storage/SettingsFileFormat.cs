/*
 * Turns a SettingsTables into the bytes of the settings file and back, keeping nothing between
 * calls and leaving the file access to its callers. Write emits the three sections in a fixed
 * order with sorted keys, so the same settings give the same bytes whatever order they were set
 * in. Read drops a byte order mark, parses the JSON, and passes each section to ReadSection, which
 * fills the matching table through the reader for its value type. The tables are returned only
 * after every entry has passed, so a caller gets all the settings or an exception.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Upright.Engine.Storage;

/// <summary>
/// The settings file: UTF-8 JSON <c>{"int":{...},"float":{...},"string":{...}}</c>.
/// Reading is strict: anything else is reported as <see cref="InvalidDataException"/> so that the
/// file is kept aside instead of being half-read and then overwritten.
/// </summary>
internal static class SettingsFileFormat
{
    /// <summary>
    /// Write and ReadStrict share these names, which are part of the file format: after renaming
    /// one, existing files would fail as having an unknown section.
    /// </summary>
    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    // Floats that JSON numbers cannot carry are written as these strings.
    private const string NaN = "NaN";
    private const string PositiveInfinity = "Infinity";
    private const string NegativeInfinity = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is the player's to read: keep non-ASCII text and quotes of nested JSON legible.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// A valid file nests two deep, the root and a section; JSON kept inside a string value does
    /// not count. Nesting past 8 already fails in the parser, and shallower misplaced objects are
    /// caught by the kind checks below.
    /// </summary>
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        MaxDepth = 8,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>
    /// Takes no lock, so the caller must keep the tables from changing until it returns. NaN
    /// payload bits are not kept: each NaN is read back as float.NaN.
    /// </summary>
    public static byte[] Write(SettingsTables tables)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer pushes its last buffered text into the stream, so this block must
        // end before the newline is added and the bytes are taken.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();

            w.WriteStartObject(IntSection);
            foreach (var (key, value) in Sorted(tables.Ints)) w.WriteNumber(key, value);
            w.WriteEndObject();

            w.WriteStartObject(FloatSection);
            foreach (var (key, value) in Sorted(tables.Floats))
            {
                // The runtime writes the shortest text that parses back to the same float.
                if (float.IsNaN(value)) w.WriteString(key, NaN);
                else if (float.IsPositiveInfinity(value)) w.WriteString(key, PositiveInfinity);
                else if (float.IsNegativeInfinity(value)) w.WriteString(key, NegativeInfinity);
                else w.WriteNumber(key, value);
            }
            w.WriteEndObject();

            w.WriteStartObject(StringSection);
            foreach (var (key, value) in Sorted(tables.Strings)) w.WriteString(key, value);
            w.WriteEndObject();

            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <exception cref="InvalidDataException">The bytes are not a settings file.</exception>
    public static SettingsTables Read(ReadOnlyMemory<byte> bytes)
    {
        // Empty input also ends up here, as a JsonException. The InvalidDataExceptions thrown
        // further down are not in the filter and pass through with their own messages.
        try
        {
            return ReadStrict(StripBom(bytes));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // GetString reports invalid UTF-8 as InvalidOperationException; fold every kind into one.
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static SettingsTables ReadStrict(ReadOnlyMemory<byte> bytes)
    {
        // The document is disposed on return, which is fine because the tables receive only
        // numbers and strings, no JsonElement that would still need it.
        using var doc = JsonDocument.Parse(bytes, ReaderOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"the top level is {Describe(root.ValueKind)}, not an object");

        var tables = new SettingsTables();
        // JsonDocument keeps repeated property names, so without this set a second "int" section
        // would be merged into the first. A missing section is accepted and leaves its table
        // empty: {} reads as no settings at all.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (!seen.Add(section.Name)) throw new InvalidDataException($"section \"{section.Name}\" appears twice");
            switch (section.Name)
            {
                case IntSection:
                    ReadSection(section, tables.Ints, ReadInt);
                    break;
                case FloatSection:
                    ReadSection(section, tables.Floats, ReadFloat);
                    break;
                case StringSection:
                    ReadSection(section, tables.Strings, ReadString);
                    break;
                default:
                    // Dropping it would lose it at the next flush; keeping the whole file aside does not.
                    throw new InvalidDataException($"unknown section \"{section.Name}\"");
            }
        }
        return tables;
    }

    /// <summary>
    /// Works for one section at a time, so the same key may appear in "int" and in "string", but
    /// not twice in either.
    /// </summary>
    private static void ReadSection<T>(JsonProperty section, Dictionary<string, T> into, Func<string, JsonElement, T> read)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"section \"{section.Name}\" is {Describe(section.Value.ValueKind)}, not an object");
        foreach (var entry in section.Value.EnumerateObject())
        {
            var key = entry.Name;
            // The value is read before the key is added, so a repeated key whose second value is
            // malformed is reported for the value, not for the repetition.
            if (!into.TryAdd(key, read(key, entry.Value)))
                throw new InvalidDataException($"key \"{key}\" appears twice in section \"{section.Name}\"");
        }
    }

    /// <summary>
    /// Both 2147483648 (out of range) and 1.0 (not written as an integer) are refused, not rounded
    /// or clamped. The kind is tested first because TryGetInt32 throws on anything but a number,
    /// and that message would not name the key.
    /// </summary>
    private static int ReadInt(string key, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) return i;
        throw new InvalidDataException($"int \"{key}\" is not a 32-bit integer: {Show(value)}");
    }

    private static float ReadFloat(string key, JsonElement value)
    {
        // A number too large for a float, such as 1e39, can parse as infinity, so IsFinite turns
        // it away; infinities are accepted only by name.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        if (value.ValueKind == JsonValueKind.String)
        {
            // The match is exact, so "nan" or a quoted "1.5" falls through to the exception.
            switch (value.GetString())
            {
                case NaN: return float.NaN;
                case PositiveInfinity: return float.PositiveInfinity;
                case NegativeInfinity: return float.NegativeInfinity;
            }
        }
        throw new InvalidDataException($"float \"{key}\" is not a 32-bit float: {Show(value)}");
    }

    private static string ReadString(string key, JsonElement value)
    {
        // GetString returns null only for a JSON null, which the kind test has ruled out, so no
        // null gets into the table.
        if (value.ValueKind == JsonValueKind.String) return value.GetString()!;
        throw new InvalidDataException($"string \"{key}\" is {Describe(value.ValueKind)}, not a string");
    }

    /// <summary>
    /// The parser does not accept a byte order mark, which some editors add on saving. EF BB BF 7B
    /// 7D becomes 7B 7D, as a slice without copying.
    /// </summary>
    private static ReadOnlyMemory<byte> StripBom(ReadOnlyMemory<byte> bytes)
    {
        var span = bytes.Span;
        return span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF ? bytes[3..] : bytes;
    }

    /// <summary>
    /// Ordinal order does not depend on the machine's culture: "B" comes before "a" everywhere.
    /// </summary>
    private static IEnumerable<KeyValuePair<string, T>> Sorted<T>(Dictionary<string, T> table) =>
        table.OrderBy(kv => kv.Key, StringComparer.Ordinal);

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    /// <summary>
    /// Quotes the value as it is written in the file, cut to 40 characters plus dots so that a huge
    /// value cannot swamp the message.
    /// </summary>
    private static string Show(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "...";
    }
}
