using System.Numerics;

namespace Upright.Game.World;

/// <summary>
/// Builds the level: clones room templates end to start along +x between two empty rooms, puts the finish into
/// the last room, moves the title next to the start and says where the bottle goes (<see cref="LastCheckpoint"/>).
/// Level n below the number of regular templates is regular template n; higher numbers are entry n of the random
/// level list; limit mode is a fresh chain of random pool rooms on every build.
/// </summary>
public sealed partial class WorldControl : Component
{
    public enum SceneType { Regular = 0, Random = 1 }

    public const int LimitRoomCount = 100;

    // Limit mode draws pool entries 1 to 29; entry 0 is never drawn.
    public const int LimitFirstIndex = 1;
    public const int LimitLastIndex = 29;

    public List<ObjectTemplate> roomsTemplates = [];
    public RandomRooms? randomRooms;
    public ObjectTemplate? emptyRoomTemplate;
    public ObjectTemplate? finishRoomTemplate;
    public ObjectTemplate? finishTemplate;
    public ObjectTemplate? titleTemplate;
    public ObjectTemplate? CheckpointTemplate;

    [NonSerialized] public List<RandomLevel> randomLevels = [];
    [NonSerialized] public Vector3 lastSpawnedPosition;

    public static WorldControl? Instance { get; private set; }

    public List<RoomDef> Rooms { get; private set; } = [];

    public Vector3 LastCheckpoint { get; private set; }

    /// <summary>The one title clone, kept from the first build on.</summary>
    public Transform? Title { get; private set; }

    public SceneType CurrentSceneType { get; private set; }

    public int RandomLevelsCount => randomLevels.Count;

    private IReadOnlyList<ObjectTemplate> Pool => randomRooms?.rooms ?? (IReadOnlyList<ObjectTemplate>)[];

    protected override void Awake()
    {
        Instance = this;
        Rooms = [];
        randomLevels = RandomLevelsData.Load(Scene.Resources);
        // Bad content stops here, naming the file, rather than as a broken level later.
        WorldContent.ThrowIfInvalid(this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Builds the level of the profile's current level number for a new start.</summary>
    public void SetupScene()
    {
        var n = GameData.Instance.CurrentLevel;
        CurrentSceneType = n >= roomsTemplates.Count ? SceneType.Random : SceneType.Regular;
        if (CurrentSceneType == SceneType.Regular) SetupRegularScene();
        else SetupRandomScene();
    }

    public void SetupRegularScene()
    {
        ClearWorld();
        AddEmptyRoom();
        var i = Math.Clamp(GameData.Instance.CurrentLevel, 0, roomsTemplates.Count - 1);
        var room = Clone(roomsTemplates[i]);
        AddRoomWithoutPool(room);
        AddFinish(room.GetComponent<RoomDef>()!);
        AddEmptyRoom();
        FinishBuild();
    }

    public void SetupRandomScene()
    {
        var n = GameData.Instance.CurrentLevel;
        if (n < 0 || n >= randomLevels.Count)
        {
            // Only a profile from a build with more levels gets here; the last regular level keeps it playable.
            Log.Error($"Level {n} is not in the random level list ({randomLevels.Count} entries); the last regular level is built instead.");
            SetupRegularScene();
            return;
        }
        BuildFromPool(randomLevels[n].roomsIndexes);
    }

    /// <summary>A chain of <see cref="LimitRoomCount"/> random pool rooms, drawn anew on every call.</summary>
    public void CreatLimitMap() => BuildFromPool(CreatLimitNums());

    public int[] CreatLimitNums()
    {
        var nums = new int[LimitRoomCount];
        for (var i = 0; i < nums.Length; i++) nums[i] = Scene.Random.Range(LimitFirstIndex, LimitLastIndex + 1);
        return nums;
    }

    private void BuildFromPool(IReadOnlyList<int> indexes)
    {
        ClearWorld();
        AddEmptyRoom();
        var pool = Pool;
        RoomDef? last = null;
        foreach (var k in indexes)
        {
            if ((uint)k >= (uint)pool.Count)
            {
                Log.Error($"Random room {k} is not in the pool of {pool.Count} rooms; it is left out.");
                continue;
            }
            var room = Clone(pool[k]);
            AddRoomWithoutPool(room);
            last = room.GetComponent<RoomDef>();
        }
        // A level without rooms still gets somewhere to start and a finish: the finish room.
        if (last != null) AddFinish(last);
        else AddFinishRoom();
        AddEmptyRoom();
        FinishBuild();
    }

    private void FinishBuild()
    {
        LastCheckpoint = Rooms[1].SpawnPointPos;
        AddTitle(LastCheckpoint);
        GameTitle.Instance?.Show();
    }

    public void ClearWorld()
    {
        lastSpawnedPosition = Vector3.Zero;
        // Destruction waits for the end of the frame; no physics step runs before then, so the two chains never meet.
        foreach (var room in Rooms) Scene.Destroy(room.GameObject);
        Rooms.Clear();
    }

    public void AddEmptyRoom() => AddRoomWithoutPool(Clone(Required(emptyRoomTemplate, nameof(emptyRoomTemplate))));

    public void AddRoomWithoutPool(Transform g)
    {
        var room = g.GameObject.GetComponent<RoomDef>()
            ?? throw new InvalidOperationException($"'{g.Name}' has no RoomDef on its root");
        room.PlaceOnPosition(lastSpawnedPosition);
        lastSpawnedPosition = room.EndPointPos;
        var c = Rooms.Count;
        // The start room's marker stays hidden (the bottle stands on it); later rooms show theirs.
        if (c >= 2) room.ShowSpawnPoint();
        else if (c == 1) room.HideSpawnPoint();
        Rooms.Add(room);
    }

    public void AddFinish(RoomDef room)
    {
        if (room.finishPos != null)
        {
            var finish = Scene.Instantiate(Required(finishTemplate, nameof(finishTemplate)), room.Transform).Transform;
            finish.Position = room.finishPos.Position;
            return;
        }
        AddFinishRoom();
    }

    public void AddFinishRoom()
    {
        var clone = Clone(Required(finishRoomTemplate, nameof(finishRoomTemplate)));
        var room = clone.GameObject.GetComponent<RoomDef>()
            ?? throw new InvalidOperationException($"the finish room '{finishRoomTemplate}' has no RoomDef on its root");
        // Without its own finish position the finish room would ask for another finish room, for ever.
        if (room.finishPos == null)
            throw new InvalidOperationException($"the finish room '{finishRoomTemplate}' has no finishPos");
        AddFinish(room);
        AddRoomWithoutPool(clone);
    }

    public void AddTitle(Vector3 spawnPosition)
    {
        if (Title == null || Title.GameObject.IsDestroyed)
            Title = Scene.Instantiate(Required(titleTemplate, nameof(titleTemplate)), Transform).Transform;
        var p = Title.Position;
        Title.Position = new Vector3(spawnPosition.X + 1f, p.Y, p.Z);
    }

    /// <summary>Rebuilds the current level the way it was chosen; limit mode draws a new chain.</summary>
    public void RestartLevel()
    {
        if (GameManager.Instance is { isLimit: true })
        {
            CreatLimitMap();
            return;
        }
        if (CurrentSceneType == SceneType.Regular) SetupRegularScene();
        else SetupRandomScene();
    }

    /// <summary>Rebuilds, then moves <see cref="LastCheckpoint"/> to the last revive point behind the bottle.</summary>
    public void ReviveLevel()
    {
        RestartLevel();
        // Play goes on from the save point: the title that the rebuild brought back stays away.
        GameTitle.Instance?.KeepAway();
        var bottle = BottleControl.Instance;
        if (bottle != null) LastCheckpoint = RevivePoint(bottle.Transform.Position.X);
    }

    /// <summary>
    /// Where a bottle crashed at world x comes back: the last save point behind it in the nearest room behind it
    /// that allows a revive, else that room's spawn point, else the start of the chain. Only x is compared.
    /// </summary>
    public Vector3 RevivePoint(float x)
    {
        for (var i = Rooms.Count - 1; i >= 0; i--)
        {
            var room = Rooms[i];
            if (room.spawnPoint == null || !room.canBeSpawnRoom || !(room.spawnPoint.Position.X < x)) continue;
            var saves = room.savePoints;
            if (saves != null)
            {
                for (var j = saves.Length - 1; j >= 0; j--)
                    if (saves[j] != null && saves[j].Position.X < x) return saves[j].Position;
            }
            return room.SpawnPointPos;
        }
        return LastCheckpoint;
    }

    private Transform Clone(ObjectTemplate template) => Scene.Instantiate(template, Transform).Transform;

    private static ObjectTemplate Required(ObjectTemplate? template, string field) =>
        template ?? throw new InvalidOperationException($"WorldControl.{field} is not set");
}
