/*
 * Gives HTTP tests a local server whose answers are written byte by byte. The constructor starts
 * listening and an accept loop, which hands each connection to its own task; that task reads one
 * request, records it and lets the Responder write the answer. The static members at the end are
 * ready-made responders, both proper and broken. Dispose the server to end the loop and release
 * responders that hang.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Upright.Tests.Game.Ads;

/// <summary>
/// ContentType is null when the header is absent; Body is decoded as UTF-8.
/// </summary>
internal sealed record RecordedRequest(string Method, string Path, string? ContentType, string Body);

/// <summary>
/// A bare HTTP/1.1 server on 127.0.0.1 and a free port, so that a test can also misbehave on purpose:
/// hang, cut a body short, send far too much. Each connection gets one answer and is closed.
/// </summary>
internal sealed class LoopbackHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Writes the complete raw response, status line included. The token is cancelled on disposal,
    /// so a responder that waits must pass it on.
    /// </summary>
    public delegate Task Responder(RecordedRequest request, NetworkStream stream, CancellationToken stop);

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Connection tasks add to it while the test reads, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<RecordedRequest> requests = new();
    private readonly Task accepting;

    public LoopbackHttpServer(Responder respond)
    {
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        accepting = AcceptAsync(respond);
    }

    public string Url { get; }

    /// <summary>
    /// A copy taken at this moment. A request is recorded before it is answered, so a test that has
    /// received an answer finds its request here.
    /// </summary>
    public RecordedRequest[] Requests => requests.ToArray();

    /// <summary>An address where nobody listens: a port we held and let go.</summary>
    public static string RefusingUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private async Task AcceptAsync(Responder respond)
    {
        while (true)
        {
            TcpClient client;
            // Disposal ends the loop through an exception from the accept; returning here lets
            // DisposeAsync await the task without it throwing.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a responder that hangs does not block the next connection.
            _ = Task.Run(() => ServeAsync(client, respond));
        }
    }

    private async Task ServeAsync(TcpClient client, Responder respond)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream, stop.Token);
                requests.Enqueue(request);
                await respond(request, stream, stop.Token);
            }
            catch (Exception)
            {
                // The client gave up (a timeout, a refused body) or the test ended: nothing to tell anyone.
            }
        }
    }

    /// <summary>
    /// Reads the headers one byte at a time, because a larger read could swallow the start of the
    /// body, which is then read by its exact length.
    /// </summary>
    private static async Task<RecordedRequest> ReadRequestAsync(NetworkStream stream, CancellationToken stop)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, stop) == 0) throw new IOException("closed before the headers ended");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = lines.Skip(1).Where(l => l.Contains(':'))
            .ToDictionary(l => l[..l.IndexOf(':')].Trim(), l => l[(l.IndexOf(':') + 1)..].Trim(), StringComparer.OrdinalIgnoreCase);
        // Without a Content-Length the body is taken as empty.
        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text) : 0;
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, stop);
        return new RecordedRequest(first[0], first[1], headers.GetValueOrDefault("Content-Type"), Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    /// <summary>
    /// Cancelling frees the accept loop and the hanging responders. The token source goes last,
    /// because the loop uses its token until it has ended.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        await accepting;
        stop.Dispose();
    }

    // Answers a test can hand to the server.

    public static Responder Reply(int status, string body, string reason = "OK") => async (_, s, stop) =>
    {
        // Content-Length counts bytes, not characters: "é" is one character but two bytes.
        var bytes = Encoding.UTF8.GetBytes(body);
        await WriteHead(s, $"HTTP/1.1 {status} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n", stop);
        await s.WriteAsync(bytes, stop);
    };

    public static Responder Redirect(int status, string location) => (_, s, stop) =>
        WriteHead(s, $"HTTP/1.1 {status} Moved\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", stop);

    public static readonly Responder HangBeforeHeaders = async (_, _, stop) => await Task.Delay(Timeout.Infinite, stop);

    /// <summary>
    /// Sends 7 of the 100 promised bytes and keeps the connection open, so the client has its
    /// status but waits for the body.
    /// </summary>
    public static readonly Responder HangAfterHeaders = async (_, s, stop) =>
    {
        await WriteHead(s, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n\"{\\\"sta", stop);
        await Task.Delay(Timeout.Infinite, stop);
    };

    /// <summary>Promises 100 bytes, sends a few and hangs up.</summary>
    public static readonly Responder CutShort = (_, s, stop) =>
        WriteHead(s, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n\"{\\\"status\\\":\\\"1\\\"", stop);

    /// <summary>
    /// Without a declared length only the closing connection marks the end, so a client cannot
    /// refuse the size in advance.
    /// </summary>
    public static Responder Huge(int bytes, bool declareLength) => async (_, s, stop) =>
    {
        var length = declareLength ? $"Content-Length: {bytes}\r\n" : "";
        await WriteHead(s, $"HTTP/1.1 200 OK\r\n{length}Connection: close\r\n\r\n", stop);
        var chunk = Encoding.ASCII.GetBytes(new string(' ', 8192));
        // The last chunk is trimmed to the exact total: 10,000 bytes go out as 8192 and then 1808.
        for (var sent = 0; sent < bytes; sent += chunk.Length)
            await s.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, bytes - sent)), stop);
    };

    private static Task WriteHead(NetworkStream s, string text, CancellationToken stop) =>
        s.WriteAsync(Encoding.UTF8.GetBytes(text), stop).AsTask();
}
