namespace Upright.Bench;

/// <summary>
/// The bottle's looks on the tuning room's bottle: the frames after a landing (the model settling, dust drifting)
/// and after a crash (shards flying, lying and fading, the drink splashing), warmed by one of each first. The landing's and
/// the crash's own frames log and are left out; what is left should allocate nothing.
/// </summary>
internal static class BottleFeelMeasurements
{
    public static void Register()
    {
        Measurements.Register("bottle-feel-alloc", () =>
        {
            using var quiet = Log.Redirect(new MemoryLogSink());
            GameSetup.Register();
            var hops = new BottleHops();
            var loader = GameLauncher.CreateLoader(FolderResources.BesideProgram());
            var effects = hops.Scene.Instantiate(loader.LoadTemplate("world/bottle_effects.json"));
            var feel = hops.Bottle.GameObject.AddComponent<BottleFeel>();
            feel.dust = effects.Transform.Find("Dust")!.GameObject.GetComponent<ParticleSystem>();
            feel.splashRoot = effects.Transform.Find("Splash");
            feel.shardsRoot = effects.Transform.Find("Shards");
            hops.Scene.Step(1, BottleHops.FrameTime);

            long landingBytes = 0, crashBytes = 0;
            int landingFrames = 0, crashFrames = 0;
            for (var round = 0; round < 6; round++)
            {
                var warm = round == 0;
                hops.Bottle.SpawnAtPosition(new System.Numerics.Vector3(0, 1, 0));
                for (var i = 0; i < 30; i++) hops.Scene.Step(1, BottleHops.FrameTime);
                hops.Bottle.Kick();
                for (var i = 0; i < 300 && (hops.Bottle.IsInAir || !feel.Squashing); i++) hops.Scene.Step(1, BottleHops.FrameTime);
                if (!feel.Squashing) throw new InvalidOperationException("the kick did not land the bottle");
                hops.Scene.Step(1, BottleHops.FrameTime);
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 18 && feel.Squashing; i++, landingFrames += warm ? 0 : 1) hops.Scene.Step(1, BottleHops.FrameTime);
                if (!warm) landingBytes += GC.GetAllocatedBytesForCurrentThread() - before;

                // The room has no run to end, so the bottle is smashed by hand where it stands.
                feel.Smash();
                hops.Scene.Step(1, BottleHops.FrameTime);
                before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 330; i++, crashFrames += warm ? 0 : 1) hops.Scene.Step(1, BottleHops.FrameTime);
                if (!warm) crashBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return $"{landingBytes / (double)Math.Max(1, landingFrames):F1} bytes a frame while a landing settles ({landingFrames} frames), " +
                $"{crashBytes / (double)Math.Max(1, crashFrames):F1} while the shards fly and fade ({crashFrames} frames)";
        });
    
        // The HUD's "Perfect" while it shows over a bottle standing on level 0's tables: it follows the bottle on
        // screen every frame. Set against as many frames of the bottle standing there after the word has gone, so that
        // what the rest of the game allocates is seen apart.
        Measurements.Register("flourish-alloc", () =>
        {
            using var quiet = Log.Redirect(new MemoryLogSink());
            using var runner = LevelRunner.Start(0);
            runner.Frames(30);
            runner.Tap();
            runner.Frames(40);
            var word = UIManager.Instance?.GamePlayHUD?.GetComponentsInChildren<LandingFlourish>(true).FirstOrDefault()?.flourish
                ?? throw new InvalidOperationException("the HUD has no Perfect flourish");
            long shown = 0, gone = 0;
            int shownFrames = 0, goneFrames = 0, shows = 0;
            for (var kick = 0; kick < 16 && !runner.Crashed && runner.Finishes == 0; kick++)
            {
                runner.Kick();
                runner.Frames(3);
                for (var i = 0; i < 200 && runner.Bottle.IsInAir; i++) runner.Frame();
                // The touch-down's own frames log (a few lines, a few frames on): they are left out.
                runner.Frames(8);
                if (!word.ActiveSelf) { runner.Frames(60); continue; }
                // The first show warms what the word's placing touches.
                var count = shows++ > 0;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var n = 0;
                // Short of the end: putting the word away is no steady frame.
                for (; word.ActiveSelf && n < (int)(LandingFlourish.ShowTime * 60f) - 14; n++) runner.Frame();
                if (count) { shown += GC.GetAllocatedBytesForCurrentThread() - before; shownFrames += n; }
                before = GC.GetAllocatedBytesForCurrentThread();
                runner.Frames(n);
                if (count) { gone += GC.GetAllocatedBytesForCurrentThread() - before; goneFrames += n; }
            }
            return $"{shown / (double)Math.Max(1, shownFrames):F1} bytes a frame while the word shows, " +
                $"{gone / (double)Math.Max(1, goneFrames):F1} once it has gone ({shownFrames} frames each, {Math.Max(0, shows - 1)} shows after the first)";
        });
    }
}
