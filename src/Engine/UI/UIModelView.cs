using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>
/// 3D models shown inside a canvas rectangle (the shop's bottle preview and tiles): the mesh renderers
/// below <see cref="target"/> on the layers of <see cref="cullingMask"/> (the "UI" layer by default) are
/// drawn by a small camera of their own into the rectangle, then masked and faded like any graphic.
/// The main camera should leave that layer out. The view frames the models' bounds by itself.
/// </summary>
public sealed class UIModelView : Graphic
{
    /// <summary>Root of the models; this object when none is set.</summary>
    public Transform? target { get; set; }

    public int cullingMask { get; set; } = 1 << Layers.UI;

    /// <summary>Vertical field of view of the view's camera, degrees.</summary>
    public float fieldOfView { get; set; } = 30f;

    /// <summary>Direction the camera looks along, in the target's space (slightly from above by default).</summary>
    public Vector3 viewDirection { get; set; } = new(0, -0.25f, 1);

    /// <summary>Fraction of the rectangle the models fill.</summary>
    public float fill { get; set; } = 0.85f;

    /// <summary>Turns the models about the target's up axis, degrees per second (a turntable).</summary>
    public float spinSpeed { get; set; }

    public Color backgroundColor { get; set; } = Color.Clear;

    /// <summary>Turntable angle now, degrees.</summary>
    public float spinAngle { get; private set; }

    public Transform Root => target ?? Transform;

    protected internal override void Update()
    {
        if (spinSpeed != 0) spinAngle = MathUtil.Wrap(spinAngle + spinSpeed * Time.DeltaTime);
    }

    /// <summary>The mesh renderers the view draws, in tree order.</summary>
    public void CollectRenderers(List<MeshRenderer> into)
    {
        into.Clear();
        Collect(Root, into);
    }

    private void Collect(Transform t, List<MeshRenderer> into)
    {
        if (!t.GameObject.ActiveSelf) return;
        var comps = t.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { Enabled: true } r && (cullingMask & (1 << r.GameObject.Layer)) != 0) into.Add(r);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>
    /// A camera that frames the renderers' world bounds for a view of that aspect (width ÷ height):
    /// where it stands, where it looks, its up and its field of view. Null when there is nothing to show.
    /// </summary>
    public (Vector3 Eye, Vector3 Target, Vector3 Up, float FieldOfView)? Framing(IReadOnlyList<MeshRenderer> renderers, float aspect)
    {
        if (renderers.Count == 0 || aspect <= 0) return null;
        var bounds = renderers[0].Bounds;
        for (var i = 1; i < renderers.Count; i++) bounds = bounds.Encapsulate(renderers[i].Bounds);
        var root = Root;
        var up = root.TransformDirection(Vector3.UnitY);
        var look = root.TransformDirection(viewDirection.LengthSquared() > 0 ? Vector3.Normalize(viewDirection) : Vector3.UnitZ);
        // Turning the camera around the models shows the same as turning the models.
        look = Vector3.Transform(look, Quaternion.CreateFromAxisAngle(up, -spinAngle * MathUtil.Deg2Rad));
        // The box's half sizes across, up and along the view, from its extents.
        var right = Vector3.Normalize(Vector3.Cross(up, look).LengthSquared() > 1e-8f ? Vector3.Cross(up, look) : Vector3.UnitX);
        var camUp = Vector3.Cross(look, right);
        var e = bounds.Extents;
        float Across(Vector3 axis) => MathF.Abs(e.X * axis.X) + MathF.Abs(e.Y * axis.Y) + MathF.Abs(e.Z * axis.Z);
        var tanV = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad) * Math.Clamp(fill, 0.05f, 1f);
        var tanH = tanV * aspect;
        var distance = MathF.Max(MathF.Max(Across(camUp) / tanV, Across(right) / tanH), 1e-3f) + Across(look);
        return (bounds.Center - look * distance, bounds.Center, up, fieldOfView);
    }
}
