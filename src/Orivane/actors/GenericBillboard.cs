using System.Numerics;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.UI;

namespace Orivane.Actors;

/// <summary>
/// A panel in screen space that follows a boat: its small part (short name, colour, figures). It is placed every
/// few frames, after the frame's updates, at the screen point of its anchor above the boat's model copy.
/// </summary>
public abstract class GenericBillboard : Component
{
    /// <summary>The maps the billboard's boat is placed on, given by the actor manager.</summary>
    public MapManager? maps;

    /// <summary>World-space anchor, set by the actor.</summary>
    public Vector3 _billboardPosition;

    /// <summary>Small parts of all boats shown (hidden while the map moves or the clock plays).</summary>
    public bool _visibleAllSmall = true;

    /// <summary>The boat belongs to a displayed category.</summary>
    public bool _visibleCategory = true;

    /// <summary>This boat's small part allowed (false while its big part is shown).</summary>
    public bool _visibleSmall = true;

    /// <summary>The panel moved to the screen position: a point rectangle the parts hang from (template).</summary>
    public RectTransform? _transform;

    public bool _is3D;

    /// <summary>Resizes the small part (template).</summary>
    public UITransform? _uiTransform;

    /// <summary>The small part (template).</summary>
    public RectTransform? _childSmall;

    /// <summary>Placements asked for, for the reduced placement rate.</summary>
    public int _updateIndex;

    public Text? name_small;
    public Image? color_small;

    /// <summary>Where the anchor was last placed on screen, in pixels, origin bottom-left.</summary>
    public Vector2 screenPosition { get; private set; }

    /// <summary>Where the small part hangs by default, in canvas units from the anchor; the layout may move it.</summary>
    internal Vector2 smallRestPosition;

    private Canvas? _canvas;

    public bool Is3D { get => _is3D; set => _is3D = value; }

    public bool VisibleCategory { get => _visibleCategory; set => _visibleCategory = value; }

    public bool Visible_all_small { get => _visibleAllSmall; set => _visibleAllSmall = value; }

    public Text? Name_small { get => name_small; set => name_small = value; }

    public Image? Color_small { get => color_small; set => color_small = value; }

    /// <summary>The small part is shown at the last placement.</summary>
    public bool SmallShown => _childSmall is { } small && small.sceneObject.activeSelf;

    /// <summary>The last placement asked for the small part; the layout shows it where it finds room.</summary>
    internal bool smallWanted;

    /// <summary>
    /// Hides the small part at once, or leaves showing it to the layout, which first looks for room: in a crowd, a
    /// part without room is never shown and hidden again within one frame.
    /// </summary>
    protected void ShowSmall(bool value)
    {
        smallWanted = value;
        if (!value)
            Show(_childSmall, false);
    }

    /// <summary>Pixels per canvas unit of the canvas the billboard is drawn on.</summary>
    internal float CanvasScale => (_canvas ??= sceneObject.GetComponentInParent<Canvas>())?.scale ?? 1f;

    protected override void Awake() => smallRestPosition = _childSmall?.anchoredPosition ?? Vector2.Zero;

    public void SetVisibleSmall(bool value) => _visibleSmall = value;

    /// <summary>Resizes the small part by a factor; factors compound (2 enlarges, 0.5 returns).</summary>
    public void SetScaleSmall(float value)
    {
        if (_uiTransform is null)
            return;
        _uiTransform.setScale(value);
        smallRestPosition *= value;
    }

    public void SetPosition(Vector3 position) => _billboardPosition = position;

    /// <summary>The boat is shown; its billboard then shows what its placement and the layout allow.</summary>
    private bool _boatShown = true;

    internal bool BoatShown => _boatShown;

    /// <summary>
    /// Hides the billboard with its boat at once; a shown boat's billboard shows again at its next placement. The
    /// billboard's object is active only while a part of it shows, so that the interface's passes over thousands
    /// of boats visit only those.
    /// </summary>
    public void SetVisible(bool value)
    {
        _boatShown = value;
        if (value)
            return;
        ShowSmall(false);
        sceneObject.SetActive(false);
    }

    /// <summary>Whether the card shows.</summary>
    protected virtual bool CardShown => false;

    /// <summary>The object active while its boat is shown and a part shows.</summary>
    protected void ActivateForParts() => sceneObject.SetActive(_boatShown && (SmallShown || CardShown));

    /// <summary>The layout found room for the small part at that offset from the anchor (canvas units).</summary>
    internal void ShowSmallAt(Vector2 offset)
    {
        if (_childSmall is not { } small)
            return;
        small.anchoredPosition = offset;
        small.sceneObject.SetActive(true);
        ActivateForParts();
        Fill();
    }

    /// <summary>The layout found no room for the small part: hidden until its next placement asks again.</summary>
    internal void NoRoom()
    {
        smallWanted = false;
        Show(_childSmall, false);
        ActivateForParts();
    }

    public void DestroyBillboard() => SceneObject.Destroy(sceneObject);

    /// <summary>Places the billboard on one frame in <paramref name="framerate"/>; called after the frame's updates.</summary>
    internal bool UpdatePlacement(int framerate)
    {
        bool due = _updateIndex % System.Math.Max(framerate, 1) == 0;
        _updateIndex++;
        if (due)
            Place();
        return due;
    }

    protected abstract void Place();

    /// <summary>Writes the figures into the parts that show, when they changed since; called as a part comes into view.</summary>
    internal virtual void Fill()
    {
    }

    /// <summary>The anchor's screen point, when it can be seen (edges included); each chart copy's billboard answers for its copy.</summary>
    internal bool Project(out Vector2 screen)
    {
        screen = default;
        return maps is not null && maps.TryProject(_billboardPosition, _is3D, withTopEdge: true, out screen);
    }

    protected void MoveTo(Vector2 screen)
    {
        screenPosition = screen;
        if (_transform is not null)
            _transform.anchoredPosition = screen / CanvasScale;
    }

    protected static void Show(RectTransform? part, bool value) => part?.sceneObject.SetActive(value);

    protected static void Show(SceneObject? part, bool value) => part?.SetActive(value);
}
