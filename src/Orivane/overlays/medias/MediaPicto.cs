using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Overlays.Medias;

/// <summary>The pictograms of one media group, one per map copy; the first moves to the globe in 3D.</summary>
public sealed class MediaPicto
{
    public readonly SceneObject[] pictoObjects;
    public readonly MediaAction[] actions;

    public MediaPicto(SceneObject[] objects)
    {
        pictoObjects = objects;
        actions = [.. objects.Select(o => o.GetComponent<MediaAction>()!)];
    }

    public void AffectActorMediaObject(ActorMediaObject group)
    {
        foreach (MediaAction action in actions)
        {
            action.SetActorMediaObject(group);
            action.UpdateSprite();
            action.UpdatePosition();
        }
    }

    public void Set3D(bool value)
    {
        if (actions.Length > 0)
            actions[0].Set3DMode(value);
    }
}
