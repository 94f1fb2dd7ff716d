using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Upright.Game.Ads;

/// <summary>Writes command messages and reads reply messages of the native ads layer.</summary>
internal static class NativeMessages
{
    /// <summary>Replies longer than this are refused unread: real ones are a few dozen characters.</summary>
    public const int MaxReplyLength = 64 * 1024;

    /// <summary>Longer texts are cut in log lines so that a runaway reply cannot flood the log.</summary>
    public const int MaxLoggedLength = 2048;

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };

    /// <summary>Compact JSON object of string values, keys in the given order.</summary>
    public static string Write(params ReadOnlySpan<KeyValuePair<string, string>> entries)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (key, value) in entries) w.WriteString(key, value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// A JSON object of strings, numbers taken as their text and null values as absent keys; anything else
    /// (not JSON, "null", an array, a nested value, an oversized text) gives null.
    /// </summary>
    public static Dictionary<string, string>? ReadStringMap(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxReplyLength) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: map[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number: map[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.Null: map.Remove(p.Name); break;
                    default: return null;
                }
            }
            return map;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Decimal integer, optional minus sign, nothing else.</summary>
    public static bool TryParseDecimal(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && !text.StartsWith('+');

    public static string ForLog(string text) =>
        text.Length <= MaxLoggedLength
            ? text
            : string.Concat(text.AsSpan(0, MaxLoggedLength), $"… ({text.Length} characters)");
}
