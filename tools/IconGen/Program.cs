/*
 * Draws each package size in turn and exports it as a PNG into its own size folder. The exit code
 * is 0 on success, 1 at the first failed write, leaving earlier icons in place, and 2 for bad
 * arguments.
 */
using Raylib_cs;
using Upright.Desktop;

// Writes the game's icon at every size a Linux desktop asks for, as DIR/hicolor/NxN/apps/upright.png.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: IconGen DIR   (writes DIR/hicolor/<size>x<size>/apps/upright.png)");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
foreach (var size in WindowIcon.PackageSizes)
{
    var folder = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    var file = Path.Combine(folder, "upright.png");
    var image = WindowIcon.Draw(size);
    var ok = Raylib.ExportImage(image, file);
    // Images live in native memory, so this comes before the check and the failure path frees it
    // too.
    Raylib.UnloadImage(image);
    if (!ok)
    {
        Console.Error.WriteLine($"IconGen: could not write {file}");
        return 1;
    }
}
Console.WriteLine($"IconGen: {WindowIcon.PackageSizes.Length} icons under {Path.Combine(args[0], "hicolor")}");
return 0;
