using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Upright.Game.Ads;

/// <summary>The form post to the switching-state service: an error text or the body, never an exception.</summary>
internal static class SwitchingStateClient
{
    public static readonly TimeSpan MaxTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Redirects followed before the request counts as failed.</summary>
    public const int MaxRedirects = 3;

    // Certificates are checked by the system as usual; our own deadline covers the whole exchange.
    // Redirects are followed by hand: the handler would follow them to any scheme it can speak.
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = MaxTimeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>An absolute http(s) address; one that names only a host gets the service's usual path.</summary>
    public static bool TryMakeEndpoint(string url, [NotNullWhen(true)] out Uri? endpoint)
    {
        endpoint = null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        endpoint = uri.AbsolutePath is "" or "/" ? new Uri(uri, Const.SERVER_PATH) : uri;
        return true;
    }

    public static async Task<(string? Error, string Body)> PostAsync(Uri endpoint, TimeSpan timeout, int maxBytes, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(timeout);
        try
        {
            var (error, response) = await SendFollowingRedirectsAsync(endpoint, deadline.Token).ConfigureAwait(false);
            if (response == null) return (error, "");
            using var _ = response;
            if (!response.IsSuccessStatusCode)
                return ($"switching-state request failed: HTTP {(int)response.StatusCode} {response.ReasonPhrase}", "");
            if (response.Content.Headers.ContentLength > maxBytes) return (TooLarge(maxBytes), "");

            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var body = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = await stream.ReadAsync(chunk, deadline.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + n > maxBytes) return (TooLarge(maxBytes), "");
                body.Write(chunk, 0, n);
            }
            body.Position = 0;
            using var reader = new StreamReader(body, EncodingOf(response), detectEncodingFromByteOrderMarks: true);
            return (null, await reader.ReadToEndAsync(deadline.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return ($"switching-state request timed out after {timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s", "");
        }
        catch (OperationCanceledException)
        {
            return ("switching-state request cancelled", "");
        }
        catch (Exception e)
        {
            return ("switching-state request failed: " + e.Message, "");
        }
    }

    /// <summary>
    /// The post, and the redirects it is sent on: only to http(s), never from https down to http, at most
    /// <see cref="MaxRedirects"/>. 307 and 308 repeat the post; the others turn it into a plain GET, as browsers do.
    /// </summary>
    private static async Task<(string? Error, HttpResponseMessage? Response)> SendFollowingRedirectsAsync(Uri endpoint, CancellationToken cancel)
    {
        var target = endpoint;
        var post = true;
        for (var redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(post ? HttpMethod.Post : HttpMethod.Get, target);
            if (post) request.Content = Form();
            var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is not (301 or 302 or 303 or 307 or 308)) return (null, response);
            var location = response.Headers.Location;
            response.Dispose();

            if (location == null) return Failed($"HTTP {status} redirect without a Location");
            var next = location.IsAbsoluteUri ? location : new Uri(target, location);
            if (RefuseRedirect(target, next) is { } refused) return Failed(refused);
            if (redirects == MaxRedirects)
                return Failed($"more than {MaxRedirects} redirects");
            target = next;
            post = status is 307 or 308;
        }

        static (string?, HttpResponseMessage?) Failed(string why) => ("switching-state request failed: " + why, null);
    }

    /// <summary>Why a redirect from one address to the next is not followed, or null when it may be.</summary>
    internal static string? RefuseRedirect(Uri from, Uri to)
    {
        var shown = Log.Printable(to.OriginalString);
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
            return $"redirect to {shown} refused: not an http(s) address";
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
            return $"redirect to {shown} refused: it leaves https for plain http";
        return null;
    }

    private static FormUrlEncodedContent Form() => new(
    [
        new("gameid", Const.GAME_ID.ToString(CultureInfo.InvariantCulture)),
        new("platid", Const.PLAT_ID.ToString(CultureInfo.InvariantCulture)),
        new("versionnumber", Const.VERSION_CODE.ToString(CultureInfo.InvariantCulture)),
    ]);

    private static string TooLarge(int maxBytes) =>
        $"switching-state request failed: answer larger than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes";

    private static Encoding EncodingOf(HttpResponseMessage response)
    {
        var charset = response.Content.Headers.ContentType?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }
}
