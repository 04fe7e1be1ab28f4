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

/// <summary>One queued download, its callbacks and the limits of its kind.</summary>
public sealed class LoaderFile
{
    /// <summary>Seconds of the engine clock without a byte received after which a download is given up.</summary>
    public const float StallTimeout = 60f;

    private readonly string _url;
    private readonly Done _done;
    private readonly Progress _progress;
    private readonly Fail _fail;
    private readonly long _maxBytes;
    private readonly float _deadlineSeconds;
    private readonly HttpValidators _ifChanged;
    private HttpDownload? _loader;
    private bool _started;
    private bool _finished;

    /// <param name="kind">Sets the size cap and the deadline (<see cref="DownloadLimits"/>); null: the largest of every kind.</param>
    /// <param name="ifChanged">Makes the GET conditional: a copy still current is answered without a body.</param>
    public LoaderFile(string url, Done done, Progress progress, Fail fail, DownloadKind? kind = null, HttpValidators ifChanged = default)
    {
        _ifChanged = ifChanged;
        _url = url;
        _done = done;
        _progress = progress;
        _fail = fail;
        _maxBytes = DownloadLimits.MaxBytes(kind);
        _deadlineSeconds = DownloadLimits.DeadlineSeconds(kind);
    }

    /// <summary>Downloads of <paramref name="kind"/> run as routines of <paramref name="owner"/>, outside the race data's queue.</summary>
    public static DownloadBytes RoutineOf(Component owner, DownloadKind kind) => (url, done, fail) =>
        owner.StartRoutine(new LoaderFile(url, d => done(d.Bytes), _ => { }, error => fail(error), kind).Download());

    public string Url => _url;

    public bool Started => _started;

    public bool Finished => _finished;

    /// <summary>
    /// The download routine: progress every frame until done, then exactly one of done or fail. A transfer that
    /// receives nothing for <see cref="StallTimeout"/> seconds, or is not done by its kind's deadline, is aborted
    /// and reported as failed, so that no caller waits for ever on a server that stopped answering or trickles.
    /// </summary>
    public IEnumerator Download()
    {
        _started = true;
        _loader = HttpDownload.Get(_url, _maxBytes, _ifChanged);
        long lastBytes = 0;
        float start = GameTime.unscaledTime;
        float lastActivity = start;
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
                Abandon($"No data received for {StallTimeout:0} s from {_url}: the download was abandoned.");
                yield break;
            }
            if (GameTime.unscaledTime - start >= _deadlineSeconds)
            {
                Abandon($"Not done within {_deadlineSeconds:0} s ({bytes} bytes received) from {_url}: the download was abandoned.");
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

    private void Abandon(string error)
    {
        _loader!.Abort();
        _finished = true;
        _loader = null;
        _fail(error);
    }
}
