namespace Orivane.Engine;

/// <summary>
/// The one-live-instance rule of managers: the first instance to wake publishes itself in its static field;
/// a later copy destroys its own scene object.
/// </summary>
public static class SingleInstance
{
    /// <summary>Call from Awake. Returns false when another live instance already holds the field.</summary>
    public static bool TryPublish<T>(ref T? field, T self) where T : Component
    {
        if (field is not null && !ReferenceEquals(field, self) && field.IsAlive)
        {
            SceneObject.Destroy(self.sceneObject);
            return false;
        }
        field = self;
        return true;
    }

    /// <summary>Call from OnDestroy: frees the field only when it still points at this instance.</summary>
    public static void Release<T>(ref T? field, T self) where T : Component
    {
        if (ReferenceEquals(field, self)) field = null;
    }
}
