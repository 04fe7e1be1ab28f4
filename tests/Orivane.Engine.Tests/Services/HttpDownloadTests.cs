using System.IO.Compression;
using System.Text;

namespace Orivane.Engine.Tests.Services;

public sealed class HttpDownloadTests : IDisposable
{
    private readonly TestHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    private const long Cap = 1024 * 1024;

    private static HttpDownload Finished(string url, long maxBytes = long.MaxValue)
    {
        HttpDownload download = HttpDownload.Get(url, maxBytes);
        Poll.Until(() => download.IsDone, $"{url} is done");
        return download;
    }

    private static byte[] Gzip(byte[] bytes)
    {
        using var compressed = new MemoryStream();
        using (var gzip = new GZipStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(bytes);
        return compressed.ToArray();
    }

    /// <summary>Writes the head, then the same piece of body until the client goes away; the task ends when it has.</summary>
    private static async Task Endless(Stream stream, byte[] head, byte[] piece, TaskCompletionSource ended, CancellationToken token)
    {
        try
        {
            await stream.WriteAsync(head, token);
            while (true)
                await stream.WriteAsync(piece, token);
        }
        finally
        {
            ended.TrySetResult();
        }
    }

    [Fact]
    public void A_text_body_arrives_decoded_and_as_its_bytes()
    {
        byte[] body = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("{\"name\":\"Cap Horn – 56°S\"}")];
        _server.Route("/files.json", body, "Content-Type: application/json");

        HttpDownload download = Finished(_server.Url("/files.json"));

        Assert.True(download.Succeeded, download.Error);
        Assert.Equal("", download.Error);
        Assert.Equal(200, download.ResponseCode);
        Assert.Equal("{\"name\":\"Cap Horn – 56°S\"}", download.Text);
        Assert.Equal(body, download.Bytes);
        Assert.Contains(_server.RequestHeads, head => head.Contains("User-Agent: Orivane/1.0"));

        download.Abort();
        Assert.True(download.Succeeded, "Aborting a finished download leaves its outcome alone.");
        Assert.Equal(body, download.Bytes);
    }

    [Fact]
    public void A_conditional_get_sends_back_the_validators_and_takes_a_304_as_current()
    {
        const string etag = "\"v1\"";
        const string modified = "Sun, 13 Nov 2016 12:00:00 GMT";
        byte[] body = Encoding.UTF8.GetBytes("{}");
        _server.Route("/files.json", body, $"ETag: {etag}", $"Last-Modified: {modified}");
        HttpDownload first = Finished(_server.Url("/files.json"));
        Assert.Equal(new HttpValidators(etag, modified), first.Validators);
        Assert.False(first.NotModified);

        _server.Route("/files.json", (stream, token) => TestHttpServer.WriteAsync(stream, TestHttpServer.Head(304, "Not Modified"), Array.Empty<byte>(), token));
        HttpDownload unchanged = HttpDownload.Get(_server.Url("/files.json"), ifChanged: first.Validators);
        Poll.Until(() => unchanged.IsDone, "the conditional GET is done");
        Assert.True(unchanged.NotModified, unchanged.Error);
        Assert.Empty(unchanged.Bytes);
        Assert.Contains(_server.RequestHeads, head => head.Contains($"If-None-Match: {etag}") && head.Contains($"If-Modified-Since: {modified}"));

        // A 304 to a GET that asked nothing is no answer.
        HttpDownload unasked = Finished(_server.Url("/files.json"));
        Assert.False(unasked.Succeeded);
        Assert.Equal(304, unasked.ResponseCode);
    }

    [Fact]
    public void Progress_follows_the_content_length_and_reaches_one()
    {
        byte[] body = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        var release = new TaskCompletionSource();
        _server.Route("/position.bin", async (stream, token) =>
        {
            await TestHttpServer.WriteAsync(stream, TestHttpServer.Head(200, "OK", "Content-Length: 1000"), body.AsMemory(0, 250), token);
            await release.Task.WaitAsync(token);
            await TestHttpServer.WriteAsync(stream, [], body.AsMemory(250), token);
        });

        HttpDownload download = HttpDownload.Get(_server.Url("/position.bin"));
        Poll.Until(() => download.BytesReceived == 250, "the first quarter arrived");

        Assert.False(download.IsDone);
        Assert.Equal(0.25f, download.Progress);
        Assert.Equal(1000, download.ExpectedLength);
        Assert.Equal("", download.Error);
        Assert.Empty(download.Bytes);

        release.SetResult();
        Poll.Until(() => download.IsDone, "the download is done");

        Assert.True(download.Succeeded, download.Error);
        Assert.Equal(1f, download.Progress);
        Assert.Equal(1000, download.BytesReceived);
        Assert.Equal(body, download.Bytes);
    }

    [Fact]
    public void A_compressed_body_without_length_is_decompressed()
    {
        byte[] text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("vent ", 2000)));
        _server.Route("/wind.bin", (stream, token) =>
            TestHttpServer.WriteAsync(stream, TestHttpServer.Head(200, "OK", "Content-Encoding: gzip"), Gzip(text), token));

        HttpDownload download = Finished(_server.Url("/wind.bin"));

        Assert.True(download.Succeeded, download.Error);
        Assert.Equal(text, download.Bytes);
        Assert.Equal(-1, download.ExpectedLength);
        Assert.Equal(1f, download.Progress);
    }

    [Fact]
    public void A_missing_file_fails_with_the_status_line()
    {
        HttpDownload download = Finished(_server.Url("/nowhere.json"));

        Assert.False(download.Succeeded);
        Assert.Equal("HTTP/1.1 404 Not Found", download.Error);
        Assert.Equal(404, download.ResponseCode);
        Assert.Empty(download.Bytes);
        Assert.Equal("", download.Text);
    }

    [Fact]
    public void A_body_cut_short_of_its_length_is_a_failure()
    {
        _server.Route("/cut.bin", (stream, token) =>
            TestHttpServer.WriteAsync(stream, TestHttpServer.Head(200, "OK", "Content-Length: 1000"), new byte[400], token));

        HttpDownload download = Finished(_server.Url("/cut.bin"));

        Assert.False(download.Succeeded);
        Assert.NotEqual("", download.Error);
        Assert.Empty(download.Bytes);
    }

    [Fact]
    public void A_refused_connection_fails_with_the_socket_message()
    {
        HttpDownload download = Finished(TestHttpServer.RefusingUrl());

        Assert.False(download.Succeeded);
        Assert.Contains("refused", download.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0, download.ResponseCode);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/files.json", "ftp")]
    [InlineData("file:///etc/passwd", "file")]
    [InlineData("javascript:alert(1)", "javascript")]
    [InlineData("files.json", "Invalid URL")]
    [InlineData("", "Invalid URL")]
    public void A_url_that_is_not_http_fails_at_once(string url, string mentioned)
    {
        HttpDownload download = HttpDownload.Get(url);

        Assert.True(download.IsDone);
        Assert.False(download.Succeeded);
        Assert.Contains(mentioned, download.Error);
        Assert.Equal(1f, download.Progress);
    }

    [Fact]
    public void Abort_stops_a_stalled_download_at_once()
    {
        var serverSawDisconnect = new TaskCompletionSource();
        _server.Route("/stalled.bin", async (stream, token) =>
        {
            await TestHttpServer.WriteAsync(stream, TestHttpServer.Head(200, "OK", "Content-Length: 1000"), new byte[100], token);
            try
            {
                // Returns (or throws) when the client closes its side.
                _ = await stream.ReadAsync(new byte[1], token);
            }
            finally
            {
                serverSawDisconnect.TrySetResult();
            }
        });

        HttpDownload download = HttpDownload.Get(_server.Url("/stalled.bin"));
        Poll.Until(() => download.BytesReceived == 100, "the first bytes arrived");
        Assert.False(download.IsDone);

        download.Abort();

        Assert.True(download.IsDone);
        Assert.Equal(HttpDownload.AbortedError, download.Error);
        Assert.Empty(download.Bytes);
        Poll.Until(() => serverSawDisconnect.Task.IsCompleted, "the server saw the connection close");
        Assert.Equal(HttpDownload.AbortedError, download.Error);
    }

    [Fact]
    public void A_body_of_exactly_the_cap_arrives()
    {
        byte[] body = new byte[Cap];
        new Random(16).NextBytes(body);
        _server.Route("/at-cap.bin", body);
        _server.Route("/at-cap-unannounced.bin", (stream, token) =>
            TestHttpServer.WriteAsync(stream, TestHttpServer.Head(200, "OK"), body, token));

        foreach (string path in new[] { "/at-cap.bin", "/at-cap-unannounced.bin" })
        {
            HttpDownload download = Finished(_server.Url(path), Cap);
            Assert.True(download.Succeeded, $"{path}: {download.Error}");
            Assert.Equal(body, download.Bytes);
        }
    }

    [Theory]
    [InlineData("one byte over, announced", true)]
    [InlineData("one byte over, unannounced", false)]
    [InlineData("a gigabyte announced", true)]
    [InlineData("endless, unannounced", false)]
    [InlineData("endless, chunked", false)]
    [InlineData("a gzip bomb", false)]
    public void A_body_past_the_cap_fails_without_being_read_further(string shape, bool refusedOnItsLength)
    {
        var ended = new TaskCompletionSource();
        byte[] zeros = new byte[64 * 1024];
        byte[] bomb = shape == "a gzip bomb" ? Gzip(new byte[64 * Cap]) : [];
        _server.Route("/big", (stream, token) => shape switch
        {
            "one byte over, announced" => TestHttpServer.WriteAsync(stream, TestHttpServer.Head(200, "OK", $"Content-Length: {Cap + 1}"), new byte[Cap + 1], token),
            "one byte over, unannounced" => TestHttpServer.WriteAsync(stream, TestHttpServer.Head(200, "OK"), new byte[Cap + 1], token),
            "a gigabyte announced" => Endless(stream, TestHttpServer.Head(200, "OK", "Content-Length: 1073741824"), zeros, ended, token),
            "endless, unannounced" => Endless(stream, TestHttpServer.Head(200, "OK"), zeros, ended, token),
            "endless, chunked" => Endless(stream, TestHttpServer.Head(200, "OK", "Transfer-Encoding: chunked"), [.. "10000\r\n"u8, .. zeros, .. "\r\n"u8], ended, token),
            _ => TestHttpServer.WriteAsync(stream, TestHttpServer.Head(200, "OK", "Content-Encoding: gzip", $"Content-Length: {bomb.Length}"), bomb, token),
        });

        HttpDownload download = Finished(_server.Url("/big"), Cap);

        Assert.False(download.Succeeded);
        Assert.Contains($"limit of {Cap} bytes", download.Error);
        Assert.Empty(download.Bytes);
        Assert.InRange(download.BytesReceived, 0, refusedOnItsLength ? 0 : Cap);
        if (shape.StartsWith("endless", StringComparison.Ordinal) || shape.StartsWith("a gigabyte", StringComparison.Ordinal))
            Poll.Until(() => ended.Task.IsCompleted, "the server saw the connection close");
    }

    [Fact]
    public void Redirects_within_the_origin_are_followed()
    {
        _server.Route("/old/files.json", (stream, token) =>
            TestHttpServer.WriteAsync(stream, TestHttpServer.Head(301, "Moved Permanently", "Location: /moved/files.json", "Content-Length: 0"), ReadOnlyMemory<byte>.Empty, token));
        _server.Route("/moved/files.json", (stream, token) =>
            TestHttpServer.WriteAsync(stream, TestHttpServer.Head(307, "Temporary Redirect", $"Location: {_server.Url("/files.json")}", "Content-Length: 0"), ReadOnlyMemory<byte>.Empty, token));
        _server.Route("/files.json", "{}"u8.ToArray());

        HttpDownload download = Finished(_server.Url("/old/files.json"));

        Assert.True(download.Succeeded, download.Error);
        Assert.Equal("{}", download.Text);
        Assert.Equal(3, _server.RequestHeads.Count);
    }

    [Theory]
    [InlineData("http://127.0.0.1:{other}/files.json")]
    [InlineData("http://localhost:{port}/files.json")]
    [InlineData("https://127.0.0.1:{port}/files.json")]
    [InlineData("//127.0.0.1:{other}/files.json")]
    public void A_redirect_to_another_origin_is_refused(string location)
    {
        using var other = new TestHttpServer();
        other.Route("/files.json", "{}"u8.ToArray());
        string port = new Uri(_server.Url("/")).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        location = location.Replace("{port}", port).Replace("{other}", new Uri(other.Url("/")).Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _server.Route("/files.json", (stream, token) =>
            TestHttpServer.WriteAsync(stream, TestHttpServer.Head(302, "Found", $"Location: {location}", "Content-Length: 0"), ReadOnlyMemory<byte>.Empty, token));

        HttpDownload download = Finished(_server.Url("/files.json"));

        Assert.False(download.Succeeded);
        Assert.Contains("another origin", download.Error);
        Assert.Contains(new Uri(new Uri(_server.Url("/")), location).AbsoluteUri, download.Error);
        Assert.Empty(other.RequestHeads);
    }

    [Fact]
    public void A_redirect_loop_gives_up_after_a_few_hops()
    {
        _server.Route("/loop", (stream, token) =>
            TestHttpServer.WriteAsync(stream, TestHttpServer.Head(302, "Found", "Location: /loop", "Content-Length: 0"), ReadOnlyMemory<byte>.Empty, token));

        HttpDownload download = Finished(_server.Url("/loop"));

        Assert.False(download.Succeeded);
        Assert.Contains($"more than {HttpDownload.MaxRedirects} redirects", download.Error);
        Assert.Equal(HttpDownload.MaxRedirects + 1, _server.RequestHeads.Count);
    }
}
