using Orivane.Data;
using Orivane.Engine;

namespace Orivane.UI;

/// <summary>Shows one downloaded picture; until it arrives, or when it never does, a placeholder stands in its place.</summary>
public sealed class DiapoPlayerManager : GenericPlayer
{
    public Image? imageDiapo;

    /// <summary>Shown while there is no picture (scene).</summary>
    public SceneObject? placeholder;

    private string _url = "";

    public override void InitWithURL(string url)
    {
        Show(null);
        _url = url;
        // Kept once per address: browsing back and forth does not download again.
        DataManager.Instance?.LoadImage(url, picture =>
        {
            if (url == _url)
                Show(picture);
        }, absoluteURL: true, keepImage: true);
    }

    public override void Stop()
    {
        _url = "";
        Show(null);
    }

    private void Show(Texture2D? picture)
    {
        if (imageDiapo is not null)
        {
            imageDiapo.sprite = picture;
            imageDiapo.enabled = picture is not null;
        }
        placeholder?.SetActive(picture is null);
    }
}
