using R3;

namespace Upright.Hosting;

/// <summary>What both hosts set up the same way around a scene.</summary>
public static class HostServices
{
    /// <summary>The store in the data folder, the seeded generator, the resources beside the program.</summary>
    /// <exception cref="UsageException">The data folder cannot be made or used.</exception>
    /// <param name="store">The store when the host opened it already (the window reads its placement first).</param>
    /// <param name="clipboard">The window's clipboard; none headless.</param>
    public static SceneServices Create(HostOptions options, IClock clock, IAudio audio, System.Numerics.Vector2? screenSize = null,
        FileSettingsStore? store = null, IClipboard? clipboard = null)
    {
        store ??= OpenStore(options);
        return new SceneServices
        {
            Clock = clock,
            Random = new GameRandom(options.Seed),
            Settings = store,
            Resources = FolderResources.BesideProgram(),
            Audio = audio,
            InitialScreenSize = screenSize ?? new(options.Width, options.Height),
            ProductName = GameSetup.ProductName,
            Clipboard = clipboard,
        };
    }

    /// <summary>The settings store in the data folder; says so at once when it cannot save there.</summary>
    /// <exception cref="UsageException">The data folder cannot be made or used.</exception>
    public static FileSettingsStore OpenStore(HostOptions options)
    {
        FileSettingsStore store;
        try { store = new FileSettingsStore(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new UsageException($"--data-dir {options.DataDir}: cannot use that folder: {e.Message}");
        }
        if (store.SaveProblem is { } problem) TellNotSaving(options, $"progress is not being saved: {problem}");
        return store;
    }

    /// <summary>
    /// After the last flush: says so once more when the store could not save, and whether everything was saved.
    /// </summary>
    public static bool CheckSaved(ISettingsStore store, HostOptions options)
    {
        if (store is not FileSettingsStore file) return true;
        if (file.HasUnsavedChanges)
        {
            TellNotSaving(options, $"progress was not saved: {file.SaveProblem ?? "the last save failed"}");
            return false;
        }
        if (file.SaveProblem is { } problem) TellNotSaving(options, $"progress is not being saved: {problem}");
        return true;
    }

    private static void TellNotSaving(HostOptions options, string message)
    {
        Log.Error(message);
        options.Tell?.Invoke(message);
    }

    /// <summary>Prepares a freshly made scene for its host: window size, and R3 driven by its frames and game time.</summary>
    public static void Attach(Scene scene, HostOptions options)
    {
        scene.Input.ScreenSize = new(options.Width, options.Height);
        ObservableSystem.DefaultFrameProvider = scene.Frames.Provider;
        ObservableSystem.DefaultTimeProvider = scene.TimeProvider;
    }
}

/// <summary>
/// Flushes the settings store every few seconds of real time, and once more when the process is being shut down,
/// so that a crash or a killed window loses little. Dispose flushes for the last time.
/// </summary>
public sealed class SettingsAutoFlush : IDisposable
{
    public const double DefaultIntervalSeconds = 5;

    private readonly ISettingsStore store;
    private readonly IClock clock;
    private readonly double interval;
    private double last;
    private bool disposed;

    public SettingsAutoFlush(ISettingsStore store, IClock clock, double intervalSeconds = DefaultIntervalSeconds)
    {
        this.store = store;
        this.clock = clock;
        interval = intervalSeconds;
        last = clock.RealSeconds;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Call once a frame.</summary>
    public void Tick()
    {
        var now = clock.RealSeconds;
        if (now - last < interval) return;
        last = now;
        store.Flush();
    }

    // The store locks itself, so this may run on the runtime's shutdown thread.
    private void OnProcessExit(object? sender, EventArgs e) => store.Flush();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        store.Flush();
    }
}

/// <summary>Bad arguments or content found while starting: the program ends with exit code 2 and this message.</summary>
public sealed class UsageException(string message) : Exception(message);
