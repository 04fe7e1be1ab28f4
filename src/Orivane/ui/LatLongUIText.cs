using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.UI;

/// <summary>
/// The position under the pointer; empty off the map's surface or over the interface. Its owner refreshes it once the
/// map's cameras have moved in the frame, so that it reads the view the frame shows.
/// </summary>
public sealed class LatLongUIText : Component
{
    public Text? LatLongText;

    /// <summary>The current map's reading of a screen point (scene).</summary>
    public Func<Vector2, LatLong?> screenToLatLong = _ => null;

    /// <summary>How a position reads: degrees, minutes and seconds unless the owner says otherwise.</summary>
    public Func<LatLong, string> format = position => position.ToDMS();

    private LatLong? _shown;

    /// <summary>The text is made again only when the position changes, or with <paramref name="force"/> (a new format).</summary>
    public void Refresh(bool force = false)
    {
        if (LatLongText is null) return;
        LatLong? under = Input.pointerOverInterface ? null : screenToLatLong(Input.mousePosition);
        if (!force && (under is null ? _shown is null : _shown is not null && under.Equals(_shown))) return;
        _shown = under is null ? null : new LatLong(under);
        LatLongText.text = under is null ? "" : format(under);
    }
}
