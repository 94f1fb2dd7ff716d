using System.Numerics;

namespace Upright.Tests.Engine.UI;

/// <summary>Small canvas trees built in code, with a pointer that presses and releases through the frame loop.</summary>
internal sealed class UiScene
{
    public Scene Scene { get; }
    public Canvas Canvas { get; }

    public UiScene(float width = 540, float height = 960)
    {
        Scene = new Scene { RethrowHookExceptions = true };
        Scene.Input.ScreenSize = new Vector2(width, height);
        var go = Scene.CreateObject("Canvas");
        go.AddComponent<RectTransform>();
        Canvas = go.AddComponent<Canvas>();
    }

    public void Resize(float width, float height) => Scene.Input.ScreenSize = new Vector2(width, height);

    /// <summary>A rectangle under a parent (the canvas when none), anchors, position and size in canvas units.</summary>
    public RectTransform Rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size,
        Vector2? pivot = null, Component? parent = null)
    {
        var go = Scene.CreateObject(name, (parent ?? Canvas).Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        if (pivot is { } p) rt.pivot = p;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A centred rectangle with an image (a raycast target).</summary>
    public Image Image(string name, Vector2 position, Vector2 size, Component? parent = null)
    {
        var rt = Rect(name, new(0.5f), new(0.5f), position, size, parent: parent);
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>A full-screen transparent image with an event trigger, as the game's backdrop.</summary>
    public EventTrigger Backdrop()
    {
        var rt = Rect("Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rt.Transform.SetAsFirstSibling();
        rt.GameObject.AddComponent<Image>().color = Color.Clear;
        return rt.GameObject.AddComponent<EventTrigger>();
    }

    /// <summary>Window pixel of a canvas point given from the screen centre in canvas units (y up).</summary>
    public Vector2 Pixel(Vector2 canvasFromCentre)
    {
        var s = Canvas.scaleFactor;
        var screen = Scene.Input.ScreenSize;
        return new Vector2(screen.X / 2 + canvasFromCentre.X * s, screen.Y / 2 - canvasFromCentre.Y * s);
    }

    public void Frame() => Scene.Step(1);

    public void Press(Vector2 pixel)
    {
        Scene.Input.PressPointer(pixel);
        Frame();
    }

    public void Release(Vector2 pixel)
    {
        Scene.Input.ReleasePointer(pixel);
        Frame();
    }

    public void Drag(Vector2 pixel)
    {
        Scene.Input.PointerPosition = pixel;
        Frame();
    }

    /// <summary>Press and release one frame apart, at a canvas point.</summary>
    public void Tap(Vector2 canvasFromCentre)
    {
        Press(Pixel(canvasFromCentre));
        Release(Pixel(canvasFromCentre));
    }
}
