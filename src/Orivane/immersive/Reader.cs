using System.Globalization;
using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Immersive;

using Orivane.Geo;

/// <summary>
/// The immersive view's read-out: the boat, where it is, its speed and heading, the true wind, the sea, the air and
/// the weather, from the record as it was handed over, so that a value the race did not record reads "-" rather
/// than the stand-in the scene runs with; and the sun clock's UTC date and time, which run on at its time scale.
/// </summary>
public sealed class Reader : Component
{
    public const string Missing = "-";

    public static Reader? Instance;

    public GameManager? _gameManager;
    public string boatName = "";
    public Text? _boat, _position, _date, _hour, _speed, _cap, _speed_wind, _direction_wind, _wind_angle, _temperature,
        _temperature_water, _pression, _waterDirection, _hauteurWave, _weather, _timeScale, _dateStartRace;

    private Geolocalisation? _clock;
    private PlayerData? _shown;
    private float _shownScale = float.NaN;
    private int _shownSecond = -1;

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this)) SceneObject.Destroy(sceneObject);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    protected override void Update()
    {
        // A new hand-over (a host page's, another boat's) is read when it comes.
        if (_gameManager?.Simulation is { } simulation && !ReferenceEquals(simulation.handedOver, _shown))
            initInterface();
        _clock ??= _gameManager?.Simulation?.geolocalisation;
        if (_clock is null) return;
        DateTime now = Geolocalisation.UnixToDateTime(System.Math.Floor(_clock.startTimeTS + _clock.elapsedSeconds));
        if (now.Second != _shownSecond)
        {
            _shownSecond = now.Second;
            UpdateDate(now);
        }
        if (_clock.timeScale != _shownScale)
        {
            _shownScale = _clock.timeScale;
            SetText(_timeScale, "×" + _shownScale.ToString("0", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Fills the panel from the simulation's last record as handed over.</summary>
    public void initInterface()
    {
        if (_gameManager?.Simulation?.handedOver is not { } d) return;
        _shown = d;
        CultureInfo culture = Culture;
        SetText(_boat, boatName.Length > 0 ? boatName : Missing);
        SetText(_position, Position(d.latitude, d.longitude));
        SetText(_cap, Angle(d.heading, culture));
        SetText(_speed, Speed(d.speed, culture));
        SetText(_direction_wind, Angle(d.angleWind, culture));
        SetText(_speed_wind, Speed(d.windVelocity, culture));
        SetText(_wind_angle, WindAngle(d.heading, d.angleWind, culture));
        SetText(_hauteurWave, WaveHeight(d.waveHeight, culture));
        SetText(_waterDirection, Angle(d.waveDirection, culture));
        SetText(_temperature, Temperature(d.temperature, culture));
        SetText(_temperature_water, Temperature(d.temperature_water, culture));
        SetText(_pression, Pressure(d.pression, culture));
        SetText(_weather, LanguageKey(WeatherKey(d.accumulatedPrecipitation, d.temperature)));
        _dateStartRace?.sceneObject.SetActive(false);
    }

    /// <summary>The date in the language's long form ("dd MMMM yyyy" in French, "MMMM, dd, yyyy" otherwise) and the UTC time.</summary>
    public void UpdateDate(DateTime dt)
    {
        SetText(_date, Date(dt, Culture, LanguageManager.Instance?.ActiveLanguage ?? "en"));
        SetText(_hour, dt.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
    }

    /// <summary>The spectator drags the panel: the camera holds still meanwhile.</summary>
    public void StartDrag() => _gameManager?.Simulation?.ActiveCameraMove(false);

    public void EndDrag() => _gameManager?.Simulation?.ActiveCameraMove(true);

    // The interface font draws the degree sign, so angles and temperatures carry it.
    public static string Angle(float degrees, CultureInfo culture) => degrees > 360f ? Missing : degrees.ToString("n0", culture) + "°";

    public static string Speed(float knots, CultureInfo culture) => knots >= 100f ? Missing : knots.ToString("n1", culture);

    public static string WaveHeight(float metres, CultureInfo culture) => metres >= 3276.7f ? Missing : metres.ToString("n1", culture);

    public static string Temperature(float celsius, CultureInfo culture) => celsius == 127f ? Missing : celsius.ToString("n1", culture) + "°";

    public static string Pressure(float hectopascals, CultureInfo culture) => hectopascals == 65535f ? Missing : hectopascals.ToString("n0", culture);

    /// <summary>The angle between the heading and the wind's direction, 0 (head to wind) to 180; "-" without either.</summary>
    public static string WindAngle(float heading, float windFrom, CultureInfo culture)
    {
        if (heading > 360f || windFrom > 360f) return Missing;
        float off = MathF.Abs(((windFrom - heading) % 360f + 540f) % 360f - 180f);
        return off.ToString("n0", culture) + "°";
    }

    /// <summary>"47°15'00" S 012°30'00" W"; the map's (0, 0) for a boat without a position reads "-".</summary>
    public static string Position(float latitude, float longitude) =>
        latitude == 0f && longitude == 0f
            ? Missing
            : Geo.convertDecimalDegreesToDMS(MathF.Abs(latitude)) + (latitude < 0f ? " S  " : " N  ")
                + Geo.convertDecimalDegreesToDMS(MathF.Abs(longitude)) + (longitude < 0f ? " W" : " E");

    /// <summary>
    /// The language key of the weather the record tells: none without a recorded precipitation; rain or snow by the
    /// temperature, or only precipitation when the temperature is missing too.
    /// </summary>
    public static string? WeatherKey(float precipitation, float temperature) => precipitation switch
    {
        >= 3276.7f => null,
        < 1f => "weather_dry",
        _ when temperature == 127f => "weather_precipitation",
        _ when temperature <= 1f => "weather_snow",
        >= 6f => "weather_heavy_rain",
        _ => "weather_rain",
    };

    public static string Date(DateTime dt, CultureInfo culture, string language) =>
        dt.ToString(language == "fr" ? "dd MMMM yyyy" : "MMMM, dd, yyyy", culture);

    private static CultureInfo Culture => LanguageManager.Instance?.Culture ?? CultureInfo.GetCultureInfo("en-GB");

    private static string LanguageKey(string? key) => key is null ? Missing : LanguageManager.Instance?.GetElement(key) ?? key;

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.text = value;
    }
}
