using System.Numerics;
using Color = Upright.Engine.Core.Color;

namespace Upright.Engine.Desktop;

/// <summary>
/// What a model view's texture last showed: its size, background and camera, and each model's shape, colours and
/// place. A view whose models stand still keeps its texture instead of being drawn again every frame.
/// </summary>
internal sealed class ModelViewState
{
    private readonly List<(MeshRenderer Renderer, int Version, PrimitiveMesh Mesh, Color Color, Color Emissive)> models = [];
    private int width = -1, height = -1;
    private Color background;
    private (Vector3 Eye, Vector3 Target, Vector3 Up, float FieldOfView)? framing;

    /// <summary>Whether this differs from what was drawn last; when it does, it becomes the state drawn.</summary>
    public bool Update(int w, int h, Color backgroundColor, (Vector3, Vector3, Vector3, float)? frame, List<MeshRenderer> renderers)
    {
        var same = w == width && h == height && backgroundColor == background && frame == framing && renderers.Count == models.Count;
        for (var i = 0; same && i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = models[i];
            // A transform's version also moves when one above it does.
            same = ReferenceEquals(r, m.Renderer) && r.Transform.Version == m.Version && r.mesh == m.Mesh && r.color == m.Color && r.emissive == m.Emissive;
        }
        if (same) return false;
        (width, height, background, framing) = (w, h, backgroundColor, frame);
        models.Clear();
        foreach (var r in renderers) models.Add((r, r.Transform.Version, r.mesh, r.color, r.emissive));
        return true;
    }

    /// <summary>Forgets what was drawn: the next update draws again (a new render target starts blank).</summary>
    public void Invalidate() => width = height = -1;
}
