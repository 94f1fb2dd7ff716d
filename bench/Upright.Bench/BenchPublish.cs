using System.Diagnostics;

namespace Upright.Bench;

/// <summary>Publishes a copy of a program beside the bench, for the measurements that start fresh processes.</summary>
internal static class BenchPublish
{
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Upright.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no Upright.sln above the bench's folder");
    }

    /// <summary>Runs `dotnet publish` with these arguments; <paramref name="output"/> when it was made, else null.</summary>
    public static string? Run(IEnumerable<string> arguments, string output)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("publish");
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        _ = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 && File.Exists(output) ? output : null;
    }
}
