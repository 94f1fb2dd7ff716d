using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Upright.Game.Ads;

/// <summary>The form post to the switching-state service: an error text or the body, never an exception.</summary>
internal static class SwitchingStateClient
{
    public static readonly TimeSpan MaxTimeout = TimeSpan.FromSeconds(5);

    // Certificates are checked by the system as usual; our own deadline covers the whole exchange.
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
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
            using var form = new FormUrlEncodedContent(
            [
                new("gameid", Const.GAME_ID.ToString(CultureInfo.InvariantCulture)),
                new("platid", Const.PLAT_ID.ToString(CultureInfo.InvariantCulture)),
                new("versionnumber", Const.VERSION_CODE.ToString(CultureInfo.InvariantCulture)),
            ]);
            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = form };
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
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
