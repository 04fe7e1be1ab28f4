using System.Globalization;
using System.Runtime.InteropServices;
using Orivane.Engine;
using Orivane.Overlays.Wind;

namespace Orivane.Data;

// Wind files (version 2): a uint32 version, then grid records [uint8 area][uint64 time][float32 minLon, maxLon,
// minLat, maxLat][uint16 nbLon, nbLat][2 bytes per cell: speed code, direction code], rows from the north,
// columns from the west. Files are named word_yyyyMMdd_rest and fetched only for the days the wind display asks.
public partial class DataManager
{
    public const uint NUM_VERSION_WIND = 2;
    public const int MAX_WIND_SAVED = 24;

    private const int GridHeaderSize = 29;

    /// <summary>Wind files announced by the files index; a name leaves only when its download fails.</summary>
    internal readonly List<string> _windHaveToBeDownloaded = new();

    /// <summary>Files selected for download, in selection order; the head is fetched next.</summary>
    internal readonly List<string> _realWindToDownload = new();

    /// <summary>Files fetched and handed to the parser.</summary>
    internal readonly HashSet<string> _windAlreadyDownloaded = new();

    /// <summary>The file being downloaded, null when none is in flight.</summary>
    internal string? _currentWindDL;

    /// <summary>Forecast times of the grids newly added, in arrival order, one entry per grid; drives the eviction.</summary>
    internal readonly List<long> _timestampSaved = new();

    /// <summary>The days ("yyyyMMdd") of the latest selection; their grids are never evicted.</summary>
    private readonly List<string> _requestedWindDays = new();

    /// <summary>Names refused by the selection, logged once each.</summary>
    private readonly HashSet<string> _windNamesRefused = new();

    /// <summary>Counts the resets, so that a download started before one is dropped when it lands.</summary>
    private int _windGeneration;

    /// <summary>A wind file asked for by the display is queued or being downloaded.</summary>
    public bool isWindPending => _realWindToDownload.Count > 0 || _currentWindDL is not null;

    /// <summary>Raised when the parse of a wind file ends, however it ended.</summary>
    public event Action<string, FileParseOutcome>? WindFileParsed;

    /// <summary>
    /// Selects the announced files of the given days ("yyyyMMdd", today first) that are neither queued nor
    /// fetched, then starts the head of the queue. Called every frame while the wind display is on.
    /// </summary>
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
        if (downloadBytes is null)
            return;
        _currentWindDL = filename;
        int generation = _windGeneration;
        // The name is escaped into one path segment: it comes from the server and must not reshape the URL.
        string url = _urlRoot + _playerMode + _directoryData + _subdirectoryWind + Uri.EscapeDataString(filename);
        downloadBytes(url,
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
    /// Decodes one wind file into the store, then moves the queue on. It never throws. A wrong version is not
    /// fetched again; an empty or cut file keeps the grids decoded before the cut and is forgotten, so that the
    /// next files index announces it again.
    /// </summary>
    public FileParseOutcome CreateWeather(string filename, byte[] bytes)
    {
        FileParseOutcome outcome = DecodeWindFile(filename, bytes);
        if (outcome is FileParseOutcome.Empty or FileParseOutcome.Truncated)
        {
            _windAlreadyDownloaded.Remove(filename);
            _windHaveToBeDownloaded.Remove(filename);
        }
        _realWindToDownload.Remove(filename);
        WindFileParsed?.Invoke(filename, outcome);
        LoadFirstWindFile();
        return outcome;
    }

    /// <summary>Forgets every wind grid and the queue; the announced names stay. Called on entering the immersive view.</summary>
    public void ResetWind()
    {
        WindManager.Instance?.Reset();
        _realWindToDownload.Clear();
        _windAlreadyDownloaded.Clear();
        _windDataList.Clear();
        _windIndex.Clear();
        _timestampSaved.Clear();
        _currentWindDL = null;
        _windGeneration++;
    }

    private FileParseOutcome DecodeWindFile(string filename, byte[] bytes)
    {
        int n = bytes.Length;
        if (n == 0)
        {
            Log.Error("Binaire de vent vide : " + filename);
            return FileParseOutcome.Empty;
        }
        if (n < 4)
        {
            Log.Error($"Binaire de vent tronqué : {filename} n'a que {n} octets");
            return FileParseOutcome.Truncated;
        }
        if (Binary.ByteToUint32(bytes, 0) != NUM_VERSION_WIND)
        {
            Log.Error("Version incorrecte dans le binaire de vent !");
            return FileParseOutcome.WrongVersion;
        }

        int g = 4;
        while (g < n)
        {
            int size = DecodeGrid(filename, bytes, g);
            if (size < 0)
            {
                Log.Error($"Binaire de vent tronqué : {filename} s'arrête dans la grille de l'octet {g} ({n} octets)");
                return FileParseOutcome.Truncated;
            }
            g += size;
        }
        return FileParseOutcome.Complete;
    }

    /// <summary>Decodes the grid record at <paramref name="g"/>; its size, or −1 when the file ends inside it.</summary>
    private int DecodeGrid(string filename, byte[] bytes, int g)
    {
        if (g > bytes.Length - GridHeaderSize)
            return -1;
        byte id = Binary.ByteToUint8(bytes, g);
        long time = (long)Binary.ByteToUint64(bytes, g + 1);
        int nbLongitude = Binary.ByteToUint16(bytes, g + 25);
        int nbLatitude = Binary.ByteToUint16(bytes, g + 27);
        long recordSize = GridHeaderSize + 2L * nbLongitude * nbLatitude;
        if (g + recordSize > bytes.Length)
            return -1;
        int cellBytes = (int)recordSize - GridHeaderSize;

        if (!_windDataList.ContainsKey(id))
        {
            if (AreaGeometry(filename, bytes, g, id, nbLongitude, nbLatitude) is not { } wap)
                return GridHeaderSize + cellBytes;
            WindManager.Instance?.CreateWindArea(id, wap);
            _windDataList.Add(id, new Dictionary<long, WindAreaData>());
            _windIndex.Add(id, new IndexData());
        }

        var grid = new WindAreaData(nbLongitude, nbLatitude);
        // Cells are stored in the file's own order: rows, then columns, (speed, direction) per cell.
        Buffer.BlockCopy(bytes, g + GridHeaderSize, grid._elements, 0, cellBytes);

        ref WindAreaData? slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_windDataList[id], time, out bool known);
        slot = grid;
        if (!known)
        {
            _windIndex[id].AddData(time);
            _timestampSaved.Add(time);
            EvictWind();
        }
        return GridHeaderSize + cellBytes;
    }

    /// <summary>
    /// The geometry of a newly seen area, with stepLongitude = (maxLongitude − minLongitude + 1) / nbLongitude and
    /// the same in latitude. An area across 180° (minLongitude &gt; maxLongitude, e.g. 170 to −170) gets its eastern
    /// edge unwrapped (190), so that its steps are positive and it is drawn eastwards from its western edge.
    /// Bounds that give no finite positive step leave the area unusable: logged, and its grid is skipped.
    /// </summary>
    private static WindAreaProperty? AreaGeometry(string filename, byte[] bytes, int g, byte id, int nbLongitude, int nbLatitude)
    {
        float minLongitude = Binary.ByteToFloat32(bytes, g + 9);
        float maxLongitude = Binary.ByteToFloat32(bytes, g + 13);
        float minLatitude = Binary.ByteToFloat32(bytes, g + 17);
        float maxLatitude = Binary.ByteToFloat32(bytes, g + 21);

        if (float.IsFinite(minLongitude) && float.IsFinite(maxLongitude) && maxLongitude < minLongitude)
        {
            Log.Warning($"Zone de vent {id} ({filename}) à cheval sur 180° : {minLongitude} à {maxLongitude} lue de {minLongitude} à {maxLongitude + 360f}");
            maxLongitude += 360f;
        }
        float stepLongitude = (maxLongitude - minLongitude + 1f) / nbLongitude;
        float stepLatitude = (maxLatitude - minLatitude + 1f) / nbLatitude;
        if (!(float.IsFinite(stepLongitude) && stepLongitude > 0f && float.IsFinite(stepLatitude) && stepLatitude > 0f && maxLatitude >= minLatitude))
        {
            Log.Warning($"Zone de vent {id} ({filename}) inutilisable : longitudes {minLongitude} à {maxLongitude}, latitudes {minLatitude} à {maxLatitude}, {nbLongitude}×{nbLatitude} cellules");
            return null;
        }

        return new WindAreaProperty
        {
            minLongitude = minLongitude,
            maxLongitude = maxLongitude,
            minLatitude = minLatitude,
            maxLatitude = maxLatitude,
            stepLongitude = stepLongitude,
            stepLatitude = stepLatitude,
            altitude = 0.5f,
            nbLongitude = nbLongitude,
            nbLatitude = nbLatitude,
        };
    }

    /// <summary>
    /// Keeps at most <see cref="MAX_WIND_SAVED"/> newly added grids: the oldest arrivals go first, from every area,
    /// and their day's files may be fetched again. Grids of the days being shown are never evicted: evicting them
    /// would only have them fetched again on the next frame.
    /// </summary>
    private void EvictWind()
    {
        while (_timestampSaved.Count > MAX_WIND_SAVED)
        {
            int oldest = _timestampSaved.FindIndex(t => !_requestedWindDays.Contains(UtcDay(t)));
            if (oldest < 0)
                return;
            long k = _timestampSaved[oldest];
            foreach (Dictionary<long, WindAreaData> grids in _windDataList.Values)
                grids.Remove(k);
            _timestampSaved.RemoveAll(t => t == k);
            string day = UtcDay(k);
            _windAlreadyDownloaded.RemoveWhere(name => DayPrefixContains(name, day));
        }
    }

    private static string UtcDay(long timestamp) =>
        DateTime.UnixEpoch.AddSeconds(System.Math.Clamp(timestamp, 0L, 253_402_300_799L))
            .ToString("yyyyMMdd", CultureInfo.InvariantCulture);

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
