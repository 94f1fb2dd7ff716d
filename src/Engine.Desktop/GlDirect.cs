using System.Runtime.InteropServices;

namespace Upright.Engine.Desktop;

/// <summary>
/// A GL call the library has no call for, from the GL library itself. Where it cannot be found,
/// <see cref="CanSwizzle"/> says so and callers keep to what the library does.
/// </summary>
internal static unsafe class GlDirect
{
    private const int GlTexture2D = 0x0DE1, GlSwizzleR = 0x8E42, GlSwizzleG = 0x8E43, GlSwizzleB = 0x8E44, GlSwizzleA = 0x8E45;
    private const int GlOne = 1, GlRed = 0x1903;

    private static readonly delegate* unmanaged<int, int, int, void> texParameteri;

    static GlDirect()
    {
        foreach (var name in (ReadOnlySpan<string>)["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var t)) texParameteri = (delegate* unmanaged<int, int, int, void>)t;
            return;
        }
    }

    public static bool CanSwizzle => texParameteri != null;

    /// <summary>A one-channel texture read back as white with that channel as its alpha.</summary>
    public static void WhiteWithAlpha(uint texture)
    {
        if (texParameteri == null) return;
        Raylib_cs.Rlgl.EnableTexture(texture);
        texParameteri(GlTexture2D, GlSwizzleR, GlOne);
        texParameteri(GlTexture2D, GlSwizzleG, GlOne);
        texParameteri(GlTexture2D, GlSwizzleB, GlOne);
        texParameteri(GlTexture2D, GlSwizzleA, GlRed);
        Raylib_cs.Rlgl.DisableTexture();
    }
}
