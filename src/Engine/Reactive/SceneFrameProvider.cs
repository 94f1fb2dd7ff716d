using R3;

namespace Upright.Engine.Reactive;

/// <summary>R3's frame source for one scene, advanced once per frame by the scene's loop.</summary>
public sealed class SceneFrameProvider
{
    public FakeFrameProvider Provider { get; } = new();
    internal void Tick() => Provider.Advance();
}
