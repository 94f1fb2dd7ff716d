using System.Text;

namespace Upright.Tests.Game.World;

/// <summary>
/// Replays of committed winning scripts give the log and the bottle's poses they gave when their hashes were
/// written into tests/levels/replay-hashes.txt. A change that alters a replay on purpose (physics, a room, the
/// order of hooks) rewrites the file in the same commit:
///   UPRIGHT_UPDATE_HASHES=1 ./test.sh --filter ReplayHashTests
/// </summary>
[Collection("GameStatics")]
public sealed class ReplayHashTests : ProfileTestBase
{
    public const string UpdateSwitch = "UPRIGHT_UPDATE_HASHES";

    private static string HashFile => Path.Combine(WinScriptTests.WinsFolder(), "..", "replay-hashes.txt");

    // The first level, and a long level from the random list (ten rooms, about ninety seconds).
    public static TheoryData<int> Levels => [0, 292];

    [Theory, MemberData(nameof(Levels))]
    public void A_replay_gives_the_committed_log_and_poses(int level)
    {
        var name = $"level-{level:000}";
        var actual = Trace(level);
        if (Environment.GetEnvironmentVariable(UpdateSwitch) is { Length: > 0 })
        {
            Write(name, actual);
            return;
        }
        var committed = Read();
        Assert.True(committed.TryGetValue(name, out var expected), $"{name} has no committed hash; run with {UpdateSwitch}=1 to write it");
        Assert.True(expected == actual,
            $"replaying {name} no longer gives the committed run ({expected}, now {actual}). If the change is meant, run " +
            $"{UpdateSwitch}=1 ./test.sh --filter ReplayHashTests and commit tests/levels/replay-hashes.txt with it.");
    }

    [Fact]
    public void The_hash_sees_a_changed_pose()
    {
        // The same replay with the bottle's body nudged by a tenth of a millimetre, once, must not hash the same.
        var plain = Trace(0);
        var nudged = false;
        var moved = Trace(0, r =>
        {
            if (nudged || r.Bottle.body.Velocity.LengthSquared() < 0.01f) return;
            nudged = true;
            r.Bottle.Transform.Position += new System.Numerics.Vector3(0, 0, 0.0001f);
        });
        Assert.True(nudged);
        Assert.NotEqual(plain, moved);
    }

    private static string Trace(int level, Action<LevelRunner>? meddle = null) =>
        ReplayTrace.Hash(level, InputScript.Load(Path.Combine(WinScriptTests.WinsFolder(), $"level-{level:000}.txt")), meddle);

    private static Dictionary<string, string> Read()
    {
        var hashes = new Dictionary<string, string>();
        if (!File.Exists(HashFile)) return hashes;
        foreach (var line in File.ReadAllLines(HashFile))
        {
            if (line.StartsWith('#') || line.Trim().Length == 0) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2) hashes[parts[0]] = parts[1];
        }
        return hashes;
    }

    private static void Write(string name, string hash)
    {
        var hashes = Read();
        hashes[name] = hash;
        var text = new StringBuilder()
            .Append("# SHA-256 of the log and the bottle's poses when a winning script of tests/levels/wins/ is replayed.\n")
            .Append($"# Written by {UpdateSwitch}=1 ./test.sh --filter ReplayHashTests; commit it with the change that moved them.\n");
        foreach (var (k, v) in hashes.OrderBy(h => h.Key, StringComparer.Ordinal)) text.Append(k).Append(' ').Append(v).Append('\n');
        File.WriteAllText(HashFile, text.ToString());
    }
}
