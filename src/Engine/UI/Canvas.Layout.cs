using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>One thing to draw, in drawing order; the last one that contains a point is the one on top.</summary>
public struct CanvasItem
{
    /// <summary>An <see cref="Image"/>, a <see cref="Text"/>, a <see cref="UIModelView"/> or a <see cref="ParticleSystem"/>.</summary>
    public Component Source;

    /// <summary>From the source's own space (canvas units, y up) to window pixels (origin top left, y down).</summary>
    public Matrix4x4 ToScreen;

    /// <summary>The source's rectangle in its own space.</summary>
    public Rect Rect;

    /// <summary>Colour to draw with: the graphic's own, its transition tint and the canvas groups' alpha.</summary>
    public Color Color;

    /// <summary>Index into <see cref="Canvas.Clips"/>, or −1 when nothing clips it.</summary>
    public int Clip;

    /// <summary>Takes pointer presses.</summary>
    public bool Raycast;
}

/// <summary>Something that clips its children to its rectangle.</summary>
internal interface IClipper
{
    bool ClipsChildren { get; }
}

/// <summary>Something that places its children (overriding their anchors and sizes).</summary>
internal interface ILayoutGroup
{
    void Arrange(Transform self, in Rect rect);
}

public sealed partial class Canvas
{
    private readonly List<CanvasItem> items = [];
    private readonly List<Rect> clips = [];
    private int layoutFrame = -1;
    private Vector2 layoutScreen;

    /// <summary>What the last layout pass found to draw, bottom first.</summary>
    public IReadOnlyList<CanvasItem> Items => items;

    /// <summary>Clip rectangles in window pixels (origin top left), referenced by <see cref="CanvasItem.Clip"/>.</summary>
    public IReadOnlyList<Rect> Clips => clips;

    /// <summary>
    /// Lays the tree out against the window and collects what to draw. Runs when the canvas takes input and
    /// before it is drawn; cheap enough to run every frame, and allocation-free once the lists have grown.
    /// </summary>
    public void UpdateLayout()
    {
        Refresh();
        items.Clear();
        clips.Clear();
        layoutFrame = Scene.Time.FrameCount;
        layoutScreen = Scene.Input.ScreenSize;
        if (!isRootCanvas || !GameObject.ActiveInHierarchy) return;
        var screenH = Scene.Input.ScreenSize.Y;
        // World y up to window y down.
        flip = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, screenH, 0, 1);
        Visit(GameObject, CanvasRect, -1, 1f, true, true, Scene.Time.UnscaledTime);
    }

    /// <summary>Lays out only when this frame has not been laid out yet at this window size.</summary>
    internal void EnsureLayout()
    {
        if (layoutFrame != Scene.Time.FrameCount || layoutScreen != Scene.Input.ScreenSize) UpdateLayout();
    }

    private Matrix4x4 flip;

    private void Visit(GameObject go, in Rect parentRect, int clip, float alpha, bool blocks, bool interactable, float now)
    {
        var t = go.Transform;
        RectTransform? rt = null;
        CanvasGroup? group = null;
        ILayoutGroup? layout = null;
        var clipsChildren = false;
        var hideGraphic = false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup g when g.Enabled: group = g; break;
                case ILayoutGroup l when comps[i].Enabled: layout = l; break;
                case IClipper m when comps[i].Enabled && m.ClipsChildren:
                    clipsChildren = true;
                    hideGraphic |= m is Mask { showMaskGraphic: false };
                    break;
            }
        }

        Rect rect;
        if (go == GameObject) rect = parentRect;
        else if (rt != null)
        {
            rt.Pull(parentRect);
            rt.Push(parentRect);
            rect = rt.SizedRect(parentRect);
        }
        else
        {
            var lp = t.LocalPosition;
            rect = parentRect with { x = parentRect.x - lp.X, y = parentRect.y - lp.Y };
        }

        if (group != null)
        {
            if (group.ignoreParentGroups)
            {
                alpha = group.alpha;
                blocks = group.blocksRaycasts;
                interactable = group.interactable;
            }
            else
            {
                alpha *= group.alpha;
                blocks &= group.blocksRaycasts;
                interactable &= group.interactable;
            }
        }

        var toScreen = t.LocalToWorldMatrix * flip;
        // Controls first, so that this frame's tint is the one drawn.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable { Enabled: true } s) s.UpdateTransition(interactable, now);
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case Graphic g:
                    g.PrepareForDraw(rect, this);
                    var color = g.color * g.TintAt(now);
                    items.Add(new CanvasItem
                    {
                        Source = g, ToScreen = toScreen, Rect = rect,
                        Color = color with { A = hideGraphic ? 0 : color.A * alpha },
                        Clip = clip, Raycast = g.raycastTarget && blocks,
                    });
                    break;
                case ParticleSystem ps:
                    items.Add(new CanvasItem { Source = ps, ToScreen = toScreen, Rect = rect, Color = new Color(1, 1, 1, alpha), Clip = clip });
                    break;
            }
        }

        if (clipsChildren)
        {
            var box = ScreenBox(toScreen, rect);
            if (clip >= 0) box = box.Intersect(clips[clip]);
            clip = clips.Count;
            clips.Add(box);
        }

        layout?.Arrange(t, rect);

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && !child.IsDestroyed) Visit(child, rect, clip, alpha, blocks, interactable, now);
        }
    }

    /// <summary>Window-pixel box around a local rectangle.</summary>
    internal static Rect ScreenBox(in Matrix4x4 toScreen, in Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), toScreen);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), toScreen);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), toScreen);
        var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The topmost item that takes presses at a window pixel, or −1.</summary>
    public int Raycast(Vector2 screenPoint)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.Raycast) continue;
            if (item.Clip >= 0 && !clips[item.Clip].Contains(screenPoint)) continue;
            if (!Matrix4x4.Invert(item.ToScreen, out var inv)) continue;
            var local = Vector2.Transform(screenPoint, inv);
            if (item.Rect.Contains(local)) return i;
        }
        return -1;
    }
}
