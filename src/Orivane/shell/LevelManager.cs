using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>The scene switcher; it survives scene loads.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance;

    private bool _inPlayer = true;

    /// <summary>The player (map) scene is the current one.</summary>
    public bool InPlayer { get => _inPlayer; internal set => _inPlayer = value; }

    protected override void Awake()
    {
        if (SingleInstance.TryPublish(ref Instance, this))
            SceneObject.DontDestroyOnLoad(sceneObject);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);
}
