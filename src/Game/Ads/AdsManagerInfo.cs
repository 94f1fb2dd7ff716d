using System.Collections.Concurrent;
using System.Globalization;

namespace Upright.Game.Ads;

/// <summary>
/// The game's one door to the native ads layer: screens ask for an advertisement with a success callback,
/// a numbered command goes out, and the callback runs when a success reply comes back. One callback is
/// pending at a time; a new request replaces it. Callbacks run on the main thread only.
/// </summary>
public sealed partial class AdsManagerInfo : Component
{
    public static AdsManagerInfo? Instance { get; private set; }

    /// <summary>The native layer the host offers; null when there is none.</summary>
    [Inject(Optional = true)] public INativeBridge? jc;

    /// <summary>The native object commands go to; only set when <see cref="isAndroid"/>.</summary>
    public INativeBridge? jo { get; private set; }

    /// <summary>The one pending success callback; cleared as it runs.</summary>
    public Action? onRewardedSuccessful;

    /// <summary>No request sets it; only <see cref="ReceiveVideoFail"/> runs it.</summary>
    public Action? onRewardedFail;

    /// <summary>Whether the native layer exists. Without it rewarded requests succeed at once and the rest are ignored.</summary>
    public bool isAndroid = true;

    public bool hasInit = true;

    private ExActivityListener? listener;

    // Work handed over from other threads; drained by Update.
    private readonly ConcurrentQueue<Action> inbox = new();

    // The thread that runs our frames; refreshed each frame since a test host may drive frames from a pool thread.
    private volatile int mainThreadId;

    /// <summary>True while the switching-state request runs or replies wait for the next frame; the host waits on it.</summary>
    public static bool HasPendingWork => Instance is { IsDestroyed: false } m && m.HasWork;

    /// <summary>True while this manager's switching-state request runs or replies wait for its next frame.</summary>
    public bool HasWork => IsInFlight || !inbox.IsEmpty;

    /// <summary>Whether the ads manager of that scene (not another scene's) still has work under way.</summary>
    public static bool HasPendingWorkIn(Scene scene) =>
        scene.FindObjectOfType<AdsManagerInfo>(includeInactive: true) is { IsDestroyed: false } m && m.HasWork;

    protected override void Awake()
    {
        Instance = this;
        mainThreadId = Environment.CurrentManagedThreadId;
        // One scene lives for the whole run and the log is always on, so there is nothing to keep across loads.
        Constants.ReadLinks(Scene.Settings);
        if (!isAndroid) return;
        if (jc == null)
        {
            Log.Warning("no native ads layer: rewarded videos succeed at once, other requests are ignored");
            isAndroid = false;
            return;
        }
        jo = jc;
        listener = new ExActivityListener(this);
        jo.setListener(listener);
        checkInit();
    }

    protected override void Update()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        // Only what was queued before this frame: a bridge that answers at once must not keep us here.
        for (var n = inbox.Count; n > 0 && inbox.TryDequeue(out var work); n--) work();
    }

    protected override void OnDestroy()
    {
        serverCancel?.Cancel();
        if (Instance == this) Instance = null;
    }

    private void checkInit()
    {
        Log.Info("==================================checkInit " + hasInit);
        sendToNative(new("cmd", Const.NATIVE_CMD_INIT_AD.ToString(CultureInfo.InvariantCulture)),
            new("exit", Const.forceToExit ? "1" : "0"));
    }

    private void sendToNative(params KeyValuePair<string, string>[] map)
    {
        var json = NativeMessages.Write(map);
        Log.Info("==================================sendToNative " + json);
        if (jo == null)
        {
            Log.Warning("no native ads layer to take " + json);
            return;
        }
        try
        {
            jo.receiveKelpoMessage(json);
        }
        catch (Exception e)
        {
            // The request is lost but the game goes on; the pending callback stays for the next success.
            Log.Error("native ads layer failed on " + json + ": " + e.Message);
        }
    }

    private void Send(int code) => sendToNative(new KeyValuePair<string, string>("cmd", code.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Rewarded video; the callback runs when the reward is earned (at once without a native layer).</summary>
    public void PlayAdsVideo(Action? onSuccessful)
    {
        onRewardedSuccessful = onSuccessful;
        if (isAndroid) Send(Const.CMD_SHOW_VIEDO);
        else RunPendingSuccess();
    }

    public void AddInsertScreenAds(Action? onSuccessful) => Request(Const.CMD_SHOW_INTERSTITIAL, onSuccessful);

    public void ShowBanner(Action? onSuccessful) => Request(Const.CMD_SHOW_BANNER, onSuccessful);

    public void HideBanner(Action? onSuccessful) => Request(Const.CMD_HIDE_BANNER, onSuccessful);

    public void ClickYinsi(Action? onSuccessful) => Request(Const.CMD_CLICK_YINSI, onSuccessful);

    private void Request(int code, Action? onSuccessful)
    {
        if (!isAndroid) return;
        onRewardedSuccessful = onSuccessful;
        Send(code);
    }

    /// <summary>The automatic video: only while the service switched it on, and then by chance.</summary>
    public void PlayAdsVideo1(Action? onSuccessful)
    {
        if (!Const.autoVedio) return;
        var r = Scene.Random.Range(0, 100);
        var text = r.ToString(CultureInfo.InvariantCulture);
        Log.Info("tate =========" + text);
        Log.Info("Const.autoVedio =========" + Const.autoVedio);
        Log.Info("==================================1111 " + text);
        if (r > Const.table_screen_rate1) return;
        Log.Info("展示视频呀呀呀呀啊");
        Log.Info("================================== ");
        if (!isAndroid) return;
        onRewardedSuccessful = onSuccessful;
        Send(Const.CMD_SHOW_VIEDO1);
    }

    /// <summary>True on an even stored play count (absent counts as 0); sends nothing, ignores the callback.</summary>
    public bool PlayGoldEggVideo(Action? onSuccessful) => Scene.Settings.GetInt("PlayCount", 0) % 2 == 0;

    public void ShareInfo(Action? action) { }

    // Cleared before it runs, so a callback that makes a new request keeps that request's callback.
    private void RunPendingSuccess()
    {
        var cb = onRewardedSuccessful;
        onRewardedSuccessful = null;
        cb?.Invoke();
    }
}
