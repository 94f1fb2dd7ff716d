using System.Text;
using System.Text.Json;

namespace Upright.Fuzz;

/// <summary>A broken promise of the code under test, found by a target.</summary>
public sealed class PropertyFailed(string message) : Exception(message);

internal static class Targets
{
    public static readonly Dictionary<string, Action<byte[]>> All = new(StringComparer.Ordinal)
    {
        ["profile"] = Profile,
        ["settings"] = Settings,
        ["script"] = Script,
        ["native-reply"] = NativeReply,
        ["switching-answer"] = SwitchingAnswer,
    };

    private static void Check(bool ok, string what)
    {
        if (!ok) throw new PropertyFailed(what);
    }

    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    /// <summary>Any stored profile text loads, the result saves and loads back the same, and nothing is lost.</summary>
    private static readonly DateTimeOffset Now = new(2024, 5, 6, 10, 11, 12, TimeSpan.FromHours(2));

    private static void Profile(byte[] input)
    {
        GameData.Clock = () => Now;
        var text = Text(input);
        var store = new MemorySettingsStore();
        store.SetString(GameData.blockName, text);
        GameData.UseStore(store);
        var data = GameData.Instance;

        Check(data.bottlesStates != null, "bottlesStates missing after load");
        foreach (var type in Enum.GetValues<EBottleType>())
            Check(data.GetBottleStateData(type) != null, $"no entry for {type} after load");
        var json = data.ToJson();
        var again = GameData.FromJson(json) ?? throw new PropertyFailed("a saved profile reads back as null");
        Check(again.ToJson() == json, "a saved profile does not read back the same");
        // Unreadable text is kept under a key of its own, never dropped; only a stored null is replaced.
        var kept = IsJsonNull(text) || store.GetString(GameData.blockName) == text
                   || AllStrings(store).Any(s => s == text);
        Check(kept, "the stored text was lost");
    }

    private static bool IsJsonNull(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Null;
        }
        catch (JsonException) { return false; }
    }

    private static IEnumerable<string> AllStrings(MemorySettingsStore store)
    {
        var stem = GameData.blockName + ".unreadable.";
        // The kept key holds the profile clock's time stamp.
        var key = stem + Now.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 0; n < 4; n++)
        {
            var k = n == 0 ? key : key + "-" + n;
            if (store.TryGetString(k, out var v)) yield return v;
        }
    }

    /// <summary>A settings file either reads, and then writes back to what reads the same, or is refused cleanly.</summary>
    private static void Settings(byte[] input)
    {
        SettingsTables tables;
        try { tables = SettingsFileFormat.Read(input); }
        catch (InvalidDataException) { return; }

        var written = SettingsFileFormat.Write(tables);
        var back = SettingsFileFormat.Read(written);
        Check(SettingsFileFormat.Write(back).AsSpan().SequenceEqual(written), "a written settings file does not read back the same");
    }

    /// <summary>A script parses to events within the limits, or fails with a line number and no control characters.</summary>
    private static void Script(byte[] input)
    {
        InputScript script;
        try { script = InputScript.Parse(Text(input), "fuzz.txt"); }
        catch (InputScriptException e)
        {
            Check(e.Line >= 0, "a negative line number");
            Check(!Log.Printable(e.Message).Any(char.IsControl), "an escaped message still holds control characters");
            return;
        }
        var last = 0.0;
        foreach (var e in script.Events)
        {
            Check(e.Time >= last && e.Time <= InputScript.MaxTime, $"event time {e.Time} out of order or beyond the limit");
            last = e.Time;
        }
    }

    private static readonly Lazy<(Scene Scene, AdsManagerInfo Ads)> ads = new(() =>
    {
        var scene = new Scene(new SceneServices { Settings = new MemorySettingsStore(), Random = new GameRandom(1) })
        {
            RethrowHookExceptions = true,
        };
        scene.Container.Bind<INativeBridge>(new SilentBridge());
        var manager = scene.CreateObject("AdsManager").AddComponent<AdsManagerInfo>();
        manager.requestServerAtLaunch = false;
        scene.Step(1);
        return (scene, manager);
    });

    /// <summary>Any reply of the native layer is handled without an exception and runs the pending callback at most once.</summary>
    private static void NativeReply(byte[] input)
    {
        var (_, manager) = ads.Value;
        var runs = 0;
        manager.onRewardedSuccessful = () => runs++;
        var text = Text(input);
        manager.ReceiveJavaMessage(text);
        manager.ReceiveJavaMessage(text);
        Check(runs <= 1, "a reply ran the callback twice");
        var map = NativeMessages.ReadStringMap(text);
        var success = map != null && map.TryGetValue("cmd", out var cmd) && NativeMessages.TryParseDecimal(cmd, out var c)
                      && c is 8 or 9 or 10 && map.TryGetValue("flag", out var flag) && flag == "1";
        Check(runs == (success ? 1 : 0), "the callback ran for a reply that is not a success, or not for one that is");
    }

    /// <summary>Any answer body sets the switches it can read and leaves the rates within what a decimal integer holds.</summary>
    private static void SwitchingAnswer(byte[] input)
    {
        Const.ResetSwitches();
        SwitchingStateAnswer.Apply(Text(input));
        Check(Const.table_screen_rate >= 0 && Const.table_screen_rate1 >= 0, "a negative rate was taken");
        Check(Const.adShow || !(Const.permanent_banner || Const.forceToExit || Const.autoVedio || Const.table_screen),
              "a switch was set by an answer that is not valid");
    }

    private sealed class SilentBridge : INativeBridge
    {
        public void setListener(ExActivityListener listener) { }
        public void receiveKelpoMessage(string message) { }
    }
}
