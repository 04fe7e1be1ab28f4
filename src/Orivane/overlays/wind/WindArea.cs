using Orivane.Data;

namespace Orivane.Overlays.Wind;

/// <summary>One wind area on the map, filed under its area id.</summary>
public sealed class WindArea
{
    public readonly WindAreaProperty properties;

    public WindArea(WindAreaProperty p)
    {
        properties = p;
    }

    public WindAreaProperty Properties => properties;
}
