
namespace Upright.Game.Ads;

/// <summary>What the native layer calls back. Safe to call from any thread: the reply is queued for the main thread.</summary>
public sealed class ExActivityListener
{
    /// <summary>The Android interface the phone's ads layer calls back through; a phone build's proxy implements it.</summary>
    public const string AndroidInterface = "com.kvrb.dotn.pmel.ExActivityListener";

    private readonly AdsManagerInfo owner;

    internal ExActivityListener(AdsManagerInfo owner) => this.owner = owner;

    /// <summary>A reply message; handled by the ads manager on the next frame, on the main thread.</summary>
    public void sendToKelpo(string ss)
    {
        ss ??= "";
        Log.Info("==============" + NativeMessages.ForLog(ss));
        owner.EnqueueReply(ss);
    }
}
