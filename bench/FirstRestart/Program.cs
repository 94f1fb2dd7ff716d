// Prints the line `measure world-first-restart` reads: the first restart and the mean of the next two, in ms.
Console.WriteLine($"world-first-restart-once: {Upright.Bench.WorldScene.FirstRestartTimes()}");
