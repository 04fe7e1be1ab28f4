using System.Globalization;
using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>
/// The French and English texts of the interface: answers the text of a key in the active language (French
/// when that text is missing) and follows the device's language at start. Survives scene loads.
/// </summary>
public sealed class LanguageManager : Component
{
    public const string MissingTranslationMessage = "Traduction fr or en not available for key: ";

    public static LanguageManager? Instance;

    /// <summary>Where the table is read from; tests point it elsewhere.</summary>
    public static string TablePath = Path.Combine(AppContext.BaseDirectory, "assets", "langs", "langs.json");

    public string _staticTag = "StaticLanguage";
    public string _actorsTag = "ActorsLanguage";

    /// <summary>Names of the interface roots of the map and immersive scenes, supplied with the scenes.</summary>
    public string _rootPlayerUIName = "";
    public string _rootImmersiveUIName = "";

    /// <summary>The language to start in, "fr" or "en", set by the scene; none: the device's.</summary>
    public string? startLanguage;

    private readonly Dictionary<string, LangData> _langs = [];
    private List<Text> _staticLanguageTextInPlayer = [];
    private List<Text> _actorsLanguageTextInPlayer = [];
    private List<Text> _staticLanguageTextInImmersive = [];
    private string _defaultLanguage = "fr";
    private string _activeLanguage = "fr";
    private CultureInfo _culture = CultureFor("fr");

    public string ActiveLanguage
    {
        get => _activeLanguage;
        set
        {
            if (value == _activeLanguage)
                return;
            SetUILanguageInPlayer(value);
        }
    }

    public CultureInfo Culture
    {
        get => _culture;
        set => _culture = value;
    }

    /// <summary>French when the device's system language is French, otherwise English.</summary>
    public static string SystemLanguage => Device.SystemLanguage == "fr" ? "fr" : "en";

    public string DefaultLanguage
    {
        get => _defaultLanguage;
        set => _defaultLanguage = value;
    }

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        SceneObject.DontDestroyOnLoad(sceneObject);
        _culture = CultureFor(_activeLanguage);
        LoadTable(TablePath);
        Init();
        GetStaticLanguageInPlayer();
    }

    /// <summary>The command line's language, else the one chosen last, else the system's; only a choice is kept.</summary>
    protected override void Start() => ApplyInPlayer(startLanguage ?? StateInterfaceManager.StoredLanguage ?? SystemLanguage);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>The text of <paramref name="key"/> in the active language, else in the default language; empty for an unknown key.</summary>
    public string GetElement(string key)
    {
        if (!_langs.TryGetValue(key, out LangData? entry))
            return "";
        var text = _activeLanguage switch
        {
            "fr" => entry.fr,
            "en" => entry.en,
            _ => "",
        };
        if (text.Length > 0)
            return text;
        return _defaultLanguage == "fr" ? entry.fr : entry.en;
    }

    public void SetUILanguageInPlayer(string language)
    {
        StateInterfaceManager.KeepLanguage(language);
        ApplyInPlayer(language);
    }

    private void ApplyInPlayer(string language)
    {
        _activeLanguage = language;
        _culture = CultureFor(language);
        UpdateStaticLanguageInPlayer();
        UpdateActorsLanguageInPlayer();
    }

    public void SetUILanguageInImmersive(string language)
    {
        StateInterfaceManager.KeepLanguage(language);
        _activeLanguage = language;
        _culture = CultureFor(language);
        UpdateStaticLanguageInImmersive();
    }

    /// <summary>Forgets the texts collected in the previous scene.</summary>
    public void Init()
    {
        _staticLanguageTextInPlayer = [];
        _actorsLanguageTextInPlayer = [];
        _staticLanguageTextInImmersive = [];
    }

    public void GetStaticLanguageInPlayer() => _staticLanguageTextInPlayer = TextsUnder(_rootPlayerUIName);

    public void GetActorsLanguage() => _actorsLanguageTextInPlayer = TextsUnder(_rootPlayerUIName);

    public void GetStaticLanguageInImmersive() => _staticLanguageTextInImmersive = TextsUnder(_rootImmersiveUIName);

    public void UpdateStaticLanguageInPlayer() => Translate(_staticLanguageTextInPlayer, _staticTag);

    public void UpdateActorsLanguageInPlayer() => Translate(_actorsLanguageTextInPlayer, _actorsTag);

    public void UpdateStaticLanguageInImmersive() => Translate(_staticLanguageTextInImmersive, _staticTag);

    public void UpdateAllLanguageInPlayer()
    {
        UpdateStaticLanguageInPlayer();
        UpdateActorsLanguageInPlayer();
    }

    public void UpdateAllLanguageInImmersive() => UpdateStaticLanguageInImmersive();

    /// <summary>The texts under a root, inactive ones included; none when the root is not found.</summary>
    private static List<Text> TextsUnder(string rootName) =>
        SceneObject.FindIncludingInactive(rootName)?.GetComponentsInChildren<Text>(includeInactive: true) ?? [];

    /// <summary>A tagged text shows the text of the key its object is named after.</summary>
    private void Translate(List<Text> texts, string tag)
    {
        foreach (var text in texts)
        {
            if (text.IsAlive && text.sceneObject.tag == tag)
                text.text = GetElement(text.sceneObject.name);
        }
    }

    private void LoadTable(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The language table \"{path}\" could not be read ({exception.Message}); every text is empty.");
            return;
        }
        if (!Json.TryParse(bytes, out LangTable? table, out string error))
        {
            Log.Error($"The language table \"{path}\" is not valid JSON ({error}); every text is empty.");
            return;
        }
        foreach (var entry in table.elements)
        {
            if (entry is null)
                continue;
            if (entry.fr.Length == 0 || entry.en.Length == 0)
                Log.Warning(MissingTranslationMessage + entry.key);
            // A repeated key keeps its first entry.
            if (!_langs.TryAdd(entry.key, entry))
                Log.Warning($"The language key \"{entry.key}\" is repeated; its first texts are kept.");
        }
    }

    private static CultureInfo CultureFor(string language) =>
        CultureInfo.GetCultureInfo(language == "fr" ? "fr-FR" : "en-GB");
}
