namespace Upright.Engine.Core;

public sealed partial class Scene
{
    /// <summary>The game asked to end (the player confirmed quitting); hosts stop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit()
    {
        if (!QuitRequested) Log.Info("The game asks to quit.");
        QuitRequested = true;
    }
}
