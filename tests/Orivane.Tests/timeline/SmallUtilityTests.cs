/*
 * Pins down the small text, array and colour helpers, mainly at their edges: missing matches,
 * empty ranges and malformed colour texts. The aliases make the short names Array, String and
 * ColorUtility mean the Orivane.Timeline types rather than others of the same name. Tests here
 * share no state.
 */
using Orivane.Engine;
using Array = Orivane.Timeline.Array;
using ColorUtility = Orivane.Timeline.ColorUtility;
using String = Orivane.Timeline.String;

namespace Orivane.Tests.Timeline;

public sealed class SmallUtilityTests
{
    /// <summary>
    /// The underscores of the first text stand at indexes 2 and 5, so a third one is not found and
    /// gives -1. Asking for number 0 also gives -1 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("ab_cd_ef", '_', 1, 2)]
    [InlineData("ab_cd_ef", '_', 2, 5)]
    [InlineData("ab_cd_ef", '_', 3, -1)]
    [InlineData("", '_', 1, -1)]
    [InlineData("__", '_', 2, 1)]
    [InlineData("a_b", '_', 0, -1)]
    public void NthIndexOf_counts_from_one(string input, char pattern, int nth, int expected) =>
        Assert.Equal(expected, String.NthIndexOf(input, pattern, nth));

    /// <summary>
    /// From 1 up to but not including 4 takes three elements. Writing to the result and rereading
    /// the source shows that it is a copy.
    /// </summary>
    [Fact]
    public void Subarray_copies_the_half_open_range()
    {
        int[] source = [1, 2, 3, 4, 5];
        var part = Array.Subarray(source, 1, 4);
        Assert.Equal([2, 3, 4], part);
        part[0] = 9;
        Assert.Equal(2, source[1]);
        Assert.Empty(Array.Subarray(source, 2, 2));
    }

    /// <summary>
    /// Length decides first, counting the hash sign: below six characters the result is clear, and
    /// from six on a missing or unreadable byte gives the default colour. Alpha is read only at
    /// nine characters, where a bad alpha byte spoils the whole colour.
    /// </summary>
    public static TheoryData<string?, Color> Colours()
    {
        var white = ColorUtility.DefaultColor;
        var red = Color.FromBytes(255, 0, 0);
        return new TheoryData<string?, Color>
        {
            { null, Color.clear },
            { "", Color.clear },
            { "#", Color.clear },
            { "#f", Color.clear },
            { "#ff", Color.clear },
            { "#ff0", Color.clear },
            { "#ff00", Color.clear },
            { "#ff000", white },          // six characters: no blue byte
            { "#ff0000", red },
            { "#ff00008", red },          // eight characters: no alpha byte
            { "#ff000080", Color.FromBytes(255, 0, 0, 128) },
            { "#ff0000801", red },        // ten characters: alpha only from exactly nine
            { "#12AbEf", Color.FromBytes(0x12, 0xAB, 0xEF) },
            { "#gg0000", white },
            { "#ff00zz", white },
            { "#ff0000zz", white },
            { "#+f0000", white },
            { "# f0000", white },
            { "#ff0000 ", red },
        };
    }

    [Theory]
    [MemberData(nameof(Colours))]
    public void HexToColor_reads_rgb_and_rgba_and_falls_back_on_bad_text(string? hex, Color expected)
    {
        using var log = Log.Capture();
        Assert.Equal(expected, ColorUtility.HexToColor(hex));
        // The log must carry the message exactly when the default colour comes back, so texts that
        // are too short give clear silently.
        Assert.Equal(expected == ColorUtility.DefaultColor, log.Messages.Any(m => m.Text.Contains("Unreadable colour")));
    }

    /// <summary>
    /// 10, 255 and 128 become 0A, FF and 80, and the alpha of 7 is dropped. The result has no hash
    /// sign, so one is added before it is read back.
    /// </summary>
    [Fact]
    public void ColorToHex_writes_upper_case_rgb_without_alpha()
    {
        Assert.Equal("0AFF80", ColorUtility.ColorToHex(new Color32(10, 255, 128, 7)));
        Assert.Equal(ColorUtility.HexToColor("#0AFF80"), ColorUtility.HexToColor("#" + ColorUtility.ColorToHex(new Color32(10, 255, 128))));
    }
}
