using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>
/// A rectangle laid out against its parent's: anchors as fractions of the parent rectangle, a pivot as a
/// fraction of its own, and the pivot's offset from the anchors. Units are canvas (reference) units with y up.
/// The object's Transform carries the resulting local position, so tweens and code that move the transform
/// move the rectangle; its scale and rotation apply around the pivot.
/// </summary>
public sealed class RectTransform : Component, IScreenRect
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 anchorMinValue = new(0.5f);
    private Vector2 anchorMaxValue = new(0.5f);
    private Vector2 pivotValue = new(0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100, 100);

    // The local position this rectangle last gave its transform; any other value was set from outside.
    private Vector2 writtenLocal;

    public Vector2 anchorMin { get => anchorMinValue; set { Pull(); anchorMinValue = value; Push(); } }
    public Vector2 anchorMax { get => anchorMaxValue; set { Pull(); anchorMaxValue = value; Push(); } }
    public Vector2 pivot { get => pivotValue; set { Pull(); pivotValue = value; Push(); } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { Pull(); sizeDeltaValue = value; Push(); } }

    /// <summary>The pivot's position relative to the anchor reference point (the anchors blended by the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get { Pull(); return anchoredPositionValue; }
        set { anchoredPositionValue = value; Push(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Pull(); return anchoredPositionValue - sizeDeltaValue * pivotValue; }
        set
        {
            Pull();
            var offset = value - (anchoredPositionValue - sizeDeltaValue * pivotValue);
            sizeDeltaValue -= offset;
            anchoredPositionValue += offset * (Vector2.One - pivotValue);
            Push();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Pull(); return anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue); }
        set
        {
            Pull();
            var offset = value - (anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue));
            sizeDeltaValue += offset;
            anchoredPositionValue += offset * pivotValue;
            Push();
        }
    }

    /// <summary>The rectangle in its own space, relative to the pivot.</summary>
    public Rect rect => RectFor(ParentRect());

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect();
        Pull();
        var i = (int)axis;
        var span = i == 0 ? parent.width * (anchorMaxValue.X - anchorMinValue.X) : parent.height * (anchorMaxValue.Y - anchorMinValue.Y);
        var sd = sizeDeltaValue;
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDeltaValue = sd;
        Push();
    }

    /// <summary>Anchors to one parent edge, placing the rectangle at that inset with that size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Pull();
        var horizontal = edge is Edge.Left or Edge.Right;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var aMin = anchorMinValue;
        var aMax = anchorMaxValue;
        var sd = sizeDeltaValue;
        var pos = anchoredPositionValue;
        if (horizontal)
        {
            aMin.X = aMax.X = anchor;
            sd.X = size;
            pos.X = end ? -inset - size * (1 - pivotValue.X) : inset + size * pivotValue.X;
        }
        else
        {
            aMin.Y = aMax.Y = anchor;
            sd.Y = size;
            pos.Y = end ? -inset - size * (1 - pivotValue.Y) : inset + size * pivotValue.Y;
        }
        anchorMinValue = aMin;
        anchorMaxValue = aMax;
        sizeDeltaValue = sd;
        anchoredPositionValue = pos;
        Push();
    }

    /// <summary>World-space corners: lower left, upper left, upper right, lower right (window pixels, y up).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners));
        var r = rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The box around the rectangle in window pixels, origin top left.</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            RootCanvas()?.Refresh();
            GetWorldCorners(c);
            var h = Scene.Input.ScreenSize.Y;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in c)
            {
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, h - p.Y); y1 = MathF.Max(y1, h - p.Y);
            }
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>Whether a window pixel (origin top left) falls inside the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        RootCanvas()?.Refresh();
        return ContainsWorldPoint(new Vector2(screenPoint.X, Scene.Input.ScreenSize.Y - screenPoint.Y));
    }

    /// <summary>A window pixel (origin top left) in this rectangle's own space, relative to the pivot.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        RootCanvas()?.Refresh();
        var world = new Vector3(screenPoint.X, Scene.Input.ScreenSize.Y - screenPoint.Y, 0);
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) { local = default; return false; }
        var p = Vector3.Transform(world, inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public bool TryGetScreenCenter(out Vector2 center)
    {
        center = default;
        if (!IsActiveAndEnabled || RootCanvas() is not { IsActiveAndEnabled: true }) return false;
        center = screenRect.center;
        return true;
    }

    internal bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(world, 0), inv);
        return rect.Contains(new Vector2(p.X, p.Y));
    }

    private Rect RectFor(in Rect parent) =>
        GetComponent<Canvas>() is { isRootCanvas: true } canvas ? canvas.CanvasRect : SizedRect(parent);

    /// <summary>The rectangle for a given parent rectangle, relative to the pivot.</summary>
    internal Rect SizedRect(in Rect parent)
    {
        var size = parent.size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
        return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Where the pivot sits in the parent's space for the anchored position of zero.</summary>
    private Vector2 AnchorReference(in Rect parent)
    {
        var aMin = parent.PointAt(anchorMinValue);
        var aMax = parent.PointAt(anchorMaxValue);
        return aMin + (aMax - aMin) * pivotValue;
    }

    /// <summary>Set by a layout group: anchors, size and position at once, the transform following.</summary>
    internal void SetDriven(Vector2 aMin, Vector2 aMax, Vector2 size, Vector2 position, in Rect parent)
    {
        anchorMinValue = aMin;
        anchorMaxValue = aMax;
        sizeDeltaValue = size;
        anchoredPositionValue = position;
        Push(parent);
    }

    /// <summary>Adopts a local position someone else gave the transform (a tween, code moving it).</summary>
    internal void Pull(in Rect parent)
    {
        var local = Transform.LocalPosition;
        if (local.X == writtenLocal.X && local.Y == writtenLocal.Y) return;
        writtenLocal = new Vector2(local.X, local.Y);
        anchoredPositionValue = writtenLocal - AnchorReference(parent);
    }

    /// <summary>Gives the transform the local position of the pivot.</summary>
    internal void Push(in Rect parent)
    {
        var p = AnchorReference(parent) + anchoredPositionValue;
        writtenLocal = p;
        var local = Transform.LocalPosition;
        if (local.X != p.X || local.Y != p.Y) Transform.LocalPosition = new Vector3(p, local.Z);
    }

    private void Pull()
    {
        if (GameObject == null || IsDrivenByCanvas) return;
        Pull(ParentRect());
    }

    private void Push()
    {
        if (GameObject == null || IsDrivenByCanvas) return;
        Push(ParentRect());
    }

    private bool IsDrivenByCanvas => GetComponent<Canvas>() is { isRootCanvas: true };

    private Rect ParentRect() => Transform.Parent is { } p ? RectOf(p) : Rect.zero;

    /// <summary>The rectangle an object offers its children, in its own space.</summary>
    internal static Rect RectOf(Transform t)
    {
        var go = t.GameObject;
        if (go.GetComponent<Canvas>() is { isRootCanvas: true } canvas) return canvas.CanvasRect;
        if (go.GetComponent<RectTransform>() is { } rt) return rt.rect;
        // A plain object inside a canvas passes its parent's rectangle through, seen from its own origin.
        if (t.Parent == null) return Rect.zero;
        var r = RectOf(t.Parent);
        var local = t.LocalPosition;
        return r with { x = r.x - local.X, y = r.y - local.Y };
    }

    internal Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    protected internal override void Awake() => Push();
}
