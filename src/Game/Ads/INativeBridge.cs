namespace Upright.Game.Ads;

/// <summary>
/// The native ads layer as the game sees it: the activity that takes command messages. An implementation
/// may answer from any thread, through the listener's <see cref="ExActivityListener.sendToKelpo"/>.
/// </summary>
public interface INativeBridge
{
    /// <summary>Called once, on the main thread, with the object that replies go to.</summary>
    void setListener(ExActivityListener listener);

    /// <summary>Called on the main thread with one command message, e.g. {"cmd":"6"}.</summary>
    void receiveKelpoMessage(string message);
}
