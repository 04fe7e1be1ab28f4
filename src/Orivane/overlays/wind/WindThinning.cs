using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;

namespace Orivane.Overlays.Wind;

/// <summary>
/// How densely the arrows are drawn: every cell whose column and row are multiples of power-of-two strides chosen
/// so that neighbouring arrows stand at least <see cref="SpacingPixels"/> apart on screen. The material applies the
/// rule arrow by arrow, or takes a close globe view's strides ("_ViewStrides"); the meshes list only the arrows that can pass it at the view's closest point, so that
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

    /// <summary>Widest a globe view may reach north or south of its middle, degrees, and still take one thinning.</summary>
    public const float MaxUniformReach = 25f;

    /// <summary>
    /// On the globe at a close zoom, the latitude whose strides the whole view takes: the most poleward it shows,
    /// where the meridians stand closest, so that no part of the view crowds. None on the chart, and none for a
    /// globe view reaching further, where one thinning would crowd the poleward arrows into rings and each row
    /// takes its own.
    /// </summary>
    public static float? ViewLatitude(GenericMap map)
    {
        if (map is not Map3D)
            return null;
        Camera view = map.view;
        float distance = System.Math.Max(view.transform.position.Length() - 1f, 1e-3f);
        float reach = distance * MathF.Tan(view.fieldOfView * 0.5f * Constants.DegToRad) * Constants.RadToDeg;
        if (reach > MaxUniformReach)
            return null;
        float latitude = map.center.Latitude;
        return System.Math.Clamp(latitude + (latitude < 0f ? -reach : reach), -89f, 89f);
    }

    /// <summary>
    /// The column and row strides of the grid row <paramref name="rowFromSouth"/> for a view of this density. The
    /// chart spans a degree of longitude alike at every latitude, so its strides hold for the whole area; on the globe
    /// the meridians close in towards the poles, and a stride per row halves the arrows at some latitude: a close
    /// view takes the strides of <paramref name="viewLatitude"/> (<see cref="ViewLatitude"/>) for every row.
    /// </summary>
    public static (int columns, int rows) Strides(in WindAreaProperty area, int rowFromSouth, float pixelsPerDegree, bool globe, float? viewLatitude)
    {
        float latitude = viewLatitude is { } shared
            ? System.Math.Clamp(shared, area.minLatitude, area.maxLatitude)
            : area.maxLatitude - (area.nbLatitude - 1 - rowFromSouth) * area.stepLatitude;
        float cosLatitude = MathF.Max(MathF.Cos(latitude * Constants.DegToRad), 0.01f);
        float ground = (globe ? pixelsPerDegree : pixelsPerDegree / cosLatitude) * Margin;
        float lonSpacing = CellDegrees(area.stepLongitude) * cosLatitude * ground;
        float latSpacing = CellDegrees(area.stepLatitude) * ground;
        return (Stride(lonSpacing), Stride(latSpacing));
    }

    /// <summary>
    /// A key that changes when the density moves by a sixteenth of an octave, the view changes, or the latitude a
    /// close globe view is thinned for moves by a degree.
    /// </summary>
    public static int Key(float pixelsPerDegree, bool globe, float? viewLatitude) =>
        HashCode.Combine((int)MathF.Floor(MathF.Log2(MathF.Max(pixelsPerDegree, 1e-6f)) * 16f), globe, viewLatitude is { } l ? (int)MathF.Floor(l) : int.MinValue);
}
