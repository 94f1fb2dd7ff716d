using Raylib_cs;

namespace Upright.Desktop;

/// <summary>Saves what has been drawn so far this frame; call between drawing and the end of the frame.</summary>
internal static class Screenshot
{
    public static bool Save(string file)
    {
        var full = Path.GetFullPath(file);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot {file}: cannot make its folder: {e.Message}");
            return false;
        }
        // The library's own screenshot ignores the folder; reading the screen and exporting keeps it.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                Log.Error($"screenshot {file}: could not be written (the name must end in .png, .bmp, .tga or .jpg)");
                return false;
            }
        }
        finally { Raylib.UnloadImage(image); }
        Log.Info($"screenshot {file} saved ({image.Width}×{image.Height})");
        return true;
    }
}
