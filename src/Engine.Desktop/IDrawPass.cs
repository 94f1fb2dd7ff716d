using System.Numerics;

namespace Upright.Engine.Desktop;

/// <summary>
/// One layer of a desktop frame, drawn inside the frame's begin/end in rising <see cref="Order"/>
/// (the 3D scene at <see cref="DrawOrder.Scene"/>, the canvas above it). Passes load their GPU resources on
/// first draw, when the window exists, and free them in Dispose, which the host calls before closing the window.
/// </summary>
public interface IDrawPass : IDisposable
{
    int Order { get; }

    /// <param name="screenSize">Window size in pixels, the same as the scene's Input.ScreenSize.</param>
    void Draw(Scene scene, Vector2 screenSize);

    /// <summary>
    /// Called for every pass before any of them draws: work that needs no GL (reading files, say) can start here
    /// and go on beside the passes drawn first.
    /// </summary>
    void Prepare(Scene scene, Vector2 screenSize) { }

    /// <summary>Loads the pass's GPU resources ahead of its first draw (once the window is open, while the host waits
    /// for its scene); a pass not asked loads them as it first draws.</summary>
    void Load(Vector2 screenSize) { }
}

public static class DrawOrder
{
    public const int Scene = 0;
    public const int Canvas = 100;
    public const int Overlay = 200;
}
