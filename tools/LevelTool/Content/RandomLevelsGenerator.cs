
namespace Upright.Tools.LevelTool.Content;

/// <summary>
/// Fills the random level list: one line for every level number 0 to 299 (the entries below the number of
/// regular levels are never played). Chains grow from 3 to 10 rooms and draw harder rooms as the number rises,
/// with an easier level every fifth number to breathe. Each slot of each level holds a lottery among the rooms of
/// the pool list, every room drawing its own ticket from the level, the slot and the room's id: adding a room to
/// the list changes only the slots that the new room wins, not every level.
/// </summary>
internal static class RandomLevelsGenerator
{
    public const int LevelCount = 300;

    public static List<RandomLevel> Generate(IReadOnlyList<RoomBuilder> pool, int regularCount)
    {
        var levels = new List<RandomLevel>(LevelCount);
        for (var n = 0; n < LevelCount; n++) levels.Add(new RandomLevel(Rooms(pool, n, regularCount)));
        return levels;
    }

    public static int RoomCount(int n, int regularCount) => Math.Clamp(3 + Math.Max(0, n - regularCount) / 40, 3, 10);

    /// <summary>The average room difficulty aimed at, from 1.5 for the first random level to 4.5 for the last.</summary>
    public static double TargetDifficulty(int n, int regularCount)
    {
        var k = Math.Clamp((double)(n - regularCount) / (LevelCount - 1 - regularCount), 0, 1);
        var target = 1.5 + 3.0 * k;
        return n % 5 == 4 ? Math.Max(1.2, target - 1.2) : target;
    }

    private static int[] Rooms(IReadOnlyList<RoomBuilder> pool, int n, int regularCount)
    {
        var count = RoomCount(n, regularCount);
        var target = TargetDifficulty(n, regularCount);
        var cap = Math.Min(5, (int)Math.Ceiling(target) + 1);
        var rooms = new int[count];
        for (var i = 0; i < count; i++)
        {
            // Weigh rooms by how close they are to the aim; never the same room twice in a row. The highest
            // ticket u^(1/weight) wins, which draws each room in proportion to its weight.
            var best = -1;
            var bestKey = double.NegativeInfinity;
            for (var k = 0; k < pool.Count; k++)
            {
                var d = pool[k].Difficulty;
                if (d > cap || (i > 0 && rooms[i - 1] == k)) continue;
                var weight = 1.0 / (0.4 + Math.Abs(d - target));
                var key = Math.Log(Ticket(n, i, pool[k].Id)) / weight;
                if (key > bestKey) { bestKey = key; best = k; }
            }
            rooms[i] = best;
        }
        return rooms;
    }

    /// <summary>A number in (0, 1) fixed by the level, the slot and the room (FNV-1a, so it is the same on every machine).</summary>
    private static double Ticket(int level, int slot, string roomId)
    {
        var h = 2166136261u;
        void Mix(int v) { for (var b = 0; b < 4; b++) { h ^= (byte)(v >> (8 * b)); h *= 16777619u; } }
        Mix(level);
        Mix(slot);
        foreach (var c in roomId) Mix(c);
        // Spread the bits before taking them: FNV's low bits follow the last bytes closely.
        var x = (ulong)h * 0x9E3779B97F4A7C15ul;
        x ^= x >> 29;
        return ((x >> 11) + 0.5) / (1ul << 53);
    }
}
