using System.Diagnostics;
using System.Globalization;

namespace Upright.Bench;

/// <summary>The shipped world builder in a scene of its own, with the shipped rooms and random level list.</summary>
internal sealed class WorldScene
{
    public readonly Scene Scene;
    public readonly WorldControl World;

    public WorldScene()
    {
        GameSetup.Register();
        GameData.UseStore(new MemorySettingsStore());
        GameData.Reset();
        var services = new SceneServices
        {
            Clock = new VirtualClock(),
            Random = new GameRandom(5),
            Resources = FolderResources.BesideProgram(),
            Audio = new SilentAudio(),
        };
        Scene = new Scene(services);
        var loader = new TemplateLoader(services.Resources, new ComponentRegistry(typeof(Component).Assembly, typeof(WorldControl).Assembly));
        World = Scene.Instantiate(loader.LoadTemplate("world/world.json")).GetComponent<WorldControl>()!;
        Scene.Step(1);
    }

    /// <summary>A limit-mode chain, then the frame that removes the chain it replaced.</summary>
    public void LimitChain()
    {
        World.CreatLimitMap();
        Scene.Step(1);
    }

    public void Regular(int level)
    {
        GameData.Instance.CurrentLevel = level;
        World.SetupScene();
        Scene.Step(1);
    }

    /// <summary>
    /// One fresh process's first limit-mode restart and the mean of the two after it, in milliseconds: limit mode has
    /// started (one chain built and drawn a frame), then the chain is rebuilt.
    /// </summary>
    public static string FirstRestartTimes()
    {
        var w = new WorldScene();
        w.LimitChain();
        var times = new double[3];
        for (var i = 0; i < times.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            w.LimitChain();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        return string.Create(CultureInfo.InvariantCulture, $"{times[0]:0.00} {(times[1] + times[2]) / 2:0.00}");
    }
}
