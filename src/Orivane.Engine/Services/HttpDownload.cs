using System.Net;
using System.Text;

namespace Orivane.Engine;

/// <summary>The ETag and Last-Modified of a copy in hand, sent back to ask for the body only when it changed.</summary>
public readonly record struct HttpValidators(string? etag, string? lastModified)
{
    public bool isEmpty => etag is null && lastModified is null;
}

/// <summary>
/// One HTTP GET. The transfer runs on async I/O; the frame loop polls <see cref="IsDone"/>,
/// <see cref="Progress"/> and, once done, <see cref="Error"/>, <see cref="Text"/> or <see cref="Bytes"/>.
/// The background side only stores values: nothing of the caller's ever runs off the main thread.
/// A body past the download's size cap fails it, counted after decompression so that a small compressed body
/// cannot grow without bound. Redirects are followed only within the URL's origin (scheme, host, port), at most
/// <see cref="MaxRedirects"/> of them.
/// A conditional GET (<see cref="HttpValidators"/>) answered 304 succeeds with <see cref="NotModified"/> and no body.
/// There is no time-out; a caller that wants one samples <see cref="BytesReceived"/> and calls <see cref="Abort"/>.
/// </summary>
public sealed class HttpDownload
{
    public const string AbortedError = "Aborted";

    public const int MaxRedirects = 5;

    private static readonly HttpClient _client = CreateClient();

    private readonly CancellationTokenSource _cancellation = new();
    private readonly long _maxBytes;
    private readonly HttpValidators _ifChanged;
    private HttpValidators _validators;
    private long _bytesReceived;
    private long _expectedLength = -1;
    private int _completing;
    private bool _done;
    private int _responseCode;
    private string _error = "";
    private byte[] _body = [];
    private string? _text;

    private HttpDownload(string url, long maxBytes, HttpValidators ifChanged)
    {
        Url = url;
        _maxBytes = maxBytes;
        _ifChanged = ifChanged;
    }

    public string Url { get; }

    /// <summary>True once the download succeeded, failed or was aborted; every other value is final from then on.</summary>
    public bool IsDone => Volatile.Read(ref _done);

    /// <summary>0..1 from the Content-Length; 0 while the length is unknown; 1 once done.</summary>
    public float Progress
    {
        get
        {
            if (IsDone)
                return 1f;
            long expected = Interlocked.Read(ref _expectedLength);
            return expected > 0 ? System.Math.Min(1f, (float)Interlocked.Read(ref _bytesReceived) / expected) : 0f;
        }
    }

    /// <summary>Body bytes received so far. A caller detects a stalled transfer when this stops growing.</summary>
    public long BytesReceived => Interlocked.Read(ref _bytesReceived);

    /// <summary>The announced body length, or -1 when the server gave none (or the body is compressed).</summary>
    public long ExpectedLength => Interlocked.Read(ref _expectedLength);

    /// <summary>The HTTP status once done; 0 when no response arrived.</summary>
    public int ResponseCode => IsDone ? _responseCode : 0;

    /// <summary>Empty on success and while running; otherwise the status line or the transport's error message.</summary>
    public string Error => IsDone ? _error : "";

    public bool Succeeded => IsDone && _error.Length == 0;

    /// <summary>The server answered a conditional GET that the copy in hand is current (304).</summary>
    public bool NotModified => Succeeded && _responseCode == (int)HttpStatusCode.NotModified;

    /// <summary>The validators of the body received, to send with the next GET of the same URL; empty when the server gave none.</summary>
    public HttpValidators Validators => IsDone ? _validators : default;

    /// <summary>The body once done (empty on failure).</summary>
    public byte[] Bytes => IsDone ? _body : [];

    /// <summary>The body decoded as UTF-8 (a byte-order mark is dropped), once done.</summary>
    public string Text => IsDone ? _text ??= DecodeUtf8(_body) : "";

    /// <summary>
    /// Starts a GET of an http or https URL whose body may not pass <paramref name="maxBytes"/> (decompressed).
    /// Any other URL gives a download that is already done with an error. With <paramref name="ifChanged"/> the GET
    /// is conditional.
    /// </summary>
    public static HttpDownload Get(string url, long maxBytes = long.MaxValue, HttpValidators ifChanged = default)
    {
        var download = new HttpDownload(url, maxBytes, ifChanged);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
            download.Complete(0, $"Invalid URL: \"{url}\"", []);
        else if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            download.Complete(0, $"Unsupported URL scheme \"{uri.Scheme}\": only http and https are downloaded", []);
        else
            _ = Task.Run(() => download.RunAsync(uri));
        return download;
    }

    /// <summary>Cancels the transfer; the download is done at once with the error <see cref="AbortedError"/>.</summary>
    public void Abort()
    {
        Complete(0, AbortedError, []);
        _cancellation.Cancel();
    }

    private async Task RunAsync(Uri uri)
    {
        CancellationToken token = _cancellation.Token;
        try
        {
            using HttpResponseMessage? response = await FollowAsync(uri, token).ConfigureAwait(false);
            if (response is null)
                return;
            int code = (int)response.StatusCode;
            if (response.StatusCode == HttpStatusCode.NotModified && !_ifChanged.isEmpty)
            {
                Complete(code, "", []);
                return;
            }
            if (!response.IsSuccessStatusCode)
            {
                Complete(code, $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase}", []);
                return;
            }

            long? length = response.Content.Headers.ContentLength;
            if (length > _maxBytes)
            {
                Complete(code, $"The body announced {length} bytes, over the limit of {_maxBytes} bytes: the download was refused.", []);
                return;
            }
            if (length is long announced)
                Interlocked.Exchange(ref _expectedLength, announced);
            _validators = new HttpValidators(Header(response.Headers, "ETag"), Header(response.Content.Headers, "Last-Modified"));
            if (await ReadBodyAsync(response.Content, length, token).ConfigureAwait(false) is { } body)
                Complete(code, "", body);
            else
                Complete(code, $"The body passed the limit of {_maxBytes} bytes: the download was abandoned.", []);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Abort already published the outcome.
        }
        catch (Exception exception)
        {
            Complete(0, exception.Message, []);
        }
    }

    /// <summary>
    /// Sends the GET and follows redirects that stay in the URL's origin. Returns the final response, or null when
    /// a redirect was refused (the outcome is then published).
    /// </summary>
    private async Task<HttpResponseMessage?> FollowAsync(Uri uri, CancellationToken token)
    {
        Uri current = uri;
        for (int hops = 0; ; hops++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, current);
            // Sent back exactly as the server gave them.
            if (_ifChanged.etag is { } etag) request.Headers.TryAddWithoutValidation("If-None-Match", etag);
            if (_ifChanged.lastModified is { } lastModified) request.Headers.TryAddWithoutValidation("If-Modified-Since", lastModified);
            HttpResponseMessage response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location)
                return response;
            int code = (int)response.StatusCode;
            response.Dispose();
            Uri next = new(current, location);
            if (!SameOrigin(uri, next))
            {
                // A server of the race must not send the viewer to fetch from anywhere else.
                Complete(code, $"Redirect from {current.AbsoluteUri} to another origin refused: {next.AbsoluteUri}", []);
                return null;
            }
            if (hops == MaxRedirects)
            {
                Complete(code, $"Gave up after more than {MaxRedirects} redirects from {uri.AbsoluteUri}", []);
                return null;
            }
            current = next;
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string? Header(System.Net.Http.Headers.HttpHeaders headers, string name) =>
        headers.TryGetValues(name, out var values) ? values.FirstOrDefault() : null;

    private static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);

    /// <summary>The body, or null as soon as it passes the size cap.</summary>
    private async Task<byte[]?> ReadBodyAsync(HttpContent content, long? length, CancellationToken token)
    {
        // A large announced length is only a hint: the buffer still grows with what actually arrives.
        const int maxInitialCapacity = 16 * 1024 * 1024;
        int capacity = length is long announced and > 0 ? (int)System.Math.Min(announced, maxInitialCapacity) : 0;
        using var buffer = new MemoryStream(capacity);
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        byte[] chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > _maxBytes)
                return null;
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref _bytesReceived, read);
        }
        return buffer.ToArray();
    }

    /// <summary>Publishes the outcome once; the first of the transfer and <see cref="Abort"/> wins.</summary>
    private void Complete(int responseCode, string error, byte[] body)
    {
        if (Interlocked.Exchange(ref _completing, 1) != 0)
            return;
        _responseCode = responseCode;
        _error = error;
        _body = body;
        Volatile.Write(ref _done, true);
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Followed by hand, so that each hop's origin is checked.
            AllowAutoRedirect = false,
            // Recycle connections now and then so that DNS changes are picked up by long sessions.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Orivane/1.0");
        return client;
    }
}
