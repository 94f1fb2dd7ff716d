namespace Upright.Bench;

/// <summary>
/// The bottle's looks on the tuning room's bottle: the frames after a landing (the model settling, dust drifting)
/// and after a crash (shards flying and lying, the drink splashing), warmed by one of each first. The landing's and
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
                for (var i = 0; i < 60; i++, crashFrames += warm ? 0 : 1) hops.Scene.Step(1, BottleHops.FrameTime);
                if (!warm) crashBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return $"{landingBytes / (double)Math.Max(1, landingFrames):F1} bytes a frame while a landing settles ({landingFrames} frames), " +
                $"{crashBytes / (double)Math.Max(1, crashFrames):F1} while the shards fly ({crashFrames} frames)";
        });
    }
}
