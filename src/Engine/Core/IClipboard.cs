namespace Upright.Engine.Core;

/// <summary>The system clipboard, where the host has one (a window's); a headless run has none.</summary>
public interface IClipboard
{
    /// <exception cref="Exception">The system refused the text; the host says what went wrong.</exception>
    void SetText(string text);
}
