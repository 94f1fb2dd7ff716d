using System.Numerics;
using Raylib_cs;

namespace Upright.Desktop;

/// <summary>
/// Runs a scene in a window: real frame time, mouse, touch and keys, sound, and drawing through
/// <see cref="DrawPasses"/> (the 3D scene first; others, such as the canvas, add theirs).
/// </summary>
public sealed class DesktopHost : IGameHost
{
    public const string Title = GameSetup.ProductName;

    /// <summary>Drawn in rising order every frame; add passes before <see cref="Run"/>.</summary>
    public List<IDrawPass> DrawPasses { get; } = [new RaylibSceneRenderer(), new ParticleRenderer(), new CanvasRenderer()];

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    private volatile bool closeRequested;

    /// <summary>Ends the run after the current frame, as closing the window would.</summary>
    public void RequestClose() => closeRequested = true;

    public int Run(HostOptions options, SceneFactory createScene)
    {
        var windowOpen = false;
        var made = new Made();
        Task? making = null;
        FileSettingsStore? store = null;
        WindowTracker? tracker = null;
        try
        {
            // Nothing has run yet: like a bad argument, this ends the program with its message alone.
            if (DisplayCheck.Problem() is { } problem) throw new UsageException($"cannot open a window: {problem}");
            store = HostServices.OpenStore(options);
            var remembered = WindowPlacement.Load(store);
            var placement = WindowPlacement.Resolve(options, remembered);
            StartTrace.Mark("store and placement");
            // The scene needs neither the window nor its thread: it is made on a worker while the window opens.
            // A first run fits its window to the screen, and a full screen takes the screen's size: then the
            // scene waits for the window's size, as it is measured once as the scene is made.
            var sized = new TaskCompletionSource<(HostOptions Options, Vector2 Size)>(TaskCreationOptions.RunContinuationsAsynchronously);
            if ((remembered != null || options.SizeGiven) && !placement.Fullscreen)
            {
                var (w, h) = OpenedSize(placement);
                sized.SetResult((Sized(options, placement), new Vector2(w, h)));
            }
            var (seed, opened) = (options.Seed, store);
            making = Task.Run(() => made.Make(seed, opened, createScene, sized.Task));
            try
            {
                OpenWindow(placement);
                StartTrace.Mark("window");
                windowOpen = true;
                // A first run opens at a size that suits the screen it is on.
                if (remembered == null && !options.SizeGiven) placement = FitToScreen(placement);
                options = Sized(options, placement);
                tracker = new WindowTracker(store, placement with { Fullscreen = false });
                if (placement.Fullscreen) tracker.ToggleFullscreen();
                sized.TrySetResult((options, WindowSize()));
            }
            finally { sized.TrySetCanceled(); }
            foreach (var pass in DrawPasses)
                if (pass is RaylibSceneRenderer sceneRenderer) sceneRenderer.Shadows = !options.NoShadows;
            // Shaders and shapes load while the scene may still be in the making.
            foreach (var pass in DrawPasses) pass.Load(WindowSize());
            StartTrace.Mark("passes loaded");
            making.GetAwaiter().GetResult();
            StartTrace.Mark("scene ready");
            HostServices.Attach(made.Scene!, options);
            var ok = RunLoop(made.Scene!, options, made.Audio!, made.AutoFlush!, tracker);
            return ok && made.Scene!.HookExceptions == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is not (UsageException or TemplateException))
        {
            Log.Error($"the game failed: {e}");
            return 1;
        }
        finally
        {
            // A window that failed to open still waits for the scene being made: what it opened is closed here.
            if (making != null)
            {
                try { making.Wait(); }
                catch (AggregateException) { }
            }
            try
            {
                if (windowOpen) tracker?.Track();
                if (made.AutoFlush is { } autoFlush) autoFlush.Dispose();
                else store?.Flush();
            }
            catch (Exception e) { Log.Error($"settings could not be saved: {e.Message}"); }
            if (store != null) HostServices.CheckSaved(store, options);
            if (windowOpen)
                foreach (var pass in DrawPasses)
                {
                    try { pass.Dispose(); }
                    catch (Exception e) { Log.Error($"{pass.GetType().Name}: {e.Message}"); }
                }
            made.Audio?.Dispose();
            if (made.AudioOpen && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            if (windowOpen) Raylib.CloseWindow();
        }
    }

    private static HostOptions Sized(HostOptions options, WindowPlacement placement) =>
        options with { Width = placement.Width, Height = placement.Height, Fullscreen = placement.Fullscreen };

    /// <summary>What the worker made of the scene, kept as it goes so that a failure still closes what it opened.</summary>
    private sealed class Made
    {
        public bool AudioOpen;
        public RaylibAudio? Audio;
        public SettingsAutoFlush? AutoFlush;
        public Scene? Scene;

        public void Make(int seed, FileSettingsStore store, SceneFactory createScene, Task<(HostOptions Options, Vector2 Size)> sized)
        {
            // The sound device is the library's own, apart from the window: it opens here as well.
            Raylib.InitAudioDevice();
            AudioOpen = true;
            StartTrace.Mark("audio device");
            var clock = new SystemClock();
            Audio = new RaylibAudio(FolderResources.BesideProgram(), seed);
            var (options, size) = sized.GetAwaiter().GetResult();
            var services = HostServices.Create(options, clock, Audio, size, store, new RaylibClipboard());
            AutoFlush = new SettingsAutoFlush(services.Settings, clock);
            StartTrace.Mark("services");
            Scene = createScene(services, options);
            StartTrace.Mark("scene");
            // Loading leaves its garbage behind: handing it back before the first frame keeps the peak low.
            // (The window, meanwhile, is opened in the library's own code, which a collection does not stop.)
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            StartTrace.Mark("collect");
        }
    }

    private static WindowPlacement FitToScreen(WindowPlacement placement)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (w, h) = WindowPlacement.FitDefault(placement.Width, placement.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if ((w, h) == (placement.Width, placement.Height)) return placement;
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + (Raylib.GetMonitorWidth(monitor) - w) / 2, (int)at.Y + (Raylib.GetMonitorHeight(monitor) - h) / 2);
        return placement with { Width = w, Height = h };
    }

    private static (int Width, int Height) OpenedSize(WindowPlacement placement) => (Math.Max(placement.Width, 64), Math.Max(placement.Height, 64));

    private static void OpenWindow(WindowPlacement placement)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var (width, height) = OpenedSize(placement);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            // Some displays (virtual ones among them) offer no multisampled surface.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
            Raylib.InitWindow(width, height, Title);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("could not open a window: is there a display (DISPLAY) with OpenGL 3.3?");
        Raylib.SetExitKey(KeyboardKey.Null);
        // The display's refresh paces the frames.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        WindowIcon.Apply();
        if (placement.PlaceOn(WindowTracker.Screens()) is { } at) Raylib.SetWindowPosition(at.X, at.Y);
    }

    /// <returns>False when the script could not go on or a screenshot could not be saved.</returns>
    private bool RunLoop(Scene scene, HostOptions options, RaylibAudio audio, SettingsAutoFlush autoFlush, WindowTracker tracker)
    {
        var clock = scene.Time.Clock;
        var started = clock.RealSeconds;
        using var input = new DesktopInput();
        var player = options.Script is { } script ? new ScriptPlayer(script) : null;
        // Runs that end by themselves (a script, a frame or time budget) are automation: they do not wait for the focus,
        // and a slow frame is not a stall to them.
        var automated = player != null || options.Frames != null || options.Seconds != null;
        var frameClock = new FrameClock(clock.RealSeconds, automated);
        var away = new WindowAway(followFocus: !automated);
        var renderables = Renderables.Of(scene);
        var passes = DrawPasses.OrderBy(p => p.Order).ToArray();
        var drawn = false;
        var ok = true;
        var screenSize = Vector2.Zero;

        void Draw()
        {
            drawn = true;
            // A resize since the frame began: lay out for the size being drawn, not the one before.
            var now = WindowSize();
            if (now != screenSize)
            {
                screenSize = now;
                scene.Input.ScreenSize = now;
            }
            Raylib.BeginDrawing();
            foreach (var pass in passes) pass.Prepare(scene, screenSize);
            foreach (var pass in passes)
            {
                pass.Draw(scene, screenSize);
                if (FrameCount == 0) StartTrace.Mark($"first draw: {pass.GetType().Name}");
            }
            if (player is { PendingScreenshots.Count: > 0 })
                foreach (var file in player.TakeScreenshots()) ok &= Screenshot.Save(file);
            Raylib.EndDrawing();
            if (FrameCount == 0) { StartTrace.Mark("first frame shown"); StartTrace.DumpJit(); }
            FirstFrameMark.Note();
        }

        bool OverBudget() =>
            (options.Frames is { } frames && FrameCount >= frames)
            || (options.Seconds is { } seconds && clock.RealSeconds - started >= seconds);

        scene.Drawing += Draw;
        try
        {
            while (!Raylib.WindowShouldClose() && options.Stop?.Requested != true)
            {
                var minimised = Raylib.IsWindowMinimized();
                if (away.Update(Raylib.IsWindowFocused(), minimised))
                {
                    audio.Ducked = away.Away;
                    Log.Info(away.Away ? "The window is away: the game stands still." : "The window is back: the game goes on.");
                }
                if (away.Away)
                {
                    // Game time stands still; the last picture stays up, and the time away is not counted.
                    if (minimised) Raylib.PollInputEvents();
                    else Draw();
                    input.Skip();
                    Thread.Sleep(50);
                    frameClock.MarkStall();
                    tracker.Track();
                    if (closeRequested || OverBudget()) break;
                    continue;
                }
                var dt = frameClock.Tick(clock.RealSeconds);
                screenSize = WindowSize();
                scene.Input.ScreenSize = screenSize;
                input.Poll(scene.Input);
                player?.BeforeFrame(scene);
                if (player?.Failure != null) return false;
                HandleWindowKeys(scene.Input, tracker);
                audio.Listener = renderables.MainCamera?.Transform;

                drawn = false;
                if (FrameCount == 0) StartTrace.Mark("first frame begins");
                scene.RunFrame(dt);
                // A frame must still be presented, or the window stops taking events.
                if (!drawn) Draw();
                FrameCount++;
                // Asking the window system where the window is costs a round trip: twice a second is enough.
                if (FrameCount % 30 == 0 || Raylib.IsWindowResized()) tracker.Track();
                autoFlush.Tick();

                if (closeRequested || scene.QuitRequested || player is { QuitRequested: true } || OverBudget()) break;
                // Without a length of its own, a scripted run ends right after the script's last event.
                if (player is { Finished: true } && options.Frames == null && options.Seconds == null) break;
            }
            return ok;
        }
        finally
        {
            scene.Drawing -= Draw;
        }
    }

    private static Vector2 WindowSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    // Read from the scene's input, so that quick taps and scripts count as well.
    private static void HandleWindowKeys(Input input, WindowTracker tracker)
    {
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter)))
            tracker.ToggleFullscreen();
    }
}
