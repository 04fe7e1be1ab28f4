using Orivane.Engine;

namespace Orivane.Shell;

public enum BuildMode
{
    TWO = 0,
    TWO_THREE = 1,
    FULL = 2,
    IMMERSIVE = 3,
}

/// <summary>
/// The team's view level: what of the 3D map and the immersive view it may use. Survives scene loads, since
/// the team file is read once; each map scene hands its 2D/3D button over again.
/// </summary>
public sealed class RightsManager : Component
{
    public static RightsManager? Instance;

    public static BuildMode buildMode = BuildMode.FULL;

    public bool immersiveAvailable = true;

    /// <summary>The 2D/3D switch button of the current map scene.</summary>
    public SceneObject? threeDButton;

    private bool _hideThreeD;

    protected override void Awake()
    {
        if (SingleInstance.TryPublish(ref Instance, this))
            SceneObject.DontDestroyOnLoad(sceneObject);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    public void ApplyRights(uint right)
    {
        if (right >= (uint)buildMode)
            return;
        if (right == (uint)BuildMode.TWO)
            _hideThreeD = true;
        if (buildMode == BuildMode.FULL)
            immersiveAvailable = false;
        HideThreeDButton();
    }

    /// <summary>A new map scene's 2D/3D button, hidden at once when the rights say so.</summary>
    public void SetThreeDButton(SceneObject? button)
    {
        threeDButton = button;
        HideThreeDButton();
    }

    private void HideThreeDButton()
    {
        if (_hideThreeD && threeDButton is { isDestroyed: false } button)
            button.SetActive(false);
    }
}
