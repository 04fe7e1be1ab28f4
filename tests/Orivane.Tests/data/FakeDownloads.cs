using Orivane.Data;

namespace Orivane.Tests.Data;

/// <summary>Stands in for the file loader: records every request and lets the test answer it.</summary>
public sealed class FakeDownloads
{
    public sealed record Request(string url, Action<byte[]> done, Action<string> fail)
    {
        public string file => Uri.UnescapeDataString(url[(url.LastIndexOf('/') + 1)..]);
    }

    public readonly List<Request> requests = [];
    public readonly List<Request> pending = [];

    public DownloadBytes Function => (url, done, fail) =>
    {
        var request = new Request(url, done, fail);
        requests.Add(request);
        pending.Add(request);
    };

    public IEnumerable<string> requestedFiles => requests.Select(r => r.file);

    /// <summary>Answers the oldest pending request with the body that <paramref name="serve"/> gives for its file.</summary>
    public void Complete(Func<string, byte[]> serve)
    {
        Request r = pending[0];
        pending.RemoveAt(0);
        r.done(serve(r.file));
    }

    public void Fail(string error = "404 Not Found")
    {
        Request r = pending[0];
        pending.RemoveAt(0);
        r.fail(error);
    }
}
