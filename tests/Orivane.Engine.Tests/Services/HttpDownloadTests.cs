using System.IO.Compression;
using System.Text;

namespace Orivane.Engine.Tests.Services;

public sealed class HttpDownloadTests : IDisposable
{
    private readonly TestHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    private static HttpDownload Finished(string url)
    {
        HttpDownload download = HttpDownload.Get(url);
        Poll.Until(() => download.IsDone, $"{url} is done");
        return download;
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
        using var compressed = new MemoryStream();
        using (var gzip = new GZipStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(text);
        _server.Route("/wind.bin", (stream, token) =>
            TestHttpServer.WriteAsync(stream, TestHttpServer.Head(200, "OK", "Content-Encoding: gzip"), compressed.ToArray(), token));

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
}
