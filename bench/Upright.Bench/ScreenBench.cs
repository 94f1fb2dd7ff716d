/*
 * Measures pushing and popping screens, and plain frames with a HUD, on a scene that has already
 * been warmed up. ScreenScene serves its HUD and screen list from memory through Files and takes
 * all other resources from disk, then runs every operation a few times in its constructor.
 * ScreenBench times the result, and screens-alloc counts its bytes. Screens are driven through
 * static UIManager calls and the log is redirected for the object's lifetime, so it must be
 * disposed after use.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Upright.Bench;

/// <summary>
/// The screen stack demo (three animated screens and the waiting overlay) plus a HUD, in a 1080×1920 headless
/// scene, after every screen has been shown once. The log goes nowhere: "Call on hide..." is written on every hide
/// and what a sink does with a line is not the screen manager's cost.
/// </summary>
internal sealed class ScreenScene : IDisposable
{
    /// <summary>
    /// The rootView reference names the child "View" below, so the two names must change together.
    /// The label and the partly filled bar give a HUD frame some content.
    /// </summary>
    private const string Hud = """
    { "name": "HUD",
      "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                      { "type": "GamePlayUI", "screenType": "GamePlayHUD", "rootView": { "ref": "View" } } ],
      "children": [ { "name": "View", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ],
        "children": [
          { "name": "Gems", "components": [
              { "type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "anchoredPosition": [-160, -120], "sizeDelta": [240, 90] },
              { "type": "Text", "text": "1250", "fontSize": 64, "alignment": "MiddleRight" } ] },
          { "name": "Progress", "components": [
              { "type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "anchoredPosition": [0, -260], "sizeDelta": [700, 40] },
              { "type": "Image", "sprite": "builtin:rounded?radius=20", "imageType": "Filled", "fillMethod": "Horizontal", "fillAmount": 0.4 } ] } ] } ] }
    """;

    /// <summary>
    /// Looks in its own entries first and then in the inner resources, so an entry here hides a
    /// file with the same path. Paths must match exactly, including case.
    /// </summary>
    private sealed class Files(IResources inner) : IResources
    {
        /// <summary>
        /// The hudTemplate path in the second entry must equal the first key, or the HUD is looked
        /// for in the inner resources instead.
        /// </summary>
        private static readonly Dictionary<string, string> extra = new()
        {
            ["bench/hud.json"] = Hud,
            ["bench/screens.json"] = """
                { "type": "ScreensSettings", "hudTemplate": "bench/hud.json", "screensTemplates": [
                    { "screenType": "MainMenuScreen", "screenTemplate": "screens/demo/screen_1.json" },
                    { "screenType": "ShopScreen", "screenTemplate": "screens/demo/screen_2.json" },
                    { "screenType": "GdprScreen", "screenTemplate": "screens/demo/screen_3.json" },
                    { "screenType": "WaitingScreen", "screenTemplate": "screens/waiting.json" } ] }
                """,
        };

        public bool Exists(string path) => extra.ContainsKey(path) || inner.Exists(path);
        public string? LoadText(string path) => extra.TryGetValue(path, out var t) ? t : inner.LoadText(path);
        public byte[]? LoadBytes(string path) => extra.TryGetValue(path, out var t) ? Encoding.UTF8.GetBytes(t) : inner.LoadBytes(path);
        /// <summary>
        /// An entry in memory has no place on disk, so the answer is null even if the inner
        /// resources hold a file of that name.
        /// </summary>
        public string? FullPath(string path) => extra.ContainsKey(path) ? null : inner.FullPath(path);
    }

    private sealed class NoLog : ILogSink
    {
        public void Write(LogLevel level, string text) { }
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the log is already silent while the
    /// scene is built and warmed up.
    /// </summary>
    private readonly IDisposable quiet = Log.Redirect(new NoLog());

    public ScreenScene()
    {
        var resources = new Files(FolderResources.BesideProgram());
        var loader = GameLauncher.CreateLoader(resources);
        Scene = new Scene(new SceneServices { Resources = resources });
        Scene.Input.ScreenSize = new Vector2(1080, 1920);
        var root = Scene.Instantiate(loader.LoadTemplate("screens/demo/scene.json"));
        Manager = root.Transform.Find("UIManager")!.GameObject.GetComponent<UIManager>()!;
        // The settings are replaced before the first Step, so no frame runs with the screen list
        // that came with the demo scene.
        Manager.screensSettings = loader.LoadAsset<ScreensSettings>("bench/screens.json");
        Scene.Step(2);
        // First use of everything: clones, animator bindings, list capacities.
        for (var i = 0; i < 3; i++)
        {
            ShowAndGoBack();
            UIManager.ShowWaitingScreen();
            UIManager.HideWaitingScreen();
            Scene.Step(30);
        }
        // The HUD stays shown from here on, which the frame measurements rely on, and the 30
        // frames after it keep its first-use cost out of them.
        Manager.GamePlayHUDShow();
        Scene.Step(30);
    }

    public Scene Scene { get; }
    public UIManager Manager { get; }

    /// <summary>Two pushes over the first screen and two steps back.</summary>
    public void ShowAndGoBack()
    {
        // Two pushes and two pops cancel out, so this can be repeated without the stack growing.
        // No frame is stepped in between, so only the calls themselves are measured.
        UIManager.ShowScreen(EScreenType.ShopScreen);
        UIManager.ShowScreen(EScreenType.GdprScreen);
        UIManager.GoBack();
        UIManager.GoBack();
    }

    public void Dispose()
    {
        // The manager is destroyed while the log is still redirected, so anything written during
        // its teardown is dropped too.
        Scene.DestroyImmediate(Manager.GameObject);
        quiet.Dispose();
    }
}

[MemoryDiagnoser]
public class ScreenBench
{
    private ScreenScene screens = null!;

    [GlobalSetup]
    public void Setup() => screens = new ScreenScene();

    [GlobalCleanup]
    public void Cleanup() => screens.Dispose();

    [Benchmark(Description = "2 × ShowScreen + 2 × GoBack, screens made")]
    public void ShowAndGoBack() => screens.ShowAndGoBack();

    [Benchmark(Description = "steady frame with the HUD and a screen shown")]
    public void HudFrame() => screens.Scene.Step(1);
}

/// <summary>`measure screens-alloc`: bytes per stack operation and per HUD frame, after first use (goal 0 for both).</summary>
internal static class ScreenMeasurements
{
    public static void Register()
    {
        Measurements.Register("screens-alloc", () =>
        {
            using var screens = new ScreenScene();
            const int rounds = 10_000;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < rounds; i++) screens.ShowAndGoBack();
            // Each round makes four calls, so 10,000 rounds are averaged over 40,000 operations.
            var stack = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(rounds * 4);

            const int frames = 6_000;
            // The counter is read again so that the stack calls stay out of the frame figure. No
            // frame has run since those calls, so any work they left for the next one falls into
            // this count.
            before = GC.GetAllocatedBytesForCurrentThread();
            screens.Scene.Step(frames);
            var frame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            return $"{stack:F1} bytes per ShowScreen/GoBack ({rounds * 4} calls), {frame:F1} bytes per HUD frame ({frames} frames)";
        });
    }
}
