using Orivane.Engine;

namespace Orivane.Timeline;

/// <summary>Text helpers.</summary>
public static class String
{
    /// <summary>The index of the nth occurrence (from 1) of <paramref name="pattern"/>, or -1 when there are fewer.</summary>
    public static int NthIndexOf(string input, char pattern, int nth)
    {
        if (nth < 1)
            return -1;
        var index = -1;
        for (var found = 0; found < nth; found++)
        {
            index = input.IndexOf(pattern, index + 1);
            if (index < 0)
                return -1;
        }
        return index;
    }

    /// <summary>The width in pixels of <paramref name="message"/> in the font and size of <paramref name="text"/>; 0 without a painter.</summary>
    public static int CalculateLengthOfMessage(string message, Text text) =>
        EngineHost.Current?.Backend.painter is { } painter
            ? (int)MathF.Round(painter.MeasureText(message, text.fontSize, text.bold).X)
            : 0;
}
