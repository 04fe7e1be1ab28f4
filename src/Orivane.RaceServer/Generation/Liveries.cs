using System.Globalization;
using System.Text;
using Orivane.RaceServer.Simulation;
using SkiaSharp;

namespace Orivane.RaceServer.Generation;

/// <summary>
/// Hull liveries, drawn. The image wraps a hull side: left to right runs stern to bow on starboard and bow to stern
/// on port (so that letters read on both sides), top to bottom runs from the sheer to the keel, the waterline about
/// seven tenths down. The layout is therefore symmetric: the boat's name amidships, its sail number at each end.
/// Letters are a block font of our own, squeezed across because a hull is about ten times longer than high.
/// </summary>
internal static class Liveries
{
    public const int Width = 1024;
    public const int Height = 256;

    /// <summary>How much narrower a texel is on the hull than high; letters are drawn that much narrower.</summary>
    private const float Squeeze = 0.42f;

    /// <summary>The package's file name and image of a boat's livery.</summary>
    public static (string entryName, byte[] image) Of(Entrant entrant) =>
        (entrant.BoatTexture + ".png", Hull(entrant.Color, entrant.Nationality + " " + entrant.Id.ToString(CultureInfo.InvariantCulture), entrant.Boat, entrant.Id));

    /// <summary>The livery of boats whose configuration names none: race grey, the race's name.</summary>
    public static (string entryName, byte[] image) Default() => ("default.png", Hull("#d9d9d9", "", "ORIVANE 2016", 0));

    /// <summary>The team colour, a sweep along the sheer, the name on a band amidships, the number near the ends, a dark bottom.</summary>
    public static byte[] Hull(string color, string sailNumber, string boatName, int seed) => Pictures.Draw(Width, Height, canvas =>
    {
        var tint = SKColor.Parse(color);
        var dark = new SKColor((byte)(tint.Red / 4), (byte)(tint.Green / 4), (byte)(tint.Blue / 4));
        var accents = new[] { SKColors.White, new SKColor(255, 196, 40), new SKColor(20, 40, 90), new SKColor(230, 40, 50) };
        var accent = accents[(seed & int.MaxValue) % accents.Length];
        canvas.Clear(tint);

        using var sweep = new SKPaint { Color = accent, IsAntialias = true };
        using var shade = new SKPaint { Color = dark, IsAntialias = true };
        Sweep(canvas, 128f, 16f, sweep);
        Sweep(canvas, 150f, 6f, shade);

        using var band = new SKPaint { Color = new SKColor(250, 250, 248) };
        using var bottom = new SKPaint { Color = new SKColor(24, 28, 36) };
        using var strake = new SKPaint { Color = dark };
        canvas.DrawRect(0, 0, Width, 10, strake);
        string name = Letters(boatName);
        float nameCell = System.Math.Min(10f, 560f / (Columns(name) * Squeeze));
        float nameWidth = Columns(name) * nameCell * Squeeze;
        canvas.DrawRect(Width / 2f - nameWidth / 2f - 24f, 30f, nameWidth + 48f, 7 * nameCell + 24f, band);
        Text(canvas, name, Width / 2f, 42f, nameCell, shade);

        string number = Letters(sailNumber);
        using var white = new SKPaint { Color = SKColors.White };
        foreach (float at in (ReadOnlySpan<float>)[120f, Width - 120f])
            Text(canvas, number, at, 40f, 9f, white);

        canvas.DrawRect(0, 176, Width, 8, band);
        canvas.DrawRect(0, 184, Width, Height - 184, bottom);
    });

    /// <summary>A band along the sheer's curve, lowest amidships, centred <paramref name="depth"/> below the sheer there.</summary>
    private static void Sweep(SKCanvas canvas, float depth, float thickness, SKPaint paint)
    {
        using var path = new SKPath();
        path.MoveTo(0, depth - 70f);
        path.QuadTo(Width / 2f, depth + 70f, Width, depth - 70f);
        path.LineTo(Width, depth - 70f + thickness);
        path.QuadTo(Width / 2f, depth + 70f + thickness, 0, depth - 70f + thickness);
        path.Close();
        canvas.DrawPath(path, paint);
    }

    /// <summary>Capitals of the font: accents dropped, anything else a space.</summary>
    private static string Letters(string text)
    {
        var letters = new StringBuilder();
        foreach (char c in text.ToUpperInvariant().Normalize(NormalizationForm.FormD))
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark)
                letters.Append(s_glyphs.ContainsKey(c) ? c : ' ');
        return letters.ToString();
    }

    private static int Columns(string text) => System.Math.Max(1, text.Length * 6 - 1);

    /// <summary>Draws <paramref name="text"/> centred on x, its top at y, each font cell <paramref name="cell"/> high.</summary>
    private static void Text(SKCanvas canvas, string text, float x, float y, float cell, SKPaint paint)
    {
        float across = cell * Squeeze;
        float left = x - Columns(text) * across / 2f;
        for (int i = 0; i < text.Length; i++)
        {
            byte[] rows = s_glyphs[text[i]];
            for (int row = 0; row < rows.Length; row++)
                for (int column = 0; column < 5; column++)
                    if ((rows[row] >> (4 - column) & 1) != 0)
                        canvas.DrawRect(left + (i * 6 + column) * across, y + row * cell, across + 0.5f, cell + 0.5f, paint);
        }
    }

    /// <summary>Five by seven: each row's five bits, the left column first.</summary>
    private static readonly Dictionary<char, byte[]> s_glyphs = new Dictionary<char, string>
    {
        [' '] = "00 00 00 00 00 00 00", ['\''] = "04 04 08 00 00 00 00", ['-'] = "00 00 00 1F 00 00 00",
        ['A'] = "0E 11 11 1F 11 11 11", ['B'] = "1E 11 11 1E 11 11 1E", ['C'] = "0E 11 10 10 10 11 0E",
        ['D'] = "1C 12 11 11 11 12 1C", ['E'] = "1F 10 10 1E 10 10 1F", ['F'] = "1F 10 10 1E 10 10 10",
        ['G'] = "0E 11 10 17 11 11 0F", ['H'] = "11 11 11 1F 11 11 11", ['I'] = "0E 04 04 04 04 04 0E",
        ['J'] = "07 02 02 02 02 12 0C", ['K'] = "11 12 14 18 14 12 11", ['L'] = "10 10 10 10 10 10 1F",
        ['M'] = "11 1B 15 15 11 11 11", ['N'] = "11 11 19 15 13 11 11", ['O'] = "0E 11 11 11 11 11 0E",
        ['P'] = "1E 11 11 1E 10 10 10", ['Q'] = "0E 11 11 11 15 12 0D", ['R'] = "1E 11 11 1E 14 12 11",
        ['S'] = "0F 10 10 0E 01 01 1E", ['T'] = "1F 04 04 04 04 04 04", ['U'] = "11 11 11 11 11 11 0E",
        ['V'] = "11 11 11 11 11 0A 04", ['W'] = "11 11 11 15 15 15 0A", ['X'] = "11 11 0A 04 0A 11 11",
        ['Y'] = "11 11 11 0A 04 04 04", ['Z'] = "1F 01 02 04 08 10 1F",
        ['0'] = "0E 11 13 15 19 11 0E", ['1'] = "04 0C 04 04 04 04 0E", ['2'] = "0E 11 01 02 04 08 1F",
        ['3'] = "1F 02 04 02 01 11 0E", ['4'] = "02 06 0A 12 1F 02 02", ['5'] = "1F 10 1E 01 01 11 0E",
        ['6'] = "06 08 10 1E 11 11 0E", ['7'] = "1F 01 02 04 08 08 08", ['8'] = "0E 11 11 0E 11 11 0E",
        ['9'] = "0E 11 11 0F 01 02 0C",
    }.ToDictionary(g => g.Key, g => g.Value.Split(' ').Select(b => byte.Parse(b, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray());
}
