using Orivane.Engine;

namespace Orivane.Shell;

public enum BuildMode
{
    TWO = 0,
    TWO_THREE = 1,
    FULL = 2,
    IMMERSIVE = 3,
}

/// <summary>The team's view level: what of the 3D map and the immersive view it may use.</summary>
public sealed class RightsManager : Component
{
    public static RightsManager? Instance;

    public static BuildMode buildMode = BuildMode.FULL;

    public bool immersiveAvailable = true;

    /// <summary>The 2D/3D switch button.</summary>
    public SceneObject? threeDButton;

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    public void ApplyRights(uint right)
    {
        if (right >= (uint)buildMode)
            return;
        if (right == (uint)BuildMode.TWO)
            threeDButton?.SetActive(false);
        if (buildMode == BuildMode.FULL)
            immersiveAvailable = false;
    }
}
