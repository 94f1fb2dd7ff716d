using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>
/// The root of a screen UI drawn over the 3D scene. Layout is authored against a reference resolution
/// (1080×1920 portrait) and scaled to the window; the canvas's transform maps canvas units to window pixels
/// (y up, origin bottom left), so a control's world position is its place on screen. Canvases draw and take
/// pointer presses in sort order, the highest on top; inside one, later siblings are on top.
/// A canvas nested inside another is only a rectangle of its parent's tree.
/// </summary>
public sealed partial class Canvas : Component, IInputHandler
{
    public enum ScreenMatchMode
    {
        /// <summary>Blend between fitting the width and fitting the height by <see cref="matchWidthOrHeight"/>.</summary>
        MatchWidthOrHeight,
        /// <summary>The whole reference area stays visible: the smaller of the two scales.</summary>
        Expand,
        /// <summary>The reference area fills the window, cut at the sides: the larger scale.</summary>
        Shrink,
    }

    private int sortingOrderValue;
    private Vector2 referenceResolutionValue = new(1080, 1920);
    private Vector2 lastScreen;
    private float scale = 1f;
    private bool settingsChanged = true;

    /// <summary>Size the layout is authored for, in canvas units.</summary>
    public Vector2 referenceResolution
    {
        get => referenceResolutionValue;
        set
        {
            if (!(value.X > 0 && value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "the reference resolution needs a positive width and height");
            referenceResolutionValue = value;
            settingsChanged = true;
        }
    }

    /// <summary>Expand by default: a portrait layout stays whole in a landscape window, with room at the sides.</summary>
    public ScreenMatchMode screenMatchMode { get; set { field = value; settingsChanged = true; } } = ScreenMatchMode.Expand;

    /// <summary>0 fits the width, 1 the height (only with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float matchWidthOrHeight { get; set { field = Math.Clamp(value, 0, 1); settingsChanged = true; } } = 0.5f;

    /// <summary>Higher draws later and is offered presses first.</summary>
    public int sortingOrder
    {
        get => sortingOrderValue;
        set
        {
            if (sortingOrderValue == value) return;
            sortingOrderValue = value;
            if (registered) { Unregister(); Register(); }
        }
    }

    /// <summary>Font for texts under this canvas that name none.</summary>
    public Font? defaultFont { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor { get { Refresh(); return scale; } }

    /// <summary>False for a canvas inside another canvas's tree.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The whole window in canvas units, relative to its centre.</summary>
    public Rect CanvasRect
    {
        get
        {
            Refresh();
            var size = Scene.Input.ScreenSize / scale;
            return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>Scale for a window size, by the match mode.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        var sx = screen.X / reference.X;
        var sy = screen.Y / reference.Y;
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            // Blending in log space keeps doubling the width and halving the height neutral.
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), match)),
        };
    }

    /// <summary>Follows the window: scale and the canvas transform, when the size or the settings changed.</summary>
    internal void Refresh()
    {
        var screen = Scene.Input.ScreenSize;
        if (!settingsChanged && screen == lastScreen && !TransformMoved()) return;
        settingsChanged = false;
        lastScreen = screen;
        scale = ScaleFor(screen, referenceResolutionValue, screenMatchMode, matchWidthOrHeight);
        if (!isRootCanvas) return;
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.Position = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        placedVersion = Transform.Version;
    }

    private int placedVersion = -1;

    // Something else moved the canvas (or its parent); put it back where the window wants it.
    private bool TransformMoved() => Transform.Version != placedVersion && isRootCanvas;

    private static float NonZero(float v) => v == 0 ? 1 : v;

    private bool registered;

    protected internal override void OnEnable()
    {
        settingsChanged = true;
        Register();
    }

    protected internal override void OnDisable()
    {
        Unregister();
        CancelPress();
    }

    // The scene's input handlers double as the list of live canvases, highest sort order first; among equals
    // the one enabled last is on top.
    private void Register()
    {
        if (registered || !isRootCanvas) return;
        var list = Scene.InputHandlers;
        var at = list.Count;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Canvas c && c.sortingOrderValue <= sortingOrderValue) { at = i; break; }
        list.Insert(at, this);
        registered = true;
        // Every scene with a canvas can be used from the keyboard and a controller.
        FocusNavigator.Of(Scene);
    }

    private void Unregister()
    {
        if (!registered) return;
        Scene.InputHandlers.Remove(this);
        registered = false;
    }

    /// <summary>The live root canvases of a scene, lowest sort order first (drawing order).</summary>
    public static void CollectDrawOrder(Scene scene, List<Canvas> into)
    {
        into.Clear();
        var list = scene.InputHandlers;
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i] is Canvas c) into.Add(c);
    }
}
