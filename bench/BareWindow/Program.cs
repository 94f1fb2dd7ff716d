using Raylib_cs;

// The yardstick for the game's start-up: open a window like the game does and draw one frame.
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawCube(new System.Numerics.Vector3(0, 0, 0), 1, 1, 1, Color.Red);
Raylib.EndDrawing();
// The same line as the game writes for the start-up bench.
Console.WriteLine($"first frame drawn {System.Diagnostics.Stopwatch.GetTimestamp()}");
Raylib.CloseWindow();
