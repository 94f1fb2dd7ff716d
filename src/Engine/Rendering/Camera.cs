using System.Numerics;

namespace Upright.Engine.Rendering;

/// <summary>
/// Where the scene is seen from. The scene's main camera is the first enabled one tagged "MainCamera",
/// else the first enabled one (<see cref="Renderables.MainCamera"/>). Scale on its transform is ignored.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int cullingMask = -1;

    /// <summary>Among several cameras, the lower depth is preferred as the main one when none is tagged.</summary>
    public float depth;

    internal int registryIndex = -1;

    public bool SeesLayer(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix(float aspect) => CameraMath.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>Window pixel of a world point (top-left origin) and its distance in front of the camera as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize) =>
        CameraMath.WorldToScreenPoint(ViewMatrix, ProjectionMatrix(Aspect(screenSize)), world, screenSize);

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize) =>
        CameraMath.ScreenPointToRay(Transform.Position, Transform.Rotation, fieldOfView, nearClipPlane, screen, screenSize);

    public static float Aspect(Vector2 screenSize) => screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;

    protected internal override void OnEnable() => Renderables.Of(Scene).Add(this);
    protected internal override void OnDisable() => Renderables.Of(Scene).Remove(this);
}
