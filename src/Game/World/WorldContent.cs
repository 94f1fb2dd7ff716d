/*
 * Validates everything the world builder clones from, and turns the findings into a single
 * exception. ThrowIfInvalid runs Check, which walks the regular templates, the random level list,
 * the room pool and the special templates, and collects problems instead of stopping at the first.
 * RoomChecker writes into that same list, instantiating each template as an InertClone that is
 * destroyed as soon as its checks end. The builder's randomLevels must be loaded beforehand, since
 * the list is read from the WorldControl and not from the resources.
 */
using System.Numerics;

namespace Upright.Game.World;

/// <summary>
/// Checks the world builder's content once, when it is created, so that a bad room or a bad line of the random
/// level list is reported with its file and object instead of surfacing as a broken level later.
/// </summary>
public static class WorldContent
{
    /// <summary>The smallest pool limit mode can draw from.</summary>
    public const int MinimumPoolSize = WorldControl.LimitLastIndex + 1;

    /// <exception cref="WorldContentException">Listing every problem found.</exception>
    public static void ThrowIfInvalid(WorldControl world)
    {
        var problems = Check(world);
        if (problems.Count > 0) throw new WorldContentException(problems);
    }

    /// <summary>Every problem of the builder's templates and random level list, one line each.</summary>
    public static List<string> Check(WorldControl world)
    {
        var problems = new List<string>();
        var checker = new RoomChecker(world.Scene, problems);
        // A missing pool is treated as empty, so the remaining checks still run; each index in the
        // level list is then reported as well.
        var pool = world.randomRooms?.rooms ?? [];
        var m = world.roomsTemplates.Count;

        if (m == 0) problems.Add("WorldControl.roomsTemplates: there are no regular levels");
        // Regular rooms need no finishPos, because AddFinish appends the finish room when there is
        // none.
        for (var i = 0; i < m; i++)
            checker.Room(world.roomsTemplates[i], $"roomsTemplates[{i}]", needsSpawn: true, needsFinish: false);

        if (world.randomRooms == null) problems.Add("WorldControl.randomRooms is not set");
        else if (pool.Count < MinimumPoolSize)
            problems.Add($"{world.randomRooms.SourcePath}: the pool has {pool.Count} rooms; limit mode draws entries up to {WorldControl.LimitLastIndex}, so it needs at least {MinimumPoolSize}");

        // A pool room can be the first room of a chain when limit mode draws it or a used level starts with it.
        var firsts = new HashSet<int>();
        // Limit mode may put any of entries 1 to 29 first, so these need a spawnPoint whatever the
        // level list says. Entry 0 needs one only if a used level starts with it.
        for (var k = WorldControl.LimitFirstIndex; k <= WorldControl.LimitLastIndex; k++) firsts.Add(k);
        var levels = world.randomLevels;
        for (var n = 0; n < levels.Count; n++)
        {
            var line = $"{RandomLevelsData.ResourcePath}: line {n + 1} (level {n})";
            var indexes = levels[n].roomsIndexes;
            if (n >= m && indexes.Length == 0) problems.Add($"{line}: the level has no rooms");
            // The cast to uint turns a negative index into a huge one (-1 becomes 4294967295), so
            // one comparison covers both ends of the range.
            for (var j = 0; j < indexes.Length; j++)
                if ((uint)indexes[j] >= (uint)pool.Count)
                    problems.Add($"{line}: room index {indexes[j]} is outside the pool of {pool.Count} rooms");
            // The index may lie outside the pool; that does no harm, as the set is only asked
            // about existing entries.
            if (n >= m && indexes.Length > 0) firsts.Add(indexes[0]);
        }
        for (var k = 0; k < pool.Count; k++)
            checker.Room(pool[k], $"randomRooms.rooms[{k}]", needsSpawn: firsts.Contains(k), needsFinish: false);

        checker.Room(world.emptyRoomTemplate, nameof(WorldControl.emptyRoomTemplate), needsSpawn: false, needsFinish: false);
        // When a chain has no rooms of its own, the finish room becomes Rooms[1], whose spawn
        // point starts the level. AddFinishRoom throws if its finishPos is missing.
        checker.Room(world.finishRoomTemplate, nameof(WorldControl.finishRoomTemplate), needsSpawn: true, needsFinish: true);
        checker.Has<FinishTrigger>(world.finishTemplate, nameof(WorldControl.finishTemplate));
        checker.Has<GameTitle>(world.titleTemplate, nameof(WorldControl.titleTemplate));
        checker.Has<Checkpoint>(world.CheckpointTemplate, nameof(WorldControl.CheckpointTemplate));
        return problems;
    }

    private sealed class RoomChecker(Scene scene, List<string> problems)
    {
        /// <summary>
        /// One template can fill several fields. Its structure is reported once, while the spawn
        /// and finish needs are checked for each field.
        /// </summary>
        private readonly HashSet<ObjectTemplate> checkedRooms = [];

        public void Room(ObjectTemplate? template, string field, bool needsSpawn, bool needsFinish)
        {
            if (template == null)
            {
                problems.Add($"WorldControl.{field} is not set");
                return;
            }
            using var clone = new InertClone(scene, template);
            var root = clone.Root;
            var file = template.SourcePath;
            var room = root.GetComponent<RoomDef>();
            if (room == null)
            {
                problems.Add($"{file}: object '{root.Name}' has no RoomDef on the room's root ({field})");
                return;
            }
            if (checkedRooms.Add(template)) Structure(template, root, room);
            if (needsSpawn && room.spawnPoint == null)
                problems.Add($"{file}: RoomDef on '{root.Name}' has no spawnPoint, but the room can start a level ({field})");
            if (needsFinish && room.finishPos == null)
                problems.Add($"{file}: RoomDef on '{root.Name}' has no finishPos ({field})");
        }

        private void Structure(ObjectTemplate template, GameObject root, RoomDef room)
        {
            var file = template.SourcePath;
            var where = $"{file}: RoomDef on '{root.Name}'";
            // PlaceOnPosition and EndPointPos add local offsets straight to world positions, which
            // holds only for an identity rotation and unit scale. The comparison is exact, with no
            // tolerance.
            if (template.Root.Rotation != Quaternion.Identity || template.Root.Scale != Vector3.One)
                problems.Add($"{where}: the room's root must stay unrotated and unscaled");
            Point(where, root, room.startPoint, nameof(RoomDef.startPoint));
            Point(where, root, room.endPoint, nameof(RoomDef.endPoint));
            // Each room moves the chain on by end minus start: -2 to 8 advances it by 10. The
            // negated comparison also catches equal and NaN values. Missing points were already
            // reported above.
            if (room.startPoint != null && room.endPoint != null && !(room.EndPointLocalPos.X > room.StartPointLocalPos.X))
                problems.Add($"{where}: endPoint must lie further along +x than startPoint");
            // AddCheckpoint cancels the spawn point's local y and z to reach the room's zero line,
            // which works only directly under the root. A missing spawnPoint is left to Room,
            // which knows whether one is needed.
            if (room.spawnPoint != null && room.spawnPoint.Parent != root.Transform)
                problems.Add($"{where}: spawnPoint '{room.spawnPoint.Path}' must be a direct child of the root");
            if (room.savePoints != null)
                for (var i = 0; i < room.savePoints.Length; i++)
                    if (room.savePoints[i] == null) problems.Add($"{where}: savePoints[{i}] is empty");
            foreach (var creator in root.GetComponentsInChildren<CheckpointCreator>(includeInactive: true))
            {
                if (creator.room == null) problems.Add($"{file}: CheckpointCreator on '{creator.Transform.Path}' has no room");
                else if (creator.room.spawnPoint == null) problems.Add($"{file}: CheckpointCreator on '{creator.Transform.Path}' is in a room without a spawnPoint");
            }
        }

        private void Point(string where, GameObject root, Transform? point, string name)
        {
            if (point == null) problems.Add($"{where}: {name} is not set");
            else if (point.Parent != root.Transform) problems.Add($"{where}: {name} '{point.Path}' must be a direct child of the root");
        }

        /// <summary>
        /// Accepts the component anywhere in the template, unlike Room, which wants RoomDef on the
        /// root itself.
        /// </summary>
        public void Has<T>(ObjectTemplate? template, string field) where T : class
        {
            if (template == null)
            {
                problems.Add($"WorldControl.{field} is not set");
                return;
            }
            using var clone = new InertClone(scene, template);
            if (clone.Root.GetComponentsInChildren<T>(includeInactive: true).Length == 0)
                problems.Add($"{template.SourcePath}: no {typeof(T).Name} in the template ({field})");
        }
    }

    /// <summary>
    /// A clone under an inactive root: fields and references are set, but nothing is created, enabled or
    /// registered with physics or drawing; it is removed again at once.
    /// </summary>
    private readonly struct InertClone : IDisposable
    {
        private readonly Scene scene;

        public InertClone(Scene scene, ObjectTemplate template)
        {
            this.scene = scene;
            // The node is inactive before instantiation; switching the clone off afterwards would
            // be too late to keep its components from starting.
            var holder = new TemplateNode { Name = template.Name, Active = false, Nested = template };
            Root = scene.Instantiate(new ObjectTemplate(template.SourcePath, holder));
        }

        public GameObject Root { get; }

        /// <summary>
        /// Destroy would wait for the end of the frame and let the clones of all checks pile up
        /// until then.
        /// </summary>
        public void Dispose() => scene.DestroyImmediate(Root);
    }
}

/// <summary>The world's content cannot build levels; the message lists each problem with its file.</summary>
public sealed class WorldContentException(IReadOnlyList<string> problems)
    : Exception("The world's content has problems:\n  " + string.Join("\n  ", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
