using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;

namespace Orivane.Overlays.Wind;

/// <summary>
/// How densely the arrows are drawn: every cell whose column and row are multiples of power-of-two strides chosen
/// so that neighbouring arrows stand at least <see cref="SpacingPixels"/> apart on screen. On the chart the material
/// applies the rule arrow by arrow, on the globe it takes the view's strides ("_ViewStrides"); the meshes list only the arrows that can pass it at the view's closest point, so that
/// arrows thinned out cost nothing.
/// </summary>
public static class WindThinning
{
    /// <summary>Closest spacing of the arrows kept, screen pixels (the material's "_SpacingPixels").</summary>
    public const float SpacingPixels = 30f;

    /// <summary>The meshes keep every arrow the material could keep at up to this much more density.</summary>
    private const float Margin = 1.15f;

    /// <summary>
    /// Pixels per degree of ground at the view's closest point: on the chart, per degree of longitude (a degree of
    /// latitude spans 1 / cos(latitude) as many); on the globe, per degree of arc at the point facing the camera.
    /// </summary>
    public static float PixelsPerDegree(GenericMap map)
    {
        Camera view = map.view;
        float height = System.Math.Max(view.pixelRect.height, 1f);
        if (map is Map2D)
            return height / (2f * System.Math.Max(view.orthographicSize, 1e-4f));
        float distance = System.Math.Max(view.transform.position.Length() - 1f, 1e-3f);
        float visible = 2f * distance * MathF.Tan(view.fieldOfView * 0.5f * Constants.DegToRad);
        return height / System.Math.Max(visible, 1e-6f) * Constants.DegToRad;
    }

    /// <summary>The degrees per cell the material reads from "nbData" (grid cells per 4°).</summary>
    public static float CellDegrees(float step)
    {
        float perFour = MathF.Floor(4f / step);
        return perFour > 0f ? 4f / perFour : 4f;
    }

    /// <summary>The smallest power of two that brings a spacing up to <see cref="SpacingPixels"/>.</summary>
    public static int Stride(float spacing)
    {
        int stride = 1;
        while (stride < 1 << 20 && stride * spacing < SpacingPixels)
            stride <<= 1;
        return stride;
    }

    /// <summary>
    /// The column and row strides of the grid row <paramref name="rowFromSouth"/> for a view of this density. The
    /// chart spans a degree of longitude alike at every latitude, so its strides hold for the whole area; on the globe
    /// the meridians close in towards the poles, and a stride per row would halve the arrows at some latitude in the
    /// middle of the view: there the whole view takes the strides of <paramref name="globeLatitude"/>, the latitude
    /// facing the camera.
    /// </summary>
    public static (int columns, int rows) Strides(in WindAreaProperty area, int rowFromSouth, float pixelsPerDegree, bool globe, float globeLatitude)
    {
        float latitude = globe
            ? System.Math.Clamp(globeLatitude, area.minLatitude, area.maxLatitude)
            : area.maxLatitude - (area.nbLatitude - 1 - rowFromSouth) * area.stepLatitude;
        float cosLatitude = MathF.Max(MathF.Cos(latitude * Constants.DegToRad), 0.01f);
        float ground = (globe ? pixelsPerDegree : pixelsPerDegree / cosLatitude) * Margin;
        float lonSpacing = CellDegrees(area.stepLongitude) * cosLatitude * ground;
        float latSpacing = CellDegrees(area.stepLatitude) * ground;
        return (Stride(lonSpacing), Stride(latSpacing));
    }

    /// <summary>
    /// A key that changes when the density moves by a sixteenth of an octave, the view changes, or on the globe the
    /// latitude facing the camera moves by a degree.
    /// </summary>
    public static int Key(float pixelsPerDegree, bool globe, float globeLatitude) =>
        HashCode.Combine((int)MathF.Floor(MathF.Log2(MathF.Max(pixelsPerDegree, 1e-6f)) * 16f), globe, globe ? (int)MathF.Floor(globeLatitude) : 0);
}
