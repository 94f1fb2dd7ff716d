using System.Diagnostics;

namespace Upright.Tests.Desktop;

/// <summary>
/// Window tests run each window in a process of its own, this test assembly started again with the case's name:
/// the GL driver does not always survive several windows in one process, and a window's scene keeps the game's
/// process-wide instances, which must not reach the tests that run after it.
/// </summary>
internal static class WindowProcess
{
    public const string Switch = "--window-case";
    // Generous: a window drawn on the processor by a machine that is busy with other work is slow, not broken.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    private static readonly Dictionary<string, Action<string[]>> cases = new()
    {
        ["demo-room"] = _ => DesktopHostTests.DemoRoomIsDrawnLit(),
        ["input"] = _ => DesktopHostTests.ClicksAndKeysReachTheScene(),
        ["instant-clicks"] = _ => InstantClickTests.InstantClicksPlayAndKick(),
        ["covered-click"] = _ => InstantClickTests.AClickOnAWindowOverTheGameIsNotTheGames(),
        ["cover"] = _ => InstantClickTests.Cover(),
        ["script-end"] = _ => DesktopHostTests.ScriptedRunEndsAfterItsLastEvent(),
        ["scene-size"] = a => DesktopHostTests.SceneIsMadeAtTheWindowsSize(a[0]),
        ["ads"] = _ => NativeLayerDesktopTests.AdsAreDrawnOverTheGame(),
        ["shadows"] = _ => SceneRendererDesktopTests.ShadowsFall(),
        ["merged-draws"] = _ => SceneRendererDesktopTests.MergedDrawsMatch(),
        ["steady-frame"] = _ => SceneRendererDesktopTests.SteadyFrameAllocatesNothing(),
        ["canvas"] = a => CanvasDesktopTests.ShowcaseIsDrawn(int.Parse(a[0]), int.Parse(a[1])),
        ["canvas-scaled"] = _ => CanvasDesktopTests.ScaledDisplayRasterisesTextFiner(),
        ["alpha-only"] = _ => CanvasTexturesDesktopTests.AlphaOnlyDrawsTheSame(),
        ["results"] = a => ResultScreensDesktopTests.ResultScreensAreDrawn(int.Parse(a[0]), int.Parse(a[1]), a[2]),
    };

    /// <summary>Runs a case in a child process on this test's display, failing the test with the child's message.</summary>
    public static void Run(string name, params string[] args) => RunAll((name, args));

    /// <summary>Runs a case that drives the pointer and the keyboard, on a display of its own.</summary>
    public static void RunAlone(string name)
    {
        Assert.True(cases.ContainsKey(name), $"no window case '{name}'");
        using var display = TestDisplay.StartPrivate();
        var (child, output, errors) = Start(name, [], display.Name);
        using (child)
        {
            var failure = Ended(child, output, errors, $"window case {name}");
            Assert.True(failure == null, failure);
        }
    }

    /// <summary>Runs cases side by side, each in its own process, and fails with the message of every one that failed.</summary>
    public static void RunAll(params (string Name, string[] Args)[] runs)
    {
        foreach (var (name, _) in runs) Assert.True(cases.ContainsKey(name), $"no window case '{name}'");
        using var display = TestDisplay.Ensure();
        var children = runs.Select(r => (Run: r, Child: Start(r.Name, r.Args))).ToArray();
        var failures = new List<string>();
        foreach (var ((name, args), (child, output, errors)) in children)
        {
            using (child)
                if (Ended(child, output, errors, $"window case {name} {string.Join(' ', args)}") is { } failure) failures.Add(failure);
        }
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    /// <summary>Waits for the child; what went wrong, or null when it passed.</summary>
    private static string? Ended(Process child, Task<string> output, Task<string> errors, string what)
    {
        if (!child.WaitForExit(Limit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return $"{what} did not end in {Limit.TotalMinutes:0} minutes:\n{errors.Result}\n{Tail(output.Result)}";
        }
        return child.ExitCode != 0 ? $"{what} failed (exit {child.ExitCode}):\n{errors.Result}\n{Tail(output.Result)}" : null;
    }

    /// <summary>Starts a case beside the running one (a window to lie over it); the caller ends it.</summary>
    public static Process StartBeside(string name, params string[] args) => Start(name, args).Item1;

    private static (Process, Task<string>, Task<string>) Start(string name, string[] args, string? display = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (display != null) info.Environment["DISPLAY"] = display;
        foreach (var a in (string[])[typeof(WindowProcess).Assembly.Location, Switch, name, .. args]) info.ArgumentList.Add(a);
        var child = Process.Start(info) ?? throw new InvalidOperationException($"the window case {name} did not start");
        return (child, child.StandardOutput.ReadToEndAsync(), child.StandardError.ReadToEndAsync());
    }

    /// <summary>The child's side: runs the case and reports a failed assertion, or any other fault, on standard error.</summary>
    public static int RunCase(string[] args)
    {
        if (args.Length < 2 || !cases.TryGetValue(args[1], out var run))
        {
            Console.Error.WriteLine($"usage: {Switch} {string.Join('|', cases.Keys)} [ARGS]");
            return 2;
        }
        try
        {
            run(args[2..]);
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(30));
}
