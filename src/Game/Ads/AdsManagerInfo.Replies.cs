
namespace Upright.Game.Ads;

public sealed partial class AdsManagerInfo
{
    private bool OnMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Any thread: the reply is handled on the next frame.</summary>
    internal void EnqueueReply(string message) => inbox.Enqueue(() => ReceiveJavaMessage(message));

    /// <summary>
    /// A reply of the native layer. On the main thread it is handled at once; from any other thread it is
    /// queued for the next frame. Only a success flag on a close or banner reply runs the pending callback.
    /// </summary>
    public void ReceiveJavaMessage(string mes)
    {
        mes ??= "";
        if (!OnMainThread)
        {
            EnqueueReply(mes);
            return;
        }
        var map = NativeMessages.ReadStringMap(mes);
        if (map == null)
        {
            Log.Error("======================ReceiveJavaMessage erro " + NativeMessages.ForLog(mes));
            return;
        }
        if (!map.TryGetValue("cmd", out var cmdText) || !NativeMessages.TryParseDecimal(cmdText, out var cmd)) return;
        if ((cmd is Const.CMD_CLOSE_VIEDO or Const.CMD_CLOSE_INTERSTITIAL or Const.CMD_SHOW_BANNER)
            && map.TryGetValue(Const.FLAG, out var flag) && flag == Const.FLAG_TRUE)
            RunPendingSuccess();
    }

    /// <summary>The native layer's direct "reward earned" message.</summary>
    public void ReceiveVideoReward()
    {
        if (!OnMainThread) { inbox.Enqueue(ReceiveVideoReward); return; }
        RunPendingSuccess();
    }

    public void ReceiveVideoFail()
    {
        if (!OnMainThread) { inbox.Enqueue(ReceiveVideoFail); return; }
        var cb = onRewardedFail;
        onRewardedFail = null;
        cb?.Invoke();
    }
}
