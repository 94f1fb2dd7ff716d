
namespace Upright.Game.Bottle;

/// <summary>
/// Widens the vertical field of view on screens narrower than the design resolution, so the horizontal view
/// stays that of 1080 × 1920. Computed once, when the scene starts.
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

    protected override void Start()
    {
        thisCamera ??= GetComponent<Camera>()!;
        if (thisCamera == null) return;
        thisCamera.fieldOfView = VerticalFov(Scene.Screen.Width, Scene.Screen.Height);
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
