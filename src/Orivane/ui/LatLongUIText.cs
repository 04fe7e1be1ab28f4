using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.UI;

/// <summary>The position under the pointer in degrees, minutes and seconds; empty off the map's surface or over a panel.</summary>
public sealed class LatLongUIText : Component
{
    /// <summary>Half a second of arc: a smaller move leaves the text as it is.</summary>
    private const float Resolution = 0.5f / 3600f;

    public Text? LatLongText;

    /// <summary>The current map's reading of a screen point (scene).</summary>
    public Func<Vector2, LatLong?> screenToLatLong = _ => null;

    private Vector2 _shown = new(float.NaN);

    protected override void Update()
    {
        if (LatLongText is null) return;
        LatLong? position = EventSystem.hoveredObject is null ? screenToLatLong(Input.mousePosition) : null;
        if (position is null)
        {
            _shown = new Vector2(float.NaN);
            LatLongText.text = "";
            return;
        }
        // The text is made again only when the position moved by what it shows.
        var point = new Vector2(position.Latitude, position.Longitude);
        if (MathF.Abs(point.X - _shown.X) < Resolution && MathF.Abs(point.Y - _shown.Y) < Resolution) return;
        _shown = point;
        LatLongText.text = position.ToDMS();
    }
}
