/*
 * Hosts a RaceSite on Kestrel for as long as the object lives. StartAsync builds the host, starts
 * it and only then learns the port, from which it forms the base URL given to both the site and
 * the new instance. Answer handles each request: it checks the method and the raw path, asks the
 * site for content, sets the validators and sends a 304, headers alone or the full body. Disposing
 * the object stops the host.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Orivane.RaceServer.Serving;

/// <summary>Serves a race folder over HTTP on the loopback interface (Kestrel), with validators and conditional GET.</summary>
public sealed class RaceHttpServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private RaceHttpServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; }

    /// <summary>Starts serving; port 0 takes a free port.</summary>
    internal static async Task<RaceHttpServer> StartAsync(string raceFolder, int port, LiveSchedule? live)
    {
        var site = new RaceSite(raceFolder, live);
        // Empty Args keep the process's own command line out of the host's configuration, and the
        // content root does not depend on the current directory.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // The host must not take over the process's Ctrl+C and SIGTERM: the viewer embeds this server.
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, port);
        });
        var app = builder.Build();
        // The only handler, with no routing before it, so every request reaches Answer.
        app.Run(context => Answer(site, context));
        // Returns once the server is listening, unlike RunAsync, which would wait for shutdown.
        await app.StartAsync();
        // With port 0 the system picks the port, so it has to be read back from the bound address.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        string baseUrl = "http://127.0.0.1:" + new Uri(address).Port + "/";
        site.PublicUrl = baseUrl;
        return new RaceHttpServer(app, baseUrl);
    }

    private static async Task Answer(RaceSite site, HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }
        // The raw target keeps encoded separators (%2F, %5C) that decoding would turn into path structure.
        string? rawTarget = context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestFeature>()?.RawTarget;
        string rawPath = rawTarget?.Split('?', 2)[0] ?? request.Path.Value ?? "";
        // Any percent sign gives 404, even a harmless %20, so servable files need names that
        // require no encoding. The query was cut off above and plays no part.
        var content = rawPath.Contains('%', StringComparison.Ordinal) ? null : site.Resolve(rawPath);
        if (content is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var headers = response.GetTypedHeaders();
        // Validators are set before the 304 check, so a 304 carries them as well. The no-cache
        // value lets a client store the answer but makes it ask again before reuse.
        headers.LastModified = content.LastModified;
        response.Headers.ETag = content.ETag;
        response.Headers.CacheControl = "no-cache";
        if (IsNotModified(request, content))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        response.ContentType = content.ContentType;
        response.ContentLength = content.Length;
        // HEAD stops here with the same headers as GET, length included, but no body.
        if (HttpMethods.IsHead(request.Method)) return;
        // Content is either held in memory or named by a file path, and Bytes decides which. Both
        // sends stop when the client disconnects.
        if (content.Bytes is { } bytes) await response.Body.WriteAsync(bytes, context.RequestAborted);
        else await response.SendFileAsync(content.FilePath!, context.RequestAborted);
    }

    /// <summary>If-None-Match decides when present; otherwise If-Modified-Since.</summary>
    private static bool IsNotModified(HttpRequest request, SiteContent content)
    {
        var typed = request.GetTypedHeaders();
        if (typed.IfNoneMatch is { Count: > 0 } tags)
        {
            var current = new EntityTagHeaderValue(content.ETag);
            // A star matches whatever is current. Weak comparison ignores the W/ prefix, so W/"a"
            // matches "a", which is enough for a GET.
            return tags.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(current, useStrongComparison: false));
        }
        // Without the header the pattern fails, and the full content is sent.
        return typed.IfModifiedSince is { } since && content.LastModified <= since;
    }

    public async ValueTask DisposeAsync()
    {
        // Stopping first gives requests under way a chance to finish before the host's services
        // are disposed.
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    /// <summary>A host lifetime that leaves the process's signals to its owner.</summary>
    private sealed class EmbeddedLifetime : Microsoft.Extensions.Hosting.IHostLifetime
    {
        /// <summary>
        /// Completes at once, so startup waits for nothing and no signal handler is registered. The
        /// host stops only through DisposeAsync.
        /// </summary>
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
