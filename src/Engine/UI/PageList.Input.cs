/*
 * Turns drags, paging keys and the mouse wheel into movement of the scroll offset, and runs the
 * tween that settles the list. A drag moves the offset directly and stops a running tween; its
 * release picks a cell to snap to, or just brings the offset back into range when snapping is off.
 * Update reads keys and wheel only while no drag is on, then advances the tween in unscaled time.
 * StepTween alone ends a tween normally and reports the snap.
 */
using System.Numerics;

namespace Upright.Engine.UI;

public sealed partial class PageList
{
    // A drag held still this long before the release is no fling.
    private const float FlingWindow = 0.1f;

    private bool tweenActive;
    private float tweenFrom;
    private float tweenTo;
    private float tweenElapsed;
    private float tweenTime;
    private Ease tweenEase;
    /// <summary>
    /// The cell the tween settles on, or -1 when it only moves to an offset.
    /// </summary>
    private int tweenSnapIndex = -1;
    private Action? tweenComplete;

    private int dragStartCell;
    /// <summary>
    /// Smoothed speed in scroll units per second, positive towards later cells.
    /// </summary>
    private float dragVelocity;
    private float lastDragTime;
    private float wheelAccumulated;

    /// <summary>The cell the list is settling on, or the one it rests on.</summary>
    public int TargetCellIndex => tweenActive && tweenSnapIndex >= 0 ? tweenSnapIndex : CurrentCellIndex;

    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData eventData) { }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        // A drag takes over from a settle that was on its way; where it ends decides anew.
        dragStartCell = tweenActive && tweenSnapIndex >= 0 ? tweenSnapIndex : CurrentCellIndex;
        // Cleared only after the line above has read the settling cell, which counts only while
        // the tween is active.
        tweenActive = false;
        IsDragging = true;
        dragVelocity = 0;
        lastDragTime = Time.UnscaledTime;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        // OnDisable can end a drag while the pointer is still down; later moves are then ignored.
        if (!IsDragging) return;
        var pixelsPerUnit = MathF.Abs(Transform.LossyScale.X);
        if (pixelsPerUnit <= 0) return;
        // Content follows the pointer: moving it right scrolls back.
        var moved = -eventData.delta.X / pixelsPerUnit;
        var max = ScrollSize;
        var next = scroll + moved;
        // Only movement further out is damped; the way back is at full speed. With an end at 1000
        // and elasticity 0.5, a move of 20 from 1000 reaches 1010.
        if ((next < 0 && moved < 0) || (next > max && moved > 0)) next = scroll + moved * elasticity;
        scroll = next;
        container.anchoredPosition = new Vector2(-scroll, 0);
        UpdateVisibleCells();

        var now = Time.UnscaledTime;
        var dt = now - lastDragTime;
        // Two moves in one frame give a dt of 0; the move is then taken as one frame at 60 per
        // second.
        var speed = dt > 0 ? moved / dt : moved * 60f;
        dragVelocity = float.Lerp(dragVelocity, speed, 0.6f);
        lastDragTime = now;
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
        if (!IsDragging) return;
        IsDragging = false;
        // Speed is updated only by moves, so a pointer held still would otherwise keep its old
        // one.
        if (Time.UnscaledTime - lastDragTime > FlingWindow) dragVelocity = 0;
        if (!snapping || sizes.Count == 0)
        {
            StartTween(Math.Clamp(scroll, 0, ScrollSize), snapTweenType, snapTweenTime, -1, null);
            return;
        }
        var target = CurrentCellIndex;
        // A fling adds a page only if the drag itself did not change the cell: a quick flick from
        // cell 2 that still ends on 2 goes to 3, while a drag already on 3 stays there.
        if (target == dragStartCell && MathF.Abs(dragVelocity) >= flingSpeed) target += MathF.Sign(dragVelocity);
        SnapTo(target);
    }

    protected internal override void Update()
    {
        var input = Scene.Input;
        if (!IsDragging && sizes.Count > 0)
        {
            if (keyboardPaging)
            {
                if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A)) Page(-1);
                if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D)) Page(1);
            }
            if (wheelPaging && input.ScrollDelta != 0 && viewport.ContainsScreenPoint(input.PointerPosition))
            {
                // Touchpads send fractions of a notch; a whole notch moves a page.
                wheelAccumulated += input.ScrollDelta;
                // Three deltas of 0.4 add up to 1.2 and move one page; the remainder is dropped,
                // and one large delta also moves only one page.
                if (MathF.Abs(wheelAccumulated) >= 1)
                {
                    Page(wheelAccumulated > 0 ? -1 : 1);
                    wheelAccumulated = 0;
                }
            }
        }
        // Comes last, so a tween started above takes its first step in this frame.
        if (tweenActive) StepTween(Time.UnscaledDeltaTime);
    }

    /// <summary>One cell back (−1) or on (+1) from where the list is settling; nothing past either end.</summary>
    public void Page(int direction)
    {
        if (sizes.Count == 0) return;
        // Counts from the settling cell, so a second press on the way to 3 leads to 4.
        var from = TargetCellIndex;
        var to = Math.Clamp(from + Math.Sign(direction), 0, sizes.Count - 1);
        if (to != from) SnapTo(to);
    }

    protected internal override void OnDisable()
    {
        // Hidden halfway: rest where it was going, so that the cell reported and the cell shown agree.
        if (IsDragging)
        {
            IsDragging = false;
            if (snapping && sizes.Count > 0) SnapTo(CurrentCellIndex);
        }
        // An infinite step completes the tween at once, callbacks included.
        if (tweenActive) StepTween(float.PositiveInfinity);
    }

    /// <summary>
    /// Starts from the present offset and replaces any running tween. With no duration it finishes
    /// before returning.
    /// </summary>
    private void StartTween(float target, Ease ease, float time, int snapIndex, Action? complete)
    {
        tweenFrom = scroll;
        tweenTo = target;
        tweenElapsed = 0;
        tweenTime = time;
        tweenEase = ease;
        tweenSnapIndex = snapIndex;
        tweenComplete = complete;
        tweenActive = true;
        if (time <= 0) StepTween(0);
    }

    private void StepTween(float dt)
    {
        tweenElapsed += dt;
        var t = tweenTime <= 0 ? 1 : Math.Clamp(tweenElapsed / tweenTime, 0, 1);
        // Lands exactly on the target, whatever the easing or rounding would give.
        scroll = t >= 1 ? tweenTo : float.Lerp(tweenFrom, tweenTo, Easing.Evaluate(tweenEase, t));
        container.anchoredPosition = new Vector2(-scroll, 0);
        UpdateVisibleCells();
        if (t < 1) return;
        // The state is cleared before the callbacks run, so one of them can start a new tween
        // without having it wiped here.
        tweenActive = false;
        var complete = tweenComplete;
        tweenComplete = null;
        var snapped = tweenSnapIndex;
        tweenSnapIndex = -1;
        // Reported only if the cell has a view at that moment; the completion callback runs either
        // way.
        if (snapped >= 0 && GetCellViewAtDataIndex(snapped) is { } view) cellViewSnapped?.Invoke(this, snapped, snapped, view);
        complete?.Invoke();
    }
}
