using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>
/// Keyboard and controller use of the canvas, one per scene. Tab and the arrows (a controller's d-pad and stick)
/// move a focus over the controls the pointer could press right now, Enter, Space or A presses the focused one,
/// Escape or B presses the back or close control on top (<see cref="CancelButton"/>). The focus shows as a ring
/// the canvas renderer draws; it appears with the first move and goes away with a pointer press, or when its
/// control does. While it is hidden, Enter, Space and A are left to the game.
/// </summary>
public sealed class FocusNavigator : IInputHandler
{
    private readonly Scene scene;
    private readonly List<Candidate> candidates = [];
    private readonly List<Rect> boxes = [];
    private readonly Dictionary<Selectable, int> bySelectable = [];
    private readonly List<Canvas> topFirst = [];

    private FocusNavigator(Scene scene) => this.scene = scene;

    /// <summary>The scene's navigator, made on first use.</summary>
    public static FocusNavigator Of(Scene scene) => Find(scene) ?? Add(scene);

    /// <summary>The scene's navigator if it has one.</summary>
    public static FocusNavigator? Find(Scene scene)
    {
        foreach (var h in scene.InputHandlers)
            if (h is FocusNavigator f) return f;
        return null;
    }

    private static FocusNavigator Add(Scene scene)
    {
        var n = new FocusNavigator(scene);
        scene.InputHandlers.Add(n);
        return n;
    }

    /// <summary>The control with the focus, shown or not.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The ring is up: a submit presses <see cref="Focused"/>.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The controls that can take the focus now, in reading order (tests and tools look at it).</summary>
    public IReadOnlyList<Selectable> Focusable
    {
        get
        {
            Collect();
            return FocusOrder.Reading(boxes).Select(i => candidates[i].Control).ToArray();
        }
    }

    /// <summary>Puts the focus on a control and shows the ring (a screen may offer its main control first).</summary>
    public void Focus(Selectable control)
    {
        Focused = control;
        RingVisible = true;
    }

    /// <summary>The ring's box in window pixels while it shows; hides it when its control went away.</summary>
    public bool TryGetRing(out Rect box)
    {
        box = default;
        if (!RingVisible || Focused == null) return false;
        Collect();
        if (!bySelectable.TryGetValue(Focused, out var i)) { Hide(); return false; }
        box = candidates[i].Box;
        return true;
    }

    public void HandleInput(Input input)
    {
        if (input.PointerPressed) Hide();
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        var tab = input.GetKeyDown(Key.Tab);
        var back = tab && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        var dir = Direction(input);
        var submit = !input.SubmitTaken && (input.GetKeyDown(Key.Space) || (input.GetKeyDown(Key.Enter) && !alt) || input.GetPadDown(PadButton.A));
        var cancel = !input.CancelTaken && (input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButton.B));
        if (!tab && dir == Vector2.Zero && !submit && !cancel) return;
        // An open options panel moves its own selection with the same keys.
        if (scene.FindObjectsOfType<OptionsPanel>().Any(p => p.IsOpen)) return;

        Collect();
        if (Focused != null && !bySelectable.ContainsKey(Focused)) Hide();

        if (cancel && CancelTarget() is { } close)
        {
            input.CancelTaken = true;
            Press(close);
            return;
        }
        if (submit && RingVisible && Focused != null)
        {
            input.SubmitTaken = true;
            Press(Focused);
            return;
        }
        if (!tab && dir == Vector2.Zero) return;
        if (candidates.Count == 0) return;

        if (!RingVisible || Focused == null)
        {
            // The first move only shows where the focus is.
            Focused ??= candidates[FocusOrder.Reading(boxes)[0]].Control;
            RingVisible = true;
            return;
        }
        var at = bySelectable[Focused];
        if (tab)
        {
            var order = FocusOrder.Reading(boxes);
            var k = Array.IndexOf(order, at);
            Focused = candidates[order[(k + (back ? order.Length - 1 : 1)) % order.Length]].Control;
            return;
        }
        if (Focused is Slider slider && dir.Y == 0 && slider.IsInteractable())
        {
            Nudge(slider, dir.X);
            return;
        }
        var next = FocusOrder.Nearest(boxes[at], dir, boxes, skip: at);
        if (next >= 0) Focused = candidates[next].Control;
    }

    private void Hide()
    {
        RingVisible = false;
        Focused = null;
    }

    private static Vector2 Direction(Input input)
    {
        if (input.GetKeyDown(Key.Up) || input.GetPadDown(PadButton.Up)) return new(0, -1);
        if (input.GetKeyDown(Key.Down) || input.GetPadDown(PadButton.Down)) return new(0, 1);
        if (input.GetKeyDown(Key.Left) || input.GetPadDown(PadButton.Left)) return new(-1, 0);
        if (input.GetKeyDown(Key.Right) || input.GetPadDown(PadButton.Right)) return new(1, 0);
        return Vector2.Zero;
    }

    // A twentieth of the range a step, one for whole numbers; the handle's direction decides which way is up.
    private static void Nudge(Slider slider, float dx)
    {
        var step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) / 20f;
        var sign = slider.direction == Slider.Direction.RightToLeft ? -1 : 1;
        slider.value += step * sign * MathF.Sign(dx);
    }

    /// <summary>The back or close control drawn on top, if one can be pressed now.</summary>
    private Selectable? CancelTarget()
    {
        Selectable? best = null;
        var bestOrder = int.MinValue;
        foreach (var c in candidates)
            if (c.Cancel && c.Order > bestOrder) { best = c.Control; bestOrder = c.Order; }
        return best;
    }

    /// <summary>What a tap on the control would do: down, up, click, with the pointer at its centre.</summary>
    private void Press(Selectable control)
    {
        var data = new PointerEventData();
        var go = control.GameObject;
        var center = bySelectable.TryGetValue(control, out var i) ? candidates[i].Box.center : Vector2.Zero;
        data.position = data.pressPosition = center;
        data.rawPointerPress = data.pointerPress = data.pointerCurrentRaycast = go;
        data.eligibleForClick = true;
        Tell<IPointerDownHandler>(go, h => h.OnPointerDown(data));
        Tell<IPointerUpHandler>(go, h => h.OnPointerUp(data));
        if (go.ActiveInHierarchy) Tell<IPointerClickHandler>(go, h => h.OnPointerClick(data));
    }

    private void Tell<T>(GameObject go, Action<T> call) where T : class
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception e) when (!scene.RethrowHookExceptions) { scene.ReportHookException(comps[i], e); }
        }
    }

    /// <summary>
    /// Every interactable control that a press at its centre would reach: hidden, covered, clipped away and
    /// disabled ones are left out, so the focus stays on the screen on top.
    /// </summary>
    private void Collect()
    {
        candidates.Clear();
        boxes.Clear();
        bySelectable.Clear();
        TopFirst();
        var screen = new Rect(0, 0, scene.Input.ScreenSize.X, scene.Input.ScreenSize.Y);
        var order = 0;
        for (var ci = topFirst.Count - 1; ci >= 0; ci--)
        {
            var canvas = topFirst[ci];
            canvas.EnsureLayout();
            var items = canvas.Items;
            for (var i = 0; i < items.Count; i++, order++)
            {
                var item = items[i];
                if (!item.Raycast || ControlOf(item.Source.GameObject) is not { } control) continue;
                var box = Canvas.ScreenBox(item.ToScreen, item.Rect);
                if (item.Clip >= 0) box = box.Intersect(canvas.Clips[item.Clip]);
                if (box.width <= 0 || box.height <= 0) continue;
                if (bySelectable.TryGetValue(control, out var k))
                {
                    var b = candidates[k].Box;
                    candidates[k] = candidates[k] with
                    {
                        Box = Rect.MinMaxRect(MathF.Min(b.xMin, box.xMin), MathF.Min(b.yMin, box.yMin), MathF.Max(b.xMax, box.xMax), MathF.Max(b.yMax, box.yMax)),
                        Order = order,
                    };
                }
                else
                {
                    bySelectable[control] = candidates.Count;
                    candidates.Add(new Candidate(control, box, order, control.GetComponent<CancelButton>() is { Enabled: true }));
                }
            }
        }
        // Keep only what a press at the centre would reach.
        for (var k = candidates.Count - 1; k >= 0; k--)
        {
            var center = candidates[k].Box.center;
            if (!screen.Contains(center) || TopControlAt(center) != candidates[k].Control) candidates.RemoveAt(k);
        }
        bySelectable.Clear();
        for (var k = 0; k < candidates.Count; k++)
        {
            bySelectable[candidates[k].Control] = k;
            boxes.Add(candidates[k].Box);
        }
    }

    private void TopFirst()
    {
        topFirst.Clear();
        foreach (var h in scene.InputHandlers)
            if (h is Canvas { IsActiveAndEnabled: true, isRootCanvas: true } c) topFirst.Add(c);
    }

    private Selectable? TopControlAt(Vector2 point)
    {
        foreach (var canvas in topFirst)
        {
            var hit = canvas.Raycast(point);
            if (hit >= 0) return ControlOf(canvas.Items[hit].Source.GameObject);
        }
        return null;
    }

    private static Selectable? ControlOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable { IsActiveAndEnabled: true } s) return s.IsInteractable() ? s : null;
            if (t.GameObject.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    private readonly record struct Candidate(Selectable Control, Rect Box, int Order, bool Cancel);
}
