using Orivane.Data;
using Orivane.Engine;
using Orivane.Maps;

namespace Orivane.Overlays.Medias;

/// <summary>
/// The pictograms of the media groups in the window before the clock's time: one per chart copy, the first on
/// the globe in 3D. They are made afresh at every update of the window and placed once the cameras moved.
/// </summary>
public sealed class MediaPictoManager : Component, IZoomDependent
{
    public static MediaPictoManager? Instance;

    /// <summary>Template of one pictogram, carrying a <see cref="MediaAction"/> (scene).</summary>
    public SceneObject? model;

    /// <summary>Parents of the pictograms on the chart and on the globe (scene).</summary>
    public Transform? picto2D;
    public Transform? picto3D;

    /// <summary>x of each chart copy (scene).</summary>
    public float[] offset = [];

    public MapManager? maps;

    public List<MediaPicto> mediaPictos = [];

    private bool _is3D;

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        mediaPictos = [];
    }

    protected override void Start()
    {
        if (maps is null)
            return;
        _is3D = !maps.Is2DCurrentActive;
        ShowParents();
        maps.AddZoomDependent(this);
        maps.camerasMoved += Place;
    }

    protected override void OnDestroy()
    {
        if (maps is not null)
        {
            maps.RemoveZoomDependent(this);
            maps.camerasMoved -= Place;
        }
        SingleInstance.Release(ref Instance, this);
    }

    public void OnMapZoom(in MapZoom zoom)
    {
        if (zoom.is2D == _is3D)
            Set3D(!zoom.is2D);
    }

    public void CreateMediasPicto(IReadOnlyList<ActorMediaObject> groups)
    {
        Clear();
        foreach (ActorMediaObject group in groups)
            CreateMediaPicto(group);
    }

    private void CreateMediaPicto(ActorMediaObject group)
    {
        if (model is null || picto2D is null || picto3D is null)
            return;
        bool is2D = !_is3D;
        var objects = new SceneObject[offset.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            SceneObject clone = SceneObject.Instantiate(model, (i > 0 || is2D ? picto2D : picto3D).sceneObject);
            clone.SetActive(true);
            MediaAction action = clone.GetComponent<MediaAction>()!;
            action.maps = maps;
            action.SetOffset(offset[i]);
            objects[i] = clone;
        }
        var picto = new MediaPicto(objects);
        picto.AffectActorMediaObject(group);
        picto.Set3D(!is2D);
        mediaPictos.Add(picto);
    }

    public void Clear()
    {
        foreach (MediaPicto picto in mediaPictos)
            foreach (SceneObject o in picto.pictoObjects)
                SceneObject.Destroy(o);
        mediaPictos.Clear();
    }

    public void Set3D(bool value)
    {
        _is3D = value;
        foreach (MediaPicto picto in mediaPictos)
        {
            picto.Set3D(value);
            if (picto.pictoObjects.Length > 0 && (value ? picto3D : picto2D) is { } parent)
                picto.pictoObjects[0].transform.SetParent(parent, false);
        }
        ShowParents();
    }

    private void ShowParents()
    {
        picto2D?.sceneObject.SetActive(!_is3D);
        picto3D?.sceneObject.SetActive(_is3D);
    }

    private void Place()
    {
        if (!isActiveAndEnabled)
            return;
        foreach (MediaPicto picto in mediaPictos)
            foreach (MediaAction action in picto.actions)
                if (action.IsAlive && action.sceneObject.activeInHierarchy)
                    action.Place();
    }
}
