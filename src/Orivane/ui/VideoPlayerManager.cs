using Orivane.Engine;

namespace Orivane.UI;

/// <summary>Videos play outside the viewer: the button hands the address to the system browser.</summary>
public sealed class VideoPlayerManager : GenericPlayer
{
    public string url = "";

    /// <summary>Where the address is written under the button (scene).</summary>
    public Text? addressText;

    public override void InitWithURL(string url)
    {
        this.url = url;
        if (addressText is not null)
            addressText.text = url;
    }

    public override void Stop() => InitWithURL("");

    /// <summary>True when the browser was asked; an empty address does nothing, one that is not http or https is refused and logged.</summary>
    public bool OnClick() => url.Length > 0 && Browser.Open(url);
}
