/*
 * Turns a line of text into an action on the running viewer and a one-line text answer. Execute
 * splits the line, finds the handler in a fixed table and runs it; a handler returns null for
 * success or the reason for a refusal, which Execute words as the answer. Helpers check the
 * argument, the scene or the layouts before they let the action run, so their order decides which
 * refusal the caller reads. Nothing is remembered between calls: handlers act on whichever
 * managers exist at that moment.
 */
using System.Globalization;
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.UI;

namespace Orivane.Shell.Startup;

/// <summary>
/// The entry points a hosting page or app calls, by name, for the control channel: one line is a name and its
/// argument ("SelectActor 7"); the answer is "ok", or "error: " and the reason, and then nothing has changed.
/// </summary>
public static class EntryPoints
{
    public const string Ok = "ok";

    /// <summary>
    /// Returns null when the call was carried out, otherwise the reason it was not; a handler adds
    /// no "error:" prefix, since Execute does.
    /// </summary>
    private delegate string? Call(string argument);

    /// <summary>
    /// Names match by exact case. In "InPlayer() ?? ..." the right side is evaluated only when
    /// InPlayer returned null, which has just proved GeoManager.Instance present; that is what the
    /// "!" after it relies on, so the check must stay on the left.
    /// </summary>
    private static readonly Dictionary<string, Call> Calls = new(StringComparer.Ordinal)
    {
        ["SetUILanguage"] = SetUILanguage,
        ["SelectActor"] = SelectActor,
        ["GoToImmersive"] = _ => InPlayer() ?? (GeoManager.Instance!.GoToImmersive() ? null : "the immersive view does not open (see the log)"),
        ["GoToPlayer"] = _ => GoToPlayer(),
        ["ToggleDisplayWind"] = argument => WithBool(argument, on => InPlayer() ?? Run(() => GeoManager.Instance!.SetDisplayWind(on))),
        ["ToggleDisplayOrthodromie"] = argument => WithBool(argument, on => InPlayer() ?? Run(() => GeoManager.Instance!.ToggleDisplayOrthodromie(on))),
        ["InitTeam"] = argument => InPlayer() ?? Run(() => GeoManager.Instance!.InitTeam(argument)),
        ["SetIsMobileWebGL"] = argument => InPlayer() ?? Run(() => GeoManager.Instance!.SetIsMobileWebGL(argument)),
        ["DisplayMessageBox"] = argument => InPlayer() ?? Run(() => GeoManager.Instance!.DisplayMessageBox(argument)),
        ["NotifyApplicationFullscreen"] = argument => WithBool(argument, on => Run(() => LevelManager.Instance?.NotifyApplicationFullscreen(on))),
        ["HandleVisibilityChange"] = argument => WithBool(argument, visible => Run(() => DataManager.Instance?.HandleVisibilityChange(visible))),
        ["ReceivePlayerData"] = ReceivePlayerData,
        ["ToggleDisplayMode"] = _ => InPlayer() ?? Run(() => GeoManager.Instance!.ToggleDisplayMode()),
        ["ToggleDisplayRuler"] = argument => WithBool(argument, on => InPlayer() ?? Run(() => GeoManager.Instance!.ToggleDisplayRuler(on))),
        ["ToggleDisplayGrid"] = argument => WithBool(argument, on => InPlayer() ?? Run(() => GeoManager.Instance!.ToggleDisplayGrid(on))),
        ["ToggleDisplayTrail"] = argument => WithBool(argument, on => InPlayer() ?? Run(() => GeoManager.Instance!.ToggleDisplayTrail(on))),
        ["ToggleFullScreen"] = _ => InPlayer() ?? Run(() => GeoManager.Instance!.ToggleFullScreen()),
        ["LaunchURL"] = LaunchURL,
        ["LaunchPartnerGame"] = _ => InPlayer() ?? (GeoManager.Instance!.LaunchPartnerGame() ? null : "no page opened (see the log)"),
        ["LaunchTimeKeeper"] = _ => InPlayer() ?? (GeoManager.Instance!.LaunchTimeKeeper() ? null : "no page opened (see the log)"),
        ["LaunchJSFunc"] = argument => InPlayer() ?? Run(() => GeoManager.Instance!.LaunchJSFunc(argument)),
        ["OpenMenu"] = _ => Run(MobileCommunication.OpenMenu),
        ["SetUIMode"] = argument => WithLayout(ui => int.TryParse(argument, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            ? Run(() => ui.SetUIMode(argument)) : $"takes a whole number, not \"{argument}\""),
        ["SetOrientation"] = argument => WithLayout(ui => Run(() => ui.SetOrientation(argument))),
        ["ScaleUI"] = argument => WithLayout(ui => WithFactor(argument, () => ui.ScaleUI(argument))),
        ["ReceiveZoom"] = argument => WithLayout(ui => WithFactor(argument, () => ui.ReceiveZoom(argument))),
    };

    /// <summary>The names the channel answers to.</summary>
    public static IEnumerable<string> Names => Calls.Keys;

    /// <summary>Runs one line and answers it.</summary>
    public static string Execute(string line)
    {
        line = line.Trim();
        // Only the first space separates, so JSON or a message keeps its inner spaces.
        // "SelectActor 7" has it at 11, giving "SelectActor" and "7"; "OpenMenu" has none and gets
        // an empty argument. The trim before this keeps a leading blank from yielding an empty
        // name.
        int space = line.IndexOf(' ');
        string name = space < 0 ? line : line[..space];
        string argument = space < 0 ? "" : line[(space + 1)..].Trim();
        if (!Calls.TryGetValue(name, out Call? call))
            return $"error: unknown entry point \"{name}\"";
        string? problem;
        // An exception from a handler becomes the answer's reason instead of reaching the host, so
        // handlers need no catch of their own.
        try
        {
            problem = call(argument);
        }
        catch (Exception exception)
        {
            problem = $"{exception.GetType().Name}: {exception.Message}";
        }
        return problem is null ? Ok : $"error: {name}: {problem}";
    }

    /// <summary>
    /// Fits an action without a result to the null-for-success convention; if it throws, the
    /// exception passes through to Execute.
    /// </summary>
    private static string? Run(Action action)
    {
        action();
        return null;
    }

    /// <summary>
    /// Parsing ignores case, so "True" passes while "1" is refused. It comes before the map check
    /// nested in the callback: a bad argument outside the map is reported as a bad argument.
    /// </summary>
    private static string? WithBool(string argument, Func<bool, string?> call) =>
        bool.TryParse(argument, out bool value) ? call(value) : $"takes true or false, not \"{argument}\"";

    /// <summary>
    /// Tests the map scene first, then the layouts, and hands over a UIManager that is not null.
    /// </summary>
    private static string? WithLayout(Func<UIManager, string?> call) =>
        InPlayer() ?? (UIManager.instance is { } ui ? call(ui) : "the layouts are not built");

    /// <summary>A factor that is not a positive number changes nothing, and the caller is told.</summary>
    private static string? WithFactor(string argument, Action apply) =>
        float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out float factor) && float.IsFinite(factor) && factor > 0f
            ? Run(apply)
            : $"takes a positive number, not \"{argument}\"";

    /// <summary>Null in the map scene, else why the call needs it.</summary>
    private static string? InPlayer() =>
        LevelManager.Instance is { InPlayer: false } || GeoManager.Instance is null ? "only in the map view" : null;

    private static string? SetUILanguage(string language)
    {
        if (language is not ("fr" or "en"))
            return $"takes fr or en, not \"{language}\"";
        if (LanguageManager.Instance is not { } languages)
            return "the languages are not loaded";
        // Without a LevelManager the language goes the player's way.
        if (LevelManager.Instance?.InImmersive ?? false)
            languages.SetUILanguageInImmersive(language);
        else
            languages.SetUILanguageInPlayer(language);
        return null;
    }

    private static string? SelectActor(string argument)
    {
        if (InPlayer() is { } notHere)
            return notHere;
        // NumberStyles.None admits digits only: "-7", "+7" and "7.0" are refused, as is a number
        // beyond int's range.
        if (!int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
            return $"takes a boat's number, not \"{argument}\"";
        var id = ActorManager.Id(number);
        // Looked up before selecting, so an unknown number leaves the selection alone; a missing
        // ActorManager gets the same answer.
        if (ActorManager.Instance is not { } actors || !actors.Actors.ContainsKey(id))
            return $"there is no boat {number}";
        actors.SelectActorSelectionForced(id);
        return null;
    }

    private static string? GoToPlayer()
    {
        // The pattern also fails on a null manager, and a scene change in progress refuses the
        // call, so a repeated request cannot start a second swap during the first.
        if (LevelManager.Instance is not { InImmersive: true, SceneIsChanching: false } level)
            return "only in the immersive view, once it is shown";
        level.SwapLevel();
        return null;
    }

    /// <summary>A web page in the user's browser; a URL the browser may not take is refused before anything opens.</summary>
    private static string? LaunchURL(string url)
    {
        if (InPlayer() is { } notHere)
            return notHere;
        // The validator's own reason is passed on as the answer.
        if (!Browser.TryValidate(url, out _, out string reason))
            return reason;
        return GeoManager.Instance!.LaunchURL(url) ? null : "no browser could be started";
    }

    /// <summary>The hosting page's record of a boat's conditions, in JSON, for the immersive view shown.</summary>
    private static string? ReceivePlayerData(string json)
    {
        // The simulation's presence in the scene serves as the test for the immersive view, and it
        // precedes parsing: elsewhere even malformed JSON gets this answer.
        if (SceneObject.FindComponent<GeoSimulation>() is not { } simulation)
            return "only in the immersive view";
        // Parsed in full before the simulation sees anything, so a malformed record leaves its
        // conditions as they were.
        if (!Json.TryParse(json, out PlayerData? data, out string error))
            return $"not a record of conditions ({error})";
        simulation.ReceivePlayerData(data);
        return null;
    }
}
