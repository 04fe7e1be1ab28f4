using System.Runtime.CompilerServices;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Maps.Land;

/// <summary>
/// The land polygons as a world texture (equirectangular: texel column 0 at 180° W, row 0 at the south pole) that
/// the chart and globe shaders sample by geographic position:
/// <list type="bullet">
/// <item>red: signed distance to the coast within ±<see cref="CoastRangeKm"/>, 0.5 on the coast, above it on land.
/// Shaders threshold it with a width taken from its screen derivative, so the coast stays crisp and antialiased
/// whether a texel covers many pixels or a pixel many texels.</item>
/// <item>green: distance from the coast out to sea, as the square root of a fraction of <see cref="SeaRangeKm"/>,
/// for depth-like shading of the sea.</item>
/// <item>blue: distance from the coast inland, likewise over <see cref="LandRangeKm"/>.</item>
/// <item>alpha: how far the prevailing wind has come over land from the open sea, likewise over
/// <see cref="FetchRangeKm"/>: from the east in the trade-wind belt, from the west (or, doubled, the east) in the
/// westerlies. It makes the dry west coasts and interiors of the subtropics and the steppes of the continents.</item>
/// </list>
/// Distances are on the sphere (a texel's width shrinks with the cosine of its latitude) and wrap across 180°.
/// The field is computed once at start-up, so its loops are compiled optimised at once rather than tiered.
/// </summary>
public static class LandField
{
    public const float CoastRangeKm = 60f;
    public const float SeaRangeKm = 2500f;
    public const float LandRangeKm = 1200f;
    public const float FetchRangeKm = 5000f;

    /// <summary>Sea at least this far from land is open sea: the source of the winds' moisture.</summary>
    public const float OpenSeaKm = 250f;

    /// <summary>Texels of the fetch grid, and of the blur that turns its parallels' counts into smooth climate regions.</summary>
    public const int FetchGridStep = 4;
    public const int FetchBlurTexels = 3;

    private const float Far = 1e20f;

    /// <summary>Columns scanned together by one worker: a cache line's worth of each row.</summary>
    private const int ColumnBlock = 64;
    private static readonly float MaxRangeKm = MathF.Max(SeaRangeKm, LandRangeKm);
    private const float EarthRadiusKm = Constants.radius / 1000f;

    /// <summary>Which texels have their centre on land, row by row from the south.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool[] Rasterize(IReadOnlyList<LandPolygon> polygons, int width, int height)
    {
        var land = new bool[width * height];
        var crossings = new List<(int row, float x)>();
        foreach (var polygon in polygons)
        {
            crossings.Clear();
            for (var ring = 0; ring < polygon.ringCount; ring++)
            {
                var start = polygon.RingStart(ring);
                var end = polygon.RingEnd(ring);
                for (int i = start, j = end - 1; i < end; j = i, i++)
                    AddCrossings(polygon.points[j], polygon.points[i], width, height, crossings);
            }
            crossings.Sort();
            // Even-odd over all the polygon's rings: holes stay sea.
            for (var k = 0; k + 1 < crossings.Count; k += 2)
            {
                var (row, x0) = crossings[k];
                var x1 = crossings[k + 1].x;
                var first = System.Math.Max((int)MathF.Ceiling(x0 - 0.5f), 0);
                var last = System.Math.Min((int)MathF.Ceiling(x1 - 0.5f), width);
                for (var c = first; c < last; c++) land[row * width + c] = true;
            }
        }
        return land;
    }

    /// <summary>Where the edge a–b crosses the centre lines of rows, in texel units.</summary>
    private static void AddCrossings(System.Numerics.Vector2 a, System.Numerics.Vector2 b, int width, int height, List<(int, float)> crossings)
    {
        var ay = (a.Y + 90f) / 180f * height;
        var by = (b.Y + 90f) / 180f * height;
        if (ay == by) return;
        var ax = (a.X + 180f) / 360f * width;
        var bx = (b.X + 180f) / 360f * width;
        var (low, high) = ay < by ? (ay, by) : (by, ay);
        // Row r's centre line is at r + 0.5; an edge counts for rows whose centre lies in [low, high).
        var firstRow = System.Math.Max((int)MathF.Ceiling(low - 0.5f), 0);
        var lastRow = System.Math.Min((int)MathF.Ceiling(high - 0.5f), height);
        for (var r = firstRow; r < lastRow; r++)
        {
            var t = (r + 0.5f - ay) / (by - ay);
            crossings.Add((r, ax + (bx - ax) * t));
        }
    }

    /// <summary>An empty land field: it wraps in longitude and is sampled bilinearly.</summary>
    public static Texture2D NewTexture(int width, int height) =>
        new(width, height) { name = "LandField", wrapMode = WrapMode.Repeat, filterMode = FilterMode.Bilinear };

    /// <summary>The world texture of the land mask, wrapping in longitude.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D BuildTexture(bool[] land, int width, int height)
    {
        var toLand = DistancesKm(land, width, height, toLand: true);
        var toSea = DistancesKm(land, width, height, toLand: false);
        // Climate regions are broad: their wind fetch is counted on a grid four times coarser.
        var (fetchWidth, fetchHeight) = (System.Math.Max(width / FetchGridStep, 1), System.Math.Max(height / FetchGridStep, 1));
        var fetch = WindFetchKm(Downsample(toLand, width, height, fetchWidth, fetchHeight), fetchWidth, fetchHeight);
        var texture = NewTexture(width, height);
        var halfTexelKm = 0.5f * MathF.PI * EarthRadiusKm / height;
        Parallel.For(0, height, r =>
        {
            var texels = texture.texels;
            for (int c = 0, i = r * width; c < width; c++, i++)
            {
                var signed = land[i] ? toSea[i] - halfTexelKm : halfTexelKm - toLand[i];
                texels[i] = new Color32(
                    ToByte(0.5f + 0.5f * signed / CoastRangeKm),
                    ToByte(land[i] ? 0f : MathF.Sqrt(toLand[i] / SeaRangeKm)),
                    ToByte(land[i] ? MathF.Sqrt(toSea[i] / LandRangeKm) : 0f),
                    ToByte(land[i] ? MathF.Sqrt(Bilinear(fetch, fetchWidth, fetchHeight, (c + 0.5f) / width, (r + 0.5f) / height) / FetchRangeKm) : 0f));
            }
        });
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// For every texel, the kilometres along its parallel to the nearest open sea upwind: to the east up to 28°
    /// of latitude, to the west (or the east at half weight) from 38°, blended between; then blurred, since
    /// neighbouring parallels that meet different seas would otherwise show as stripes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WindFetchKm(float[] toLandKm, int width, int height)
    {
        var fetch = new float[width * height];
        Parallel.For(0, height, r =>
        {
            var latitude = -90f + (r + 0.5f) * 180f / height;
            var columnKm = 2f * MathF.PI * EarthRadiusKm / width * MathF.Cos(latitude * Constants.DegToRad);
            var westerlies = Smoothstep(28f, 38f, MathF.Abs(latitude));
            var row = r * width;
            Span<float> east = stackalloc float[width];
            Span<float> west = stackalloc float[width];
            // Two turns round the parallel so that the count carries across 180°.
            var run = Far;
            for (var k = 2 * width - 1; k >= 0; k--)
            {
                var c = k % width;
                run = toLandKm[row + c] >= OpenSeaKm ? 0f : run + columnKm;
                east[c] = run;
            }
            run = Far;
            for (var k = 0; k < 2 * width; k++)
            {
                var c = k % width;
                run = toLandKm[row + c] >= OpenSeaKm ? 0f : run + columnKm;
                west[c] = run;
            }
            for (var c = 0; c < width; c++)
            {
                var midLatitudes = MathF.Min(west[c], 1.5f * east[c]);
                fetch[row + c] = toLandKm[row + c] > 0f ? 0f : MathF.Min(east[c] + (midLatitudes - east[c]) * westerlies, FetchRangeKm);
            }
        });
        for (var pass = 0; pass < 2; pass++)
        {
            BoxBlurRows(fetch, width, height, FetchBlurTexels);
            BoxBlurColumns(fetch, width, height, FetchBlurTexels);
        }
        return fetch;
    }

    /// <summary>The value at each texel centre of a coarser grid.</summary>
    private static float[] Downsample(float[] values, int width, int height, int toWidth, int toHeight)
    {
        var result = new float[toWidth * toHeight];
        for (var r = 0; r < toHeight; r++)
        {
            var sourceRow = System.Math.Min((int)((r + 0.5f) * height / toHeight), height - 1);
            for (var c = 0; c < toWidth; c++)
                result[r * toWidth + c] = values[sourceRow * width + System.Math.Min((int)((c + 0.5f) * width / toWidth), width - 1)];
        }
        return result;
    }

    /// <summary>Bilinear interpolation at (u, v) in 0..1, wrapping in u.</summary>
    private static float Bilinear(float[] values, int width, int height, float u, float v)
    {
        var x = u * width - 0.5f;
        var y = System.Math.Clamp(v * height - 0.5f, 0f, height - 1f);
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)y;
        var fx = x - x0;
        var fy = y - y0;
        var y1 = System.Math.Min(y0 + 1, height - 1);
        var c0 = (x0 % width + width) % width;
        var c1 = (c0 + 1) % width;
        var bottom = values[y0 * width + c0] + (values[y0 * width + c1] - values[y0 * width + c0]) * fx;
        var top = values[y1 * width + c0] + (values[y1 * width + c1] - values[y1 * width + c0]) * fx;
        return bottom + (top - bottom) * fy;
    }

    /// <summary>Moving average along each row, wrapping across 180°.</summary>
    private static void BoxBlurRows(float[] values, int width, int height, int radius)
    {
        Parallel.For(0, height, r =>
        {
            var row = r * width;
            var source = values.AsSpan(row, width).ToArray();
            double sum = 0;
            for (var k = -radius; k <= radius; k++) sum += source[(k + width) % width];
            for (var c = 0; c < width; c++)
            {
                values[row + c] = (float)(sum / (2 * radius + 1));
                sum += source[(c + radius + 1) % width] - source[(c - radius + width) % width];
            }
        });
    }

    /// <summary>Moving average along each column, the window shortened at the poles.</summary>
    private static void BoxBlurColumns(float[] values, int width, int height, int radius)
    {
        var source = (float[])values.Clone();
        Parallel.For(0, width, c =>
        {
            double sum = 0;
            var count = 0;
            for (var r = 0; r <= System.Math.Min(radius, height - 1); r++, count++) sum += source[r * width + c];
            for (var r = 0; r < height; r++)
            {
                values[r * width + c] = (float)(sum / count);
                var entering = r + radius + 1;
                var leaving = r - radius;
                if (entering < height) { sum += source[entering * width + c]; count++; }
                if (leaving >= 0) { sum -= source[leaving * width + c]; count--; }
            }
        });
    }

    private static float Smoothstep(float edge0, float edge1, float x)
    {
        var t = System.Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Kilometres from every texel centre to the nearest texel of the other kind (land when <paramref name="toLand"/>),
    /// by the separable exact distance transform: squared distances along columns, then the lower envelope of
    /// parabolas along rows with the row's own texel width, the rows taken as rings so that distances wrap across 180°.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DistancesKm(bool[] land, int width, int height, bool toLand)
    {
        var squared = new float[width * height];
        var rowKm = MathF.PI * EarthRadiusKm / height;

        // Along columns the spacing is even and the inputs are binary: the nearest feature in each column is found
        // by one scan up and one down, row after row, which keeps memory access sequential.
        var rows = new int[width * height];
        var none = 2 * height;
        Parallel.For(0, (width + ColumnBlock - 1) / ColumnBlock, block =>
        {
            var first = block * ColumnBlock;
            var end = System.Math.Min(first + ColumnBlock, width);
            for (var c = first; c < end; c++) rows[c] = land[c] == toLand ? 0 : none;
            for (var r = 1; r < height; r++)
                for (int c = first, i = r * width + first; c < end; c++, i++)
                    rows[i] = land[i] == toLand ? 0 : System.Math.Min(rows[i - width] + 1, none);
            for (var r = height - 2; r >= 0; r--)
                for (int c = first, i = r * width + first; c < end; c++, i++)
                    rows[i] = System.Math.Min(rows[i], rows[i + width] + 1);
        });
        Parallel.For(0, height, r =>
        {
            for (int c = 0, i = r * width; c < width; c++, i++)
                squared[i] = rows[i] >= none ? Far : rows[i] * (float)rows[i] * rowKm * rowKm;
        });

        Parallel.For(0, height, () => new Envelope(2 * width), (r, _, envelope) =>
        {
            RowPass(squared, r, width, height, envelope);
            return envelope;
        }, static _ => { });

        Parallel.For(0, height, r =>
        {
            for (int c = 0, i = r * width; c < width; c++, i++) squared[i] = MathF.Sqrt(squared[i]);
        });
        return squared;
    }

    /// <summary>
    /// Along one row: the row as a ring, laid out with the texels that wrap round from the other end on either side,
    /// as far as the longest distance that is kept reaches (at most half a turn).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RowPass(float[] squared, int r, int width, int height, Envelope envelope)
    {
        var latitude = (-90f + (r + 0.5f) * 180f / height) * Constants.DegToRad;
        var columnKm = MathF.Max(2f * MathF.PI * EarthRadiusKm / width * MathF.Cos(latitude), 1e-3f);
        var scale = 1f / (columnKm * columnKm);
        var pad = (int)System.Math.Min(MathF.Ceiling(MaxRangeKm / columnKm), width / 2);
        var n = width + 2 * pad;
        for (var i = 0; i < n; i++)
        {
            var g = squared[r * width + (i - pad + width) % width];
            envelope.f[i] = g >= Far ? Far : g * scale;
        }
        envelope.Transform(n);
        for (var c = 0; c < width; c++)
        {
            var d = envelope.d[c + pad];
            squared[r * width + c] = d >= Far ? Far : d * columnKm * columnKm;
        }
    }

    /// <summary>The one-dimensional squared distance transform: the lower envelope of parabolas rooted at each sample.</summary>
    private sealed class Envelope(int capacity)
    {
        public readonly float[] f = new float[capacity];
        public readonly float[] d = new float[capacity];
        private readonly int[] _v = new int[capacity];
        private readonly double[] _z = new double[capacity + 1];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Transform(int n)
        {
            var k = -1;
            for (var q = 0; q < n; q++)
            {
                if (f[q] >= Far) continue;
                var s = 0.0;
                while (k >= 0)
                {
                    var v = _v[k];
                    // Squares of indices beyond 4096 need more than single precision.
                    s = ((f[q] + (double)q * q) - (f[v] + (double)v * v)) / (2.0 * (q - v));
                    if (s > _z[k]) break;
                    k--;
                }
                k++;
                _v[k] = q;
                _z[k] = k == 0 ? double.NegativeInfinity : s;
                _z[k + 1] = double.PositiveInfinity;
            }
            if (k < 0)
            {
                Array.Fill(d, Far, 0, n);
                return;
            }
            var j = 0;
            for (var q = 0; q < n; q++)
            {
                while (_z[j + 1] < q) j++;
                var v = _v[j];
                d[q] = (q - v) * (float)(q - v) + f[v];
            }
        }
    }
}
