using System.Collections.Concurrent;

namespace Upright.Tests.Game.Ads.NativeLayer;

/// <summary>Records the links the layer would open, instead of starting a browser.</summary>
internal sealed class RecordingOpener : ILinkOpener
{
    public readonly ConcurrentQueue<string> Opened = new();
    public Exception? Failure;

    public void Open(Uri url)
    {
        if (Failure != null) throw Failure;
        Opened.Enqueue(url.AbsoluteUri);
    }
}

/// <summary>
/// A headless scene with the desktop ads layer installed and an ads manager talking to it, as the game sets
/// them up, with this test's log captured (the layer's thread included: it starts inside the capture).
/// </summary>
internal sealed class NativeLayerRig : IDisposable
{
    /// <summary>The prefix the ads manager's listener logs every reply with.</summary>
    private const string ReplyLine = "==============";

    public readonly LogCapture Log;
    public readonly Scene Scene;
    public readonly DesktopNativeLayer Layer;
    public readonly AdsManagerInfo Ads;
    public readonly RecordingOpener Opener = new();

    /// <param name="settings">By default every interstitial asked for is shown.</param>
    public NativeLayerRig(NativeLayerSettings? settings = null)
    {
        Const.ResetSwitches();
        Const.SERVER_URL = "";
        LangMgr.Instance().init();
        LangMgr.Instance().isCn = true;
        Log = Upright.Engine.Logging.Log.Capture();
        Scene = new Scene(new SceneServices { Resources = FolderResources.BesideProgram() }) { RethrowHookExceptions = true };
        Layer = DesktopNativeLayer.Install(Scene, (settings ?? new NativeLayerSettings { AdIntervalSeconds = 0 }) with { Opener = Opener })
            ?? throw new InvalidOperationException("the layer was not installed");
        Ads = Scene.CreateObject("AdsManager").AddComponent<AdsManagerInfo>();
        Settle();
    }

    public NativeOverlay Overlay => Layer.Overlay;

    /// <summary>Lets the layer's thread and the frames catch up with each other: no sleeping, a wait for the layer to be idle.</summary>
    public void Settle(int rounds = 3)
    {
        for (var i = 0; i < rounds; i++)
        {
            Assert.True(Layer.Bridge.WaitIdle(TimeSpan.FromSeconds(10)), "the native layer did not finish its work");
            Scene.Step(1);
        }
    }

    /// <summary>Frames of 1/60 s for that many seconds of real time.</summary>
    public void StepSeconds(float seconds) => Scene.Step((int)MathF.Ceiling(seconds * 60));

    /// <summary>Every reply the layer sent, in order, as the ads manager's listener received it.</summary>
    public string[] Replies => Log.Entries
        .Where(e => e.Text.StartsWith(ReplyLine + "{", StringComparison.Ordinal))
        .Select(e => e.Text[ReplyLine.Length..])
        .ToArray();

    public void Dispose()
    {
        Layer.Dispose();
        Log.Dispose();
        Const.ResetSwitches();
        Const.SERVER_URL = "";
    }
}
