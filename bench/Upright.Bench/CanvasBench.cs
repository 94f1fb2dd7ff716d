/*
 * Builds one synthetic UI scene and measures the canvas work in it. Busy assembles the scene in
 * its constructor and steps it before returning, so callers get it already running. The
 * BenchmarkDotNet class creates one instance in its setup; the registered "canvas" measurement
 * creates another when it is invoked and returns its figures as one line of text. Scene.Step moves
 * the counter, animators and particles on, so state carries over from one call to the next.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Upright.Bench;

/// <summary>
/// A busy screen: a full-screen backdrop, 12 panels of 10 buttons (image, label and, on half of them, an icon), a
/// counter label that changes every frame, five pulsing animators and a canvas particle system — about 310
/// graphics and 120 buttons. Layout and hit tests are what the canvas does every frame before anything is drawn.
/// </summary>
internal static class CanvasScenes
{
    public sealed class Busy
    {
        public readonly Scene Scene = new();
        public readonly Canvas Canvas;
        public int Clicks;
        private readonly Text counter;
        /// <summary>
        /// The strings are made once here, so changing the counter's text creates no new string
        /// that would show up in the allocation figures.
        /// </summary>
        private readonly string[] counts = Enumerable.Range(0, 100).Select(i => i.ToString()).ToArray();
        private int frame;

        public Busy()
        {
            Scene.Input.ScreenSize = new Vector2(540, 960);
            var root = Scene.CreateObject("Canvas");
            root.AddComponent<RectTransform>();
            Canvas = root.AddComponent<Canvas>();
            var backdrop = Rect(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            backdrop.GameObject.AddComponent<Image>().color = Color.Clear;
            backdrop.GameObject.AddComponent<EventTrigger>();
            var pulse = new AnimatorController
            {
                states = [new() { name = "Pulse", clip = new AnimationClip { length = 1, loop = true, curves = [new() { path = "", property = "scale", keys = [[0, 1], [0.5f, 1.1f], [1, 1]] }] } }],
            };
            for (var p = 0; p < 12; p++)
            {
                // The first division is on integers and picks column and row, the second scales to
                // anchors: p = 4 gives (1/3, 1/4) to (2/3, 2/4). The size of -10 makes the panel
                // 10 units smaller than that cell both ways, which leaves the gaps.
                var panel = Rect(root, "Panel" + p, new(p % 3 / 3f, p / 3 / 4f), new((p % 3 + 1) / 3f, (p / 3 + 1) / 4f), Vector2.Zero, new(-10, -10));
                panel.GameObject.AddComponent<Image>();
                var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
                grid.cellSize = new Vector2(80, 100);
                grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
                grid.constraintCount = 4;
                for (var b = 0; b < 10; b++)
                {
                    // Position and size are nominal, since the grid places its children in 80 by
                    // 100 cells, ten buttons filling rows of 4, 4 and 2.
                    var button = Rect(panel.GameObject, "Button" + b, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
                    button.GameObject.AddComponent<Image>().sprite = BuiltinSprites.Get("builtin:rounded?radius=12");
                    button.GameObject.AddComponent<Button>().onClick.AddListener(() => Clicks++);
                    var label = Rect(button.GameObject, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
                    var text = label.GameObject.AddComponent<Text>();
                    text.text = "按钮 " + b;
                    text.fontSize = 20;
                    text.alignment = TextAnchor.MiddleCenter;
                    // Labels and icons take no part in hit tests, so a press on them lands on the
                    // button's own image.
                    text.raycastTarget = false;
                    if (b % 2 == 0)
                    {
                        var icon = Rect(button.GameObject, "Icon", new(0.5f, 1), new(0.5f, 1), new(0, -20), new(24, 24));
                        icon.GameObject.AddComponent<Image>().raycastTarget = false;
                    }
                }
                if (p < 5) panel.GameObject.AddComponent<Animator>().controller = pulse;
            }
            var c = Rect(root, "Counter", new(0.5f, 1), new(0.5f, 1), new(0, -60), new(300, 80));
            counter = c.GameObject.AddComponent<Text>();
            var sparks = Rect(root, "Sparks", new(0.5f), new(0.5f), Vector2.Zero, new(10, 10)).GameObject.AddComponent<ParticleSystem>();
            // At 30 particles a second living one second, about 30 are alive at once, well under
            // the cap of 64.
            sparks.rateOverTime = 30;
            sparks.startLifetime = new(1, 1);
            sparks.startSpeed = new(100, 300);
            sparks.maxParticles = 64;
            // Set after the counter text exists, because Tick writes to it from the first step on.
            root.AddComponent<CounterTicker>().Tick = Tick;
            Scene.Step(120);
        }

        /// <summary>
        /// The index wraps after 100 texts, so frame 100 shows "0" again.
        /// </summary>
        private void Tick() => counter.text = counts[frame++ % counts.Length];

        /// <summary>
        /// The images and texts built above come to 314: 1 backdrop, 12 panels, 120 buttons, 120
        /// labels, 60 icons and 1 counter.
        /// </summary>
        public int GraphicCount => Canvas.GameObject.GetComponentsInChildren<Graphic>().Length;

        /// <summary>
        /// With equal anchors the size is the rectangle's own; with anchors apart it is added to
        /// the span between them, so zero fills the span.
        /// </summary>
        private static RectTransform Rect(GameObject parent, string name, Vector2 aMin, Vector2 aMax, Vector2 pos, Vector2 size)
        {
            var go = parent.Scene.CreateObject(name, parent.Transform);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = aMin;
            rt.anchorMax = aMax;
            rt.sizeDelta = size;
            rt.anchoredPosition = pos;
            return rt;
        }

        /// <summary>The first button of the lower left panel, in window pixels.</summary>
        public static readonly Vector2 ButtonPixel = new(22, 748);

        /// <summary>A gap between panels: a hit test there looks at every control before the backdrop.</summary>
        public static readonly Vector2 GapPixel = new(180, 120);

        /// <summary>A press and a release on a button, then a quiet frame.</summary>
        public void TapFrames()
        {
            var at = ButtonPixel;
            // Press and release each get a step of their own, so the scene sees them in separate
            // frames. One call is three steps, and the measurement below divides by that.
            Scene.Input.PressPointer(at);
            Scene.Step(1);
            Scene.Input.ReleasePointer(at);
            Scene.Step(1);
            Scene.Step(1);
        }
    }

    private sealed class CounterTicker : Component
    {
        public Action? Tick;
        protected internal override void Update() => Tick?.Invoke();
    }
}

[MemoryDiagnoser]
public class CanvasBench
{
    private CanvasScenes.Busy busy = null!;

    [GlobalSetup]
    public void Setup() => busy = new CanvasScenes.Busy();

    [Benchmark(Description = "layout pass, ~310 graphics")]
    public void Layout() => busy.Canvas.UpdateLayout();

    [Benchmark(Description = "hit test through every control to the backdrop")]
    public int HitTestMiss() => busy.Canvas.Raycast(CanvasScenes.Busy.GapPixel);

    /// <summary>
    /// The result is returned so that BenchmarkDotNet consumes it and the call cannot be optimised
    /// away.
    /// </summary>
    [Benchmark(Description = "hit test on a button")]
    public int HitTestButton() => busy.Canvas.Raycast(CanvasScenes.Busy.ButtonPixel);

    [Benchmark(Description = "steady frame (input, animators, particles, layout)")]
    public void Frame() => busy.Scene.Step(1);
}

internal static class CanvasMeasurements
{
    public static void Register()
    {
        Measurements.Register("canvas", () =>
        {
            var busy = new CanvasScenes.Busy();
            const int frames = 3000;
            // Runs the tapping path first, so that its one-time costs fall before the first
            // allocation reading. These 100 taps still count in the reported clicks.
            for (var i = 0; i < 100; i++) busy.TapFrames();
            // This counter covers the current thread alone, so allocations made on other threads
            // are not in the figures.
            var before = GC.GetAllocatedBytesForCurrentThread();
            busy.Scene.Step(frames);
            var steady = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            before = GC.GetAllocatedBytesForCurrentThread();
            // 1000 calls of three steps make 3000 frames, which is why dividing by frames below is
            // right.
            for (var i = 0; i < frames / 3; i++) busy.TapFrames();
            var tapping = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) busy.Canvas.UpdateLayout();
            var layoutUs = sw.Elapsed.TotalMicroseconds / frames;
            sw.Restart();
            var hits = 0;
            // A result of zero or more counts as a hit; summing them uses the result and shows in
            // the report whether the tests found something.
            for (var i = 0; i < frames; i++) hits += busy.Canvas.Raycast(CanvasScenes.Busy.GapPixel) >= 0 ? 1 : 0;
            var missUs = sw.Elapsed.TotalMicroseconds / frames;
            return $"{busy.GraphicCount} graphics; layout {layoutUs:F1} µs, hit test to the backdrop {missUs:F1} µs; " +
                   $"{steady:F1} bytes allocated per steady frame, {tapping:F1} per frame while tapping ({busy.Clicks} clicks, {hits} hits)";
        });
    }
}
