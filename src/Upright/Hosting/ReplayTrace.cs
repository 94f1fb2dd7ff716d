using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Upright.Hosting;

/// <summary>
/// The fingerprint of a replay: SHA-256 of every log line of the run and its outcome, then the bottle's pose every
/// few frames. The committed replay hashes are of this; a build that gives another one plays differently.
/// </summary>
public static class ReplayTrace
{
    private const int PoseEvery = 30;

    /// <exception cref="InvalidOperationException">The script does not win its level.</exception>
    public static string Hash(int level, InputScript script, Action<LevelRunner>? meddle = null)
    {
        var log = new LineSink();
        var poses = new List<float>();
        var outcome = LevelRunner.Replay(level, script, log: log, afterFrame: r =>
        {
            meddle?.Invoke(r);
            if (r.Scene.Time.FrameCount % PoseEvery == 0) AddPose(poses, r.Bottle.Transform);
        });
        if (!outcome.Won) throw new InvalidOperationException($"level {level}'s winning script does not win ({outcome})");
        log.Text.Append(outcome).Append('\n');
        var bytes = Encoding.UTF8.GetBytes(log.Text.ToString()).Concat(Floats(poses)).ToArray();
        return Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();
    }

    private static void AddPose(List<float> into, Transform t)
    {
        var (p, q) = (t.Position, t.Rotation);
        into.AddRange([p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W]);
    }

    private static byte[] Floats(List<float> values)
    {
        var bytes = new byte[values.Count * 4];
        for (var i = 0; i < values.Count; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
        return bytes;
    }

    private sealed class LineSink : ILogSink
    {
        public readonly StringBuilder Text = new();

        public void Write(LogLevel level, string text)
        {
            lock (Text) Text.Append(level).Append('\t').Append(text).Append('\n');
        }
    }
}
