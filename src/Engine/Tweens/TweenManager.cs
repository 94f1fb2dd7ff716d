namespace Upright.Engine;

/// <summary>The scene's tweens, advanced once a frame after the per-frame hooks.</summary>
public sealed class TweenManager
{
    internal TweenManager(Scene scene) => Scene = scene;
    public Scene Scene { get; }

    internal void Update(float scaledDelta, float unscaledDelta) { }
    internal void KillOwnedBy(GameObject go) { }
}
