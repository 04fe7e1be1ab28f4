using System.Collections;
using Orivane.Engine;

namespace Orivane.Data;

/// <summary>Called once on success with the finished download, whose body the caller reads.</summary>
public delegate void Done(HttpDownload download);

/// <summary>Called once per frame while the download runs, with its progress 0..1.</summary>
public delegate void Progress(float value);

/// <summary>Called once on failure with the error text.</summary>
public delegate void Fail(string error);

/// <summary>The result of <see cref="LoaderManager.LoadImage"/>.</summary>
public delegate void OnLoadImage(Texture2D picture);

/// <summary>The result of <see cref="LoaderManager.LoadMusic"/>.</summary>
public delegate void OnLoadMusic(AudioClip clip);

/// <summary>One queued download and its callbacks.</summary>
public sealed class LoaderFile
{
    /// <summary>Seconds of the engine clock without a byte received after which a download is given up.</summary>
    public const float StallTimeout = 60f;

    private readonly string _url;
    private readonly Done _done;
    private readonly Progress _progress;
    private readonly Fail _fail;
    private HttpDownload? _loader;
    private bool _started;
    private bool _finished;

    public LoaderFile(string url, Done done, Progress progress, Fail fail)
    {
        _url = url;
        _done = done;
        _progress = progress;
        _fail = fail;
    }

    public string Url => _url;

    public bool Started => _started;

    public bool Finished => _finished;

    /// <summary>
    /// The download routine: progress every frame until done, then exactly one of done or fail. A transfer that
    /// receives nothing for <see cref="StallTimeout"/> seconds is aborted and reported as failed, so that no
    /// caller waits for ever on a server that stopped answering.
    /// </summary>
    public IEnumerator Download()
    {
        _started = true;
        _loader = HttpDownload.Get(_url);
        long lastBytes = 0;
        float lastActivity = GameTime.unscaledTime;
        while (!_loader.IsDone)
        {
            _progress(_loader.Progress);
            long bytes = _loader.BytesReceived;
            if (bytes != lastBytes)
            {
                lastBytes = bytes;
                lastActivity = GameTime.unscaledTime;
            }
            else if (GameTime.unscaledTime - lastActivity >= StallTimeout)
            {
                _loader.Abort();
                _finished = true;
                _loader = null;
                _fail($"No data received for {StallTimeout:0} s from {_url}: the download was abandoned.");
                yield break;
            }
            yield return null;
        }
        _finished = true;
        HttpDownload finished = _loader;
        if (finished.Succeeded)
        {
            _loader = null;
            _done(finished);
        }
        else
            _fail(finished.Error);
    }
}
