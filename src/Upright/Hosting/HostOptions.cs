using Upright.Engine;

namespace Upright.Hosting;

/// <summary>Everything the command line decided, handed to a host.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public InputScript? Script { get; init; }
    public string DataDir { get; init; } = FileSettingsStore.DefaultDirectory();
    public int Seed { get; init; } = Environment.TickCount;
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? Room { get; init; }
    public string? Lang { get; init; }

    /// <summary>
    /// True while the game still has asynchronous work under way (a save, a load); the headless host keeps
    /// running frames until it is done before it ends the run. The game's entry point sets it.
    /// </summary>
    public Func<Scene, bool>? HasPendingWork { get; init; }
}

/// <summary>Builds the scene a host runs; the game supplies it.</summary>
public delegate Scene SceneFactory(SceneServices services, HostOptions options);

public interface IGameHost
{
    /// <summary>Runs until the script quits, the frame/second budget ends or the window closes; returns the exit code.</summary>
    int Run(HostOptions options, SceneFactory createScene);
}
