using System.Buffers.Binary;

namespace Upright.Tests.Game.Bottle;

/// <summary>The same kicks in the tuning room end in the same poses, bit for bit.</summary>
[Collection("GameStatics")]
public sealed class DeterminismTests
{
    // Frames at which a kick is pressed: single hops, double kicks, a refused third, one that misses a table.
    private static readonly int[] KickFrames = [20, 90, 160, 175, 260, 275, 290, 380, 450, 462, 560, 640];

    private static string Run()
    {
        using var f = new TuningRoomFixture(seed: 11);
        var poses = new List<float>();
        for (var frame = 1; frame <= 760; frame++)
        {
            if (Array.IndexOf(KickFrames, frame) >= 0) f.Bottle.Kick();
            f.Frames(1);
            if (frame % 40 == 0) Add(poses, f.Bottle.Transform);
        }
        foreach (var go in f.Scene.AllObjects)
            if (go.GetComponent<Rigidbody>() != null) Add(poses, go.Transform);
        var bytes = new byte[poses.Count * 4];
        for (var i = 0; i < poses.Count; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), poses[i]);
        return Convert.ToHexString(SHA256(bytes));
    }

    private static byte[] SHA256(byte[] bytes) => System.Security.Cryptography.SHA256.HashData(bytes);

    private static void Add(List<float> into, Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        into.AddRange([p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W]);
    }

    [Fact]
    public void A_scripted_run_of_kicks_ends_in_the_same_poses_every_time()
    {
        var first = Run();
        Assert.Equal(first, Run());
        Assert.Equal(first, Run());
    }
}
