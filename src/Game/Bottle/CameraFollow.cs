using System.Globalization;
using System.Numerics;

namespace Upright.Game.Bottle;

/// <summary>
/// Follows the bottle along +x and never moves back during play; <see cref="Align"/> snaps it to the bottle
/// when a level is built, restarted or revived.
/// </summary>
public sealed class CameraFollow : Component
{
    public Transform trackingObject = null!;

    /// <summary>The aspect (width, height) for which <see cref="offset"/> was authored.</summary>
    public Vector2 sourceAspect = new(1080f, 1920f);

    /// <summary>Only x moves the camera: the camera trails the bottle by offset.x (negative: it looks ahead).</summary>
    public Vector3 offset;

    public bool offsetByAspect;

    public static CameraFollow? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        Instance = this;
        Align();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (offsetByAspect)
        {
            var screen = Scene.Screen;
            // A window without a size (minimised at start) keeps the authored offset.
            if (screen.Width > 0 && screen.Height > 0 && sourceAspect.X > 0 && sourceAspect.Y > 0)
                offset *= (sourceAspect.Y / sourceAspect.X) / ((float)screen.Height / screen.Width);
        }
        Log.Info("Camera offset " + string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", offset.X, offset.Y, offset.Z));
    }

    /// <summary>Camera x ← the bottle's x; y and z stay.</summary>
    public void Align()
    {
        if (trackingObject == null) return;
        var p = Transform.Position;
        Transform.Position = p with { X = trackingObject.Position.X };
    }

    protected override void LateUpdate()
    {
        if (trackingObject == null) return;
        var p = Transform.Position;
        var target = trackingObject.Position.X - offset.X;
        if (target > p.X) Transform.Position = p with { X = target };
    }
}
