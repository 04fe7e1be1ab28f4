using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orivane.Tests.Data.Cycle;

/// <summary>What the fault server does with one request.</summary>
public abstract record Answer
{
    /// <summary>Passes the request to the race server.</summary>
    public sealed record Forward : Answer;

    public sealed record Status(int code) : Answer;

    /// <summary>A 200 with this body.</summary>
    public sealed record Body(byte[] bytes) : Answer;

    /// <summary>Announces the race server's whole length but sends only the first bytes, then closes.</summary>
    public sealed record CutBody(int keep) : Answer;

    /// <summary>Sends the headers and the first bytes, waits until released (or the client gives up), then sends the rest.</summary>
    public sealed record Stall(int keep, Task release) : Answer;

    /// <summary>Announces <paramref name="length"/> bytes and sends one each time <paramref name="pace"/> is released.</summary>
    public sealed record Trickle(int length, SemaphoreSlim pace) : Answer;

    public sealed record Redirect(int code, string location) : Answer;
}

/// <summary>
/// An HTTP/1.1 server on a free loopback port in front of the real race server: by default it forwards every
/// request, and tests replace the answer of a path with an error, a cut, stalled or trickled body, a redirect,
/// or a body of their own (a hostile files index). It records every request path, query included, in arrival order.
/// </summary>
public sealed class FaultServer : IDisposable
{
    private static readonly HttpClient Upstream = new();

    private TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly int _port;
    private readonly string _upstreamBaseUrl;
    private readonly ConcurrentDictionary<string, Func<Answer>> _rules = new();

    public FaultServer(string upstreamBaseUrl)
    {
        _upstreamBaseUrl = upstreamBaseUrl.TrimEnd('/');
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        _port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync(_listener);
    }

    public string BaseUrl => $"http://127.0.0.1:{_port}/";

    /// <summary>Stops listening: connections to the port are refused until <see cref="Listen"/>.</summary>
    public void Refuse() => _listener.Stop();

    /// <summary>Listens again on the same port.</summary>
    public void Listen()
    {
        _listener = new TcpListener(IPAddress.Loopback, _port);
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        _ = AcceptLoopAsync(_listener);
    }

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>The race server's status for every forwarded request, by path, in arrival order.</summary>
    public ConcurrentQueue<(string path, int status)> Statuses { get; } = new();

    /// <summary>Paths requested, without their query, in order.</summary>
    public List<string> Paths => Requests.Select(r => r.Split('?')[0]).ToList();

    public int Count(string path) => Paths.Count(p => p == path);

    /// <summary>Answers requests of <paramref name="path"/> (without query) by <paramref name="answer"/>, asked anew each time.</summary>
    public void On(string path, Func<Answer> answer) => _rules[path] = answer;

    public void On(string path, Answer answer) => _rules[path] = () => answer;

    public void Clear(string path) => _rules.TryRemove(path, out _);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoopAsync(TcpListener listener)
    {
        try
        {
            while (true)
            {
                TcpClient client = await listener.AcceptTcpClientAsync(_stop.Token);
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
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string head = await ReadHeadAsync(stream);
                string target = head.Split(' ')[1];
                Requests.Enqueue(target);
                string path = target.Split('?')[0];
                Answer answer = _rules.TryGetValue(path, out var rule) ? rule() : new Answer.Forward();
                await RespondAsync(stream, target, head, answer);
            }
            catch (Exception exception) when (exception is IOException or OperationCanceledException or ObjectDisposedException or HttpRequestException)
            {
                // The client went away, or the server stopped.
            }
        }
    }

    private async Task RespondAsync(NetworkStream stream, string target, string head, Answer answer)
    {
        CancellationToken token = _stop.Token;
        switch (answer)
        {
            case Answer.Status status:
                await WriteAsync(stream, Head(status.code, [], "Content-Length: 0"), token);
                break;
            case Answer.Body body:
                await WriteAsync(stream, Head(200, body.bytes, $"Content-Length: {body.bytes.Length}"), token);
                break;
            case Answer.CutBody cut:
            {
                byte[] whole = await FetchAsync(target, token);
                await WriteAsync(stream, Head(200, whole[..System.Math.Min(cut.keep, whole.Length)], $"Content-Length: {whole.Length}"), token);
                break;
            }
            case Answer.Stall stall:
            {
                byte[] whole = await FetchAsync(target, token);
                await WriteAsync(stream, Head(200, whole[..System.Math.Min(stall.keep, whole.Length)], $"Content-Length: {whole.Length}"), token);
                await stall.release.WaitAsync(token);
                await WriteAsync(stream, whole[System.Math.Min(stall.keep, whole.Length)..], token);
                break;
            }
            case Answer.Trickle trickle:
                await WriteAsync(stream, Head(200, [], $"Content-Length: {trickle.length}"), token);
                for (int sent = 0; sent < trickle.length; sent++)
                {
                    await trickle.pace.WaitAsync(token);
                    await WriteAsync(stream, [0], token);
                }
                break;
            case Answer.Redirect redirect:
                await WriteAsync(stream, Head(redirect.code, [], $"Location: {redirect.location}", "Content-Length: 0"), token);
                break;
            default:
            {
                // Validators pass both ways, so that a conditional GET gets the race server's own answer.
                using var request = new HttpRequestMessage(HttpMethod.Get, _upstreamBaseUrl + target);
                foreach (var name in (string[])["If-None-Match", "If-Modified-Since"])
                    if (HeaderValue(head, name) is { } value) request.Headers.TryAddWithoutValidation(name, value);
                using var response = await Upstream.SendAsync(request, token);
                byte[] bytes = await response.Content.ReadAsByteArrayAsync(token);
                string[] validators = [
                    .. response.Headers.ETag is { } etag ? [$"ETag: {etag}"] : Array.Empty<string>(),
                    .. response.Content.Headers.LastModified is { } modified ? [$"Last-Modified: {modified:R}"] : Array.Empty<string>()];
                Statuses.Enqueue((target.Split('?')[0], (int)response.StatusCode));
                await WriteAsync(stream, Head((int)response.StatusCode, bytes, [$"Content-Length: {bytes.Length}", .. validators]), token);
                break;
            }
        }
    }

    private static string? HeaderValue(string head, string name) =>
        head.Split("\r\n").FirstOrDefault(line => line.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase))?[(name.Length + 1)..].Trim();

    private async Task<byte[]> FetchAsync(string target, CancellationToken token) =>
        await Upstream.GetByteArrayAsync(_upstreamBaseUrl + target, token);

    private static byte[] Head(int status, byte[] body, params string[] headers) =>
        [.. Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Fault")}\r\nConnection: close\r\n{string.Concat(headers.Select(h => h + "\r\n"))}\r\n"), .. body];

    private static async Task WriteAsync(NetworkStream stream, byte[] bytes, CancellationToken token)
    {
        await stream.WriteAsync(bytes, token);
        await stream.FlushAsync(token);
    }

    private async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        byte[] one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0)
                throw new IOException("The request ended before its headers.");
            head.Add(one[0]);
        }
        return Encoding.ASCII.GetString(head.ToArray());
    }
}
