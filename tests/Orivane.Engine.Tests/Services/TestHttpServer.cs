/*
 * Serves canned HTTP responses to the tests over real sockets. The constructor starts listening
 * and launches AcceptLoopAsync, which hands each connection to its own ServeAsync task; that task
 * reads the request head, records it in RequestHeads, and runs the route registered for the path.
 * Tests add routes while these tasks run, which is why the shared collections are concurrent. One
 * cancellation token, passed to the routes as well, ends the waiting work on Dispose.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orivane.Engine.Tests.Services;

/// <summary>
/// A minimal HTTP/1.1 server on a free loopback port: one request per connection, routes written as raw
/// responses so that tests control exactly what goes on the wire (lengths, pauses, truncation).
/// Unknown paths answer 404.
/// </summary>
internal sealed class TestHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port. The real number is known only after Start, so Url
    /// depends on the constructor having run.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Func<Stream, CancellationToken, Task>> _routes = new();
    private readonly CancellationTokenSource _stop = new();

    public TestHttpServer()
    {
        _listener.Start();
        _ = AcceptLoopAsync();
    }

    public ConcurrentQueue<string> RequestHeads { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>
    /// Registering a path again replaces its earlier response.
    /// </summary>
    public void Route(string path, Func<Stream, CancellationToken, Task> respond) => _routes[path] = respond;

    public void Route(string path, byte[] body, params string[] headers) =>
        Route(path, (stream, token) => WriteAsync(stream, Head(200, "OK", [$"Content-Length: {body.Length}", .. headers]), body, token));

    /// <summary>
    /// Builds the status line, the headers and the closing blank line, and adds no Content-Length
    /// of its own. A route can therefore announce 10 bytes, send 4 and return, which the client
    /// sees as a truncated body.
    /// </summary>
    public static byte[] Head(int status, string reason, params string[] headers) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nConnection: close\r\n{string.Concat(headers.Select(h => h + "\r\n"))}\r\n");

    public static async Task WriteAsync(Stream stream, byte[] head, ReadOnlyMemory<byte> body, CancellationToken token)
    {
        await stream.WriteAsync(head, token);
        await stream.WriteAsync(body, token);
        await stream.FlushAsync(token);
    }

    /// <summary>A loopback URL where nothing listens, so connecting is refused.</summary>
    public static string RefusingUrl()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Read before Stop, because the listener was created with port 0 and holds a real number
        // only while it is listening.
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoopAsync()
    {
        try
        {
            while (true)
            {
                TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a route that pauses does not keep other connections from being
                // accepted.
                _ = ServeAsync(client);
            }
        }
        catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        // Closing the client when the route returns is what ends the response, in line with the
        // Connection: close header.
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string head = await ReadHeadAsync(stream);
                // Recorded before the route answers, so a test that has received a response can
                // already find its request here.
                RequestHeads.Enqueue(head);
                // The second word of the request line: "GET /a?x=1 HTTP/1.1" gives "/a?x=1". The
                // query string is part of the route key.
                string path = head.Split(' ')[1];
                if (_routes.TryGetValue(path, out var respond))
                    await respond(stream, _stop.Token);
                else
                    await WriteAsync(stream, Head(404, "Not Found", "Content-Length: 0"), ReadOnlyMemory<byte>.Empty, _stop.Token);
            }
            catch (Exception exception) when (exception is IOException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server stopped.
            }
        }
    }

    /// <summary>
    /// Reads one byte at a time so as to stop exactly at the blank line and leave any request body
    /// in the stream for the route.
    /// </summary>
    private async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        byte[] one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0)
                throw new IOException("The request ended before its headers.");
            head.Add(one[0]);
        }
        return Encoding.ASCII.GetString(head.ToArray());
    }

    private static bool EndsWithBlankLine(List<byte> bytes) =>
        bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n';
}
