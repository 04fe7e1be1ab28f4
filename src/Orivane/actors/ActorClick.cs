using System.Numerics;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Shell;

namespace Orivane.Actors;

/// <summary>
/// Makes a boat model clickable; its scene object is named with the boat's id. A click (a press and release of the
/// primary button without a drag, not over the interface) selects the boat whose model is nearest under the
/// pointer, within half the model's length on screen and never less than <see cref="MinimumPickPixels"/>; a double
/// click on a boat opens its immersive view. A click on the sea away from every boat unselects the selected one
/// (the ruler's clicks are its own).
/// </summary>
public sealed class ActorClick : Component
{
    /// <summary>A press and release this close together make a click, not a drag of the map.</summary>
    public const float ClickPixels = 6f;

    public const float MinimumPickPixels = 10f;

    /// <summary>Two clicks on one boat this close in time open its immersive view.</summary>
    public const float DoubleClickSeconds = 0.35f;

    private static readonly List<ActorClick> Enabled = [];
    private static Vector2 _pressPosition;
    private static bool _pressed;
    private static int _lastFrame = -1;
    private static string? _lastClickedId;
    private static float _lastClickTime = float.NegativeInfinity;

    protected override void OnEnable() => Enabled.Add(this);

    protected override void OnDisable()
    {
        Enabled.Remove(this);
        // A new scene (or test host) counts its frames from zero again.
        if (Enabled.Count == 0)
            (_lastFrame, _pressed, _lastClickedId) = (-1, false, null);
    }

    /// <summary>
    /// Reads the primary button once per frame for every model, run by the actor manager rather than by each of
    /// thousands of copies: the boat nearest a click is selected. Nothing is read while no model is enabled.
    /// </summary>
    internal static void ReadPointer()
    {
        if (Enabled.Count == 0 || GameTime.frameCount == _lastFrame)
            return;
        _lastFrame = GameTime.frameCount;
        if (Input.GetMouseButtonDown(0))
        {
            _pressed = !Input.pointerOverInterface;
            _pressPosition = Input.mousePosition;
        }
        if (!Input.GetMouseButtonUp(0) || !_pressed)
            return;
        _pressed = false;
        if (Input.pointerOverInterface || Vector2.Distance(Input.mousePosition, _pressPosition) > ClickPixels)
            return;
        if (LevelManager.Instance is { SceneIsChanching: true })
            return;
        if (Pick(Input.mousePosition) is not { } picked)
        {
            if (MapManager.instance is not { rulerActive: true } && ActorManager.Instance is { } actors && actors.GetSelectedActor() is not null)
                actors.UnselectActor();
            return;
        }
        string id = picked.sceneObject.name;
        float now = GameTime.unscaledTime;
        bool isDouble = id == _lastClickedId && now - _lastClickTime <= DoubleClickSeconds;
        // A third click starts a new pair.
        _lastClickedId = isDouble ? null : id;
        _lastClickTime = now;
        if (!isDouble)
        {
            ActorManager.Instance?.SelectActor(id, false, false);
            return;
        }
        // The first click of the pair may have unselected the boat: a double click always ends on it selected.
        ActorManager.Instance?.SelectActorSelectionForced(id);
        if (RightsManager.Instance?.immersiveAvailable ?? true)
            LevelManager.Instance?.SwapLevel();
    }

    /// <summary>The model nearest a screen point on the current map, within its pick radius; none when none is.</summary>
    public static ActorClick? Pick(Vector2 screen)
    {
        if (ActorManager.Instance?.maps is not { CurrentMap: { view: { } camera } map } maps)
            return null;
        ActorClick? best = null;
        float bestDistance = float.MaxValue;
        foreach (ActorClick click in Enabled)
        {
            if (!click.OnMap(maps, map))
                continue;
            Vector3 centre = camera.WorldToScreenPoint(click.transform.position);
            if (centre.Z <= 0f)
                continue;
            float distance = Vector2.Distance(screen, new Vector2(centre.X, centre.Y));
            if (distance <= click.PickRadius(camera, centre) && distance < bestDistance)
            {
                best = click;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Whether this copy is placed on the map shown: under the chart's copies or on the globe.</summary>
    private bool OnMap(MapManager maps, GenericMap map)
    {
        if (!sceneObject.activeInHierarchy)
            return false;
        bool onGlobe = ActorManager.Instance?.IsOnGlobe(transform) ?? false;
        return onGlobe == !ReferenceEquals(map, maps.Map2D);
    }

    /// <summary>Half the model's length on screen, at least the minimum.</summary>
    private float PickRadius(Camera camera, Vector3 centre)
    {
        float length = transform.lossyScale.X * (ActorManager.Instance?.realBoatSize ?? ActorManager.DefaultBoatSize);
        Vector3 bow = camera.WorldToScreenPoint(transform.position + transform.right * length * 0.5f);
        return MathF.Max(MinimumPickPixels, Vector2.Distance(new Vector2(bow.X, bow.Y), new Vector2(centre.X, centre.Y)));
    }
}
