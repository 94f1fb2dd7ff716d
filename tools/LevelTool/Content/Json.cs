/*
 * Offers short helpers for building JSON trees and a writer that lays them out in a fixed,
 * readable form. Builders nest Obj, Arr, V3 and Num, and Write then walks the finished tree:
 * WriteNode breaks a container over several lines unless IsInline finds it small and flat enough
 * for WriteInline. The text depends only on the tree, with fixed line ends and culture-free
 * numbers, which lets ContentWriter compare it with the disk character by character.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Upright.Tools.LevelTool.Content;

/// <summary>Builds template JSON and writes it the way people write it: short arrays of numbers on one line.</summary>
internal static class Json
{
    /// <summary>
    /// A null value means the member is left out, which lets callers pass optional members such as
    /// a rotation without a test. A repeated key keeps the last value.
    /// </summary>
    public static JsonObject Obj(params (string Key, JsonNode? Value)[] members)
    {
        var o = new JsonObject();
        foreach (var (k, v) in members)
            if (v != null) o[k] = v;
        return o;
    }

    /// <summary>
    /// Unlike Obj, this keeps nulls, as dropping one would shift the items after it.
    /// </summary>
    public static JsonArray ArrOf(IEnumerable<JsonNode?> items)
    {
        var a = new JsonArray();
        foreach (var i in items) a.Add(i);
        return a;
    }

    public static JsonArray Arr(params JsonNode?[] items) => ArrOf(items);

    /// <summary>
    /// Four decimals hide the noise of floating point sums, so 0.1 + 0.2 is stored as 0.3.
    /// </summary>
    public static JsonNode Num(double v) => JsonValue.Create(Math.Round(v, 4))!;

    public static JsonArray V3(double x, double y, double z) => Arr(Num(x), Num(y), Num(z));

    public static JsonObject Ref(string path) => Obj(("ref", path));

    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        WriteNode(sb, node, 0);
        // Ends the file with a line feed, the same on each platform.
        sb.Append('\n');
        return sb.ToString();
    }

    private static void WriteNode(StringBuilder sb, JsonNode? node, int indent)
    {
        switch (node)
        {
            case null: sb.Append("null"); break;
            case JsonObject o:
                if (o.Count == 0) { sb.Append("{}"); break; }
                // Has to come before the broken layout, since nothing is taken back once the
                // opening brace and line feed are out.
                if (IsInline(o)) { WriteInline(sb, o); break; }
                sb.Append("{\n");
                var i = 0;
                foreach (var (k, v) in o)
                {
                    Indent(sb, indent + 1);
                    sb.Append(Quote(k)).Append(": ");
                    WriteNode(sb, v, indent + 1);
                    // The comma goes only between members, because JSON does not allow one after
                    // the last.
                    if (++i < o.Count) sb.Append(',');
                    sb.Append('\n');
                }
                Indent(sb, indent);
                sb.Append('}');
                break;
            case JsonArray a:
                if (a.Count == 0) { sb.Append("[]"); break; }
                if (IsInline(a)) { WriteInline(sb, a); break; }
                sb.Append("[\n");
                for (var j = 0; j < a.Count; j++)
                {
                    Indent(sb, indent + 1);
                    WriteNode(sb, a[j], indent + 1);
                    if (j + 1 < a.Count) sb.Append(',');
                    sb.Append('\n');
                }
                Indent(sb, indent);
                sb.Append(']');
                break;
            default: sb.Append(Scalar((JsonValue)node)); break;
        }
    }

    // Small leaves (vectors, refs, short component entries) read best on one line.
    private static bool IsInline(JsonNode node) => node switch
    {
        JsonArray a => a.All(x => x is JsonValue) && InlineLength(a) <= 100,
        JsonObject o => o.All(kv => kv.Value is JsonValue || (kv.Value is JsonArray va && va.All(x => x is JsonValue)) || (kv.Value is JsonObject vo && vo.All(x => x.Value is JsonValue)))
                        && InlineLength(o) <= 110,
        _ => true,
    };

    /// <summary>
    /// Renders the node in full just to measure it. Indentation and the key before it are not
    /// counted, so a finished line can be longer than the limits of 100 and 110.
    /// </summary>
    private static int InlineLength(JsonNode n)
    {
        var sb = new StringBuilder();
        WriteInline(sb, n);
        return sb.Length;
    }

    /// <summary>
    /// Does no size checks of its own: once a container is judged inline, what is nested in it
    /// stays on that line too.
    /// </summary>
    private static void WriteInline(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case null: sb.Append("null"); break;
            case JsonObject o:
                sb.Append("{ ");
                var i = 0;
                foreach (var (k, v) in o)
                {
                    sb.Append(Quote(k)).Append(": ");
                    WriteInline(sb, v);
                    if (++i < o.Count) sb.Append(", ");
                }
                sb.Append(" }");
                break;
            case JsonArray a:
                sb.Append('[');
                for (var j = 0; j < a.Count; j++)
                {
                    WriteInline(sb, a[j]);
                    if (j + 1 < a.Count) sb.Append(", ");
                }
                sb.Append(']');
                break;
            default: sb.Append(Scalar((JsonValue)node)); break;
        }
    }

    private static string Scalar(JsonValue v)
    {
        if (v.TryGetValue<string>(out var s)) return Quote(s);
        if (v.TryGetValue<bool>(out var b)) return b ? "true" : "false";
        if (v.TryGetValue<int>(out var n)) return n.ToString(CultureInfo.InvariantCulture);
        // Prints with a decimal point whatever the system's culture and without trailing zeros:
        // 2.0 becomes 2 and 0.85 stays 0.85. A value not passed through Num is cut to four
        // decimals here as well.
        if (v.TryGetValue<double>(out var d)) return d.ToString("0.####", CultureInfo.InvariantCulture);
        return v.ToJsonString();
    }

    /// <summary>
    /// The relaxed encoder leaves characters such as &amp; and accented letters readable, while
    /// quotes and backslashes are still escaped. Keys and string values both come through here.
    /// </summary>
    private static string Quote(string s) => JsonValue.Create(s)!.ToJsonString(new System.Text.Json.JsonSerializerOptions
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    /// <summary>
    /// Two spaces a level.
    /// </summary>
    private static void Indent(StringBuilder sb, int n) => sb.Append(' ', n * 2);
}
