using Orivane.Data;
using Orivane.Engine;
using Orivane.Overlays.Decorations;
using Orivane.Overlays.Wind;

namespace Orivane.Shell;

/// <summary>The map scene's shell: starts the data download and shows the message box.</summary>
public sealed class GeoManager : Component
{
    public static GeoManager? Instance;

    /// <summary>Running in a web page on a mobile device.</summary>
    public bool ISMOBILE_WEBGL;

    /// <summary>Objects of the wind layer, such as its interface panel (scene).</summary>
    public SceneObject[] displayWind = [];

    /// <summary>The text of the message box while it is shown; null when hidden.</summary>
    public string? messageText { get; private set; }

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    /// <summary>
    /// The first load starts the download cycle (with the team of the command line, as the hosting page would
    /// give it); a later load of the map scene rebuilds from the data in memory.
    /// </summary>
    protected override void Start()
    {
        if (DataManager.Instance is not { } data)
            return;
        if (LevelManager.Instance?.FirstLoad ?? true)
            InitTeam(AppOptions.current.team ?? "");
        else
            data.LoadAllFromMemory();
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Starts with a team's customisation, or without one when the name is empty.</summary>
    public void InitTeam(string team)
    {
        if (DataManager.Instance is not { } data)
            return;
        if (string.IsNullOrEmpty(team))
            data.LoadAllFromServer();
        else
            data.LoadTeam(team);
    }

    public void DisplayMessageBox(string msg) => messageText = msg;

    /// <summary>The wind toggle: the layer's objects and the arrows show, and the forecasts load, only while it is on.</summary>
    public void ToggleDisplayWind(bool value)
    {
        foreach (SceneObject o in displayWind)
            o.SetActive(value);
        if (WindManager.Instance is { } wind)
            wind.UpdateWind = value;
    }

    /// <summary>The great-circle toggle: shows or hides the decoration line "orthodromie".</summary>
    public void ToggleDisplayOrthodromie(bool value) =>
        DecorationManager.Instance?.SetLinesVisible(DecorationManager.GreatCircleLine, value);
}
