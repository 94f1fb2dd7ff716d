
namespace Upright.Tests.Game.World;

/// <summary>
/// A game manager and a level run controller for the world to talk to, both disabled so that their first frames
/// (which would start a level with a bottle) never run; their creation has registered them as the instances.
/// </summary>
internal sealed class RunControllers : IDisposable
{
    private readonly Scene scene;

    private RunControllers(Scene scene, GamePlayControl run, GameManager manager)
    {
        this.scene = scene;
        Run = run;
        Manager = manager;
    }

    public GamePlayControl Run { get; }
    public GameManager Manager { get; }

    public static RunControllers Create(Scene scene, WorldControl? world = null)
    {
        if (!scene.Container.TryResolve(typeof(LevelProgressControl), out _)) scene.Container.Bind(new LevelProgressControl());
        var runObject = scene.CreateObject("GamePlay");
        runObject.SetActive(false);
        var run = runObject.AddComponent<GamePlayControl>();
        // A bottle that is never created: the run only needs something to unsubscribe from when it goes.
        var bottleObject = scene.CreateObject("Bottle", runObject.Transform);
        bottleObject.SetActive(false);
        run.bottle = bottleObject.AddComponent<BottleControl>();
        run.Enabled = false;
        runObject.SetActive(true);

        var managerObject = scene.CreateObject("GameManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<GameManager>();
        manager.gamePlay = run;
        if (world != null) manager.world = world;
        manager.Enabled = false;
        managerObject.SetActive(true);
        return new RunControllers(scene, run, manager);
    }

    public void Dispose()
    {
        if (!Manager.GameObject.IsDestroyed) scene.DestroyImmediate(Manager.GameObject);
        if (!Run.GameObject.IsDestroyed) scene.DestroyImmediate(Run.GameObject);
    }
}
