namespace Orivane.Overlays.Decorations;

/// <summary>A decoration's font size and the zoom-percentage windows in which it shows on the globe and on the chart.</summary>
public struct PlaneTextDescription
{
    public int fontSize;
    public float percentMin3D;
    public float percentMax3D;
    public float percentMin2D;
    public float percentMax2D;

    public PlaneTextDescription(int fontSize, float percentMin3D, float percentMax3D, float percentMin2D, float percentMax2D)
    {
        this.fontSize = fontSize;
        this.percentMin3D = percentMin3D;
        this.percentMax3D = percentMax3D;
        this.percentMin2D = percentMin2D;
        this.percentMax2D = percentMax2D;
    }

    public readonly PlaneTextDescription Clone() => this;

    /// <summary>Whether a decoration shows at zoom percentage <paramref name="zoom"/>, bounds included.</summary>
    public readonly bool IsVisible(float zoom, bool is3D) =>
        is3D ? percentMin3D <= zoom && zoom <= percentMax3D : percentMin2D <= zoom && zoom <= percentMax2D;
}
