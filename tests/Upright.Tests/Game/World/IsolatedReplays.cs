using System.Reflection;
using System.Runtime.Loader;

namespace Upright.Tests.Game.World;

/// <summary>
/// Replays winning scripts on several threads at once. The game keeps its instances, its profile and the stream
/// clocks in statics, so each thread loads its own copy of the game's assemblies into a load context of its own:
/// statics are per loaded assembly, and the copies never see each other or the test process's own.
/// </summary>
public static class IsolatedReplays
{
    // Everything that holds game state; the framework and the test libraries stay shared.
    private static readonly HashSet<string> Isolated =
    [
        .. new[] { typeof(LevelRunner), typeof(GameData), typeof(Scene), typeof(R3.Observable) }.Select(t => t.Assembly.GetName().Name!),
        "Jitter2",
    ];

    public sealed record Result(int Level, bool Won, string Outcome);

    /// <summary>Replays each level's script with seed 1, as <see cref="LevelRunner.Replay"/> does, and returns the outcomes in level order.</summary>
    public static IReadOnlyList<Result> Run(IReadOnlyList<int> levels, Func<int, string> scriptPath, TimeZoneInfo zone, int workers)
    {
        var results = new Result?[levels.Count];
        var next = -1;
        var failures = new List<Exception>();
        var threads = new Thread[Math.Clamp(workers, 1, levels.Count == 0 ? 1 : levels.Count)];
        for (var w = 0; w < threads.Length; w++)
        {
            threads[w] = new Thread(() =>
            {
                var context = new GameContext($"replays-{Environment.CurrentManagedThreadId}");
                try
                {
                    var game = new Game(context, zone);
                    for (int i; (i = Interlocked.Increment(ref next)) < levels.Count;)
                        results[i] = game.Replay(levels[i], scriptPath(levels[i]));
                }
                catch (Exception e)
                {
                    lock (failures) failures.Add(e);
                }
                finally { context.Unload(); }
            }, maxStackSize: 16 << 20) { IsBackground = true };
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        if (failures.Count > 0) throw new AggregateException("a replay thread failed", failures);
        return results.Select((r, i) => r ?? throw new InvalidOperationException($"level {levels[i]} was not replayed")).ToArray();
    }

    private sealed class GameContext(string name) : AssemblyLoadContext(name, isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            if (assemblyName.Name == null || !Isolated.Contains(assemblyName.Name)) return null;
            return LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, assemblyName.Name + ".dll"));
        }
    }

    /// <summary>The game as loaded into one context, reached by reflection (its types are not the test's types).</summary>
    private sealed class Game
    {
        private readonly MethodInfo load;
        private readonly MethodInfo replay;

        public Game(AssemblyLoadContext context, TimeZoneInfo zone)
        {
            var program = context.LoadFromAssemblyName(typeof(LevelRunner).Assembly.GetName());
            var game = context.LoadFromAssemblyName(typeof(GameData).Assembly.GetName());
            if (AssemblyLoadContext.GetLoadContext(program) != context || AssemblyLoadContext.GetLoadContext(game) != context)
                throw new InvalidOperationException("the game's assemblies were not loaded into a context of their own");
            load = Type(program, typeof(InputScript)).GetMethod(nameof(InputScript.Load), [typeof(string)])!;
            replay = Type(program, typeof(LevelRunner)).GetMethod(nameof(LevelRunner.Replay))!;
            // The profile tests run under a fixed device zone; the replays in the test process's own copy do too.
            Type(game, typeof(GameData)).GetProperty(nameof(GameData.DeviceZone))!.SetValue(null, zone);
        }

        private static Type Type(Assembly assembly, Type same) =>
            assembly.GetType(same.FullName!, throwOnError: true)!;

        public Result Replay(int level, string path)
        {
            var script = Call(load, path);
            // Replay(level, script, seed, maxSeconds, resources, log, afterFrame), with its defaults.
            var outcome = Call(replay, level, script, 1, 180.0, null, null, null)!;
            var won = (bool)outcome.GetType().GetProperty(nameof(LevelRunner.Outcome.Won))!.GetValue(outcome)!;
            return new Result(level, won, outcome.ToString()!);
        }

        private static object? Call(MethodInfo method, params object?[] args) =>
            method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null);
    }
}
