using System.Numerics;

namespace Upright.Engine.UI;

public sealed partial class OptionsPanel
{
    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public const float WheelStep = 120f;

    /// <summary>Seconds of real time a held arrow waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.06f;

    private int selected;
    private float scroll;
    private float shownScroll = float.NaN, shownViewport = float.NaN;
    private Key heldKey;
    private float nextRepeat;

    /// <summary>Index of the selected row in <see cref="Entries"/>.</summary>
    public int Selected => selected;

    /// <summary>How far the rows are scrolled up, in canvas units (0 shows the first row).</summary>
    public float Scroll => scroll;

    /// <summary>The most the rows can scroll for the current window.</summary>
    public float MaxScroll => MathF.Max(0, contentHeight - ViewportHeight);

    private float ViewportHeight => viewport?.rect.height ?? 0;

    private bool handlesInput;

    // Keys are read with the frame's input, before any component's update: Enter here must not also kick.
    protected internal override void OnEnable()
    {
        if (handlesInput) return;
        Scene.InputHandlers.Insert(0, this);
        handlesInput = true;
    }

    protected internal override void OnDisable()
    {
        if (!handlesInput) return;
        Scene.InputHandlers.Remove(this);
        handlesInput = false;
    }

    public void HandleInput(Input input)
    {
        if (!IsActiveAndEnabled) return;
        if (input.GetKeyDown(toggleKey)) Toggle();
        if (!IsOpen) return;

        if (Pressed(input, Key.Up)) Select(selected - 1);
        if (Pressed(input, Key.Down)) Select(selected + 1);
        if (Pressed(input, Key.Left)) Step(selected, -1);
        if (Pressed(input, Key.Right)) Step(selected, +1);
        // The arrows are the panel's while it is open, not the screen's under it as well.
        foreach (var arrow in (ReadOnlySpan<Key>)[Key.Up, Key.Down, Key.Left, Key.Right]) input.TakeKey(arrow);
        if (input.GetKeyDown(Key.Enter) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt) && !input.SubmitTaken)
        {
            input.SubmitTaken = true;
            Run(selected);
        }
        if (input.ScrollDelta != 0) ScrollTo(scroll - input.ScrollDelta * WheelStep);
    }

    protected internal override void Update()
    {
        if (!IsOpen) return;
        RefreshValues(force: false);
        ApplyScroll();
    }

    /// <summary>A fresh press, or a held arrow's repeat.</summary>
    private bool Pressed(Input input, Key key)
    {
        var now = Time.UnscaledTime;
        if (input.GetKeyDown(key))
        {
            heldKey = key;
            nextRepeat = now + RepeatDelay;
            return true;
        }
        if (heldKey != key || !input.GetKey(key)) return false;
        if (now < nextRepeat) return false;
        nextRepeat = now + RepeatInterval;
        return true;
    }

    /// <summary>Selects a row (clamped to the rows there are) and scrolls it into view.</summary>
    public void Select(int index)
    {
        if (rows.Count == 0) return;
        selected = Math.Clamp(index, 0, rows.Count - 1);
        ShowSelection();
        Reveal(rows[selected]);
    }

    /// <summary>Moves a ranged row's value by whole steps (negative: down); actions do not move.</summary>
    public void Step(int index, int steps)
    {
        if (index < 0 || index >= rows.Count || rows[index].Entry.IsAction) return;
        Select(index);
        var e = rows[index].Entry;
        e.SetValue(e.Value + steps * e.Step);
        RefreshValues(force: false);
    }

    /// <summary>Runs an action row; ranged rows do nothing.</summary>
    public void Run(int index)
    {
        if (index < 0 || index >= rows.Count || !rows[index].Entry.IsAction) return;
        rows[index].Entry.Invoke();
        RefreshValues(force: false);
    }

    /// <summary>Scrolls the row that holds <paramref name="descendant"/> (or is it) into view; selection stays.</summary>
    public void ScrollIntoView(Transform descendant)
    {
        foreach (var r in rows)
            if (descendant.IsChildOf(r.Object.Transform)) { Reveal(r); return; }
    }

    private void Reveal(Row r)
    {
        var view = ViewportHeight;
        if (r.RevealTop < scroll) ScrollTo(r.RevealTop);
        else if (r.Top + r.Height > scroll + view) ScrollTo(r.Top + r.Height - view);
    }

    public void ScrollTo(float offset)
    {
        scroll = Math.Clamp(offset, 0, MaxScroll);
        ApplyScroll();
    }

    /// <summary>The pointer moved by this many window pixels (down positive) while dragging the rows.</summary>
    internal void DragBy(float pixelsDown)
    {
        var scale = viewport?.RootCanvas()?.scaleFactor ?? 1f;
        ScrollTo(scroll - pixelsDown / scale);
    }

    private void ShowSelection()
    {
        for (var i = 0; i < rows.Count; i++)
            rows[i].Background.color = i == selected ? SelectedRowColor : rows[i].Entry.IsAction ? ActionColor : RowColor;
    }

    /// <summary>Moves the rows and the scrollbar's thumb; only when the offset or the window changed.</summary>
    private void ApplyScroll()
    {
        if (content == null || thumb == null) return;
        var view = ViewportHeight;
        // The window may have changed size since the offset was set.
        scroll = Math.Clamp(scroll, 0, MaxScroll);
        if (scroll == shownScroll && view == shownViewport) return;
        shownScroll = scroll;
        shownViewport = view;
        content.anchoredPosition = new Vector2(0, scroll);

        var shown = contentHeight <= 0 ? 1 : Math.Clamp(view / contentHeight, 0, 1);
        var start = contentHeight <= 0 ? 0 : scroll / contentHeight;
        thumb.anchorMin = new Vector2(0, 1 - start - shown);
        thumb.anchorMax = new Vector2(1, 1 - start);
        thumb.sizeDelta = Vector2.Zero;
        thumb.anchoredPosition = Vector2.Zero;
        thumb.GameObject.SetActive(shown < 1);
    }
}
