using System.Diagnostics;

namespace Upright.Game.Ads.NativeLayer;

/// <summary>Opens a web page outside the game.</summary>
public interface IUrlOpener
{
    /// <summary>Called off the main thread, with an absolute http or https address only.</summary>
    void Open(Uri url);
}

/// <summary>The desktop's own opener (xdg-open; open on macOS), started directly, never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        // Not waited for: the browser may take a while, and the runtime reaps the child.
        using var process = Process.Start(StartInfoFor(url));
    }

    internal static ProcessStartInfo StartInfoFor(Uri url)
    {
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        // One argument, passed as it is: no shell ever sees the address.
        info.ArgumentList.Add(url.AbsoluteUri);
        return info;
    }
}

/// <summary>The one rule for links the layer opens: absolute http or https, nothing else.</summary>
internal static class WebLink
{
    public static bool TryParse(string? text, out Uri url)
    {
        url = null!;
        // Blanks and control characters would be quietly escaped into some other address: refuse them.
        if (string.IsNullOrEmpty(text) || text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (parsed.Host.Length == 0) return false;
        url = parsed;
        return true;
    }

    /// <summary>Opens the link if the rule allows it; otherwise, or when the opener fails, says so in the log.</summary>
    public static bool Open(string? text, IUrlOpener opener, string what)
    {
        if (!TryParse(text, out var url))
        {
            Log.Error($"native layer: {what} not opened, not an http(s) address: {NativeMessages.ForLog(text ?? "(none)")}");
            return false;
        }
        try
        {
            opener.Open(url);
            Log.Info($"native layer: {what} opened: {url.AbsoluteUri}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"native layer: {what} could not be opened ({url.AbsoluteUri}): {e.Message}");
            return false;
        }
    }
}
