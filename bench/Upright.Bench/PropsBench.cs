/*
 * Measures what the components listed in IsProp add to a frame, and what a frame allocates with
 * and without them. StepCost builds each distinct room the world offers, picks the one with the
 * most props, then builds that room whole and stripped and times both with Frames. Building a
 * RoomScene replaces the settings store and resets GameData, which is shared by the whole process,
 * so rooms are built one after another.
 */
using System.Diagnostics;
using System.Numerics;

namespace Upright.Bench;

/// <summary>
/// What the props cost: a frame of one physics step in the busiest shipped room (the one with the most prop
/// behaviours), with its props against the same room with the prop pieces taken out, and its allocations.
/// </summary>
internal static class PropsMeasurements
{
    public static void Register() => Measurements.Register("props-step", StepCost);

    private static readonly ComponentRegistry Registry = new(typeof(Component).Assembly, typeof(WorldControl).Assembly);

    /// <summary>
    /// This list decides both which room is busiest and which pieces are removed. A new prop
    /// behaviour has to be added here, or it is not counted and does not by itself cause its piece
    /// to be taken out.
    /// </summary>
    private static bool IsProp(Component c) => c is GenericInteractive or ShelfObject or SkateboardMover or DeskFanBlow or RoomToaster
        or RoomLamp or RoomLoudspeaker or RoomMicrowave or CandyMachine or FaillingChair or UVNoise or ColliderAnimator
        or TriggerAnimator or TriggerSound or GroundCollisionSound or ObjectRotate or PositionOffsetRandomizer or RoomObject;

    private sealed class RoomScene
    {
        public readonly Scene Scene;
        public readonly GameObject Room;

        public RoomScene(string path, bool withProps)
        {
            // Empty settings in memory, together with the virtual clock and the fixed seed below,
            // start each room from the same state, whichever was built before it.
            GameData.UseStore(new MemorySettingsStore());
            GameData.Reset();
            var services = new SceneServices
            {
                Clock = new VirtualClock(),
                Random = new GameRandom(3),
                Resources = FolderResources.BesideProgram(),
                Audio = new SilentAudio(),
            };
            Scene = new Scene(services);
            var loader = new TemplateLoader(services.Resources, Registry);
            Room = Scene.Instantiate(loader.LoadTemplate(path));
            // ToList finishes the search before anything is destroyed, since destroying a piece
            // changes the children being enumerated. A piece goes as a whole, with everything on
            // it.
            if (!withProps)
                foreach (var piece in Pieces(Room).Where(HasProps).ToList()) Scene.DestroyImmediate(piece);
            // A box standing on the first top, so that contacts are reported every step as when the bottle rests.
            var box = Scene.CreateObject("Resting");
            // The + binds tighter than ??, so without a SpawnPoint the sum is null and the box
            // starts at (2, 1.5, 0). Half the box's height is 0.25, so the lift of 0.3 leaves it
            // 0.05 to fall.
            box.Transform.Position = Room.Transform.Find("SpawnPoint")?.Position + new Vector3(0, 0.3f, 0) ?? new Vector3(2, 1.5f, 0);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.36f, 0.5f, 0.36f);
            box.AddComponent<Rigidbody>();
            Scene.Step(100, 0.02f);
        }

        public int PropCount => Room.GetComponentsInChildren<Component>(includeInactive: true).Count(IsProp);

        /// <summary>
        /// Only direct children of Furniture can be removed; a room without that node yields none.
        /// </summary>
        private static IEnumerable<GameObject> Pieces(GameObject room) =>
            room.Transform.Find("Furniture") is { } f ? f.Children.Select(c => c.GameObject) : [];

        private static bool HasProps(GameObject piece) => piece.GetComponentsInChildren<Component>(includeInactive: true).Any(IsProp);
    }

    private static string StepCost()
    {
        var world = new WorldScene();
        // A room may be in both lists, so paths are made distinct; missing random rooms count as
        // an empty list.
        var rooms = world.World.roomsTemplates.Concat(world.World.randomRooms?.rooms ?? []).Select(r => r.SourcePath).Distinct().ToList();
        // A full scene is built for each path just to count its props. The sort is stable, so the
        // room listed first wins a tie, and First throws if there are no rooms.
        var busiest = rooms.Select(p => (Path: p, Count: new RoomScene(p, true).PropCount)).OrderByDescending(r => r.Count).First();
        var with = new RoomScene(busiest.Path, withProps: true);
        var without = new RoomScene(busiest.Path, withProps: false);
        var (withUs, withBytes) = Frames(with.Scene);
        var (withoutUs, withoutBytes) = Frames(without.Scene);
        return $"busiest room {busiest.Path} ({busiest.Count} prop behaviours): a frame of one physics step {withUs:0.0} µs with its props, " +
               $"{withoutUs:0.0} µs without ({withUs / withoutUs:0.00}×; goal: at most 1.5×); allocated per step {withBytes:0} B with, {withoutBytes:0} B without (goal: 0 B)";
    }

    /// <summary>Median microseconds of a frame of one 0.02 s physics step, over 25 runs of 200 frames, and bytes allocated per frame.</summary>
    private static (double Micros, double Bytes) Frames(Scene scene)
    {
        scene.Step(200, 0.02f);
        var runs = new double[25];
        long bytes = 0;
        for (var r = 0; r < runs.Length; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            scene.Step(200, 0.02f);
            runs[r] = Stopwatch.GetElapsedTime(t).TotalMicroseconds / 200;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(runs);
        // The time is the median, index 12 of 25 sorted runs, but the bytes are a mean over all
        // 5000 frames, so a single rare allocation still shows.
        return (runs[runs.Length / 2], bytes / (double)(runs.Length * 200));
    }
}
