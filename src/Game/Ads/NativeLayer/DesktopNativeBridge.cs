using System.Collections.Concurrent;
using System.Globalization;

namespace Upright.Game.Ads.NativeLayer;

/// <summary>What the layer's thread asks of the overlay; taken on the main thread.</summary>
internal enum OverlayRequest { Video, Interstitial, ShowBanner, HideBanner, ReplyDelivered, PrivacyNotice }

/// <summary>
/// The desktop's stand-in for the phone's ads layer. Commands are taken on the main thread and handled on a
/// thread of the layer's own, as the phone's layer would; replies go back through the listener from that
/// thread, so the ads manager's hand-off to the main thread is the one the game relies on. What has to be
/// drawn is queued for <see cref="NativeOverlay"/>, which reports back here when the player is done.
/// </summary>
public sealed class DesktopNativeBridge : INativeBridge, IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly ConcurrentQueue<OverlayRequest> toOverlay = new();
    private readonly Thread worker;
    private readonly ILinkOpener opener;
    private readonly Func<string> privacyLink;
    private readonly object idleGate = new();
    private int unfinished;
    private volatile ExActivityListener? listener;

    private readonly bool lockStep;
    private static readonly TimeSpan LockStepTimeout = TimeSpan.FromSeconds(10);

    public DesktopNativeBridge(ILinkOpener? opener = null, Func<string>? privacyLink = null, bool lockStep = false)
    {
        this.lockStep = lockStep;
        this.opener = opener ?? LinkOpener.Desktop;
        this.privacyLink = privacyLink ?? (() => Constants.PRIVACY_POLICY_URL);
        // Background: a layer left running must not keep the program from ending.
        worker = new Thread(Run) { IsBackground = true, Name = "native ads layer" };
        worker.Start();
    }

    /// <summary>The thread commands are handled on and replies are sent from.</summary>
    public int WorkerThreadId => worker.ManagedThreadId;

    /// <summary>Main thread, once.</summary>
    public void setListener(ExActivityListener listener) => this.listener = listener;

    /// <summary>Main thread; handled on the layer's thread.</summary>
    public void receiveKelpoMessage(string message)
    {
        message ??= "";
        Post(() => Handle(message));
    }

    /// <summary>Waits until every command and report posted so far has been handled; false on timeout.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (idleGate)
        {
            while (unfinished > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(idleGate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    internal bool TryTakeRequest(out OverlayRequest request) => toOverlay.TryDequeue(out request);

    internal void ReportVideoClosed(bool watched) => Post(() => Reply(Const.CMD_CLOSE_VIEDO, watched, resume: true));

    internal void ReportInterstitialClosed() => Post(() => Reply(Const.CMD_CLOSE_INTERSTITIAL, true, resume: true));

    /// <summary>A tap on the interstitial's button; the game takes it in but acts on none of it.</summary>
    internal void ReportInterstitialClicked() => Post(() => Reply(Const.CMD_CLICK_INTERSTITIAL, true, resume: false));

    /// <summary>What a phone's network answers when it has no interstitial ready: a close without success.</summary>
    internal void ReportNoInterstitial() => Post(() => Reply(Const.CMD_CLOSE_INTERSTITIAL, false, resume: false));

    internal void ReportBannerShown() => Post(() => Reply(Const.CMD_SHOW_BANNER, true, resume: false));

    public void Dispose()
    {
        if (work.IsAddingCompleted) return;
        work.CompleteAdding();
        if (Environment.CurrentManagedThreadId != worker.ManagedThreadId) worker.Join(TimeSpan.FromSeconds(2));
    }

    private void Post(Action action)
    {
        lock (idleGate) unfinished++;
        try
        {
            work.Add(action);
        }
        catch (InvalidOperationException)
        {
            Done();
            Log.Warning("native layer: already shut down, a message was dropped");
            return;
        }
        if (lockStep && Environment.CurrentManagedThreadId != worker.ManagedThreadId && !WaitIdle(LockStepTimeout))
            Log.Error($"native layer: a command was not handled within {LockStepTimeout.TotalSeconds:0} s");
    }

    private void Done()
    {
        lock (idleGate)
        {
            if (--unfinished == 0) Monitor.PulseAll(idleGate);
        }
    }

    private void Run()
    {
        foreach (var action in work.GetConsumingEnumerable())
        {
            try { action(); }
            catch (Exception e) { Log.Error("native layer: " + e); }
            finally { Done(); }
        }
    }

    private void Handle(string message)
    {
        var map = NativeMessages.ReadStringMap(message);
        if (map == null)
        {
            Log.Error("native layer: command ignored, not a JSON object of strings: " + NativeMessages.ForLog(message));
            return;
        }
        if (!map.TryGetValue("cmd", out var cmdText))
        {
            Log.Error("native layer: command ignored, it has no \"cmd\": " + NativeMessages.ForLog(message));
            return;
        }
        if (!NativeMessages.TryParseDecimal(cmdText, out var cmd))
        {
            Log.Error("native layer: command ignored, its \"cmd\" is not a whole number: " + NativeMessages.ForLog(message));
            return;
        }
        switch (cmd)
        {
            case Const.NATIVE_CMD_INIT_AD:
                var exit = map.GetValueOrDefault("exit", "(none)");
                // On the phone "exit" 1 closes the app; on the desktop quitting stays the player's choice.
                Log.Info("native layer: start-up, exit " + exit + (exit == "1" ? " (asked to quit; the desktop layer leaves that to the player)" : ""));
                break;
            case Const.CMD_SHOW_VIEDO or Const.CMD_SHOW_VIEDO1:
                toOverlay.Enqueue(OverlayRequest.Video);
                break;
            case Const.CMD_SHOW_INTERSTITIAL:
                toOverlay.Enqueue(OverlayRequest.Interstitial);
                break;
            case Const.CMD_SHOW_BANNER:
                toOverlay.Enqueue(OverlayRequest.ShowBanner);
                break;
            case Const.CMD_HIDE_BANNER:
                toOverlay.Enqueue(OverlayRequest.HideBanner);
                break;
            case Const.CMD_CLICK_YINSI:
                // The notice ships with the game; the web page is opened as well only when an address is set.
                toOverlay.Enqueue(OverlayRequest.PrivacyNotice);
                if (privacyLink() is { Length: > 0 } link) LinkOpener.TryOpen(link, opener, "native layer: privacy page");
                break;
            default:
                Log.Warning("native layer: command " + cmd.ToString(CultureInfo.InvariantCulture) + " is not one it serves; ignored: " + NativeMessages.ForLog(message));
                break;
        }
    }

    private void Reply(int cmd, bool ok, bool resume)
    {
        try
        {
            var json = NativeMessages.Write(
                new("cmd", cmd.ToString(CultureInfo.InvariantCulture)),
                new(Const.FLAG, ok ? Const.FLAG_TRUE : Const.FLAG_FALSE));
            if (listener is { } l) l.sendToKelpo(json);
            else Log.Warning("native layer: nobody listens for " + json);
        }
        finally
        {
            // Only once the reply is with the ads manager does the overlay let input through again.
            if (resume) toOverlay.Enqueue(OverlayRequest.ReplyDelivered);
        }
    }
}
