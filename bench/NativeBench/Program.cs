using System.Text.RegularExpressions;

// What Upright.Bench runs compiled ahead of time, as the Linux package is:
//   NativeBench first-restart           the line `measure world-first-restart` reads: the first limit-mode restart
//                                       and the mean of the next two, in ms
//   NativeBench replay-hash FILE ...    each winning script's replay hash (tests/levels/wins/level-NNN.txt), one
//                                       "level-NNN HASH" line each, as tests/levels/replay-hashes.txt holds them
//   NativeBench steady-frame            bytes allocated per steady frame of the shipped world (headless, no drawing)
switch (args)
{
    case ["first-restart"]:
        Console.WriteLine($"world-first-restart-once: {Upright.Bench.WorldScene.FirstRestartTimes()}");
        return 0;
    case ["replay-hash", .. var files] when files.Length > 0:
        foreach (var file in files)
        {
            var m = Regex.Match(Path.GetFileName(file), @"^level-(\d+)\.txt$");
            if (!m.Success) { Console.Error.WriteLine($"{file}: not a level-NNN.txt winning script"); return 2; }
            var level = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine($"level-{level:000} {ReplayTrace.Hash(level, InputScript.Load(file))}");
        }
        return 0;
    case ["steady-frame"]:
    {
        var w = new Upright.Bench.WorldScene();
        w.Scene.Step(600);
        const int frames = 3000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Scene.Step(frames);
        Console.WriteLine($"{(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:F1} bytes per steady frame ({frames} frames of the shipped world)");
        return 0;
    }
    default:
        Console.Error.WriteLine("usage: NativeBench first-restart | steady-frame | replay-hash tests/levels/wins/level-NNN.txt ...");
        return 2;
}
