using System.Numerics;

namespace Upright.Tools.LevelTool;

/// <summary>
/// Finds taps that win a level in the game's own deterministic simulation. A move is one kick from rest, or a
/// kick and a second kick a number of frames later. From each resting place every move is tried by standing the
/// bottle back on that spot; moves that land further on are grouped by where they come down, and the middle of
/// each group is taken, so the found timing has room on both sides. The chosen moves are then played from launch
/// as taps, which checks that the trial told the truth; a dead end goes back to the last choice and takes the next.
/// </summary>
internal sealed class LevelSolver(int level, TextWriter? trace = null, int[]? rooms = null, int seed = 1, bool inViewOnly = false, int maxReplays = 600, int maxExactNodes = 40)
{
    /// <summary>The tap on the backdrop that starts the run; it does not kick.</summary>
    public const double StartTap = 0.5;
    public const double FirstTap = 1.0;
    private const int SettleFrames = 4;
    private const int MinSecond = 13;   // 200 ms of wall clock and a frame to spare
    private const int MaxSecond = 53;
    private const int SecondStep = 2;

    private readonly int[]? chain = rooms;

    public int Replays { get; private set; }

    /// <summary>Where the search got furthest: the room and the x of the rest there, for the report of a level it cannot win.</summary>
    public string Furthest { get; private set; } = "";
    private float furthestX = float.MinValue;
    public int Trials { get; private set; }

    /// <summary>What a move did: where the bottle came to rest, or that it won or crashed.</summary>
    private sealed record Landing(int Second, bool Won, bool Crashed, Vector3 Rest, bool Upright, float Top, bool InView)
    {
        public bool Robust { get; init; } = true;
    }

    /// <summary>The highest the bottle's top came on screen in the winning run (share of the height from the top).</summary>
    public float HighestOnScreen { get; private set; } = 1f;

    private sealed class Node(List<int> moves, Queue<int> options)
    {
        public List<int> Moves { get; } = moves;
        public Queue<int> Options { get; } = options;

        /// <summary>Its moves were tried again the exact way, each from launch.</summary>
        public bool Exact { get; set; }
    }

    // maxExactNodes: how many resting places may have their moves tried from launch, each a replay of its own.
    private int exactNodes;

    public sealed record Solution(string Script, int Taps, double Seconds, int Rooms, int Moves);

    public Solution? Solve()
    {
        var stack = new Stack<Node>();
        var seen = new HashSet<string>();
        var root = Explore([]);
        if (root == null) return null;
        if (root.Value.Won is { } won) return won;
        stack.Push(root.Value.Node);
        while (stack.Count > 0 && Replays < maxReplays)
        {
            var node = stack.Peek();
            if (node.Options.Count == 0 && !node.Exact && exactNodes < maxExactNodes)
            {
                // The quick trials stand the bottle back on its spot later on, when moving props are elsewhere,
                // a toaster has popped and a skateboard has ridden: try the moves again as the run will meet them.
                node.Exact = true;
                exactNodes++;
                foreach (var m in ExactOptions(node.Moves))
                    if (!seen.Contains(string.Join(",", new List<int>(node.Moves) { m }))) node.Options.Enqueue(m);
            }
            if (node.Options.Count == 0)
            {
                stack.Pop();
                continue;
            }
            var moves = new List<int>(node.Moves) { node.Options.Dequeue() };
            var key = string.Join(",", moves);
            if (!seen.Add(key)) continue;
            var next = Explore(moves);
            if (next == null) continue;
            if (next.Value.Won is { } solution) return solution;
            stack.Push(next.Value.Node);
        }
        return null;
    }

    /// <summary>Plays the moves from launch; on a win returns it, at rest tries every next move and orders the good ones.</summary>
    private (Node Node, Solution? Won)? Explore(List<int> moves)
    {
        Replays++;
        using var runner = LevelRunner.Start(level, seed);
        // Trying out a chain of pool rooms: it stands in for the level's own before its first frame builds it.
        if (chain != null) runner.World.randomLevels[level] = new RandomLevel(chain);
        runner.Frames(2);
        var rooms = runner.World.Rooms.Count - 2;
        while (runner.Time < StartTap - 1e-6) runner.Frame();
        runner.Tap();
        while (runner.Time < FirstTap - 1e-6) runner.Frame();
        var lastRest = runner.BottlePosition;
        // Only the winning run's height counts: the dead ends tried on the way are not the script.
        var highest = 1f;
        foreach (var second in moves)
        {
            if (!WaitForRest(runner)) return null;
            runner.Frames(SettleFrames);
            runner.ResetView();
            PlayMove(runner, second);
            var end = FlyUntilRest(runner, 6.0);
            if (!runner.StayedInView)
            {
                trace?.WriteLine($"  level {level} moves [{string.Join(",", moves)}]: the move {second} carries the bottle out of the view ({runner.BaseHighestOnScreen:0.00})");
                return null;
            }
            if (inViewOnly && runner.HighestOnScreen < LevelRunner.HudBand)
            {
                trace?.WriteLine($"  level {level} moves [{string.Join(",", moves)}]: the move {second} takes the bottle's top behind the HUD ({runner.HighestOnScreen:0.00})");
                return null;
            }
            highest = MathF.Min(highest, runner.HighestOnScreen);
            if (runner.Finishes > 0)
            {
                HighestOnScreen = highest;
                var script = runner.Script($"Level {level}: {rooms} rooms, won at {runner.Time:0.00} s of game time.\nPlay with a profile at CurrentLevel {level}, seed {runner.Seed}; the first tap starts the run, the others kick.");
                var check = chain != null ? new LevelRunner.Outcome(true, false, 0, 0) : LevelRunner.Replay(level, Hosting.InputScript.Parse(script, $"level-{level:000}"), runner.Seed);
                if (!check.Won) throw new InvalidOperationException($"level {level}: the written script does not replay to a win ({check})");
                return (new Node(moves, new Queue<int>()), new Solution(script, runner.Taps.Count, runner.Time, rooms, moves.Count));
            }
            if (!end || runner.Crashed)
            {
                trace?.WriteLine($"  level {level} moves [{string.Join(",", moves)}]: the move {second} {(runner.Crashed ? "crashed" : "did not come to rest")} at x {runner.BottlePosition.X:0.00} y {runner.BottlePosition.Y:0.00}");
                return null;
            }
            // The trial promised progress; a replay that lands elsewhere means the spot was not a safe one.
            if (runner.BottlePosition.X < lastRest.X + 0.3f) return null;
            lastRest = runner.BottlePosition;
        }
        if (!WaitForRest(runner)) return null;
        runner.Frames(SettleFrames);
        if (runner.BottlePosition.X > furthestX)
        {
            furthestX = runner.BottlePosition.X;
            var room = runner.World.Rooms.LastOrDefault(r => r.Transform.Position.X <= furthestX);
            Furthest = $"stuck at x {furthestX:0.00} in {room?.Name} (room {(room == null ? -1 : runner.World.Rooms.IndexOf(room))})";
        }
        var landings = TryMoves(runner);
        var order = Order(runner.BottlePosition, landings, inViewOnly);
        foreach (var l in landings) TraceLanding(l);
        trace?.WriteLine($"  level {level} moves [{string.Join(",", moves)}] at x {runner.BottlePosition.X:0.00} y {runner.BottlePosition.Y:0.00}: options [{string.Join(",", order)}]");
        return (new Node(moves, new Queue<int>(order)), null);
    }

    /// <summary>
    /// Every move from the resting place after <paramref name="moves"/>, each played in a run of its own from
    /// launch: slower than the quick trials, but the props are where the run will find them.
    /// </summary>
    private List<int> ExactOptions(List<int> moves)
    {
        var order = ExactOptions(moves, 0);
        // Nothing leads on at once: a moving top (the cleaner, a sliding shelf) may be in the right place later.
        for (var wait = 1; order.Count == 0 && wait <= MaxWaits; wait++) order = ExactOptions(moves, wait);
        return order;
    }

    private List<int> ExactOptions(List<int> moves, int wait)
    {
        var landings = new List<Landing>();
        Vector3 from = default;
        foreach (var second in Seconds())
        {
            using var runner = ReplayTo(moves);
            if (runner == null) return [];
            from = runner.BottlePosition;
            Trials++;
            runner.ResetView();
            PlayMove(runner, wait * WaitCode + second);
            FlyUntilRest(runner, 5.0);
            landings.Add(Observe(runner, wait * WaitCode + second, runner.Finishes > 0));
        }
        var order = Order(from, landings, inViewOnly);
        if (trace != null)
        {
            foreach (var l in landings) TraceLanding(l);
            trace.WriteLine($"  level {level} moves [{string.Join(",", moves)}] from launch{(wait > 0 ? $" after {wait * WaitFrames} frames" : "")}: options [{string.Join(",", order)}]");
        }
        return order;
    }

    /// <summary>A run played from launch through the moves, standing at rest where the next move starts.</summary>
    private LevelRunner? ReplayTo(List<int> moves)
    {
        var runner = LevelRunner.Start(level, seed);
        if (chain != null) runner.World.randomLevels[level] = new RandomLevel(chain);
        runner.Frames(2);
        while (runner.Time < StartTap - 1e-6) runner.Frame();
        runner.Tap();
        while (runner.Time < FirstTap - 1e-6) runner.Frame();
        foreach (var second in moves)
        {
            if (!WaitForRest(runner)) break;
            runner.Frames(SettleFrames);
            runner.ResetView();
            PlayMove(runner, second);
            FlyUntilRest(runner, 6.0);
            if (runner.Crashed || runner.Finishes > 0) break;
        }
        if (!runner.Crashed && runner.Finishes == 0 && WaitForRest(runner))
        {
            runner.Frames(SettleFrames);
            return runner;
        }
        runner.Dispose();
        return null;
    }

    private static List<int> Seconds()
    {
        var seconds = new List<int> { 0 };
        for (var s = MinSecond; s <= MaxSecond; s += SecondStep) seconds.Add(s);
        return seconds;
    }

    private void TraceLanding(Landing l) =>
        trace?.WriteLine($"    {l.Second,2}: {(l.Won ? "won" : l.Crashed ? "crashed" : "rest")} at x {l.Rest.X:0.00} y {l.Rest.Y:0.00}{(l.Upright ? "" : " (not upright)")}{(l.Top >= LevelRunner.HudBand ? "" : $" (behind the HUD, {l.Top:0.00})")}{(l.Robust ? "" : " (not every time)")}");

    /// <summary>A move's number: the frames of the second kick, plus <see cref="WaitCode"/> for each wait before the first.</summary>
    private const int WaitCode = 100;
    private const int WaitFrames = 30;
    private const int MaxWaits = 4;

    private static void PlayMove(LevelRunner runner, int move)
    {
        runner.Frames(move / WaitCode * WaitFrames);
        var second = move % WaitCode;
        runner.Tap();
        runner.Frame();
        if (second <= 0) return;
        runner.Frames(second - 1);
        runner.Tap();
    }

    private static bool WaitForRest(LevelRunner runner, double limit = 5.0)
    {
        var until = runner.Time + limit;
        while (!runner.Resting)
        {
            if (runner.Crashed || runner.Time > until) return false;
            runner.Frame();
        }
        return true;
    }

    /// <summary>Runs until the bottle has come down and stands still, won, or crashed.</summary>
    private static bool FlyUntilRest(LevelRunner runner, double limit, bool trial = false)
    {
        var until = runner.Time + limit;
        int Reached() => trial ? runner.FinishArrivals : runner.Finishes;
        var before = Reached();
        // Leave the table first: right after the kick the bottle still counts as standing.
        runner.Frames(3);
        while (runner.Time < until)
        {
            if (Reached() > before || runner.Crashed) return true;
            if (runner.Resting) return true;
            runner.Frame();
        }
        return false;
    }

    /// <summary>
    /// Tries every move from where the bottle rests. Each move is tried three times, kicked on three frames
    /// that fall differently between physics steps: a landing that holds in only some of them is a landing
    /// that luck decided, and a replay would not keep it.
    /// </summary>
    private List<Landing> TryMoves(LevelRunner runner)
    {
        var bottle = runner.Bottle;
        var rest = runner.BottlePosition;
        var half = bottle.box.Size.Y * 0.5f;
        var results = new List<Landing>();
        foreach (var second in Seconds())
        {
            Landing? first = null;
            var agree = true;
            foreach (var wait in new[] { 15, 16, 17 })
            {
                var l = Trial(runner, rest - new Vector3(0, half, 0), wait, second);
                if (first == null) first = l;
                else if (l.Won != first.Won || l.Crashed != first.Crashed || l.Upright != first.Upright
                         || (!l.Won && MathF.Abs(l.Rest.Y - first.Rest.Y) > 0.05f))
                    agree = false;
            }
            results.Add(first! with { Robust = agree });
        }
        bottle.ReviveAtPosition(rest - new Vector3(0, half, 0));
        return results;
    }

    private Landing Trial(LevelRunner runner, Vector3 stand, int wait, int second)
    {
        Trials++;
        var bottle = runner.Bottle;
        bottle.ReviveAtPosition(stand);
        runner.Frames(wait);
        var finishes = runner.FinishArrivals;
        runner.ResetView();
        runner.Kick();
        runner.Frame();
        if (second > 0)
        {
            runner.Frames(second - 1);
            runner.Kick();
        }
        FlyUntilRest(runner, 5.0, trial: true);
        return Observe(runner, second, runner.FinishArrivals > finishes, () => runner.FinishArrivals > finishes);
    }

    /// <summary>Where a move came down: a landing has to hold a while longer than the rest test asks for.</summary>
    private static Landing Observe(LevelRunner runner, int second, bool won, Func<bool>? wonLater = null)
    {
        var landed = runner.BottlePosition;
        if (!won && !runner.Crashed) runner.Frames(20);
        won |= wonLater?.Invoke() ?? runner.Finishes > 0;
        var held = !runner.Bottle.IsInAir && Vector3.Distance(landed, runner.BottlePosition) < 0.05f;
        var angle = runner.Bottle.NormBodyAngle();
        var upright = held && (angle < 12f || angle > 348f);
        return new Landing(second, won, !won && runner.Crashed, runner.BottlePosition, upright, runner.HighestOnScreen, runner.StayedInView);
    }

    /// <summary>
    /// The moves that keep the bottle's top below the HUD's level bar (in both orientations) first; those that
    /// only keep some of it in view after them, as a last resort, for the table to report (none of those when
    /// <paramref name="inViewOnly"/>: a move behind the HUD is then a failed move).
    /// </summary>
    private static List<int> Order(Vector3 from, List<Landing> landings, bool inViewOnly)
    {
        var order = Order(from, landings, l => l.Top >= LevelRunner.HudBand);
        if (inViewOnly) return order;
        foreach (var m in Order(from, landings, l => l.InView))
            if (!order.Contains(m)) order.Add(m);
        return order;
    }

    /// <summary>
    /// Winning moves first, then a single kick that gets on, then the double kicks grouped by the top they come
    /// down on, each by the middle of its group, wide groups before narrow ones and near tops before far ones.
    /// </summary>
    private static List<int> Order(Vector3 from, List<Landing> landings, Func<Landing, bool> seen)
    {
        bool Good(Landing l) => l.Robust && seen(l) && (l.Won || (!l.Crashed && l.Rest.X > from.X + 0.3f && l.Upright));
        var order = new List<int>();
        var groups = new List<List<Landing>>();
        List<Landing>? current = null;
        foreach (var l in landings.Where(l => l.Second % WaitCode > 0))
        {
            if (Good(l) && current != null && current[^1].Won == l.Won && (l.Won || MathF.Abs(current[^1].Rest.Y - l.Rest.Y) < 0.05f))
            {
                current.Add(l);
                continue;
            }
            current = Good(l) ? [l] : null;
            if (current != null) groups.Add(current);
        }
        var single = landings.First(l => l.Second % WaitCode == 0);
        foreach (var g in groups.Where(g => g[0].Won).OrderByDescending(g => g.Count)) order.Add(g[g.Count / 2].Second);
        if (single.Won) order.Insert(0, single.Second);
        else if (Good(single)) order.Add(single.Second);
        foreach (var g in groups.Where(g => !g[0].Won).OrderByDescending(g => Math.Min(g.Count, 3)).ThenBy(g => g[0].Rest.X))
            order.Add(g[g.Count / 2].Second);
        return order;
    }
}
