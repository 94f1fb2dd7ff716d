using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Upright.Desktop;

/// <summary>A small upright bottle, drawn in code so that the window has an icon without an image file.</summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var glass = new Color(58, 170, 110, 255);
        var shine = new Color(170, 235, 195, 255);
        var cap = new Color(235, 80, 60, 255);
        Raylib.ImageDrawRectangle(ref image, 20, 26, 24, 34, glass);
        Raylib.ImageDrawCircle(ref image, 32, 27, 12, glass);
        Raylib.ImageDrawRectangle(ref image, 27, 8, 10, 16, glass);
        Raylib.ImageDrawRectangle(ref image, 26, 3, 12, 6, cap);
        Raylib.ImageDrawRectangle(ref image, 24, 30, 4, 24, shine);
        Raylib.ImageDrawLineEx(ref image, new Vector2(20, 60), new Vector2(44, 60), 2, new Color(30, 110, 70, 255));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
