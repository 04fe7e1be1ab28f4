using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Orivane.Engine;

/// <summary>
/// The spectator's persistent choices: ints, floats and strings by key, kept in memory and written
/// to one JSON file by <see cref="Save"/>. A key holds one value of one type; reading it as another
/// type gives the default. The file is replaced atomically, so a crash mid-write leaves the previous
/// file whole and a stray temporary file, removed at the next start; a file that is not a JSON object is set
/// aside and the store starts empty, while a value of the wrong type (hand-edited, or written by another
/// version) is dropped with a log line and costs only itself.
/// </summary>
public sealed class KeyValueStore
{
    private static KeyValueStore? _instance;

    private readonly Dictionary<string, int> _ints = [];
    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, string> _strings = [];
    private bool _dirty;

    /// <summary>A store kept in memory only: nothing is read, <see cref="Save"/> writes nothing.</summary>
    public static KeyValueStore InMemory() => new();

    private KeyValueStore() => FilePath = "";

    public KeyValueStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        // A save killed before its rename leaves its temporary file, whole or not; the settings file is the truth.
        if (File.Exists(TemporaryPath))
            TryDelete(TemporaryPath);
        Load();
    }

    /// <summary>The shared store, opened at <see cref="DefaultPath"/> on first use unless one was assigned before.</summary>
    public static KeyValueStore Instance
    {
        get => _instance ??= new KeyValueStore(DefaultPath);
        set => _instance = value;
    }

    /// <summary>settings.json in the Orivane folder of the user's configuration folder.</summary>
    public static string DefaultPath => Path.Combine(ConfigurationFolder(), "Orivane", "settings.json");

    public string FilePath { get; }

    private string TemporaryPath => FilePath + ".tmp";

    public int GetInt(string key, int defaultValue = 0) => _ints.GetValueOrDefault(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _floats.GetValueOrDefault(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _strings.GetValueOrDefault(key, defaultValue);

    /// <summary>False when the key is absent or holds another type.</summary>
    public bool TryGetInt(string key, out int value) => _ints.TryGetValue(key, out value);

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value) => _strings.TryGetValue(key, out value);

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out int current) && current == value)
            return;
        DeleteKey(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out float current) && current.Equals(value))
            return;
        DeleteKey(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        if (_strings.TryGetValue(key, out string? current) && current == value)
            return;
        DeleteKey(key);
        _strings[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key))
            _dirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _strings.Count == 0)
            return;
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Writes the store when it changed since the last save: a temporary file in the same folder, flushed
    /// to disk, then renamed over the file. Returns false (and logs) when the file could not be written;
    /// the values stay in memory and the next Save tries again.
    /// </summary>
    public bool Save()
    {
        if (!_dirty || FilePath.Length == 0)
            return true;
        string temporaryPath = TemporaryPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            byte[] content = Json.WriteUtf8(new StoreDocument { ints = _ints, floats = _floats, strings = _strings }, indented: true);
            using (var file = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(content);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporaryPath, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the settings to \"{FilePath}\": {exception.Message}");
            TryDelete(temporaryPath);
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        string reason;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath), ReadOptions);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                var dropped = new List<string>();
                ReadSection(document.RootElement, "ints", _ints, static (JsonElement e, out int v) =>
                {
                    v = 0;
                    return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v);
                }, dropped);
                ReadSection(document.RootElement, "floats", _floats, TryGetFloat, dropped);
                ReadSection(document.RootElement, "strings", _strings, static (JsonElement e, out string v) =>
                {
                    v = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
                    return e.ValueKind == JsonValueKind.String;
                }, dropped);
                if (dropped.Count > 0)
                    Log.Warning($"The settings file \"{FilePath}\" holds values of the wrong type, left out: {string.Join(", ", dropped)}.");
                return;
            }
            reason = $"its top value is {document.RootElement.ValueKind}, not an object";
        }
        catch (JsonException exception)
        {
            reason = exception.Message;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            reason = exception.Message;
        }
        SetAside(reason);
    }

    private delegate bool ValueReader<T>(JsonElement element, out T value);

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>A number, or the named literal a saved NaN or infinity is written as.</summary>
    private static bool TryGetFloat(JsonElement element, out float value)
    {
        value = 0f;
        return element.ValueKind switch
        {
            JsonValueKind.Number => element.TryGetSingle(out value),
            JsonValueKind.String => element.GetString() switch
            {
                "NaN" => Named(float.NaN, out value),
                "Infinity" => Named(float.PositiveInfinity, out value),
                "-Infinity" => Named(float.NegativeInfinity, out value),
                _ => false,
            },
            _ => false,
        };
    }

    private static bool Named(float literal, out float value)
    {
        value = literal;
        return true;
    }

    /// <summary>Copies the section's values that read as <typeparamref name="T"/>; the others are named in <paramref name="dropped"/>.</summary>
    private static void ReadSection<T>(JsonElement root, string section, Dictionary<string, T> target, ValueReader<T> read, List<string> dropped)
    {
        if (!root.TryGetProperty(section, out JsonElement values) || values.ValueKind == JsonValueKind.Null)
            return;
        if (values.ValueKind != JsonValueKind.Object)
        {
            dropped.Add(section);
            return;
        }
        foreach (JsonProperty property in values.EnumerateObject())
        {
            if (read(property.Value, out T value))
                target[property.Name] = value;
            else
                dropped.Add($"{section}.{property.Name}");
        }
    }

    private void SetAside(string reason)
    {
        string asidePath = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            asidePath = UnusedPath(asidePath);
            File.Move(FilePath, asidePath);
            Log.Warning($"The settings file \"{FilePath}\" could not be read ({reason}); it was moved to \"{asidePath}\" and the settings start empty.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The settings file \"{FilePath}\" could not be read ({reason}) nor set aside ({exception.Message}); the settings start empty.");
        }
    }

    private static string UnusedPath(string path)
    {
        string candidate = path;
        for (int n = 2; File.Exists(candidate); n++)
            candidate = $"{path}-{n}";
        return candidate;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the temporary file \"{path}\": {exception.Message}");
        }
    }

    private static string ConfigurationFolder()
    {
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // Without DoNotVerify a home folder that does not exist yet comes back empty, and the settings would be
        // written into the working folder.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support");
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // The XDG rules ignore a relative value.
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
    }

    /// <summary>The file's layout: one section per value type, so that a float 1 and an int 1 stay apart.</summary>
    private sealed class StoreDocument
    {
        public Dictionary<string, int>? ints;
        public Dictionary<string, float>? floats;
        public Dictionary<string, string>? strings;
    }
}
