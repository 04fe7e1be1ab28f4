using System.Numerics;
using Orivane.Engine;

namespace Orivane.Overlays.Wind;

/// <summary>
/// The wind's colour scale in knots, shared by the arrows and the legend: blue in light airs, green in a working
/// breeze, yellow and orange as it freshens, red in a gale and purple in a storm. Lightness rises to 20 knots and
/// falls beyond, so neighbouring bands differ in lightness as well as hue and stay apart for colour-blind eyes;
/// the arrows' length and the pointer read-out carry the speed too.
/// </summary>
public static class WindColorScale
{
    public static readonly float[] knots = [0f, 6f, 12f, 18f, 24f, 30f, 38f, 50f];

    public static readonly Color[] colors =
    [
        new(0.36f, 0.50f, 0.80f),
        new(0.20f, 0.66f, 0.78f),
        new(0.35f, 0.78f, 0.42f),
        new(0.90f, 0.88f, 0.30f),
        new(0.99f, 0.64f, 0.20f),
        new(0.93f, 0.30f, 0.22f),
        new(0.78f, 0.16f, 0.50f),
        new(0.52f, 0.18f, 0.68f),
    ];

    /// <summary>Ticks of the legend, knots.</summary>
    public static readonly int[] ticks = [0, 10, 20, 30, 40, 50];

    public static float maxKnots => knots[^1];

    /// <summary>The colour of a speed in knots, linear between the stops and held beyond the last.</summary>
    public static Color Evaluate(float speedKnots)
    {
        if (!(speedKnots > knots[0]))
            return colors[0];
        for (int i = 1; i < knots.Length; i++)
        {
            if (speedKnots <= knots[i])
                return Color.Lerp(colors[i - 1], colors[i], (speedKnots - knots[i - 1]) / (knots[i] - knots[i - 1]));
        }
        return colors[^1];
    }

    /// <summary>Gives a material the stops as "_ScaleKnots" (float array) and "_ScaleColors" (vec4 array).</summary>
    public static void ApplyTo(Material material)
    {
        var stops = new Vector4[colors.Length];
        for (int i = 0; i < stops.Length; i++)
            stops[i] = new Vector4(colors[i].r, colors[i].g, colors[i].b, 1f);
        material.SetFloatArray("_ScaleKnots", knots);
        material.SetVectorArray("_ScaleColors", stops);
    }
}
