using System.Numerics;

namespace Upright.Tests.Game.Bottle;

/// <summary>The shipped content, read from the resources folder beside the tests.</summary>
internal static class Content
{
    public static readonly ComponentRegistry Registry = new(typeof(Component).Assembly, typeof(BottleControl).Assembly);

    /// <summary>A loader that knows the game's layers, as the launcher's does, whatever ran before.</summary>
    public static TemplateLoader Loader()
    {
        GameSetup.Register();
        return new(FolderResources.BesideProgram(), Registry);
    }
}

/// <summary>
/// The tuning room in a headless scene: 60 frames a second on a virtual clock, physics steps of 0.02 s, as
/// the headless host runs it. Starts from a fresh profile (the default bottle) and removes the room, with the
/// static instances it registered, when disposed.
/// </summary>
internal sealed class TuningRoomFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public readonly VirtualClock Clock = new();
    public readonly SilentAudio Audio = new();
    public readonly Scene Scene;
    public readonly TemplateLoader Loader = Content.Loader();
    public readonly GameObject Room;
    public readonly BottleControl Bottle;
    private readonly ISettingsStore previousStore = GameData.Store;

    /// <param name="clock">The scene's clock instead of <see cref="Clock"/>; the frames then do not move it.</param>
    public TuningRoomFixture(int seed = 7, IClock? clock = null)
    {
        GameData.UseStore(new MemorySettingsStore());
        GameData.Reset();
        Scene = new Scene(new SceneServices { Clock = clock ?? Clock, Random = new GameRandom(seed), Audio = Audio })
        {
            RethrowHookExceptions = true,
        };
        Room = TuningRoom.Create(Scene, Loader);
        Bottle = Room.Transform.Find("Bottle")!.GameObject.GetComponent<BottleControl>()!;
        // The first frame stands the bottle on the first table.
        Frames(1);
    }

    public Rigidbody Body => Bottle.body;
    public Vector3 Position => Bottle.Transform.Position;
    public int Frame => Scene.Time.FrameCount;
    public CameraFollow Camera => Room.Transform.Find("Main Camera")!.GameObject.GetComponent<CameraFollow>()!;

    /// <summary>The middle of a table's top.</summary>
    public Vector3 TableTop(int index) => Room.Transform.Find($"Table {index}")!.Position + new Vector3(0, 1f, 0);

    public void Frames(int count) => Scene.Step(count, FrameTime);

    /// <summary>Runs frames until the bottle is down again, at most <paramref name="limit"/>; returns the frames run.</summary>
    public int UntilLanded(int limit = 240)
    {
        for (var i = 1; i <= limit; i++)
        {
            Frames(1);
            if (!Bottle.IsInAir) return i;
        }
        return limit;
    }

    /// <summary>Body angle away from upright, either way, in degrees.</summary>
    public float Tilt
    {
        get
        {
            var a = Bottle.NormBodyAngle();
            return MathF.Min(a, 360f - a);
        }
    }

    /// <summary>Puts the bottle high above everything, where nothing touches it for a while.</summary>
    public void Aloft() => Bottle.SpawnAtPosition(new Vector3(-30f, 40f, 0f));

    /// <summary>A level run in its Run state, so that the bottle itself listens to Space and watches its height.</summary>
    public GamePlayControl StartRun()
    {
        Scene.Container.Bind(new LevelProgressControl());
        var go = Scene.CreateObject("GamePlay");
        var run = go.AddComponent<GamePlayControl>();
        run.bottle = Bottle;
        Frames(1);
        run.RunGame();
        return run;
    }

    /// <summary>Calls the bottle's contact callback as the physics would, for a touch of <paramref name="other"/>.</summary>
    public void Touch(GameObject other, Vector3 normal)
    {
        var collider = other.GetComponent<Collider>() ?? other.AddComponent<BoxCollider>();
        var collision = new Collision { GameObject = other, Collider = collider, ContactCount = 1 };
        collision.points[0] = new ContactPoint(Position, Vector3.Normalize(normal), 0f, Bottle.box, collider);
        ((Component)Bottle).OnCollisionEnter(collision);
    }

    /// <summary>A lone object on a layer, somewhere out of the way, for <see cref="Touch"/>.</summary>
    public GameObject Thing(string layer)
    {
        var go = Scene.CreateObject(layer + " thing");
        go.Layer = Layers.NameToLayer(layer);
        go.Transform.Position = new Vector3(-100f, -100f, 0f);
        return go;
    }

    public static Vector3 NormalAt(float degrees) =>
        new(MathF.Cos(degrees * MathUtil.Deg2Rad), MathF.Sin(degrees * MathUtil.Deg2Rad), 0f);

    public void Dispose()
    {
        foreach (var root in Scene.RootObjects.ToArray()) Scene.DestroyImmediate(root);
        GameData.UseStore(previousStore);
    }
}
