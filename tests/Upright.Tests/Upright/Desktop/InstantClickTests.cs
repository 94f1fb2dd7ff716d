namespace Upright.Tests.Desktop;

/// <summary>
/// Clicks pressed and released between two frames, as a quick touchpad tap or xdotool's click makes them: the
/// window library alone keeps only the button's state and would never see them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InstantClickTests
{
    [DesktopFact(NeedsXdotool = true)]
    public void An_instant_click_presses_the_play_button_and_the_next_one_kicks_the_bottle() => WindowProcess.RunAlone("instant-clicks");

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

    [DesktopFact(NeedsXdotool = true)]
    public void A_click_on_a_window_that_lies_over_the_game_is_not_the_games() => WindowProcess.RunAlone("covered-click");

    internal static void AClickOnAWindowOverTheGameIsNotTheGames()
    {
        var data = Path.Combine(Path.GetTempPath(), "upright-desktop-" + Guid.NewGuid().ToString("N"));
        var host = new DesktopHost();
        CoverProbe? probe = null;
        try
        {
            var code = host.Run(new HostOptions { Seconds = 40, DataDir = data, Seed = 3 }, (services, _) =>
            {
                var scene = DemoRoom.Create(services);
                probe = scene.CreateObject("Probe").AddComponent<CoverProbe>();
                probe.Done = host.RequestClose;
                return scene;
            });
            Assert.Equal(0, code);
        }
        finally
        {
            probe?.Stop();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        // Only the click made once the game's window was raised over the other.
        Assert.Equal(["covered", "click 120,340"], probe!.Seen);
    }

    /// <summary>Another window of the same size at the same place, opened last and so on top.</summary>
    internal static void Cover()
    {
        var data = Path.Combine(Path.GetTempPath(), "upright-desktop-" + Guid.NewGuid().ToString("N"));
        try { new DesktopHost().Run(new HostOptions { Seconds = 30, DataDir = data, Seed = 3 }, (services, _) => DemoRoom.Create(services)); }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// With a window of another process over the game's, focuses the game's window and clicks where the other
    /// lies; then raises the game's window and clicks again.
    /// </summary>
    private sealed class CoverProbe : Component
    {
        public readonly List<string> Seen = [];
        public Action Done = () => { };
        private System.Diagnostics.Process? cover;
        private System.Diagnostics.Process? tool;
        private int step;
        private float stepAt;

        public void Stop()
        {
            if (cover is { HasExited: false }) cover.Kill();
            cover?.Dispose();
            tool?.Dispose();
        }

        protected internal override void Update()
        {
            var input = Scene.Input;
            if (input.PointerPressed) Seen.Add($"click {input.PointerPosition.X:0},{input.PointerPosition.Y:0}");
            if (Time.FrameCount < 10 || tool is { HasExited: false }) return;
            var now = Time.RealtimeSinceStartup;
            switch (step)
            {
                case 0:
                    cover = WindowProcess.StartBeside("cover");
                    // Waits for the other window, then gives ours the focus without raising it.
                    Run([.. DesktopFactAttribute.WindowOf(cover.Id), "windowraise", "%1",
                        .. DesktopFactAttribute.OwnWindow, "windowfocus", "--sync", "mousemove", "--window", "%1", "120", "340", "click", "1"]);
                    break;
                case 1 when now - stepAt > 2:
                    Seen.Add("covered");
                    Run([.. DesktopFactAttribute.OwnWindow, "windowraise", "%1", "windowfocus", "--sync", "mousemove", "--window", "%1", "120", "340", "click", "1"]);
                    break;
                case 2 when Seen.Count > 1 || now - stepAt > 10:
                    step++;
                    Done();
                    break;
            }
        }

        private void Run(string[] args)
        {
            tool?.Dispose();
            tool = System.Diagnostics.Process.Start(DesktopFactAttribute.XdotoolPath, args);
            stepAt = Time.RealtimeSinceStartup;
            step++;
        }

        protected internal override void OnDestroy() => Stop();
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
            string[] find = focus ? [.. DesktopFactAttribute.OwnWindow, "windowraise", "%1", "windowfocus", "--sync"] : [.. DesktopFactAttribute.OwnWindow, "windowraise", "%1"];
            tool = System.Diagnostics.Process.Start(DesktopFactAttribute.XdotoolPath,
                [.. find, "mousemove", "--window", "%1", $"{x:0}", $"{y:0}", "click", "1"]);
            clickedAt = Time.RealtimeSinceStartup;
            clicks++;
        }

        protected internal override void OnDestroy() => tool?.Dispose();
    }
}
