/*
 * Turns the reply text of the switching-state service into static switches on Const. Apply is the
 * way in: it runs ApplyInOrder and turns the private Dropped exception into a single warning. The
 * helpers below it each hand back a checked value or throw Dropped, so the order of the reads
 * decides which switches a bad reply still reaches.
 */
using System.Globalization;
using System.Text.Json;

namespace Upright.Game.Ads;

/// <summary>
/// Reads the switching-state answer (a JSON string holding a JSON object) into the switches of
/// <see cref="Const"/>, in order; at the first thing it cannot read it drops the rest and keeps what it set.
/// </summary>
internal static class SwitchingStateAnswer
{
    private sealed class Dropped(string reason) : Exception(reason);

    /// <summary>
    /// Holds for each of the two parses; deeper nesting raises JsonException, which Parse turns
    /// into a drop.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    public static void Apply(string body)
    {
        try
        {
            ApplyInOrder(body);
        }
        catch (Dropped d)
        {
            Log.Warning("switching-state answer dropped: " + d.Message);
        }
    }

    private static void ApplyInOrder(string body)
    {
        string innerText;
        using (var outer = Parse(body, "the body is not JSON"))
        {
            if (outer.RootElement.ValueKind != JsonValueKind.String)
                throw new Dropped("the body is not a JSON string (the answer comes encoded twice)");
            // GetString gives a string of its own, so it outlives the outer document, while the
            // inner one must stay open as long as its elements are read.
            innerText = outer.RootElement.GetString()!;
        }
        using var inner = Parse(innerText, "the text inside the body is not JSON");
        var answer = inner.RootElement;
        if (answer.ValueKind != JsonValueKind.Object) throw new Dropped("the answer is not a JSON object");

        // Status must be the string "1"; a bare number 1 is dropped with a warning. A missing
        // status or another integer such as "0" returns silently and leaves the switches as they
        // were.
        if (!answer.TryGetProperty("status", out var status) || ToInt(status, "\"status\"") != 1) return;
        // Set before "data" is looked at, so an answer with only a status of "1" still turns this
        // on.
        Const.adShow = true;
        if (!answer.TryGetProperty("data", out var data)) return;
        if (data.ValueKind != JsonValueKind.Object) throw new Dropped("\"data\" is not an object");

        if (Entry(data, "1002") is { } banner) Const.permanent_banner = Int(banner, "1002", "status") == 1;
        if (Entry(data, "1011") is { } exit) Const.forceToExit = Int(exit, "1011", "status") == 1;
        if (Entry(data, "1014") is { } video)
        {
            Log.Info("statusStr1 ========" + Text(video, "1014", "status"));
            // Stored before the status is converted: rate "30" with status "x" keeps 30, leaves
            // autoVedio alone and never reaches 1006.
            Const.table_screen_rate1 = Int(video, "1014", "rate");
            Log.Info("table_screen_rate1 ============" + Const.table_screen_rate1.ToString(CultureInfo.InvariantCulture));
            Const.autoVedio = Int(video, "1014", "status") == 1;
        }
        if (Entry(data, "1006") is { } table)
        {
            // Converted before either switch is written; a bad rate further down still leaves the
            // new table_screen beside the old rate.
            var on = Int(table, "1006", "status") == 1;
            if (on) Log.Info("statusStr ============" + Text(table, "1006", "status"));
            Const.table_screen = on;
            Const.table_screen_rate = Int(table, "1006", "rate");
            Log.Info("table_screen_rate ============" + Const.table_screen_rate.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static JsonDocument Parse(string text, string reason)
    {
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException) { throw new Dropped(reason); }
    }

    private static JsonElement? Entry(JsonElement data, string id)
    {
        if (!data.TryGetProperty(id, out var entry)) return null;
        // TryGetProperty on a non-object throws InvalidOperationException, which Apply does not
        // catch.
        if (entry.ValueKind != JsonValueKind.Object) throw new Dropped($"entry {id} is not an object");
        return entry;
    }

    private static string Text(JsonElement entry, string id, string key)
    {
        if (!entry.TryGetProperty(key, out var value)) throw new Dropped($"entry {id} has no \"{key}\"");
        if (value.ValueKind != JsonValueKind.String) throw new Dropped($"entry {id}: \"{key}\" is not a string");
        return value.GetString()!;
    }

    private static int Int(JsonElement entry, string id, string key) => ToInt(Text(entry, id, key), $"entry {id}: \"{key}\"");

    private static int ToInt(JsonElement value, string what)
    {
        if (value.ValueKind != JsonValueKind.String) throw new Dropped(what + " is not a string");
        return ToInt(value.GetString()!, what);
    }

    // Digits only: the service writes plain decimal integers.
    private static int ToInt(string text, string what)
    {
        // "007" gives 7; "", "-1" and "1.0" fail the digit test, and "2147483648" passes it but
        // overflows in TryParse.
        if (text.Length == 0 || !text.All(char.IsAsciiDigit) || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            throw new Dropped($"{what} is not a decimal integer: {NativeMessages.ForLog(text)}");
        return v;
    }
}
