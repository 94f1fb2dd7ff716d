using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Upright.Game.Flow;

/// <summary>
/// <c>LastDailyActivity</c> as ISO 8601 at the device's UTC offset and up to seven fraction digits, trailing
/// zeros dropped and no fraction at all when it is zero: 2024-05-06T10:11:12.1234567+02:00.
/// </summary>
internal sealed class ProfileTimeConverter : JsonConverter<DateTimeOffset>
{
    // "F" digits drop trailing zeros, and the point with them when the fraction is zero.
    private const string WriteFormat = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz";
    private static readonly string[] ReadFormats = [WriteFormat, "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'"];

    /// <summary>The same moment at the device's offset, which may differ from the one it was read with.</summary>
    public static string Format(DateTimeOffset value)
    {
        var zone = GameData.DeviceZone ?? TimeZoneInfo.Local;
        try { value = TimeZoneInfo.ConvertTime(value, zone); }
        catch (ArgumentOutOfRangeException) { } // at the very ends of the calendar it stays as it was
        return value.ToString(WriteFormat, CultureInfo.InvariantCulture);
    }

    public static bool TryParse(string text, out DateTimeOffset value) =>
        DateTimeOffset.TryParseExact(text, ReadFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out value);

    public override DateTimeOffset Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"a date-time text was expected, not {reader.TokenType}");
        var text = reader.GetString()!;
        if (!TryParse(text, out var value))
            throw new JsonException($"\"{text}\" is not an ISO 8601 date-time with a UTC offset");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, DateTimeOffset value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Format(value));
}
