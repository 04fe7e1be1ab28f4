using System.Numerics;
using Orivane.Engine;

namespace Orivane.Scenes;

/// <summary>The white icons of the media pictograms and players, drawn tinted: a video, a sound, a picture, several.</summary>
public static class MediaSprites
{
    private const int Size = 32;

    /// <summary>A play triangle.</summary>
    public static Texture2D Video() => Draw("MediaVideo", p => Triangle(p, new(10f, 6f), new(10f, 26f), new(26f, 16f)));

    /// <summary>A quaver: a round head and a stem with its flag.</summary>
    public static Texture2D Audio() => Draw("MediaAudio", p =>
        System.Math.Max(Disc(p, new(12f, 9f), 5.5f),
            System.Math.Max(Box(p, new(15.5f, 9f), new(18f, 27f)), Box(p, new(15.5f, 23f), new(25f, 27f)))));

    /// <summary>A framed landscape: two hills under a sun.</summary>
    public static Texture2D Picture() => Draw("MediaPicture", p =>
    {
        float frame = Box(p, new(3f, 6f), new(29f, 26f)) - Box(p, new(5.5f, 8.5f), new(26.5f, 23.5f));
        float hills = System.Math.Max(Triangle(p, new(6f, 9f), new(16f, 21f), new(24f, 9f)), Triangle(p, new(15f, 9f), new(21f, 16f), new(27f, 9f)));
        return System.Math.Max(frame, System.Math.Max(hills * Box(p, new(5.5f, 8.5f), new(26.5f, 23.5f)), Disc(p, new(22f, 19.5f), 2.5f)));
    });

    /// <summary>A plus: medias of several kinds.</summary>
    public static Texture2D Several() => Draw("MediaSeveral", p =>
        System.Math.Max(Box(p, new(14f, 6f), new(18f, 26f)), Box(p, new(6f, 14f), new(26f, 18f))));

    /// <summary>Texels from a coverage function of the texel centre, in texels with y up.</summary>
    private static Texture2D Draw(string name, Func<Vector2, float> coverage)
    {
        var texture = new Texture2D(Size, Size) { name = name, filterMode = FilterMode.Bilinear };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float alpha = System.Math.Clamp(coverage(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(alpha * 255f)));
            }
        texture.Apply();
        return texture;
    }

    // Coverages with a one-texel soft edge.
    private static float Disc(Vector2 p, Vector2 centre, float radius) => radius + 0.5f - Vector2.Distance(p, centre);

    private static float Box(Vector2 p, Vector2 min, Vector2 max) =>
        System.Math.Clamp(System.Math.Min(System.Math.Min(p.X - min.X, max.X - p.X), System.Math.Min(p.Y - min.Y, max.Y - p.Y)) + 0.5f, 0f, 1f);

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float Edge(Vector2 from, Vector2 to)
        {
            Vector2 d = Vector2.Normalize(to - from);
            float side = d.X * (p.Y - from.Y) - d.Y * (p.X - from.X);
            return side;
        }
        float e1 = Edge(a, b), e2 = Edge(b, c), e3 = Edge(c, a);
        // Inside is the side all three agree on, whichever the winding.
        float inside = System.Math.Min(System.Math.Min(e1, e2), e3);
        float outside = System.Math.Min(System.Math.Min(-e1, -e2), -e3);
        return System.Math.Clamp(System.Math.Max(inside, outside) + 0.5f, 0f, 1f);
    }
}
