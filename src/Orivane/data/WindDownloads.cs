using Orivane.Engine;

namespace Orivane.Data;

/// <summary>
/// The wind files: those announced by the files index, the ones selected for the days the view asks for, one
/// download at a time, decoded into the store with the oldest grids evicted. Files are named word_yyyyMMdd_rest.
/// The view asks with <see cref="Follow"/> and receives areas and grids through <see cref="IWindView"/> only.
/// </summary>
public sealed class WindDownloads
{
    private readonly RaceStore _store;
    private readonly Func<string, string> _url;

    /// <summary>Downloads a wind file; the download cycle's seam, read when a download starts.</summary>
    private readonly Func<DownloadBytes?> _download;

    /// <summary>Wind files announced by the files index; a name leaves only when its download fails.</summary>
    internal readonly List<string> _windHaveToBeDownloaded = new();

    /// <summary>Files selected for download, in selection order; the head is fetched next.</summary>
    internal readonly List<string> _realWindToDownload = new();

    /// <summary>Files fetched and handed to the parser.</summary>
    internal readonly HashSet<string> _windAlreadyDownloaded = new();

    /// <summary>The file being downloaded, null when none is in flight.</summary>
    internal string? _currentWindDL;

    /// <summary>A wind file asked for by the display is queued or being downloaded.</summary>
    public bool isPending => _realWindToDownload.Count > 0 || _currentWindDL is not null;

    /// <summary>The days ("yyyyMMdd") of the latest selection; their grids are never evicted.</summary>
    private readonly List<string> _requestedWindDays = new();

    /// <summary>Files fetched again after they did not read whole; bounded like the position files.</summary>
    private readonly Dictionary<string, int> _refetches = new();

    /// <summary>Names refused by the selection, logged once each.</summary>
    private readonly HashSet<string> _windNamesRefused = new();

    /// <summary>The interval shown for each area; an area missing here is drawn again at the next follow.</summary>
    private readonly Dictionary<byte, (long prev, long next)> _shown = new();

    private readonly List<DecodedGrid> _decoded = new();

    /// <summary>Counts the resets, so that a download started before one is dropped when it lands.</summary>
    private int _windGeneration;

    private IWindView? _view;

    /// <summary>Raised when the parse of a wind file ends, however it ended.</summary>
    public event Action<string, FileParseOutcome>? WindFileParsed;

    public WindDownloads(RaceStore store, Func<string, string> url, Func<DownloadBytes?> download)
    {
        _store = store;
        _url = url;
        _download = download;
    }

    /// <summary>Gives the areas and forecasts to <paramref name="view"/> from now on, starting with the areas already known.</summary>
    public void Attach(IWindView view)
    {
        _view = view;
        _shown.Clear();
        foreach ((byte id, WindAreaProperty wap) in _store.WindAreas)
            view.CreateWindArea(id, wap);
    }

    public void Detach(IWindView view)
    {
        if (_view == view)
            _view = null;
    }

    /// <summary>Records the wind files of a files index that are neither announced nor fetched yet.</summary>
    public void Announce(string[] names, Func<string?, bool> accept)
    {
        // Membership over every announced name, once per poll: a set keeps it linear.
        var announced = new HashSet<string>(_windHaveToBeDownloaded);
        foreach (var name in names)
        {
            if (_windAlreadyDownloaded.Contains(name ?? "") || announced.Contains(name ?? "") || !accept(name))
                continue;
            announced.Add(name!);
            _windHaveToBeDownloaded.Add(name!);
        }
    }

    /// <summary>
    /// The view's one request, every frame while it shows the wind: keep the files of <paramref name="days"/>
    /// ("yyyyMMdd", today first; null before the race is known) loading, and show the forecast that applies at <paramref name="forecastTime"/>
    /// (seconds since 1970 UTC). An area's grid goes to the view only when its interval changes or a file
    /// re-sent it; an area whose grid is not in the store keeps what it shows and is tried again next time.
    /// </summary>
    public void Follow(List<string>? days, long forecastTime)
    {
        if (days is not null)
            LoadWeathers(days);
        if (_view is null)
            return;
        foreach ((byte id, IndexData times) in _store.WindIndex)
        {
            if (times.IsEmpty())
                continue;
            if (_shown.TryGetValue(id, out var shown) && WindForecast.StillApplies(shown.prev, shown.next, times.GetFirstData(), times.GetLastData(), forecastTime))
                continue;
            if (_store.ForecastAt(id, forecastTime, out long prev, out long next) is not { } grid)
                continue;
            _view.ShowForecast(id, grid, prev, next);
            _shown[id] = (prev, next);
        }
    }

    /// <summary>Selects the announced files of the given days that are neither queued nor fetched, then starts the head of the queue.</summary>
    public void LoadWeathers(List<string> days)
    {
        _requestedWindDays.Clear();
        _requestedWindDays.AddRange(days);
        foreach (string day in days)
        {
            foreach (string name in _windHaveToBeDownloaded)
            {
                if (DayPrefixContains(name, day) && !_realWindToDownload.Contains(name) && !_windAlreadyDownloaded.Contains(name))
                    _realWindToDownload.Add(name);
            }
        }
        LoadFirstWindFile();
    }

    /// <summary>Starts the head of the queue unless its download is already in flight: one wind download at a time.</summary>
    public void LoadFirstWindFile()
    {
        if (_realWindToDownload.Count == 0)
            return;
        string name = _realWindToDownload[0];
        if (_windHaveToBeDownloaded.Contains(name) && name != _currentWindDL)
            LoadWeather(name);
    }

    /// <summary>Downloads one wind file and parses it when it lands.</summary>
    public void LoadWeather(string filename)
    {
        if (_download() is not { } download)
            return;
        _currentWindDL = filename;
        int generation = _windGeneration;
        download(_url(filename),
            bytes =>
            {
                if (generation != _windGeneration)
                    return;
                _currentWindDL = null;
                _windAlreadyDownloaded.Add(filename);
                CreateWeather(filename, bytes);
            },
            error =>
            {
                if (generation != _windGeneration)
                    return;
                _currentWindDL = null;
                Log.Warning($"Téléchargement du vent {filename} impossible : {error}");
                // The next files index announces it again and a later selection retries it.
                _realWindToDownload.Remove(filename);
                _windHaveToBeDownloaded.Remove(filename);
            });
    }

    /// <summary>
    /// Decodes one wind file into the store, then moves the queue on. It never throws. A file that did not read
    /// whole (empty, cut, or of another version, as a captive portal's page reads) keeps the grids decoded before
    /// the cut and is forgotten, so that the next files index announces it again, a few times at most.
    /// </summary>
    public FileParseOutcome CreateWeather(string filename, byte[] bytes)
    {
        _decoded.Clear();
        FileParseOutcome outcome = WindFileParser.Parse(filename, bytes, _decoded);
        foreach (DecodedGrid grid in _decoded)
            Store(filename, grid);
        if (outcome == FileParseOutcome.Complete)
            Log.Info($"Vent {filename} chargé : {bytes.Length} octets, {_decoded.Count} grilles.");
        else
            ForgetBroken(filename);
        _decoded.Clear();
        _realWindToDownload.Remove(filename);
        // A re-sent grid replaces the one shown: the next follow gives it to the view again.
        _shown.Clear();
        WindFileParsed?.Invoke(filename, outcome);
        LoadFirstWindFile();
        return outcome;
    }

    private void ForgetBroken(string filename)
    {
        int refetches = _refetches.GetValueOrDefault(filename);
        if (refetches >= DataManager.MaxRefetchesOfBrokenFile)
        {
            Log.Error($"Vent {filename} reste illisible après {refetches + 1} téléchargements : abandonné.");
            return;
        }
        _refetches[filename] = refetches + 1;
        _windAlreadyDownloaded.Remove(filename);
        _windHaveToBeDownloaded.Remove(filename);
    }

    private void Store(string filename, DecodedGrid record)
    {
        WindAreaProperty geometry = default;
        bool newArea = !_store.WindAreas.ContainsKey(record.AreaId);
        if (newArea)
        {
            if (WindFileParser.AreaGeometry(filename, record) is not { } wap)
                return;
            geometry = wap;
        }
        if (!_store.AddWindGrid(record.AreaId, record.Time, geometry, record.Grid))
            return;
        if (newArea)
            _view?.CreateWindArea(record.AreaId, geometry);
        foreach (string day in _store.EvictWind(_requestedWindDays))
            _windAlreadyDownloaded.RemoveWhere(name => DayPrefixContains(name, day));
    }

    /// <summary>Forgets every wind grid and the queue; the announced names stay. Called on entering the immersive view.</summary>
    public void ResetWind()
    {
        _view?.Reset();
        _shown.Clear();
        _realWindToDownload.Clear();
        _windAlreadyDownloaded.Clear();
        _store.ClearWind();
        _currentWindDL = null;
        _windGeneration++;
    }

    /// <summary>
    /// Whether the part of a wind file name before its second "_" contains <paramref name="day"/>. A name with fewer
    /// than two "_" is not a wind file name of the server's scheme: refused, and logged once.
    /// </summary>
    private bool DayPrefixContains(string name, string day)
    {
        int first = name.IndexOf('_');
        int second = first < 0 ? -1 : name.IndexOf('_', first + 1);
        if (second < 0)
        {
            if (_windNamesRefused.Add(name))
                Log.Warning($"Nom de fichier de vent ignoré (attendu mot_aaaammjj_suite) : {name}");
            return false;
        }
        return name.AsSpan(0, second).Contains(day.AsSpan(), StringComparison.Ordinal);
    }
}
