using Orivane.Engine;

namespace Orivane.Maps.Land;

/// <summary>
/// A tiling texture of smooth value noise, four independent channels, for the satellite look's texture: sampled at
/// several scales it gives detail that keeps appearing as the view closes in.
/// </summary>
public static class NoiseTexture
{
    public const int Size = 256;

    /// <summary>Lattice cells across the texture; the shaders count on this to fade octaves finer than a few pixels.</summary>
    public const int Cells = 16;

    public static Texture2D Build(int seed = 2016)
    {
        var random = new Random(seed);
        var lattice = new float[4, Cells, Cells];
        for (var channel = 0; channel < 4; channel++)
            for (var y = 0; y < Cells; y++)
                for (var x = 0; x < Cells; x++)
                    lattice[channel, y, x] = (float)random.NextDouble();

        var texture = new Texture2D(Size, Size) { name = "Noise", wrapMode = WrapMode.Repeat, filterMode = FilterMode.Bilinear };
        var cell = (float)Size / Cells;
        Span<byte> values = stackalloc byte[4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var fx = x / cell;
                var fy = y / cell;
                int x0 = (int)fx, y0 = (int)fy;
                float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
                int x1 = (x0 + 1) % Cells, y1 = (y0 + 1) % Cells;
                for (var channel = 0; channel < 4; channel++)
                {
                    var bottom = Lerp(lattice[channel, y0, x0], lattice[channel, y0, x1], tx);
                    var top = Lerp(lattice[channel, y1, x0], lattice[channel, y1, x1], tx);
                    values[channel] = (byte)System.Math.Clamp((int)MathF.Round(Lerp(bottom, top, ty) * 255f), 0, 255);
                }
                texture.SetPixel(x, y, new Color32(values[0], values[1], values[2], values[3]));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Quintic easing: the noise has no visible creases at cell borders.</summary>
    private static float Smooth(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
