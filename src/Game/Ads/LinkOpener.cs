using System.Diagnostics;

namespace Upright.Game.Ads;

/// <summary>Opens a web page in the system browser.</summary>
public interface ILinkOpener
{
    /// <summary>Only ever given an address that <see cref="LinkOpener.IsWebLink"/> accepts; may be called off the main thread.</summary>
    void Open(Uri link);
}

/// <summary>
/// The one way the game opens an outside link: the desktop's opener (xdg-open; open on macOS), started directly
/// with the address as its one argument, so no shell ever reads the text and a label cannot run anything.
/// </summary>
public sealed class LinkOpener : ILinkOpener
{
    public static string DesktopOpener => OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public static ILinkOpener Desktop { get; } = new LinkOpener();

    public void Open(Uri link)
    {
        // Not waited for: the browser may stay open for a long time, and the runtime reaps the child.
        using var process = Process.Start(StartInfoFor(link));
    }

    public static ProcessStartInfo StartInfoFor(Uri link)
    {
        var info = new ProcessStartInfo(DesktopOpener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(link.AbsoluteUri);
        return info;
    }

    /// <summary>The rule for every link: an absolute http or https address with a host, with no blank or control character in it.</summary>
    public static bool IsWebLink(string? text, out Uri link)
    {
        link = null!;
        // Blanks and control characters would be quietly escaped into some other address: refuse them.
        if (string.IsNullOrEmpty(text) || text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (parsed.Host.Length == 0) return false;
        link = parsed;
        return true;
    }

    /// <summary>Opens the text when it is a web link; anything else, or an opener that fails, is logged and left alone.</summary>
    /// <param name="from">Who asks, for the log ("native layer: privacy page", "TextUrl 'Canvas/…'").</param>
    /// <returns>Whether the opener was started.</returns>
    public static bool TryOpen(string? text, ILinkOpener opener, string from)
    {
        if (!IsWebLink(text, out var link))
        {
            Log.Warning($"{from}: not opened, not an http(s) link: \"{NativeMessages.ForLog(text ?? "")}\"");
            return false;
        }
        try
        {
            opener.Open(link);
            Log.Info($"{from}: opened {link.AbsoluteUri}");
            return true;
        }
        catch (Exception e)
        {
            // No browser, no xdg-open: the game goes on.
            Log.Error($"{from}: could not open {link.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
