using System.Diagnostics;

namespace Upright.Hosting;

/// <summary>
/// For the start-up bench: with UPRIGHT_MARK_FIRST_FRAME=1 the program writes one line when its first frame is
/// done, with the monotonic clock's reading, so the bench can tell start-up from shutdown.
/// </summary>
public static class FirstFrameMark
{
    public const string Variable = "UPRIGHT_MARK_FIRST_FRAME";
    public const string Line = "first frame drawn";

    private static bool done = Environment.GetEnvironmentVariable(Variable) != "1";

    public static void Note()
    {
        if (done) return;
        done = true;
        Console.Out.WriteLine($"{Line} {Stopwatch.GetTimestamp()}");
        Console.Out.Flush();
    }
}
