using System.Globalization;
using System.Numerics;

namespace Upright.Hosting;

/// <summary>
/// Plays an <see cref="InputScript"/> into a scene. The host calls <see cref="BeforeFrame"/> once a frame, before
/// <see cref="Scene.RunFrame"/>: every event whose time has come (scene game time) is delivered, in script order,
/// with at most one change of the pointer and of each key per frame, so that a tap is a press on one frame and
/// a release on the next and a pointer-down handler sees the press.
/// </summary>
public sealed class ScriptPlayer(InputScript script)
{
    // Game time adds up float frame lengths; this keeps "1.0" from missing the frame that reaches it.
    private const double TimeSlack = 1e-6;

    private enum StepKind { PointerDown, PointerUp, KeyDown, KeyUp, Screenshot, Quit, PadDown, PadUp }

    /// <summary>One change for one frame; a tap or a key makes two.</summary>
    private readonly record struct Step(ScriptEvent Event, StepKind Kind, Vector2? At = null, string? Path = null);

    private readonly Queue<Step> queue = new();
    private readonly HashSet<Key> keysChanged = [];
    private readonly HashSet<PadButton> padsChanged = [];
    private readonly List<string> screenshots = [];
    private int next;
    private Vector2 pressedAt;

    public InputScript Script { get; } = script;

    /// <summary>A <c>quit</c> line was reached; the host runs this frame and stops.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Why the script cannot go on (a click on a path that is not there); the run fails.</summary>
    public string? Failure { get; private set; }

    /// <summary>Every event has been delivered.</summary>
    public bool Finished => next == Script.Events.Count && queue.Count == 0;

    /// <summary>Files the script asked to save this frame's picture to; the desktop host saves them after drawing.</summary>
    public IReadOnlyList<string> PendingScreenshots => screenshots;

    /// <summary>Returns the pending screenshots and forgets them.</summary>
    public string[] TakeScreenshots()
    {
        var files = screenshots.ToArray();
        screenshots.Clear();
        return files;
    }

    public void BeforeFrame(Scene scene)
    {
        if (QuitRequested || Failure != null) return;
        var now = scene.Time.ScriptTime;
        var events = Script.Events;
        while (next < events.Count && events[next].Time <= now + TimeSlack) Expand(events[next++]);
        Deliver(scene);
    }

    private void Expand(ScriptEvent e)
    {
        switch (e.Action)
        {
            case ScriptAction.Tap:
                queue.Enqueue(new Step(e, StepKind.PointerDown, e.Point));
                queue.Enqueue(new Step(e, StepKind.PointerUp));
                break;
            case ScriptAction.Click:
                queue.Enqueue(new Step(e, StepKind.PointerDown, Path: e.Text));
                queue.Enqueue(new Step(e, StepKind.PointerUp));
                break;
            case ScriptAction.Press:
                queue.Enqueue(new Step(e, StepKind.PointerDown, e.Point));
                break;
            case ScriptAction.Release:
                queue.Enqueue(new Step(e, StepKind.PointerUp, e.Point));
                break;
            case ScriptAction.Key:
                queue.Enqueue(new Step(e, StepKind.KeyDown));
                queue.Enqueue(new Step(e, StepKind.KeyUp));
                break;
            case ScriptAction.Pad:
                queue.Enqueue(new Step(e, StepKind.PadDown));
                queue.Enqueue(new Step(e, StepKind.PadUp));
                break;
            case ScriptAction.PadDown:
                queue.Enqueue(new Step(e, StepKind.PadDown));
                break;
            case ScriptAction.PadUp:
                queue.Enqueue(new Step(e, StepKind.PadUp));
                break;
            case ScriptAction.KeyDown:
                queue.Enqueue(new Step(e, StepKind.KeyDown));
                break;
            case ScriptAction.KeyUp:
                queue.Enqueue(new Step(e, StepKind.KeyUp));
                break;
            case ScriptAction.Screenshot:
                queue.Enqueue(new Step(e, StepKind.Screenshot, Path: e.Text));
                break;
            case ScriptAction.Quit:
                queue.Enqueue(new Step(e, StepKind.Quit));
                break;
        }
    }

    private void Deliver(Scene scene)
    {
        var input = scene.Input;
        var pointerChanged = false;
        keysChanged.Clear();
        padsChanged.Clear();
        while (queue.Count > 0)
        {
            var step = queue.Peek();
            var isPointer = step.Kind is StepKind.PointerDown or StepKind.PointerUp;
            var isKey = step.Kind is StepKind.KeyDown or StepKind.KeyUp;
            // Steps wait behind a blocked one, so that the script's order holds across frames too.
            if (isPointer && pointerChanged) return;
            if (isKey && !keysChanged.Add(step.Event.Key)) return;
            if (step.Kind is StepKind.PadDown or StepKind.PadUp && !padsChanged.Add(step.Event.Pad)) return;
            queue.Dequeue();
            pointerChanged |= isPointer;

            switch (step.Kind)
            {
                case StepKind.PointerDown:
                    if (!TryPressPoint(scene, step, out var at)) return;
                    pressedAt = at;
                    input.PressPointer(at);
                    break;
                case StepKind.PointerUp:
                    input.ReleasePointer(step.At ?? pressedAt);
                    break;
                case StepKind.KeyDown:
                    input.PressKey(step.Event.Key);
                    break;
                case StepKind.KeyUp:
                    input.ReleaseKey(step.Event.Key);
                    break;
                case StepKind.PadDown:
                    input.PressPad(step.Event.Pad);
                    break;
                case StepKind.PadUp:
                    input.ReleasePad(step.Event.Pad);
                    break;
                case StepKind.Screenshot:
                    screenshots.Add(step.Path!);
                    break;
                case StepKind.Quit:
                    QuitRequested = true;
                    queue.Clear();
                    return;
            }
        }
    }

    /// <summary>A click path that starts so stands for any active canvas element whose path ends with the rest.</summary>
    public const string AnyPrefix = "**/";

    /// <summary>The one active canvas element whose path is, or ends with, "/" and <paramref name="ending"/>.</summary>
    private static GameObject? FindByEnding(Scene scene, string ending, out string? problem)
    {
        problem = null;
        GameObject? found = null;
        var all = scene.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy || !go.Components.OfType<IScreenRect>().Any()) continue;
            var path = go.Transform.Path;
            if (path != ending && !(path.EndsWith(ending, StringComparison.Ordinal) && path[path.Length - ending.Length - 1] == '/')) continue;
            if (found != null)
            {
                problem = $"two active canvas elements match: {found.Transform.Path} and {path}";
                return null;
            }
            found = go;
        }
        if (found == null) problem = "no active canvas element has a path that ends so";
        return found;
    }

    /// <summary>Scrolls every list above the element so that it is in view.</summary>
    private static void Reveal(GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is IScrollIntoView list && c.IsActiveAndEnabled) list.ScrollIntoView(go.Transform);
    }

    private bool TryPressPoint(Scene scene, Step step, out Vector2 at)
    {
        if (step.Path == null)
        {
            at = step.At ?? scene.Input.ScreenSize / 2;
            return true;
        }

        at = default;
        string? problem = null;
        var go = step.Path.StartsWith(AnyPrefix, StringComparison.Ordinal)
            ? FindByEnding(scene, step.Path[AnyPrefix.Length..], out problem)
            : scene.FindPath(step.Path);
        if (problem != null) { }
        else if (go == null) problem = "there is no object at that path";
        else
        {
            var rect = go.Components.OfType<IScreenRect>().FirstOrDefault();
            if (rect != null) Reveal(go);
            if (rect == null) problem = "the object there is not a canvas element";
            else if (!rect.TryGetScreenCenter(out at)) problem = "the element is not on screen";
        }
        if (problem == null) return true;

        var e = step.Event;
        var when = scene.Time.ScriptTime.ToString("0.###", CultureInfo.InvariantCulture);
        Failure = $"{Script.Source}:{e.Line}: click {step.Path}: {problem} (game time {when} s)";
        Log.Error(Failure);
        queue.Clear();
        return false;
    }
}
