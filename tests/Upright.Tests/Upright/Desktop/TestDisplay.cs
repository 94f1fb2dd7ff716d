using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Upright.Tests.Desktop;

/// <summary>A test that opens a window: skipped unless there is a display or Xvfb to make one.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public const string XdotoolPath = "/usr/bin/xdotool";

    public DesktopFactAttribute()
    {
        if (!TestDisplay.CanProvide)
            Skip = $"needs a display: set DISPLAY, or install Xvfb ({TestDisplay.XvfbPath}) for the test to start one";
    }

    /// <summary>xdotool's words for this process's window, by its _NET_WM_PID rather than its title, which others share.</summary>
    public static string[] OwnWindow => WindowOf(Environment.ProcessId);

    /// <summary>xdotool's words for a process's window: its title and its pid both, the title being search's pattern.</summary>
    public static string[] WindowOf(int pid) =>
        ["search", "--sync", "--onlyvisible", "--all", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Upright$"];

    /// <summary>The test drives the real mouse and keyboard with xdotool.</summary>
    public bool NeedsXdotool
    {
        get => false;
        init
        {
            if (value && Skip == null && !File.Exists(XdotoolPath)) Skip = $"needs xdotool ({XdotoolPath}) to move the pointer";
        }
    }
}

/// <summary>A table of window test cases, skipped like <see cref="DesktopFactAttribute"/>.</summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute()
    {
        if (!TestDisplay.CanProvide)
            Skip = $"needs a display: set DISPLAY, or install Xvfb ({TestDisplay.XvfbPath}) for the test to start one";
    }
}

/// <summary>
/// The display for window tests: DISPLAY when it is set, else an Xvfb server on :97 started for the test
/// and stopped after it. Native code reads the environment itself, so DISPLAY is set for it too.
/// </summary>
internal sealed partial class TestDisplay : IDisposable
{
    public const string XvfbPath = "/usr/bin/Xvfb";
    private const int Number = 97;
    private readonly Process? server;

    public static bool CanProvide =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || File.Exists(XvfbPath);

    private TestDisplay(Process? server, string? name = null)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display of a server of its own, or null for the one in DISPLAY.</summary>
    public string? Name { get; }

    /// <summary>
    /// A server for one test alone, on the first number from 170 that it can lock: a test that moves the pointer and
    /// the keyboard focus must not share them with windows of other runs. The process's own DISPLAY is left alone.
    /// </summary>
    public static TestDisplay StartPrivate()
    {
        for (var number = 170; number < 200; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var started = StartXvfb(number);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // Ours once its lock names our server; one that lost the number to another run exits.
            while (!started.HasExited && !(File.Exists($"/tmp/.X11-unix/X{number}") && LockOwner(number) == started.Id))
            {
                if (DateTime.UtcNow > deadline) { started.Kill(); throw new TimeoutException($"Xvfb did not open :{number} in 10 s"); }
                Thread.Sleep(50);
            }
            if (!started.HasExited) return new TestDisplay(started, $":{number}");
            started.Dispose();
        }
        throw new InvalidOperationException("no free display number from 170 to 199");
    }

    // Its output is read and dropped, so a chatty server never blocks on a full pipe.
    private static Process StartXvfb(int number)
    {
        var started = Process.Start(new ProcessStartInfo(XvfbPath, $":{number} -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("Xvfb did not start");
        started.BeginErrorReadLine();
        started.BeginOutputReadLine();
        return started;
    }

    private static int LockOwner(int number)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), out var pid) ? pid : -1; }
        catch (IOException) { return -1; }
    }

    public static TestDisplay Ensure()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new TestDisplay(null);
        var socket = $"/tmp/.X11-unix/X{Number}";
        Process? started = null;
        // A live server on that number (another run's) is used as it is; a dead one's socket is cleared.
        if (!ServerRunning())
        {
            File.Delete(socket);
            started = StartXvfb(Number);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(socket))
            {
                if (started.HasExited) throw new InvalidOperationException($"Xvfb exited at once with code {started.ExitCode}");
                if (DateTime.UtcNow > deadline) { started.Kill(); throw new TimeoutException("Xvfb did not open its display in 10 s"); }
                Thread.Sleep(50);
            }
        }
        SetDisplay($":{Number}");
        return new TestDisplay(started);
    }

    private static bool ServerRunning()
    {
        try
        {
            var pid = File.ReadAllText($"/tmp/.X{Number}-lock").Trim();
            return pid.Length > 0 && Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return false; }
    }

    public void Dispose()
    {
        if (server == null) return;
        if (Name == null) SetDisplay(null);
        // Asked politely, the server removes its socket and lock file; killed, it leaves them behind.
        if (!server.HasExited) _ = kill(server.Id, SigTerm);
        if (!server.WaitForExit(5000)) server.Kill();
        server.Dispose();
    }

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    private const int SigTerm = 15;

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);
}
