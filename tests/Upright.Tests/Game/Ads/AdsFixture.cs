
namespace Upright.Tests.Game.Ads;

/// <summary>Stands in for the native ads layer: records what the game sends.</summary>
internal sealed class FakeBridge : INativeBridge
{
    public ExActivityListener? Listener;
    public int ListenerCalls;
    public readonly List<string> Sent = [];

    /// <summary>Runs inside every command, after it is recorded (a layer that answers at once, or fails).</summary>
    public Action<string>? OnCommand;

    public void setListener(ExActivityListener listener)
    {
        Listener = listener;
        ListenerCalls++;
    }

    public void receiveKelpoMessage(string message)
    {
        Sent.Add(message);
        OnCommand?.Invoke(message);
    }
}

/// <summary>The advertising switches at one moment, so that a test can compare all of them at once.</summary>
internal sealed record SwitchState(
    bool adShow, bool permanent_banner, bool inference_status, bool little_native_ad, bool box_status,
    bool table_screen, int table_screen_rate, int table_screen_rate1, int interstitialRate, int notchHeight,
    bool forceToExit, bool excludeForce, bool autoVedio)
{
    public static readonly SwitchState Defaults = new(false, false, false, false, false, false, 50, 50, 0, 0, false, true, false);

    public static SwitchState Now() => new(
        Const.adShow, Const.permanent_banner, Const.inference_status, Const.little_native_ad, Const.box_status,
        Const.table_screen, Const.table_screen_rate, Const.table_screen_rate1, Const.interstitialRate, Const.notchHeight,
        Const.forceToExit, Const.excludeForce, Const.autoVedio);

    public void Set()
    {
        Const.adShow = adShow;
        Const.permanent_banner = permanent_banner;
        Const.inference_status = inference_status;
        Const.little_native_ad = little_native_ad;
        Const.box_status = box_status;
        Const.table_screen = table_screen;
        Const.table_screen_rate = table_screen_rate;
        Const.table_screen_rate1 = table_screen_rate1;
        Const.interstitialRate = interstitialRate;
        Const.notchHeight = notchHeight;
        Const.forceToExit = forceToExit;
        Const.excludeForce = excludeForce;
        Const.autoVedio = autoVedio;
    }
}

/// <summary>Fresh switches and no endpoint before and after each test: they are process-wide.</summary>
public abstract class AdsTestBase : IDisposable
{
    protected AdsTestBase()
    {
        Const.ResetSwitches();
        Const.SERVER_URL = "";
    }

    public void Dispose()
    {
        Const.ResetSwitches();
        Const.SERVER_URL = "";
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A scene with an ads manager, created with the given fields set before its creation step (as a
    /// template would), and its first frame run.
    /// </summary>
    internal static (Scene Scene, AdsManagerInfo Ads, FakeBridge Bridge) Create(
        bool withBridge = true, Action<AdsManagerInfo>? configure = null, ISettingsStore? store = null, int seed = 1)
    {
        var scene = new Scene(new SceneServices { Settings = store ?? new MemorySettingsStore(), Random = new GameRandom(seed) })
        {
            RethrowHookExceptions = true,
        };
        var bridge = new FakeBridge();
        if (withBridge) scene.Container.Bind<INativeBridge>(bridge);
        var go = scene.CreateObject("AdsManager");
        go.SetActive(false);
        var ads = go.AddComponent<AdsManagerInfo>();
        configure?.Invoke(ads);
        go.SetActive(true);
        scene.Step(1);
        return (scene, ads, bridge);
    }
}
