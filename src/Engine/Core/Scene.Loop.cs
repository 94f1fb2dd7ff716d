namespace Upright.Engine.Core;

public sealed partial class Scene
{
    private float fixedAccumulator;

    /// <summary>Phases of a frame, for hosts that draw between after-frame and end of frame.</summary>
    public event Action? Drawing;

    /// <summary>
    /// One frame: input, fixed steps, first-frame and per-frame hooks, routines, tweens and streams,
    /// after-frame hooks, drawing, then end-of-frame routines and removal of destroyed objects.
    /// </summary>
    public void RunFrame(float realDeltaTime)
    {
        if (realDeltaTime < 0 || float.IsNaN(realDeltaTime)) realDeltaTime = 0;
        var unscaled = MathF.Min(realDeltaTime, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime += unscaled;
        var scaled = Time.Paused ? 0f : unscaled * Time.TimeScale;
        if (Time.Paused) Time.PausedSeconds += unscaled;
        Time.FrameDeltaTime = scaled;
        Time.TimeAsDouble += scaled;
        Time.Time = (float)Time.TimeAsDouble;

        // 1. Input: the canvas (and anything else that asked) sees presses first.
        for (var i = 0; i < InputHandlers.Count; i++) InputHandlers[i].HandleInput(Input);

        // 2. Fixed steps. A component's first frame comes before its first physics step, so
        // pending first-frame hooks run here too (and again below for those made by the step).
        RunStarts();
        fixedAccumulator += scaled;
        var step = Time.FixedDeltaTime;
        while (step > 0 && fixedAccumulator >= step - 1e-6f)
        {
            fixedAccumulator -= step;
            RunFixedStep(step);
        }

        // 3. First frame, per frame, routines, tweens, streams.
        RunStarts();
        for (var i = 0; i < updateList.Count; i++)
        {
            var c = updateList[i];
            if (!c.startDone || !c.enabledCalled || c.destroyed) continue;
            try { c.Update(); }
            catch (Exception e) when (!RethrowHookExceptions) { ReportHookException(c, e); }
        }
        Routines.RunFrame();
        Tweens.Update(scaled, unscaled);
        TimeProvider.Advance(TimeSpan.FromSeconds(scaled));
        Frames.Tick();

        // 4. After every frame (the camera).
        for (var i = 0; i < lateUpdateList.Count; i++)
        {
            var c = lateUpdateList[i];
            if (!c.startDone || !c.enabledCalled || c.destroyed) continue;
            try { c.LateUpdate(); }
            catch (Exception e) when (!RethrowHookExceptions) { ReportHookException(c, e); }
        }
        AfterLateUpdate?.Invoke();
        // After the camera moved: sounds that follow a transform are heard from where it is now.
        Audio.Update();

        // 5. Draw.
        Drawing?.Invoke();

        // 6. End of frame.
        Routines.RunEndOfFrame();
        FlushDestroyed();
        Input.EndFrame();
    }

    private void RunFixedStep(float step)
    {
        Time.InFixedStep = true;
        try
        {
            for (var i = 0; i < fixedUpdateList.Count; i++)
            {
                var c = fixedUpdateList[i];
                if (!c.startDone || !c.enabledCalled || c.destroyed) continue;
                try { c.FixedUpdate(); }
                catch (Exception e) when (!RethrowHookExceptions) { ReportHookException(c, e); }
            }
            Physics.Step(step);
            Time.FixedTime += step;
            Physics.DispatchCallbacks();
        }
        finally { Time.InFixedStep = false; }
    }

    private readonly List<Component> startBatch = [];

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        startBatch.Clear();
        // The batch leaves the pending list in one pass: removing each by search made a big clone quadratic.
        var kept = 0;
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            // The first frame is always a later frame than the one that created the component.
            if (c.createdFrame < Time.FrameCount && c.enabledCalled) startBatch.Add(c);
            else pendingStart[kept++] = c;
        }
        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
        foreach (var c in startBatch)
        {
            if (c.destroyed || c.startDone) continue;
            c.startDone = true;
            try { c.Start(); }
            catch (Exception e) when (!RethrowHookExceptions) { ReportHookException(c, e); }
        }
    }

    private void FlushDestroyed()
    {
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var c = componentDestroyQueue[^1];
                componentDestroyQueue.RemoveAt(componentDestroyQueue.Count - 1);
                RemoveComponent(c, detach: true);
                continue;
            }
            var go = destroyQueue[^1];
            destroyQueue.RemoveAt(destroyQueue.Count - 1);
            RemoveObject(go);
        }
        Compact();
    }

    /// <summary>Runs frames of a fixed length; tests and the headless host use it.</summary>
    public void Step(int frames, float frameTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            if (Services.Clock is VirtualClock vc) vc.Advance(frameTime);
            RunFrame(frameTime);
        }
    }
}

public interface IInputHandler
{
    /// <summary>Offered this frame's input first; a handler that takes a press marks it used.</summary>
    void HandleInput(Input input);
}
