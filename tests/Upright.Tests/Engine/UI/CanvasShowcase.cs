/*
 * Builds the whole screen in one call to Build, which adds a canvas tree and a burst of sparks to
 * the given scene and returns the pieces of interest as Parts. Rect creates and places a child
 * object, and Panel and Label put an image or a text on one. Placement is by fixed numbers, and
 * both particle bursts have set seeds and are moved on by a set time, so they do not wait for the
 * scene to run.
 */
using System.Numerics;

namespace Upright.Tests.Engine.UI;

/// <summary>
/// A screen of every kind of canvas control over the demo room, with Chinese and English labels in the
/// game's font: what the canvas looks like on the desktop, for screenshots.
/// </summary>
internal static class CanvasShowcase
{
    public static readonly Color Orange = Color.FromHex("#ff9f1c");
    public static readonly Color Teal = Color.FromHex("#2ec4b6");
    public static readonly Color Ink = Color.FromHex("#1d3557");

    /// <summary>
    /// Handles into the built tree, so that callers need not search it by name. Play is the
    /// button's outer rect and Tiles the content that is taller than Viewport.
    /// </summary>
    public sealed record Parts(Canvas Canvas, RectTransform Play, Text PlayLabel, RectTransform Viewport, RectTransform Tiles, Image Countdown, Text Paragraph,
        UIModelView Preview);

    /// <summary>
    /// Throws if the regular font is missing, before any object is made; a missing bold font falls
    /// back to the regular one. Call it after the scene's cameras exist: those found during the
    /// call lose the UI layer from their culling mask, and one added later would keep it.
    /// </summary>
    public static Parts Build(Scene scene)
    {
        var resources = scene.Resources;
        var font = Font.Load(resources, "fonts/UprightSans.otf") ?? throw new InvalidOperationException("the game font is missing from the resources");
        var bold = Font.Load(resources, "fonts/UprightSans-Bold.otf") ?? font;

        var root = scene.CreateObject("Showcase");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.defaultFont = font;

        // A soft white veil at the top, fading into the room.
        var veil = Rect(root, "Veil", new(0, 0.7f), new(1, 1), Vector2.Zero, Vector2.Zero);
        var veilImage = veil.GameObject.AddComponent<Image>();
        veilImage.sprite = BuiltinSprites.Get("builtin:gradient?dir=down");
        veilImage.color = new Color(1, 1, 1, 0.85f);
        // The veil covers the top 30 percent of the screen and must not take pointer hits from
        // what lies under it.
        veilImage.raycastTarget = false;

        // Top bar: level progress and gems.
        var bar = Rect(root, "TopBar", new(0.5f, 1), new(0.5f, 1), new(0, -150), new(980, 150));
        Panel(bar, "builtin:rounded?radius=40", new Color(1, 1, 1, 0.92f));
        // Stretched over the bar, the extra 40 units make the shadow stick out by 20 on each side,
        // the same as its blur; the -8 drops it a little.
        var shadow = Rect(bar.GameObject, "Shadow", Vector2.Zero, Vector2.One, new(0, -8), new(40, 40));
        shadow.Transform.SetAsFirstSibling();
        Panel(shadow, "builtin:shadow?radius=40&blur=20", new Color(0, 0, 0, 0.25f));
        // Anchor and pivot are both at the middle left, so x = 40 is the label's left edge and y =
        // 30 its height above the bar's centre line.
        Label(bar, "Level", "第 12 关  Level 12", 44, Ink, TextAnchor.MiddleLeft, new(40, 30), new(520, 60), bold, anchorMin: new(0, 0.5f), anchorMax: new(0, 0.5f), pivot: new(0, 0.5f));
        // Starts at 40 and is 520 wide, so it ends at 560, just before the percent label at 580.
        var track = Rect(bar.GameObject, "Progress", new(0, 0.5f), new(0, 0.5f), new(40, -35), new(520, 28), pivot: new(0, 0.5f));
        Panel(track, "builtin:rounded?radius=14", new Color(0.85f, 0.88f, 0.92f));
        var fill = Rect(track.GameObject, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fillImage = Panel(fill, "builtin:rounded?radius=14", Teal);
        // Replaces the Sliced type that Panel picks for rounded sprites. The rect keeps the
        // track's full width and the amount cuts the picture, so 0.62 shows about 322 of 520
        // units. The percent label is separate text and has to be changed along with it.
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        fillImage.fillAmount = 0.62f;
        Label(bar, "Percent", "62％ 完成度", 34, Ink, TextAnchor.MiddleLeft, new(580, -35), new(300, 50), font, anchorMin: new(0, 0.5f), anchorMax: new(0, 0.5f), pivot: new(0, 0.5f));
        var gem = Rect(bar.GameObject, "Gem", new(1, 0.5f), new(1, 0.5f), new(-250, 0), new(80, 80));
        Panel(gem, "builtin:gem", Color.FromHex("#4cc9f0")).preserveAspect = true;
        Label(bar, "Gems", "1250", 56, Ink, TextAnchor.MiddleRight, new(-40, 0), new(190, 80), bold, anchorMin: new(1, 0.5f), anchorMax: new(1, 0.5f), pivot: new(1, 0.5f));

        // A paragraph that wraps, in both languages.
        var card = Rect(root, "Card", new(0.5f, 1), new(0.5f, 1), new(0, -520), new(980, 420));
        Panel(card, "builtin:rounded?radius=32", new Color(1, 1, 1, 0.9f));
        // Stretched over the card, the negative size leaves 900 by 270 of its 980 by 420 units,
        // which is the width the text wraps at.
        var paragraph = Label(card, "Paragraph",
            "点击屏幕继续，瓶子翻转一次后落在桌子上。\nTap to kick the bottle: it flips once in the air and must land upright on the furniture.",
            40, Ink, TextAnchor.UpperLeft, Vector2.Zero, new(-80, -150), font, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        // Names are appended to "builtin:" below, so an entry may carry parameters, as the
        // switched-off speaker does.
        var icons = new[] { "star", "heart", "lock", "speaker", "speaker?off=1", "gear", "check", "cross", "chevron", "plus" };
        for (var i = 0; i < icons.Length; i++)
        {
            // Centres are 92 apart from x = 80. The tenth is at 908 and its right edge at 940,
            // inside the 980 of the card; another icon would stick out.
            var icon = Rect(card.GameObject, "Icon" + i, new(0, 0), new(0, 0), new(80 + i * 92, 60), new(64, 64));
            Panel(icon, "builtin:" + icons[i], i % 2 == 0 ? Orange : Teal);
        }

        // A clipped list of tiles laid out by a grid; the lower row is cut by the mask.
        var viewport = Rect(root, "Viewport", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 40), new(980, 380));
        Panel(viewport, "builtin:rounded?radius=24", new Color(0.11f, 0.2f, 0.34f, 0.85f));
        viewport.GameObject.AddComponent<RectMask2D>();
        // Hangs from the viewport's top edge at full width. With the pivot at the top, its height
        // of 600 reaches down past the 380 of the viewport.
        var tiles = Rect(viewport.GameObject, "Tiles", new(0, 1), new(1, 1), Vector2.Zero, new(0, 600), pivot: new(0.5f, 1));
        var grid = tiles.GameObject.AddComponent<GridLayoutGroup>();
        // Four cells of 220, three gaps of 20 and two paddings of 20 make 980, the viewport's
        // exact width. The second row runs from 260 to 480 below the top, so the mask at 380
        // leaves 120 of its 220 units visible.
        grid.cellSize = new(220, 220);
        grid.spacing = new(20, 20);
        grid.padding = new RectOffset(20, 20, 20, 20);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        string[] names = ["商店", "稀有", "解锁", "看视频", "限时", "复活", "钻石", "设置"];
        for (var i = 0; i < names.Length; i++)
        {
            // Position and size are placeholders, since the grid gives each tile its cell.
            var tile = Rect(tiles.GameObject, "Tile" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
            // Three colours over four columns: the tile below is four places on, so it differs in
            // colour from the one above.
            Panel(tile, "builtin:rounded?radius=28", i % 3 == 0 ? Orange : i % 3 == 1 ? Teal : Color.FromHex("#e71d36"));
            tile.GameObject.AddComponent<Button>();
            // Zero size on full anchors makes the label follow whatever size the grid gives its
            // tile.
            Label(tile, "Name", names[i], 48, Color.White, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, bold, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        }

        // A countdown dial, a toggle and a slider.
        var dial = Rect(root, "Countdown", new(0, 0), new(0, 0), new(190, 620), new(200, 200));
        Panel(dial, "builtin:circle?size=100", new Color(1, 1, 1, 0.9f));
        // Inset by 12 on each side, so the white disc shows as a rim around the ring.
        var ring = Rect(dial.GameObject, "Ring", Vector2.Zero, Vector2.One, Vector2.Zero, new(-24, -24));
        var countdown = Panel(ring, "builtin:ring?size=100&width=12", Color.FromHex("#e71d36"));
        countdown.type = Image.Type.Filled;
        countdown.fillMethod = Image.FillMethod.Radial360;
        // The origin is a plain int, so the value from the enum for 360 degree fills has to be
        // cast.
        countdown.fillOrigin = (int)Image.Origin360.Top;
        countdown.fillAmount = 0.7f;
        Label(dial, "Seconds", "3", 90, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, bold, anchorMin: Vector2.Zero, anchorMax: Vector2.One);

        var toggleBox = Rect(root, "Sound", new(0, 0), new(0, 0), new(420, 680), new(90, 90));
        Panel(toggleBox, "builtin:rounded?radius=20", Color.White);
        var check = Rect(toggleBox.GameObject, "Checkmark", Vector2.Zero, Vector2.One, Vector2.Zero, new(-20, -20));
        var checkImage = Panel(check, "builtin:check", Teal);
        var toggle = toggleBox.GameObject.AddComponent<Toggle>();
        // Links the tick to the toggle, which shows its state through this image; the box behind
        // it is not part of that.
        toggle.graphic = checkImage;
        // Measured from the box's left edge, 130 puts the text 40 units to the right of the 90
        // wide box.
        Label(toggleBox, "Label", "声音 Sound", 40, Color.White, TextAnchor.MiddleLeft, new(130, 0), new(300, 60), bold, anchorMin: new(0, 0.5f), anchorMax: new(0, 0.5f), pivot: new(0, 0.5f));

        var sliderRoot = Rect(root, "Slider", new(0, 0), new(0, 0), new(640, 560), new(520, 40));
        Panel(sliderRoot, "builtin:rounded?radius=20", new Color(1, 1, 1, 0.6f));
        var fillArea = Rect(sliderRoot.GameObject, "Fill Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var sliderFill = Rect(fillArea.GameObject, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Panel(sliderFill, "builtin:rounded?radius=20", Orange);
        // Narrower than the slider by 20 at each end, which equals the radius of its rounded ends,
        // so the handle's centre keeps clear of them.
        var handleArea = Rect(sliderRoot.GameObject, "Handle Slide Area", Vector2.Zero, Vector2.One, Vector2.Zero, new(-40, 0));
        // Stretched over the 40 high area, the extra 24 makes the handle 64 tall, the same as the
        // 64 it gets across.
        var handle = Rect(handleArea.GameObject, "Handle", Vector2.Zero, Vector2.One, Vector2.Zero, new(64, 24));
        Panel(handle, "builtin:circle", Color.White);
        var slider = sliderRoot.GameObject.AddComponent<Slider>();
        // The slider places both rects by its value, which is why each sits in an area object of
        // its own that marks out its range.
        slider.fillRect = sliderFill;
        slider.handleRect = handle;
        slider.value = 0.4f;

        // The play button with its shadow, and confetti from the bottom corners.
        var play = Rect(root, "Play", new(0.5f, 0), new(0.5f, 0), new(0, 250), new(560, 170));
        var playShadow = Rect(play.GameObject, "Shadow", Vector2.Zero, Vector2.One, new(0, -10), new(30, 30));
        // The shadow reaches 15 units past the button on each side and would otherwise take hits
        // there. It is made before Face, so the face is drawn over it.
        Panel(playShadow, "builtin:shadow?radius=60&blur=18", new Color(0, 0, 0, 0.3f)).raycastTarget = false;
        var playFace = Rect(play.GameObject, "Face", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Panel(playFace, "builtin:rounded?radius=60", Orange);
        // An invisible image gives the button object a graphic of its own, while the Face child
        // shows the colour.
        play.GameObject.AddComponent<Image>().color = Color.Clear;
        play.GameObject.AddComponent<Button>();
        var playLabel = Label(play, "Label", "开始游戏  PLAY", 64, Color.White, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, bold, anchorMin: Vector2.Zero, anchorMax: Vector2.One);

        var confetti = Rect(root, "Confetti", new(0.5f, 0), new(0.5f, 0), new(0, 60), new(10, 10));
        var ps = confetti.GameObject.AddComponent<ParticleSystem>();
        ps.randomSeed = 7;
        ps.playOnAwake = false;
        // Under the canvas, speeds, sizes and gravity count in canvas units, hence the hundreds;
        // the sparks below use world units.
        ps.startSpeed = new(500, 900);
        ps.startLifetime = new(3, 3);
        ps.startSize = new(14, 26);
        ps.startRotation = new(0, 360);
        ps.shapeAngle = 40;
        ps.shapeRadius = 100;
        ps.gravity = new Vector3(0, -700, 0);
        ps.startColor = Orange;
        ps.startColor2 = Teal;
        ps.sprite = BuiltinSprites.Get("builtin:star");
        // Comes after the settings, because particles take their speed, size and colour when they
        // are emitted. Simulate then moves them 0.6 seconds on, well within their 3 second life,
        // so none of the 40 has gone yet.
        ps.Emit(40);
        ps.Simulate(0.6f);

        // The shop's preview: a bottle of primitives on the UI layer, drawn by the view's own camera.
        var previewPanel = Rect(root, "PreviewPanel", new(1, 0), new(1, 0), new(-160, 640), new(240, 300));
        Panel(previewPanel, "builtin:rounded?radius=32", new Color(1, 1, 1, 0.85f));
        var previewRect = Rect(previewPanel.GameObject, "Preview", Vector2.Zero, Vector2.One, Vector2.Zero, new(-20, -20));
        var preview = previewRect.GameObject.AddComponent<UIModelView>();
        preview.spinSpeed = 30;
        // A child of the preview's rect, so the model belongs to that view.
        var model = scene.CreateObject("Model", previewRect.Transform);
        Part(model, PrimitiveMesh.Cylinder, new(0, 0.3f, 0), new(0.36f, 0.6f, 0.36f), "#3a86ff");
        Part(model, PrimitiveMesh.Sphere, new(0, 0.6f, 0), new(0.36f, 0.3f, 0.36f), "#3a86ff");
        Part(model, PrimitiveMesh.Cylinder, new(0, 0.8f, 0), new(0.14f, 0.26f, 0.14f), "#3a86ff");
        // The yellow band is slightly wider than the body, 0.372 against 0.36, so it lies outside
        // the blue surface instead of fighting with it for the same depth.
        Part(model, PrimitiveMesh.Cylinder, new(0, 0.32f, 0), new(0.372f, 0.26f, 0.372f), "#ffbe0b");
        Part(model, PrimitiveMesh.Cylinder, new(0, 0.95f, 0), new(0.16f, 0.07f, 0.16f), "#e63946");
        // The room's camera leaves the UI layer to the view.
        foreach (var camera in Renderables.Of(scene).Cameras) camera.cullingMask &= ~(1 << Layers.UI);

        // Sparks in the room, drawn by the 3D pass.
        var sparks = scene.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(2.6f, 1.2f, -1.2f);
        var burst = sparks.AddComponent<ParticleSystem>();
        burst.randomSeed = 3;
        burst.playOnAwake = false;
        burst.startSpeed = new(1.5f, 3f);
        burst.startLifetime = new(2, 2);
        burst.startSize = new(0.12f, 0.22f);
        burst.shapeAngle = 35;
        burst.shapeRadius = 0.2f;
        burst.gravity = new Vector3(0, -4, 0);
        burst.startColor = Color.FromHex("#ffd166");
        burst.startColor2 = Color.FromHex("#ef476f");
        burst.sprite = BuiltinSprites.Get("builtin:star");
        burst.Emit(50);
        // Shows the sparks early in their 2 second life, with no step of the scene needed.
        burst.Simulate(0.35f);

        return new Parts(canvas, play, playLabel, viewport, tiles, countdown, paragraph, preview);
    }

    /// <summary>
    /// The layer is set on each part, since it is what parts the model from the room: Build takes
    /// UI out of the room cameras' masks. Position and size are local to the model. The object is
    /// named after its mesh, so names repeat within a model.
    /// </summary>
    private static void Part(GameObject model, PrimitiveMesh mesh, Vector3 at, Vector3 size, string color)
    {
        var go = model.Scene.CreateObject(mesh.ToString(), model.Transform);
        go.Layer = Layers.UI;
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = Color.FromHex(color);
    }

    /// <summary>
    /// Size is added to the area between the anchors. With equal anchors it is the size itself;
    /// with anchors from zero to one it is the difference from the parent, so -20 leaves 10 units
    /// free on each side. Position moves the pivot from its anchor point, and without a pivot the
    /// component's own default stays.
    /// </summary>
    private static RectTransform Rect(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = parent.Scene.CreateObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        if (pivot is { } p) rt.pivot = p;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    private static Image Panel(RectTransform rt, string sprite, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.sprite = BuiltinSprites.Get(sprite);
        // Rounded and shadow sprites are sliced, so their corners keep their shape when the rect
        // is stretched; the others are scaled whole. The choice goes by the sprite's name, so a
        // new sprite with corners needs a matching word there. Callers may change the type on the
        // returned image.
        image.type = sprite.Contains("rounded") || sprite.Contains("shadow") ? Image.Type.Sliced : Image.Type.Simple;
        image.color = color;
        return image;
    }

    private static Text Label(RectTransform parent, string name, string text, int size, Color color, TextAnchor anchor, Vector2 position, Vector2 sizeDelta,
        Font font, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        // Text gets a child object of its own, centred in the parent unless anchors are given.
        var rt = Rect(parent.GameObject, name, anchorMin ?? new(0.5f), anchorMax ?? new(0.5f), position, sizeDelta, pivot);
        var t = rt.GameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = anchor;
        t.font = font;
        // Labels lie over buttons and tiles, and must let the pointer through to them.
        t.raycastTarget = false;
        return t;
    }
}
