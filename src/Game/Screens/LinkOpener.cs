using System.Diagnostics;

namespace Upright.Game.Screens;

/// <summary>Opens a web page in the system browser.</summary>
public interface ILinkOpener
{
    /// <summary>Only ever given an absolute http or https address.</summary>
    void Open(Uri link);
}

/// <summary>
/// The desktop's opener, xdg-open, started directly with the address as its one argument: no shell ever reads
/// the text, so a label cannot run anything.
/// </summary>
public sealed class LinkOpener : ILinkOpener
{
    public const string DesktopOpener = "xdg-open";

    public static ILinkOpener Desktop { get; } = new LinkOpener();

    public void Open(Uri link)
    {
        // Not waited for: the browser may stay open for a long time.
        using var process = Process.Start(StartInfoFor(link));
    }

    public static ProcessStartInfo StartInfoFor(Uri link)
    {
        var info = new ProcessStartInfo(DesktopOpener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(link.AbsoluteUri);
        return info;
    }

    /// <summary>An absolute http or https address with a host, written without surrounding blanks.</summary>
    public static bool IsWebLink(string? text, out Uri link)
    {
        link = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Trim().Length != text.Length) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (parsed.Host.Length == 0) return false;
        link = parsed;
        return true;
    }

    /// <summary>Opens the text when it is a web link; anything else is logged and left alone.</summary>
    /// <returns>Whether the opener was started.</returns>
    public static bool TryOpen(string? text, ILinkOpener opener, string from)
    {
        if (!IsWebLink(text, out var link))
        {
            Log.Warning($"{from}: not opened, not an http(s) link: \"{text}\"");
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
