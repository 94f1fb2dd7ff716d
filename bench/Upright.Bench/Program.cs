using BenchmarkDotNet.Running;

namespace Upright.Bench;

public static class Program
{
    /// <summary>
    /// `dotnet run -c Release --project bench/Upright.Bench -- measure [name]` runs the whole-program
    /// measurements (allocations per frame, start-up); anything else goes to BenchmarkDotNet.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "measure")
            return Measurements.Run(args.Skip(1).ToArray());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

/// <summary>Measurements that are not micro-benchmarks; each prints one line of figures.</summary>
public static partial class Measurements
{
    private static readonly Dictionary<string, Func<string>> all = new();

    public static void Register(string name, Func<string> run) => all[name] = run;

    public static int Run(string[] names)
    {
        RegisterKnown();
        // A part that another measurement runs in processes of its own is not run by itself.
        var chosen = names.Length == 0 ? all.Keys.Where(k => !k.EndsWith("-once", StringComparison.Ordinal)).ToArray() : names;
        foreach (var n in chosen)
        {
            if (!all.TryGetValue(n, out var run)) { Console.Error.WriteLine($"unknown measurement '{n}'; known: {string.Join(", ", all.Keys)}"); return 2; }
            Console.WriteLine($"{n}: {run()}");
        }
        return 0;
    }

    private static void RegisterKnown()
    {
        LoopMeasurements.Register();
        StoreMeasurements.Register();
        PhysicsMeasurements.Register();
        BottleMeasurements.Register();
        BottleFeelMeasurements.Register();
        CanvasMeasurements.Register();
        ScreenMeasurements.Register();
        WorldMeasurements.Register();
        NativeBench.Register();
        PropsMeasurements.Register();
        DebugPanelMeasurements.Register();
        DrawMeasurements.Register();
        FrameMeasurements.Register();
        ShopMeasurements.Register();
        HeadlessMeasurements.Register();
    }
}
