using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>The scene switcher; it survives scene loads.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance;

    private bool _inPlayer = true;
    private bool _firstLoad = true;

    /// <summary>The player (map) scene is the current one; the downloads and the data cycle are told.</summary>
    public bool InPlayer
    {
        get => _inPlayer;
        internal set
        {
            _inPlayer = value;
            if (LoaderManager.Instance is { } loader)
                loader.inPlayer = value;
            if (DataManager.Instance is { } data)
                data.inPlayer = value;
        }
    }

    /// <summary>The application has not yet loaded data from the server.</summary>
    public bool FirstLoad { get => _firstLoad; set => _firstLoad = value; }

    protected override void Awake()
    {
        if (SingleInstance.TryPublish(ref Instance, this))
            SceneObject.DontDestroyOnLoad(sceneObject);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);
}
