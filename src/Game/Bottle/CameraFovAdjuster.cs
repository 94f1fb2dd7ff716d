using System.Numerics;

namespace Upright.Game.Bottle;

/// <summary>
/// Widens the vertical field of view on screens narrower than the design resolution, so the horizontal view
/// stays that of 1080 × 1920. Computed when the scene starts and again whenever the window changes size
/// (a resize, full screen). On a wide screen a narrower view with the camera moved back (<see cref="focusDistance"/>)
/// frames the bottle's row as the design view does, without stretching the furniture at the sides.
/// </summary>
public sealed class CameraFovAdjuster : Component
{
    private const float DegToRad = 0.017453292f;
    private const float RadToDeg = 57.29578f;

    public Camera thisCamera = null!;
    public float defaultFov = 60f;
    public float minFov = 60f;
    public int defaultWidth = 1080;
    public int defaultHeight = 1920;
    public float hFovRads;

    /// <summary>
    /// How far ahead the camera looks at the bottle's row. Above 0, a view narrower than <see cref="defaultFov"/>
    /// moves the camera back along its view until that row is seen as high as at <see cref="defaultFov"/>; 0 leaves it.
    /// </summary>
    public float focusDistance;

    /// <summary>The farthest the camera moves back, so that it never looks past the front edge of the floor.</summary>
    public float maxDolly = float.PositiveInfinity;

    private Vector3 dolly;

    private int width = -1, height = -1;

    protected override void Start()
    {
        thisCamera ??= GetComponent<Camera>()!;
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (thisCamera == null) return;
        var (w, h) = (Scene.Screen.Width, Scene.Screen.Height);
        if (w == width && h == height) return;
        (width, height) = (w, h);
        thisCamera.fieldOfView = VerticalFov(w, h);
        // Only the change is applied: the follower moves the camera along x meanwhile.
        var back = DollyBack(thisCamera.fieldOfView);
        var to = -Vector3.Transform(Vector3.UnitZ, thisCamera.Transform.Rotation) * back;
        thisCamera.Transform.Position += to - dolly;
        dolly = to;
    }

    /// <summary>How far the camera moves back for a vertical field of view of <paramref name="fov"/> degrees.</summary>
    public float DollyBack(float fov)
    {
        if (focusDistance <= 0 || fov >= defaultFov || fov <= 0) return 0;
        return MathF.Min(MathF.Max(0, maxDolly), focusDistance * (MathF.Tan(defaultFov * DegToRad * 0.5f) / MathF.Tan(fov * DegToRad * 0.5f) - 1));
    }

    /// <summary>The vertical field of view in degrees for a screen of that size in pixels.</summary>
    public float VerticalFov(int screenWidth, int screenHeight)
    {
        hFovRads = 2f * MathF.Atan((float)defaultWidth / defaultHeight * MathF.Tan(defaultFov * DegToRad * 0.5f));
        // A window without a size (minimised at start) would give 0° or 180°: keep the design view.
        if (screenWidth <= 0 || screenHeight <= 0) return MathF.Max(minFov, defaultFov);
        var aspect = (float)screenWidth / screenHeight;
        var v = 2f * MathF.Atan(MathF.Tan(hFovRads * 0.5f) / aspect) * RadToDeg;
        return MathF.Max(minFov, v);
    }
}
