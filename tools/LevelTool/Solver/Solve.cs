namespace Upright.Tools.LevelTool;

internal static class Solve
{
    public static int Run(bool replay, string? levels, int jobs, string wins, string resources, bool worker) => 0;
}
