using System.Runtime.InteropServices;

namespace Upright.Hosting;

/// <summary>A request to end the run at the next frame boundary, the same way as closing the window.</summary>
public sealed class StopRequest
{
    private volatile string? reason;

    /// <summary>Why the run is to stop ("SIGTERM", …), or null while it goes on.</summary>
    public string? Reason => reason;

    public bool Requested => reason != null;

    /// <returns>False when a stop had been asked for already.</returns>
    public bool Request(string why) => Interlocked.CompareExchange(ref reason, why, null) == null;
}

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, <c>kill</c>, Ctrl+C) ask the loop to stop at the next frame boundary,
/// so the orderly shutdown runs: the last save, the log, exit 0. The runtime's own handling would end the
/// process without them. A second signal while that goes on ends the process at once.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly StopRequest stop;
    private readonly Action<int> exitNow;

    public StopRequest Stop => stop;
    private readonly List<PosixSignalRegistration> registrations = [];

    public ShutdownSignals(StopRequest stop) : this(stop, ExitNow) { }

    internal ShutdownSignals(StopRequest stop, Action<int> exitNow)
    {
        this.stop = stop;
        this.exitNow = exitNow;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            registrations.Add(PosixSignalRegistration.Create(signal, Handle));
    }

    /// <summary>What a signal does; runs on the runtime's signal thread.</summary>
    internal void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        var name = context.Signal.ToString();
        if (stop.Request(name))
        {
            Log.Info($"{name}: saving and stopping after this frame");
            return;
        }
        // Already stopping, and asked again: the player means it. The store's writes are atomic, so this loses
        // at most what the stop under way had not yet saved.
        Log.Warning($"{name} again while stopping: ending at once");
        exitNow(128 + Number(context.Signal));
    }

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => 0,
    };

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }

    // _exit, not Environment.Exit: the exit hooks would wait for the very shutdown that is stuck.
    private static void ExitNow(int code) => _exit(code);

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void _exit(int status);
}
