
namespace Upright.Game.Bottle;

/// <summary>
/// Widens the vertical field of view on screens narrower than the design resolution, so the horizontal view
/// stays that of 1080 × 1920. Computed when the scene starts and again whenever the window changes size
/// (a resize, full screen).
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
