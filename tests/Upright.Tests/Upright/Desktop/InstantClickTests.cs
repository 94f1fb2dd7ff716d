namespace Upright.Tests.Desktop;

/// <summary>
/// Clicks pressed and released between two frames, as a quick touchpad tap or xdotool's click makes them: the
/// window library alone keeps only the button's state and would never see them.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class InstantClickTests
{
    [DesktopFact(NeedsXdotool = true)]
    public void An_instant_click_presses_the_play_button_and_the_next_one_kicks_the_bottle() => WindowProcess.Run("instant-clicks");

    internal static void InstantClicksPlayAndKick()
    {
        var data = Path.Combine(Path.GetTempPath(), "upright-desktop-" + Guid.NewGuid().ToString("N"));
        var host = new DesktopHost();
        ClickProbe? probe = null;
        int backdropTaps;
        try
        {
            using var log = Log.Capture();
            var code = host.Run(new HostOptions { Seconds = 40, DataDir = data, Seed = 3 }, (services, _) =>
            {
                var scene = GameLauncher.CreateScene(services, new LaunchOptions());
                probe = scene.CreateObject("Probe").AddComponent<ClickProbe>();
                probe.Done = host.RequestClose;
                return scene;
            });
            Assert.Equal(0, code);
            backdropTaps = log.Entries.Count(e => e.Text.StartsWith("BackDropClick", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        Assert.True(probe!.Seen.Count == 2, $"the game saw only: {string.Join("; ", probe.Seen)}");
        Assert.Equal(["playing", "kicked"], probe.Seen);
        // One click, one tap on the backdrop: counted once, not again from the button's state.
        Assert.Equal(1, backdropTaps);
    }

    /// <summary>Clicks the play button, then the backdrop, each with one instant click, and notes what the game did.</summary>
    private sealed class ClickProbe : Component
    {
        public readonly List<string> Seen = [];
        public Action Done = () => { };
        private System.Diagnostics.Process? tool;
        private int clicks;
        private float clickedAt;
        private float kickedAt;

        protected internal override void Update()
        {
            if (Time.FrameCount < 10 || tool is { HasExited: false }) return;
            if (Seen.Count == 0 && GameManager.Instance is { CurrentState: GameManager.State.GamePlay }) Seen.Add("playing");
            if (Seen.Count == 1 && BottleControl.Instance is { Jumps: > 0 })
            {
                Seen.Add("kicked");
                kickedAt = Time.RealtimeSinceStartup;
            }
            // A second tap, had the click been counted twice, would come within a few frames.
            if (Seen.Count == 2)
            {
                if (Time.RealtimeSinceStartup - kickedAt > 1) Done();
                return;
            }
            if (clicks == 0 && Scene.Find("PlayButton") is { } play && play.GetComponent<RectTransform>() is { } rect
                && rect.TryGetScreenCenter(out var at))
                Click(at.X, at.Y, focus: true);
            // The backdrop, well below the HUD and clear of the trial offer in the corner.
            else if (clicks == 1 && Seen.Count == 1 && Time.RealtimeSinceStartup - clickedAt > 1)
                Click(Scene.Input.ScreenSize.X / 2, Scene.Input.ScreenSize.Y * 0.45f, focus: false);
            // Nothing has come of the last click for a while.
            if (clicks > 0 && Time.RealtimeSinceStartup - clickedAt > 10) Done();
        }

        private void Click(float x, float y, bool focus)
        {
            tool?.Dispose();
            string[] find = focus ? ["search", "--sync", "--name", "^Upright$", "windowfocus", "--sync"] : ["search", "--name", "^Upright$"];
            tool = System.Diagnostics.Process.Start(DesktopFactAttribute.XdotoolPath,
                [.. find, "mousemove", "--window", "%1", $"{x:0}", $"{y:0}", "click", "1"]);
            clickedAt = Time.RealtimeSinceStartup;
            clicks++;
        }

        protected internal override void OnDestroy() => tool?.Dispose();
    }
}
