using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Upright.Desktop;

/// <summary>
/// A small upright bottle, drawn in code so that the window has an icon without an image file; the packages'
/// icons are the same drawing at their sizes (tools/IconGen).
/// </summary>
public static class WindowIcon
{
    /// <summary>Sizes of the icons a Linux package installs.</summary>
    public static readonly int[] PackageSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static void Apply()
    {
        var image = Draw(64);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The icon at a size in pixels, drawn on a 64-unit grid; needs no window. Unload the image after use.</summary>
    public static Image Draw(int size)
    {
        var k = size / 64f;
        int S(float v) => (int)MathF.Round(v * k);
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var glass = new Color(58, 170, 110, 255);
        var shine = new Color(170, 235, 195, 255);
        var cap = new Color(235, 80, 60, 255);
        Raylib.ImageDrawRectangle(ref image, S(20), S(26), Math.Max(1, S(24)), Math.Max(1, S(34)), glass);
        Raylib.ImageDrawCircle(ref image, S(32), S(27), Math.Max(1, S(12)), glass);
        Raylib.ImageDrawRectangle(ref image, S(27), S(8), Math.Max(1, S(10)), Math.Max(1, S(16)), glass);
        Raylib.ImageDrawRectangle(ref image, S(26), S(3), Math.Max(1, S(12)), Math.Max(1, S(6)), cap);
        Raylib.ImageDrawRectangle(ref image, S(24), S(30), Math.Max(1, S(4)), Math.Max(1, S(24)), shine);
        Raylib.ImageDrawLineEx(ref image, new Vector2(S(20), S(60)), new Vector2(S(44), S(60)), Math.Max(1, S(2)), new Color(30, 110, 70, 255));
        return image;
    }
}
