using Raylib_cs;

namespace Upright.Engine.Desktop;

/// <summary>The window's clipboard, through raylib (GLFW); only while the window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
