using System.Numerics;

namespace Upright.Engine.UI;

public sealed partial class Canvas
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    private readonly PointerEventData pointer = new();
    private bool pressActive;
    private Vector2 lastPointer;

    /// <summary>The press this canvas is following, if any (tests and tools look at it).</summary>
    public PointerEventData? CurrentPress => pressActive ? pointer : null;

    /// <summary>
    /// Offered the frame's input before anything else: a press goes to the topmost raycast target under it
    /// (and only to it); a press that no target here takes is left for canvases below and the scene.
    /// </summary>
    public void HandleInput(Input input)
    {
        if (!IsActiveAndEnabled || !isRootCanvas) return;
        UpdateLayout();
        var at = input.PointerPosition;

        if (pressActive)
        {
            if (input.PointerReleased || input.PointerPressed) Release(at);
            else if (input.PointerHeld) Move(at);
            else CancelPress();
        }

        if (input.PointerPressed && !input.PointerPressTaken)
        {
            var hit = Raycast(at);
            if (hit >= 0)
            {
                input.PointerPressTaken = true;
                Press(items[hit].Source.GameObject, at);
                if (input.PointerReleased && !input.PointerHeld) Release(at);
            }
        }
        lastPointer = at;
    }

    /// <summary>
    /// The object a press at this window pixel would reach now: the topmost raycast target of the topmost live
    /// canvas that has one there, or null when the press would reach no canvas.
    /// </summary>
    public static GameObject? HitAt(Scene scene, Vector2 at)
    {
        var list = scene.InputHandlers;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Canvas { IsActiveAndEnabled: true, isRootCanvas: true } canvas) continue;
            // Laid out afresh: a view opened earlier in this frame counts.
            canvas.UpdateLayout();
            var hit = canvas.Raycast(at);
            if (hit >= 0) return canvas.items[hit].Source.GameObject;
        }
        return null;
    }

    private void Press(GameObject target, Vector2 at)
    {
        pointer.Reset();
        pressActive = true;
        pointer.position = pointer.pressPosition = at;
        pointer.rawPointerPress = pointer.pointerCurrentRaycast = target;
        pointer.eligibleForClick = true;
        lastPointer = at;

        var pressed = ExecuteUpwards<IPointerDownHandler>(target, PointerEvent.Down);
        pointer.pointerPress = pressed ?? FindHandler<IPointerClickHandler>(target);
        pointer.pointerDrag = FindHandler<IDragHandler>(target);
        if (pointer.pointerDrag != null) Execute<IInitializePotentialDragHandler>(pointer.pointerDrag, PointerEvent.InitializeDrag);
    }

    private void Move(Vector2 at)
    {
        pointer.delta = at - lastPointer;
        pointer.position = at;
        var drag = pointer.pointerDrag;
        if (drag == null || !drag.ActiveInHierarchy) return;
        if (!pointer.dragging)
        {
            var far = Vector2.DistanceSquared(at, pointer.pressPosition) >= dragThreshold * dragThreshold;
            if (!far && pointer.useDragThreshold) return;
            Execute<IBeginDragHandler>(drag, PointerEvent.BeginDrag);
            pointer.dragging = true;
            // Dragging something other than what was pressed ends the press without a click (a list under a tile).
            if (pointer.pointerPress != null && pointer.pointerPress != drag)
            {
                Execute<IPointerUpHandler>(pointer.pointerPress, PointerEvent.Up);
                pointer.eligibleForClick = false;
                pointer.pointerPress = null;
            }
        }
        if (pointer.delta != Vector2.Zero) Execute<IDragHandler>(drag, PointerEvent.Drag);
    }

    private void Release(Vector2 at)
    {
        if (at != pointer.position) Move(at);
        pointer.position = at;
        var hit = Raycast(at);
        var over = hit >= 0 ? items[hit].Source.GameObject : null;
        pointer.pointerCurrentRaycast = over;
        var pressed = pointer.pointerPress;
        if (pressed != null)
        {
            Execute<IPointerUpHandler>(pressed, PointerEvent.Up);
            var clickTarget = over != null ? FindHandler<IPointerClickHandler>(over) : null;
            if (clickTarget == pressed && pointer.eligibleForClick && pressed.ActiveInHierarchy)
                Execute<IPointerClickHandler>(pressed, PointerEvent.Click);
        }
        if (pointer.dragging && pointer.pointerDrag is { } drag) Execute<IEndDragHandler>(drag, PointerEvent.EndDrag);
        pressActive = false;
        pointer.Reset();
    }

    /// <summary>Forgets a press whose canvas went away; controls are told the pointer is up, without a click.</summary>
    private void CancelPress()
    {
        if (!pressActive) return;
        pressActive = false;
        if (pointer.pointerPress is { } pressed) Execute<IPointerUpHandler>(pressed, PointerEvent.Up);
        if (pointer.dragging && pointer.pointerDrag is { } drag) Execute<IEndDragHandler>(drag, PointerEvent.EndDrag);
        pointer.Reset();
    }

    private enum PointerEvent { Down, Up, Click, InitializeDrag, BeginDrag, Drag, EndDrag }

    /// <summary>The nearest object, from <paramref name="from"/> up, with a live handler of that kind.</summary>
    public static GameObject? FindHandler<T>(GameObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private GameObject? ExecuteUpwards<T>(GameObject from, PointerEvent e) where T : class
    {
        var target = FindHandler<T>(from);
        if (target != null) Execute<T>(target, e);
        return target;
    }

    /// <summary>Tells every live handler of that kind on the object, in component order.</summary>
    private void Execute<T>(GameObject target, PointerEvent e) where T : class
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (e)
                {
                    case PointerEvent.Down: ((IPointerDownHandler)c).OnPointerDown(pointer); break;
                    case PointerEvent.Up: ((IPointerUpHandler)c).OnPointerUp(pointer); break;
                    case PointerEvent.Click: ((IPointerClickHandler)c).OnPointerClick(pointer); break;
                    case PointerEvent.InitializeDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(pointer); break;
                    case PointerEvent.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(pointer); break;
                    case PointerEvent.Drag: ((IDragHandler)c).OnDrag(pointer); break;
                    case PointerEvent.EndDrag: ((IEndDragHandler)c).OnEndDrag(pointer); break;
                }
            }
            catch (Exception ex) when (!Scene.RethrowHookExceptions)
            {
                Scene.ReportHookException(c, ex);
            }
        }
    }
}
