/*
 * Starts a real nginx on the repository's site configuration and requests files of the generated
 * race from it. The test copies that configuration into a temporary folder with its port and root
 * replaced, wraps it in a minimal main configuration, and waits for the port to accept connections
 * before the first request. The answers are compared with the files on disk. The process is
 * stopped and the folder deleted whatever the outcome, and nginx's own error output goes into the
 * exception if it fails to start.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Orivane.RaceServer.Generation;

namespace Orivane.RaceServer.Tests;

/// <summary>The nginx configuration of deploy/nginx serves a generated race at the viewer's paths.</summary>
[Collection(nameof(SmallRace))]
public sealed class NginxTests(SmallRace race)
{
    /// <summary>
    /// SkippableFact is what lets Skip.If report the test as skipped, not failed, on a machine
    /// without nginx.
    /// </summary>
    [SkippableFact]
    public async Task Nginx_serves_the_index_the_configuration_and_a_position_file_of_a_race_folder()
    {
        string? nginx = new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);
        Skip.If(nginx is null, "nginx is not installed (apt-get install nginx): the nginx configuration was not exercised");

        string prefix = Directory.CreateTempSubdirectory("orivane-nginx-").FullName;
        int port = FreePort();
        string server = File.ReadAllText(Path.Combine(RepositoryRoot(), "deploy", "nginx", "orivane-race.conf"));
        // Only the listen and root directives are replaced, each up to its semicolon, so every
        // other rule is tested as it is deployed.
        server = Regex.Replace(server, @"listen [^;]+;", $"listen 127.0.0.1:{port};");
        server = Regex.Replace(server, @"root [^;]+;", $"root {race.Folder};");
        File.WriteAllText(Path.Combine(prefix, "race.conf"), server);
        // With daemon and master process off, nginx stays the one process started here, so killing
        // it ends the server. Its pid, log and temporary paths lie under the prefix, away from
        // system folders. In this $$ string only double braces interpolate; single ones belong to
        // nginx.
        File.WriteAllText(Path.Combine(prefix, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log;
            events { worker_connections 64; }
            http {
                access_log off;
                client_body_temp_path {{prefix}}/body;
                proxy_temp_path {{prefix}}/proxy;
                fastcgi_temp_path {{prefix}}/fastcgi;
                uwsgi_temp_path {{prefix}}/uwsgi;
                scgi_temp_path {{prefix}}/scgi;
                include {{prefix}}/race.conf;
            }
            """);

        using var process = Process.Start(new ProcessStartInfo(nginx!, ["-p", prefix, "-c", Path.Combine(prefix, "nginx.conf")])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
            await WaitUntilListening(port, process, prefix);

            var index = Json.Deserialize<FilesIndex>(await http.GetByteArrayAsync(RaceLayout.FilesIndex));
            // Reading the served index and writing it again must give the bytes on disk, which
            // checks both the answer and the JSON round trip.
            Assert.Equal(File.ReadAllBytes(Path.Combine(race.Folder, RaceLayout.FilesIndex)), Json.Serialize(index));

            using var config = await http.GetAsync(RaceLayout.ConfigFolder + index.file_config + "?device=android");
            Assert.Equal(HttpStatusCode.OK, config.StatusCode);
            Assert.Equal("application/json", config.Content.Headers.ContentType?.MediaType);
            Assert.Equal("ORIVANE 2016", Json.Deserialize<RaceConfig>(await config.Content.ReadAsByteArrayAsync()).race.name);

            string position = RaceLayout.PositionFolder + index.files_data[^1];
            using var file = await http.GetAsync(position);
            Assert.Equal(File.ReadAllBytes(Path.Combine(race.Folder, position)), await file.Content.ReadAsByteArrayAsync());

            using var conditional = new HttpRequestMessage(HttpMethod.Get, position);
            conditional.Headers.IfNoneMatch.Add(file.Headers.ETag!);
            Assert.Equal(HttpStatusCode.NotModified, (await http.SendAsync(conditional)).StatusCode);

            // The package name has no extension from which nginx could derive a type, so the
            // configuration has to set it.
            Assert.Equal("application/zip", (await http.GetAsync(RaceLayout.SoundPackages + "/mer0")).Content.Headers.ContentType?.MediaType);
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(RaceLayout.InfoFile)).StatusCode);
            // %2e%2e is an encoded "..": three of them climb from carto/datas/config to the root,
            // where the info file must stay out of reach by this route too.
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("carto/datas/config/%2e%2e/%2e%2e/%2e%2e/" + RaceLayout.InfoFile)).StatusCode);
        }
        finally
        {
            // The exit is awaited before the folder is deleted, because a running nginx keeps its
            // log open there.
            process.Kill();
            await process.WaitForExitAsync();
            Directory.Delete(prefix, recursive: true);
        }
    }

    /// <summary>
    /// Tries to connect up to 100 times with 50 ms between refusals, about five seconds in all. An
    /// nginx that has already exited, for instance on a configuration error, ends the wait at once
    /// with its error output.
    /// </summary>
    private static async Task WaitUntilListening(int port, Process process, string prefix)
    {
        for (int attempt = 0; attempt < 100; attempt++)
        {
            if (process.HasExited)
                throw new InvalidOperationException("nginx stopped: " + await process.StandardError.ReadToEndAsync() + ReadLog(prefix));
            try
            {
                using var tcp = new TcpClient();
                await tcp.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        throw new TimeoutException("nginx did not listen on port " + port + ReadLog(prefix));
    }

    /// <summary>
    /// nginx may stop before it creates its log; the text is then empty, so the caller's own
    /// message still gets through.
    /// </summary>
    private static string ReadLog(string prefix) =>
        File.Exists(Path.Combine(prefix, "error.log")) ? File.ReadAllText(Path.Combine(prefix, "error.log")) : "";

    /// <summary>
    /// Binding to port 0 makes the system choose a port; the listener is stopped so that nginx can
    /// bind the same number.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first ancestor that contains deploy/nginx.
    /// Parent is null at the top of the file system, which ends the loop and leads to the
    /// exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "deploy", "nginx"))) return dir.FullName;
        throw new DirectoryNotFoundException("deploy/nginx not found above " + AppContext.BaseDirectory);
    }
}
