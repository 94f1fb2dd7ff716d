using System.CommandLine;
using System.CommandLine.Invocation;

namespace Upright;

public static class Program
{
    public const int ExitOk = 0;

    /// <summary>The game failed while running: an exception, a failing hook, a script that could not go on.</summary>
    public const int ExitGameFailed = 1;

    /// <summary>Bad arguments, a bad script or bad content: nothing was run, the message is on standard error.</summary>
    public const int ExitBadInput = 2;

    /// <summary>The scenes the program runs.</summary>
    public static SceneFactory SceneFactory { get; } = (services, options) => CreateScene(services, options, null);

    private static Scene CreateScene(SceneServices services, HostOptions options, ScenePreload? preloaded) =>
        GameLauncher.CreateScene(services, new LaunchOptions
        {
            Room = options.Room,
            Lang = options.Lang,
            Debug = options.Debug,
            NativeLayer = options.ToNativeLayerSettings(),
            Preloaded = preloaded,
        });

    /// <summary>What the game reports as asynchronous work still under way (the switching-state request, replies of
    /// the ad layer not yet handled); headless runs wait for it before they end.</summary>
    public static Func<Scene, bool> PendingWork { get; } = AdsManagerInfo.HasPendingWorkIn;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, SceneFactory, globalLog: true);

    /// <summary>The whole program, in-process: parses, runs a host, returns the exit code.</summary>
    /// <param name="stdout">Help, and the log of a headless run.</param>
    /// <param name="stderr">The one-line message of a run that could not start or that failed.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, SceneFactory? createScene = null) =>
        Run(args, stdout, stderr, createScene ?? SceneFactory, globalLog: false);

    private static int Run(string[] args, TextWriter stdout, TextWriter stderr, SceneFactory createScene, bool globalLog)
    {
        StartTrace.Mark("main");
        var commandLine = new ProgramCommandLine();
        var parsed = commandLine.Root.Parse(args);
        // --help and --version have actions of their own; a plain run has none.
        if (parsed.Errors.Count == 0 && parsed.Action is not null and not ParseErrorAction)
            return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });

        HostOptions options;
        try { options = commandLine.ToOptions(parsed); }
        catch (UsageException e) { return BadInput(stderr, e.Message); }
        // Found here, a data folder that cannot be made is the player's input, whichever host runs.
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return BadInput(stderr, $"--data-dir {options.DataDir}: cannot use that folder: {e.Message}");
        }
        options = options with { HasPendingWork = PendingWork, Tell = line => stderr.WriteLine($"upright: {OneLine(line)}") };
        // Only the real process takes the signals; a run inside a test process leaves them to it.
        using var signals = globalLog ? new ShutdownSignals(options.Stop ?? new StopRequest()) : null;
        if (signals != null) options = options with { Stop = signals.Stop };

        var console = new WriterLogSink(stdout);
        FileLogSink? file = null;
        string? fileProblem = null;
        if (!options.Headless)
        {
            try { file = FileLogSink.OpenRotated(FileLogSink.DefaultDirectory()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { fileProblem = e.Message; }
        }
        ILogSink sink = file == null ? console : new TeeLogSink(console, file);

        StartTrace.Mark("command line and log");
        var previousSinks = Log.Sinks.ToArray();
        if (globalLog) Log.SetSinks(sink);
        try
        {
            using var redirect = Log.Redirect(sink);
            if (fileProblem != null) Log.Warning($"The log file cannot be written ({fileProblem}); logging to the console only.");
            // The real program reads the scene's template while the host opens its window and reads the profile.
            // (Runs inside a test process keep to one thread, so that their log lines keep one order.)
            var preload = globalLog && createScene == SceneFactory && options.Room == null
                ? GameLauncher.Preload(FolderResources.BesideProgram()) : null;
            if (preload != null) createScene = (services, o) => CreateScene(services, o, preload);
            try { return RunHost(options, createScene, stderr); }
            finally { preload?.Settle(); }
        }
        finally
        {
            if (globalLog) Log.SetSinks(previousSinks);
            file?.Dispose();
        }
    }

    private static int RunHost(HostOptions options, SceneFactory createScene, TextWriter stderr)
    {
        IGameHost host = options.Headless ? new HeadlessHost() : new DesktopHost();
        Scene? made = null;
        try
        {
            var code = host.Run(options, (services, o) => made = createScene(services, o));
            // Let the scene go, so its process-wide instances and the ad layer's thread do not outlive the run.
            // (A window's scene ends with its process: its graphics are gone by now and must not be touched.)
            if (options.Headless) made?.Unload();
            if (code != ExitOk) stderr.WriteLine("upright: the run failed; the log says why");
            return code;
        }
        catch (UsageException e)
        {
            Log.Error(e.Message);
            return BadInput(stderr, e.Message);
        }
        catch (TemplateException e)
        {
            Log.Error(e.Message);
            return BadInput(stderr, $"bad content: {e.Message}");
        }
        catch (Exception e)
        {
            Log.Exception(e);
            stderr.WriteLine($"upright: the game failed ({e.GetType().Name}: {OneLine(e.Message)}); the log has the details");
            return ExitGameFailed;
        }
    }

    private static int BadInput(TextWriter stderr, string message)
    {
        stderr.WriteLine($"upright: {OneLine(message)}");
        return ExitBadInput;
    }

    // Messages quote arguments and script lines: their control characters are shown, never sent to the terminal.
    private static string OneLine(string text) => Log.Printable(text.ReplaceLineEndings(" "));
}
