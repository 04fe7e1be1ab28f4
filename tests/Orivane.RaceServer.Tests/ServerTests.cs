/*
 * Tests the HTTP server over a generated race folder with no live schedule, so that files are
 * served as they lie on disk. Each test starts its own server on the folder shared by the
 * collection and talks to it through HttpClient, except for malformed paths, which go over a plain
 * TCP connection. Together they cover content and types, unknown or escaping paths, conditional
 * requests and the allowed methods. The folder is shared, so a test may touch a file's time but
 * must leave its content alone.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Orivane.RaceServer.Generation;
using Orivane.RaceServer.Serving;

namespace Orivane.RaceServer.Tests;

[Collection(nameof(SmallRace))]
public sealed class ServerTests(SmallRace race) : IAsyncLifetime
{
    private RaceHttpServer _server = null!;
    private readonly HttpClient _http = new();

    /// <summary>
    /// The null stands where the live tests pass a schedule. Port 0 lets the system choose, so URLs
    /// start from BaseUrl.
    /// </summary>
    public async Task InitializeAsync() => _server = await RaceHttpServer.StartAsync(race.Folder, 0, null);

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>Every generated file but the generation facts, as the URL path the viewer asks for.</summary>
    public static IEnumerable<string> PublishedPaths(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Where(p => p != RaceLayout.InfoFile);

    [Fact]
    public async Task Every_published_file_answers_at_its_url_with_its_content_and_type()
    {
        foreach (string path in PublishedPaths(race.Folder))
        {
            // The race configuration is asked for with a query string, which must not get in the
            // way of finding the file.
            string query = path == RaceLayout.ConfigFolder + RaceLayout.ConfigFile ? "?device=android" : "";
            using var response = await _http.GetAsync(_server.BaseUrl + path + query);
            // The path is the failure message, as the loop would otherwise not tell which file
            // failed.
            Assert.True(response.StatusCode == HttpStatusCode.OK, path);
            Assert.NotNull(response.Headers.ETag);
            Assert.NotNull(response.Content.Headers.LastModified);
            var body = await response.Content.ReadAsByteArrayAsync();
            // Packages have no extension, so they fall to the last case and are expected as zip.
            string expectedType = Path.GetExtension(path) switch
            {
                ".json" => "application/json",
                ".bin" => "application/octet-stream",
                ".png" => "image/png",
                ".wav" => "audio/wav",
                ".html" => "text/html",
                _ => "application/zip",
            };
            Assert.Equal(expectedType, response.Content.Headers.ContentType?.MediaType);
            if (path.StartsWith(RaceLayout.ConfigFolder, StringComparison.Ordinal))
            {
                string text = Encoding.UTF8.GetString(body);
                Assert.DoesNotContain("http://race.invalid/", text, StringComparison.Ordinal);
                Assert.Contains(_server.BaseUrl, text, StringComparison.Ordinal);
            }
            else
            {
                Assert.Equal(File.ReadAllBytes(Path.Combine(race.Folder, path)), body);
            }
        }
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/nothing.json")]
    [InlineData("/race.info.json")]
    [InlineData("/carto/datas/config/missing.json")]
    [InlineData("/carto/datas/positions/pos_19990101.bin")]
    [InlineData("/carto/datas/positions/notes.txt")]
    [InlineData("/bundles/sounds/mer9")]
    [InlineData("/bundles/sounds/mer0.zip")]
    [InlineData("/../race.info.json")]
    [InlineData("/carto/datas/config/../../../race.info.json")]
    [InlineData("/carto/stream/img/../../../race.info.json")]
    [InlineData("/carto/datas/config/..%2F..%2F..%2Frace.info.json")]
    [InlineData("/carto%2Fdatas%2Fconfig%2Forivane2016.json")]
    [InlineData("/carto/stream/%2e%2e/%2e%2e/race.info.json")]
    [InlineData("/carto\\datas\\config\\orivane2016.json")]
    [InlineData("//etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("/carto/stream//etc/passwd")]
    [InlineData("/carto/stream/C:/Windows/win.ini")]
    [InlineData("/carto/datas/config/.hidden.json")]
    public async Task Unknown_paths_and_escapes_from_the_race_folder_are_not_found(string rawPath)
    {
        // Escapes must get the same 404 as a missing file; another refusal such as 400 or 403
        // fails the test. The cases cover plain and encoded dots and slashes, backslashes,
        // absolute paths and a drive letter.
        Assert.Equal(404, await RawStatus(rawPath));
    }

    [Fact]
    public async Task Unchanged_files_answer_304_to_conditional_gets_and_changed_ones_200()
    {
        string url = _server.BaseUrl + RaceLayout.FilesIndex;
        using var first = await _http.GetAsync(url);
        var etag = first.Headers.ETag!;
        var modified = first.Content.Headers.LastModified!.Value;

        using var byTag = new HttpRequestMessage(HttpMethod.Get, url);
        byTag.Headers.IfNoneMatch.Add(etag);
        using var notModified = await _http.SendAsync(byTag);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
        // The 304 has to repeat the tag, so the client can go on using it for its stored copy.
        Assert.Equal(etag, notModified.Headers.ETag);

        using var byDate = new HttpRequestMessage(HttpMethod.Get, url);
        // Sends back the server's own Last-Modified value: a file no newer than that date counts
        // as unchanged.
        byDate.Headers.IfModifiedSince = modified;
        Assert.Equal(HttpStatusCode.NotModified, (await _http.SendAsync(byDate)).StatusCode);

        using var otherTag = new HttpRequestMessage(HttpMethod.Get, url);
        // The date alone would give 304, as just shown, so a 200 here proves that the tag was the
        // one that decided.
        otherTag.Headers.IfNoneMatch.Add(new EntityTagHeaderValue("\"something-else\""));
        otherTag.Headers.IfModifiedSince = modified; // If-None-Match wins
        Assert.Equal(HttpStatusCode.OK, (await _http.SendAsync(otherTag)).StatusCode);

        string team = Path.Combine(race.Folder, RaceLayout.TeamFolder, RaceLayout.TeamName + ".json");
        var teamUrl = _server.BaseUrl + RaceLayout.TeamFolder + RaceLayout.TeamName + ".json";
        using var teamFirst = await _http.GetAsync(teamUrl);
        // Only the write time moves, by five seconds, and the content stays the same, so the tag
        // has to depend on the time. Tests that compare this file's bytes are not affected.
        File.SetLastWriteTimeUtc(team, File.GetLastWriteTimeUtc(team).AddSeconds(5));
        using var changed = new HttpRequestMessage(HttpMethod.Get, teamUrl);
        changed.Headers.IfNoneMatch.Add(teamFirst.Headers.ETag!);
        using var changedResponse = await _http.SendAsync(changed);
        Assert.Equal(HttpStatusCode.OK, changedResponse.StatusCode);
        Assert.NotEqual(teamFirst.Headers.ETag, changedResponse.Headers.ETag);
    }

    [Fact]
    public async Task Head_answers_headers_only_and_other_methods_are_refused()
    {
        using var head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, _server.BaseUrl + RaceLayout.FilesIndex));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // A HEAD answer may announce a length but must carry no body.
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        using var post = await _http.PostAsync(_server.BaseUrl + RaceLayout.FilesIndex, new StringContent("x"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
    }

    /// <summary>Sends the request line exactly as written (a client library would normalise it).</summary>
    private async Task<int> RawStatus(string rawPath)
    {
        // Only the port is taken from the base URL; the connection goes straight to loopback.
        var uri = new Uri(_server.BaseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, uri.Port);
        await using var stream = tcp.GetStream();
        // The blank line ends the request, and Connection: close asks the server to hang up after
        // answering.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {rawPath} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // A connection closed without an answer gives an empty line; the index below then throws
        // and the test fails.
        string statusLine = await reader.ReadLineAsync() ?? "";
        // "HTTP/1.1 404 Not Found" splits at the spaces into the version, 404 and the reason, so
        // the code is element 1.
        return int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
