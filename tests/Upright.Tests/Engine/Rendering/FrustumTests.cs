using System.Numerics;

namespace Upright.Tests.Engine.Rendering;

public class FrustumTests
{
    // A portrait camera at the origin looking along +z: at z = 10 it sees x within ±3.25 and y within ±5.77.
    private static Frustum PortraitView(Quaternion rotation)
    {
        var cam = new Scene().CreateObject("Cam").AddComponent<Camera>();
        cam.Transform.Rotation = rotation;
        cam.farClipPlane = 100;
        return new Frustum(cam.ViewMatrix, cam.ProjectionMatrix(540f / 960f));
    }

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]
    [InlineData(0, 0, -10, 0.5f, false)]      // behind
    [InlineData(4, 0, 10, 0.5f, false)]       // right of the view
    [InlineData(3.5f, 0, 10, 0.5f, true)]     // sticks into it from the right
    [InlineData(-4, 0, 10, 0.5f, false)]
    [InlineData(0, 7, 10, 0.5f, false)]       // above
    [InlineData(0, -6, 10, 0.5f, true)]
    [InlineData(0, 0, 0.1f, 0.1f, false)]     // in front of the near plane
    [InlineData(0, 0, 101, 0.5f, false)]      // past the far plane
    [InlineData(0, 0, 0, 50, true)]           // holds the camera
    public void A_box_is_seen_unless_it_lies_outside_one_plane(float x, float y, float z, float half, bool seen)
    {
        var frustum = PortraitView(Quaternion.Identity);
        Assert.Equal(seen, frustum.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(half))));
    }

    [Fact]
    public void The_planes_turn_with_the_camera()
    {
        var frustum = PortraitView(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var ahead = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)) * 10;
        Assert.True(frustum.Intersects(new Bounds(ahead, new Vector3(0.5f))));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0, 0, 10), new Vector3(0.5f))));
    }
}
