using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>What a button that switches scenes calls: the card's way into the immersive view, the immersive view's way back.</summary>
public sealed class LaunchLevel : Component
{
    public void LoadLevel() => LevelManager.Instance?.SwapLevel();
}
