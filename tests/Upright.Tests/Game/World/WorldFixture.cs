using System.Globalization;
using System.Numerics;

namespace Upright.Tests.Game.World;

/// <summary>Content files held in memory for world tests.</summary>
public sealed class WorldFiles : IResources
{
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);
    public bool Exists(string path) => Files.ContainsKey(path);
    public string? LoadText(string path) => Files.GetValueOrDefault(path);
    public byte[]? LoadBytes(string path) => Files.TryGetValue(path, out var t) ? System.Text.Encoding.UTF8.GetBytes(t) : null;
    public string? FullPath(string path) => null;
}

/// <summary>
/// A small world to build levels in: room templates written as JSON (with the marker points each test needs),
/// a pool of 30 plain rooms, a finish, a title and a checkpoint marker. Tests change the files, then
/// <see cref="Build"/> clones the world builder into a fresh scene.
/// </summary>
public sealed class WorldFixture : IDisposable
{
    public const string EmptyRoom = "rooms/empty.json";
    public const string FinishRoom = "rooms/finish_room.json";
    public const string PoolAsset = "world/pool.json";

    public readonly WorldFiles Resources = new();
    public readonly List<string> Regular = [];
    public readonly List<string> Pool = [];
    public Scene Scene { get; private set; } = null!;
    public WorldControl World { get; private set; } = null!;

    public WorldFixture()
    {
        Files[EmptyRoom] = Room("Empty", end: 10, spawn: null);
        Files[FinishRoom] = Room("FinishRoom", end: 6, spawn: 1, finish: 4);
        Files["world/finish.json"] = """
            { "name": "Finish", "components": [
                { "type": "FinishTrigger", "confettis": { "ref": "Confetti" }, "confettisAmount": 100 },
                { "type": "BoxCollider", "IsTrigger": true, "Center": [0, 2, 0], "Size": [1, 4, 1] } ],
              "children": [ { "name": "Confetti", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "loop": false, "maxParticles": 500 } ] } ] }
            """;
        Files["world/title.json"] = """
            { "name": "Title", "position": [0, 3.5, -0.5],
              "components": [ { "type": "GameTitle", "thisAnimation": { "ref": "Sprite" }, "titleRenderer": { "ref": "Sprite" } } ],
              "children": [ { "name": "Sprite", "components": [
                  { "type": "MeshRenderer", "mesh": "Quad" },
                  { "type": "TweenAnimation", "animationType": "Scale", "endValueV3": [0, 0, 1], "duration": 0.3, "autoPlay": false, "autoKill": false } ] } ] }
            """;
        Files["world/checkpoint.json"] = """
            { "name": "Marker", "components": [
                { "type": "Checkpoint", "thisAnimator": { "ref": "." } },
                { "type": "Animator" },
                { "type": "BoxCollider", "IsTrigger": true, "Center": [0, 2, 0], "Size": [0.3, 4, 1] } ] }
            """;
        for (var k = 0; k < 30; k++)
        {
            Files[$"rooms/pool_{k:00}.json"] = Room($"Pool{k:00}", end: 10, spawn: 2);
            Pool.Add($"rooms/pool_{k:00}.json");
        }
        for (var i = 0; i < 20; i++)
        {
            Files[$"levels/level_{i:00}.json"] = Room($"Level{i:00}", end: 20, spawn: 2, finish: 18);
            Regular.Add($"levels/level_{i:00}.json");
        }
    }

    public Dictionary<string, string> Files => Resources.Files;

    /// <summary>The random level list, one line per level number.</summary>
    public string? RandomLevels
    {
        get => Files.GetValueOrDefault(RandomLevelsData.ResourcePath);
        set
        {
            if (value == null) Files.Remove(RandomLevelsData.ResourcePath);
            else Files[RandomLevelsData.ResourcePath] = value;
        }
    }

    /// <summary>A list of <paramref name="count"/> levels, every one "[1,2,3]" unless given.</summary>
    public static string Levels(int count, Dictionary<int, string>? lines = null)
    {
        var sb = new System.Text.StringBuilder();
        for (var n = 0; n < count; n++)
            sb.Append(lines != null && lines.TryGetValue(n, out var l) ? l : "{\"roomsIndexes\":[1,2,3]}").Append('\n');
        return sb.ToString();
    }

    /// <summary>A room template: root RoomDef, start and end points and whichever of the other points are given.</summary>
    public static string Room(string name, double end, double? spawn, double start = 0, double? finish = null,
        double[]? saves = null, bool canSpawn = true, bool creator = true, Vector3? spawnAt = null, double rotateY = 0)
    {
        static string N(double v) => v.ToString(CultureInfo.InvariantCulture);
        static string V(Vector3 v) => $"[{N(v.X)}, {N(v.Y)}, {N(v.Z)}]";
        var fields = new List<string> { "\"startPoint\": { \"ref\": \"StartPoint\" }", "\"endPoint\": { \"ref\": \"EndPoint\" }" };
        var children = new List<string>
        {
            $"{{ \"name\": \"StartPoint\", \"position\": [{N(start)}, 0, 0] }}",
            $"{{ \"name\": \"EndPoint\", \"position\": [{N(end)}, 0, 0] }}",
        };
        var spawnPos = spawnAt ?? (spawn is { } sx ? new Vector3((float)sx, 1, 0) : (Vector3?)null);
        if (spawnPos is { } sp)
        {
            fields.Add("\"spawnPoint\": { \"ref\": \"SpawnPoint\" }");
            // The marker's creator sits on the spawn point, which is made active before its own components are created.
            var creatorJson = creator ? ", \"components\": [ { \"type\": \"CheckpointCreator\", \"room\": { \"ref\": \".\" } } ]" : "";
            children.Add($"{{ \"name\": \"SpawnPoint\", \"position\": {V(sp)}{creatorJson} }}");
        }
        if (finish is { } fx)
        {
            fields.Add("\"finishPos\": { \"ref\": \"FinishPos\" }");
            children.Add($"{{ \"name\": \"FinishPos\", \"position\": [{N(fx)}, 0.5, 0] }}");
        }
        if (saves != null)
        {
            fields.Add("\"savePoints\": [" + string.Join(", ", saves.Select((_, i) => $"{{ \"ref\": \"Save{i}\" }}")) + "]");
            for (var i = 0; i < saves.Length; i++) children.Add($"{{ \"name\": \"Save{i}\", \"position\": [{N(saves[i])}, 1, 0] }}");
        }
        fields.Add($"\"canBeSpawnRoom\": {(canSpawn ? "true" : "false")}");
        var components = new List<string> { "{ \"type\": \"RoomDef\", " + string.Join(", ", fields) + " }" };
        var rotation = rotateY != 0 ? $"\"rotation\": [0, {N(rotateY)}, 0], " : "";
        return $"{{ \"name\": \"{name}\", {rotation}\"components\": [{string.Join(", ", components)}], \"children\": [{string.Join(", ", children)}] }}";
    }

    private string WorldTemplate()
    {
        string List(IEnumerable<string> paths) => "[" + string.Join(", ", paths.Select(p => "\"" + p + "\"")) + "]";
        Files[PoolAsset] = $"{{ \"type\": \"RandomRooms\", \"rooms\": {List(Pool)} }}";
        return $$"""
            { "name": "World", "components": [ { "type": "WorldControl",
                "roomsTemplates": {{List(Regular)}},
                "randomRooms": "{{PoolAsset}}",
                "emptyRoomTemplate": "{{EmptyRoom}}",
                "finishRoomTemplate": "{{FinishRoom}}",
                "finishTemplate": "world/finish.json",
                "titleTemplate": "world/title.json",
                "CheckpointTemplate": "world/checkpoint.json" } ] }
            """;
    }

    public static ComponentRegistry Registry { get; } = new(typeof(Component).Assembly, typeof(WorldControl).Assembly);

    /// <summary>A loader that knows the game's layers, as the launcher's does, whatever ran before.</summary>
    public TemplateLoader Loader()
    {
        GameSetup.Register();
        return new(Resources, Registry);
    }

    /// <summary>A fresh scene with the world builder in it (its content check has run).</summary>
    public WorldControl Build(int seed = 7)
    {
        Files["world/world.json"] = WorldTemplate();
        Scene = new Scene(new SceneServices { Resources = Resources, Random = new GameRandom(seed) }) { RethrowHookExceptions = true };
        var template = Loader().LoadTemplate("world/world.json");
        World = Scene.Instantiate(template).GetComponent<WorldControl>()!;
        return World;
    }

    /// <summary>World x of every room's spawn point in chain order (NaN for rooms without one).</summary>
    public float[] SpawnXs() => World.Rooms.Select(r => r.spawnPoint != null ? r.SpawnPointPos.X : float.NaN).ToArray();

    public string[] RoomNames() => World.Rooms.Select(r => r.Name).ToArray();

    public void Dispose()
    {
        // The builder, the title and the run controller register themselves statically: leave no instance behind.
        if (Scene == null) return;
        foreach (var root in Scene.RootObjects.ToArray()) Scene.DestroyImmediate(root);
    }
}

/// <summary>World tests touch GameData's process-wide profile and the components' static instances.</summary>
[Collection("GameStatics")]
public abstract class WorldTestBase : ProfileTestBase, IDisposable
{
    protected readonly WorldFixture Fixture = new();

    protected WorldTestBase() => GameData.Instance.CurrentLevel = 0;

    protected static void SetLevel(int n) => GameData.Instance.CurrentLevel = n;

    void IDisposable.Dispose()
    {
        Fixture.Dispose();
        Dispose();
    }
}
