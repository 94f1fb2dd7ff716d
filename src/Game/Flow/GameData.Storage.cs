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
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>The stored text: compact JSON, keys in the order of the profile table.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>
    /// Reads a stored text into a newly constructed profile (missing keys keep its defaults, unknown keys
    /// are skipped); null for the JSON literal null.
    /// </summary>
    /// <exception cref="JsonException">The text is not a profile.</exception>
    public static GameData? FromJson(string text)
    {
        var data = JsonSerializer.Deserialize<GameData>(text, JsonOptions);
        if (data?.bottlesStates is { } list && list.Any(entry => entry is null))
            throw new JsonException("bottlesStates holds a null entry");
        return data;
    }

    internal static GameData LoadOrCreate()
    {
        string? text = null;
        try
        {
            if (!Store.TryGetString(blockName, out var stored)) return CreateAndSave();
            text = stored;
            var data = FromJson(stored);
            if (data == null)
            {
                data = new GameData();
                data.Init();
                data.Save();
            }
            if (data.bottlesStates == null) data.InitBottlesStates();
            else data.CheckBottlesStates();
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
        var stem = blockName + ".unreadable." + Clock().ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var key = stem;
        for (var n = 1; Store.HasKey(key); n++) key = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        Store.SetString(key, text);
        Log.Error($"The saved profile \"{blockName}\" could not be read ({reason.Message}); " +
                  $"its text was kept under \"{key}\" and a new profile replaces it.");
    }
}
