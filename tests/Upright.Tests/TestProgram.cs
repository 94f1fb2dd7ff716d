
namespace Upright.Tests;

/// <summary>The test assembly run as a program: one window case of the window tests (see WindowProcess).</summary>
public static class TestProgram
{
    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == WindowProcess.Switch ? WindowProcess.RunCase(args) : 2;
}
