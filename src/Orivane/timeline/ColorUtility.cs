using System.Globalization;
using Orivane.Engine;

namespace Orivane.Timeline;

/// <summary>Colours to and from "#RRGGBB" / "#RRGGBBAA" texts.</summary>
public static class ColorUtility
{
    /// <summary>The colour of an unreadable colour text: white, the default of every colour of the race configuration.</summary>
    public static readonly Color DefaultColor = Color.white;

    /// <summary>
    /// Reads "#RRGGBB" (opaque) or "#RRGGBBAA". A text of five characters or fewer is transparent black;
    /// alpha is read only from a nine-character text; a text whose digits cannot be read gives <see cref="DefaultColor"/>.
    /// </summary>
    public static Color HexToColor(string? hex)
    {
        if (hex is null || hex.Length <= 5)
            return Color.clear;
        byte a = 255;
        if (hex.Length < 7
            || !TryReadByte(hex, 1, out byte r) || !TryReadByte(hex, 3, out byte g) || !TryReadByte(hex, 5, out byte b)
            || (hex.Length == 9 && !TryReadByte(hex, 7, out a)))
        {
            Log.Warning($"Unreadable colour \"{hex}\": white is used.");
            return DefaultColor;
        }
        return Color.FromBytes(r, g, b, a);
    }

    /// <summary>"RRGGBB" in upper-case digits, without "#" and without alpha.</summary>
    public static string ColorToHex(Color32 color) =>
        string.Create(CultureInfo.InvariantCulture, $"{color.r:X2}{color.g:X2}{color.b:X2}");

    private static bool TryReadByte(string hex, int start, out byte value) =>
        byte.TryParse(hex.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
}
