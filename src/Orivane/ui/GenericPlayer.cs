using Orivane.Engine;

namespace Orivane.UI;

/// <summary>A media player of the album: its panel is shown while it plays one media's address.</summary>
public abstract class GenericPlayer : Component
{
    /// <summary>The player's panel (scene).</summary>
    public SceneObject? playerObject;

    public abstract void Stop();

    public abstract void InitWithURL(string url);

    public void Show() => playerObject?.SetActive(true);

    public void Hide() => playerObject?.SetActive(false);
}
