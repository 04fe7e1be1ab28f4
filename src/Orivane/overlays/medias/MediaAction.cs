using System.Numerics;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Maps;

namespace Orivane.Overlays.Medias;

/// <summary>
/// One pictogram of a media group on one map copy: the sprite of the group's kind, placed on screen over the
/// group's place after the cameras moved, shown only where that place can be seen; a click opens the album there.
/// </summary>
public sealed class MediaAction : Component
{
    /// <summary>The clickable badge, shown while the place is on screen (template).</summary>
    public SceneObject? button;

    public Image? pictoText;
    public Texture2D? standardSprite;
    public Texture2D? videoSprite;
    public Texture2D? audioSprite;
    public Texture2D? diapoSprite;

    public ActorMediaObject? actorMediaObject;
    public Vector3 worldPosition;
    public bool is3D;

    /// <summary>x of this copy of the chart.</summary>
    public float offset;

    public MapManager? maps;

    private Canvas? _canvas;

    public void SetActorMediaObject(ActorMediaObject group) => actorMediaObject = group;

    public void SetOffset(float value) => offset = value;

    public void Set3DMode(bool value)
    {
        is3D = value;
        UpdatePosition();
    }

    public void UpdateSprite()
    {
        if (pictoText is null || actorMediaObject is null)
            return;
        pictoText.sprite = actorMediaObject.mainType switch
        {
            MediaType.VIDEO => videoSprite,
            MediaType.AUDIO => audioSprite,
            MediaType.DIAPO => diapoSprite,
            MediaType.SEVERAL => standardSprite,
            _ => pictoText.sprite,
        };
    }

    public void UpdatePosition()
    {
        if (maps is null || actorMediaObject is null)
            return;
        worldPosition = is3D
            ? maps.Map3D.LatLongToCartesian(actorMediaObject.position)
            : maps.Map2D.LatLongToCartesian(actorMediaObject.position) + new Vector3(offset, 0f, 0f);
    }

    /// <summary>Shown and moved when its map is the current one and the place faces the camera or lies on the screen (top edge excluded).</summary>
    public void Place()
    {
        bool visible = Project(out Vector2 screen);
        button?.SetActive(visible);
        if (visible && GetComponent<RectTransform>() is { } rect)
            rect.anchoredPosition = screen / ((_canvas ??= sceneObject.GetComponentInParent<Canvas>())?.scale ?? 1f);
    }

    private bool Project(out Vector2 screen)
    {
        screen = default;
        return maps is not null && maps.TryProject(worldPosition, is3D, withTopEdge: false, out screen);
    }

    /// <summary>The pictogram's click: the album opens on its group.</summary>
    public void OpenMedia()
    {
        if (actorMediaObject is not null)
            AlbumMediasManager.Instance?.SetCurrentMediaIndex(actorMediaObject.index);
    }
}
