
namespace Upright.Tools.LevelTool.Content;

/// <summary>
/// Fills the random level list: one line for every level number 0 to 299 (the entries below the number of
/// regular levels are never played). Chains grow from 3 to 10 rooms and draw harder rooms as the number rises,
/// with an easier level every fifth number to breathe. Seeded by the level number, so a rerun gives the same list.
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
        var rng = new Random(1000 + n);
        var count = RoomCount(n, regularCount);
        var target = TargetDifficulty(n, regularCount);
        var cap = Math.Min(5, (int)Math.Ceiling(target) + 1);
        var rooms = new int[count];
        for (var i = 0; i < count; i++)
        {
            // Weigh rooms by how close they are to the aim; never the same room twice in a row.
            var weights = new double[pool.Count];
            for (var k = 0; k < pool.Count; k++)
            {
                var d = pool[k].Difficulty;
                if (d > cap || (i > 0 && rooms[i - 1] == k)) continue;
                weights[k] = 1.0 / (0.4 + Math.Abs(d - target));
            }
            rooms[i] = Pick(rng, weights);
        }
        return rooms;
    }

    private static int Pick(Random rng, double[] weights)
    {
        var total = weights.Sum();
        var r = rng.NextDouble() * total;
        for (var k = 0; k < weights.Length; k++)
        {
            r -= weights[k];
            if (r < 0 && weights[k] > 0) return k;
        }
        return Array.FindLastIndex(weights, w => w > 0);
    }
}
