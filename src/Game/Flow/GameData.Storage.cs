using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Upright.Game.Flow;

public sealed partial class GameData
{
    public static readonly string version = "001";

    /// <summary>The settings-store key of the profile: GameData_save_v001.</summary>
    public static readonly string blockName = nameof(GameData) + "_save_v" + version;

    private static GameData? instance;

    /// <summary>The store the profile lives in; the host sets it at start-up and owns its flushing.</summary>
    public static ISettingsStore Store { get; set; } = new MemorySettingsStore();

    /// <summary>"Now" in local time with the device's offset; a host with a virtual clock may replace it.</summary>
    public static Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.Now;

    /// <summary>The device's time zone, which dates are written in; null for the system's. Tests set their own.</summary>
    public static TimeZoneInfo? DeviceZone { get; set; }

    /// <summary>The one profile, loaded (or created) on first access.</summary>
    public static GameData Instance => instance ??= LoadOrCreate();

    /// <summary>Switches to another store and forgets the loaded profile, so the next access loads from it.</summary>
    public static void UseStore(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Store = store;
        instance = null;
    }

    /// <summary>Makes a new profile with Init(), makes it the instance and stores it.</summary>
    public static void Reset()
    {
        var data = new GameData();
        data.Init();
        instance = data;
        data.Save();
    }

    /// <summary>Writes the profile under <see cref="blockName"/>; the store's owner flushes it.</summary>
    public void Save() => Store.SetString(blockName, ToJson());

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Keeps the "+" of the UTC offset as it is instead of \u002B.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        AllowDuplicateProperties = false,
        RespectNullableAnnotations = true,
        MaxDepth = 16,
        // Written at build time: reading a profile at start-up reflects over nothing.
        TypeInfoResolver = ProfileJsonContext.Default,
    };

    // Typed metadata from the options (their converters and rules): the calls then need no reflection of their own.
    private static JsonTypeInfo<GameData> ProfileInfo => (JsonTypeInfo<GameData>)JsonOptions.GetTypeInfo(typeof(GameData));
    private static JsonTypeInfo<BottleStateData> BottleInfo => (JsonTypeInfo<BottleStateData>)JsonOptions.GetTypeInfo(typeof(BottleStateData));
    private static JsonTypeInfo<string> StringInfo => (JsonTypeInfo<string>)JsonOptions.GetTypeInfo(typeof(string));

    /// <summary>Makes the profile's JSON metadata and converters ready, so that the first read only reads. Any thread.</summary>
    public static void PrepareJson()
    {
        _ = JsonOptions.GetTypeInfo(typeof(GameData));
        _ = JsonSerializer.Deserialize("{\"bottleType\":0,\"isUnlocked\":true,\"adsShowed\":0}", BottleInfo);
    }

    /// <summary>The stored text: compact JSON, keys in the order of the profile table.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, ProfileInfo);

    /// <summary>
    /// Reads a stored text into a newly constructed profile (missing keys keep its defaults, unknown keys
    /// are skipped); null for the JSON literal null.
    /// </summary>
    /// <exception cref="JsonException">The text is not a profile, or one of its fields cannot be read.</exception>
    public static GameData? FromJson(string text)
    {
        var data = Read(text, out var dropped);
        if (dropped.Count > 0) throw new JsonException("unreadable fields: " + string.Join(", ", dropped));
        return data;
    }

    /// <summary>
    /// Reads field by field: a field that cannot be read keeps the default of a new profile and is named in
    /// <paramref name="dropped"/>, a bottle entry that cannot be read is left out ("bottlesStates[2]").
    /// Null for the JSON literal null.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, or not an object.</exception>
    internal static GameData? Read(string text, out List<string> dropped)
    {
        dropped = [];
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = JsonOptions.MaxDepth });
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"a profile is a JSON object, not {root.ValueKind}");

        var data = new GameData();
        var fields = JsonOptions.GetTypeInfo(typeof(GameData)).Properties.ToDictionary(p => p.Name, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
            if (fields.ContainsKey(property.Name) && !seen.Add(property.Name)) twice.Add(property.Name);

        foreach (var property in root.EnumerateObject())
        {
            if (!fields.TryGetValue(property.Name, out var field)) continue;
            // Two values for one key: neither is trusted.
            if (twice.Contains(property.Name))
            {
                if (!dropped.Contains(property.Name)) dropped.Add(property.Name);
                continue;
            }
            if (property.Name == nameof(bottlesStates))
            {
                data.bottlesStates = ReadBottles(property.Value, dropped);
                continue;
            }
            try
            {
                // The field alone, read as a profile, goes through the same converters and rules as a whole one.
                var single = JsonSerializer.Deserialize("{" + JsonSerializer.Serialize(property.Name, StringInfo) + ":" + property.Value.GetRawText() + "}", ProfileInfo);
                if (single != null) field.Set!(data, field.Get!(single));
            }
            catch (Exception)
            {
                dropped.Add(property.Name);
            }
        }
        return data;
    }

    private static List<BottleStateData>? ReadBottles(JsonElement value, List<string> dropped)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Array)
        {
            dropped.Add(nameof(bottlesStates));
            return null;
        }
        var list = new List<BottleStateData>();
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            BottleStateData? entry = null;
            try
            {
                if (item.ValueKind == JsonValueKind.Object) entry = item.Deserialize(BottleInfo);
            }
            catch (JsonException) { }
            if (entry != null) list.Add(entry);
            else dropped.Add($"{nameof(bottlesStates)}[{index}]");
            index++;
        }
        return list;
    }

    internal static GameData LoadOrCreate()
    {
        string? text = null;
        try
        {
            if (!Store.TryGetString(blockName, out var stored)) return CreateAndSave();
            text = stored;
            var data = Read(stored, out var dropped);
            if (data == null)
            {
                data = new GameData();
                data.Init();
                data.Save();
            }
            if (data.bottlesStates == null) data.InitBottlesStates();
            else data.CheckBottlesStates();
            if (dropped.Count > 0)
            {
                var key = KeepAside(text);
                Log.Error($"The saved profile \"{blockName}\" had fields that could not be read ({string.Join(", ", dropped)}); " +
                          $"they keep their defaults, the rest was loaded, and its text was kept under \"{key}\".");
                // The original is kept: store the repaired profile, so the next start reads it cleanly.
                data.Save();
            }
            return data;
        }
        catch (Exception e)
        {
            if (text != null) KeepUnreadable(text, e);
            else Log.Error($"Could not read the saved profile \"{blockName}\" ({e.Message}); a new profile replaces it.");
            return CreateAndSave();
        }
    }

    private static GameData CreateAndSave()
    {
        var data = new GameData();
        data.InitBottlesStates();
        data.Save();
        return data;
    }

    // The player's progress is not lost with an unreadable text: it stays in the store under its own key.
    private static void KeepUnreadable(string text, Exception reason)
    {
        var key = KeepAside(text);
        Log.Error($"The saved profile \"{blockName}\" could not be read ({reason.Message}); " +
                  $"its text was kept under \"{key}\" and a new profile replaces it.");
    }

    private static string KeepAside(string text)
    {
        var stem = blockName + ".unreadable." + Clock().ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var key = stem;
        for (var n = 1; Store.HasKey(key); n++) key = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        Store.SetString(key, text);
        return key;
    }
}

/// <summary>The profile's JSON metadata, made by the System.Text.Json source generator; the options that are not
/// about metadata (escaping, strictness) stay on GameData's own options.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(BottleStateData))]
[JsonSerializable(typeof(string))]
internal sealed partial class ProfileJsonContext : JsonSerializerContext;
