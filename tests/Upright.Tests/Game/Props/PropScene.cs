using System.Numerics;
using System.Reflection;

namespace Upright.Tests.Game.Props;

/// <summary>
/// A small scene for one prop: a frame is one physics step of 0.02 s, audio is silent and remembers what it was
/// asked, the random generator is seeded. Objects are built inactive so that fields are set before activation.
/// </summary>
internal sealed class PropScene
{
    public const float Dt = 0.02f;
    public readonly SilentAudio Audio = new();
    public readonly Scene Scene;

    public PropScene(int seed = 1, IResources? resources = null)
    {
        GameSetup.Register();
        Scene = new Scene(new SceneServices
        {
            Random = new GameRandom(seed),
            Audio = Audio,
            Resources = resources ?? new NoResources(),
        })
        { RethrowHookExceptions = true };
    }

    public void Steps(int count) => Scene.Step(count, Dt);

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Dt));

    /// <summary>An inactive object with a box collider; activate it once its components are set.</summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, Transform? parent = null, string tag = "Untagged")
    {
        var go = Scene.CreateObject(name, parent);
        go.SetActive(false);
        go.Tag = tag;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>An inactive kinematic box, as a shelf or a cleaner is authored.</summary>
    public (GameObject Go, Rigidbody Body) Kinematic(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var go = Box(name, position, size, parent);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return (go, body);
    }

    /// <summary>A small active dynamic box tagged "Player", standing in for the bottle.</summary>
    public (GameObject Go, Rigidbody Body) Bottle(Vector3 position, float size = 0.3f, bool gravity = true)
    {
        var go = Box("Bottle", position, new Vector3(size), tag: "Player");
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        go.SetActive(true);
        return (go, body);
    }

    /// <summary>A static floor on the layer "Ground", top face at y = 0.</summary>
    public GameObject Ground(float width = 20f)
    {
        var go = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(width, 1, width));
        go.Layer = Layers.NameToLayer("Ground");
        go.SetActive(true);
        return go;
    }

    /// <summary>Calls one of a component's engine hooks the way the engine would (they are not public).</summary>
    public static void Hook(Component c, string name, params object[] args) =>
        c.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.Invoke(c, args);

    public int Count(string sound) => Audio.Played.Count(p => p == sound);
}
