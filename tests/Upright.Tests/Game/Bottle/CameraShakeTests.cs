/*
 * Runs CameraShake and CameraFollow together on one camera object and compares the final position
 * exactly with what following alone would give. Each test moves the target and steps frames
 * through BottleAt, so both components work on the same position in turn. Any shake offset that is
 * not taken back would show as a wrong height or depth.
 */
using System.Numerics;

namespace Upright.Tests.Game.Bottle;

/// <summary>The crash's camera shake on top of the follow: it must never leave the camera anywhere else.</summary>
[Collection("GameStatics")]
public sealed class CameraShakeTests : IDisposable
{
    private static readonly Vector3 Rest = new(0f, 3f, -7f);
    private readonly Scene scene = new() { RethrowHookExceptions = true };
    private readonly GameObject target;
    private readonly CameraFollow follow;
    private readonly CameraShake shake;

    public CameraShakeTests()
    {
        target = scene.CreateObject("Bottle");
        var cameraObject = scene.CreateObject("Camera");
        cameraObject.Transform.Position = Rest;
        follow = cameraObject.AddComponent<CameraFollow>();
        follow.trackingObject = target.Transform;
        shake = cameraObject.AddComponent<CameraShake>();
        scene.Step(1);
    }

    public void Dispose()
    {
        foreach (var root in scene.RootObjects.ToArray()) scene.DestroyImmediate(root);
    }

    private Vector3 Camera => follow.Transform.Position;

    private void BottleAt(float x, int frames = 1)
    {
        target.Transform.Position = new Vector3(x, 1f, 0f);
        scene.Step(frames);
    }

    [Fact]
    public void The_camera_shakes_and_ends_where_the_follow_alone_would_have_put_it()
    {
        shake.Shake(0.2f, 0.3f);
        // One frame off the rest height is enough, since a shake may pass through zero on others.
        var moved = false;
        for (var i = 0; i < 10; i++)
        {
            BottleAt(i * 0.1f);
            moved |= Camera.Y != Rest.Y;
        }
        Assert.True(moved);
        Assert.True(shake.IsShaking);

        // Twenty more frames see the shake out. The follow's offset is untouched here, so the
        // camera ends at the bottle's own x.
        BottleAt(2f, frames: 20);

        Assert.False(shake.IsShaking);
        Assert.Equal(new Vector3(2f, Rest.Y, Rest.Z), Camera);
    }

    [Fact]
    public void A_snap_back_during_the_shake_keeps_its_x_and_loses_no_height()
    {
        // The camera is brought to 5 first, so that x = 1 lies behind it and only Align can take
        // it there. If the shake put back a position saved at its start, x would return to 5.
        BottleAt(5f);
        shake.Shake(0.2f, 0.3f);
        BottleAt(5f, frames: 4);

        // A revive behind the camera: Align snaps x back while the shake's offset is on.
        target.Transform.Position = new Vector3(1f, 1f, 0f);
        follow.Align();
        BottleAt(1f, frames: 30);

        Assert.Equal(new Vector3(1f, Rest.Y, Rest.Z), Camera);
    }
}
