namespace Upright.Engine.Core;

/// <summary>What outlives a scene and the host provides: clock, random numbers, store, resources, audio.</summary>
public sealed class SceneServices
{
    public IClock Clock { get; init; } = new VirtualClock();
    public GameRandom Random { get; init; } = new(1);
    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();
    public IResources Resources { get; init; } = new NoResources();
    public IAudio Audio { get; init; } = new SilentAudio();

    /// <summary>The window size when the scene is built, so screens that measure it on creation see the real one.</summary>
    public System.Numerics.Vector2 InitialScreenSize { get; init; } = new(540, 960);

    /// <summary>The application's product name, given by the game's host; empty when none was given.</summary>
    public string ProductName { get; init; } = "";

    /// <summary>The system clipboard; none without a window.</summary>
    public IClipboard? Clipboard { get; init; }
}
