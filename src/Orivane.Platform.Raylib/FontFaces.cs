/*
 * Measures and draws single lines of text, rasterising the typeface when a size is first needed.
 * Measure and Draw both take a face from FaceFor and step through the text with NextCodepoint and
 * Advance, which keeps measured widths in line with drawn ones. Faces stay cached until Dispose.
 * Measuring can load a font texture too, so it needs raylib's window just as drawing does.
 */
using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// One typeface rasterised lazily at each pixel size asked for (whole pixels up to 48, steps of 8 above), so that
/// text is drawn from an atlas of its own size and stays crisp. Sizes are line heights, as rlgl rasterises them.
/// Without its TTF file the typeface falls back to rlgl's small built-in font.
/// </summary>
internal sealed unsafe class FontFaces : IDisposable
{
    /// <summary>Latin-1 and the symbols the interface uses (arrows, play/pause, stars, anchor, narrow spaces).</summary>
    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>
    /// Null selects the built-in font in FaceFor.
    /// </summary>
    private readonly byte[]? _ttf;
    private readonly float _ascentRatio;
    /// <summary>
    /// Keyed by rasterised pixel size, so sizes that round alike share a face.
    /// </summary>
    private readonly Dictionary<int, Face> _faces = [];

    /// <summary>
    /// A loaded font with its lookup from codepoint to position in the font's glyph array.
    /// </summary>
    private sealed class Face
    {
        public Font font;
        public readonly Dictionary<int, int> glyphIndex = [];
        public int fallbackIndex;
        /// <summary>
        /// False for the built-in font, which belongs to raylib and must not be unloaded here.
        /// </summary>
        public bool owned;
    }

    public FontFaces(string path)
    {
        try
        {
            _ttf = File.ReadAllBytes(path);
            // Stays inside the try because slicing a truncated file throws
            // ArgumentOutOfRangeException.
            _ascentRatio = AscentRatio(_ttf);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            Log.Error($"Font {path} not readable ({e.Message}); using the built-in font.");
            // The bytes may have been read before the ratio failed, so they are dropped here.
            _ttf = null;
            _ascentRatio = 0.8f;
        }
    }

    /// <summary>Distance from the top of a line to its baseline.</summary>
    public float Ascent(float size) => _ascentRatio * size;

    public float Measure(string text, float size)
    {
        var face = FaceFor(size);
        // Makes up for the rounded atlas size: size 50 uses the 48-pixel face, scaled by about
        // 1.04.
        var scale = size / face.font.BaseSize;
        var width = 0f;
        for (var i = 0; i < text.Length; i++) width += Advance(face, NextCodepoint(text, ref i)) * scale;
        return width;
    }

    /// <summary>Draws at a line's top-left corner in rlgl's y-down pixels.</summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color tint)
    {
        var face = FaceFor(size);
        var scale = size / face.font.BaseSize;
        // Only the line's start is snapped to whole pixels; the advances after it keep their
        // fractions, as in Measure.
        var x = MathF.Round(topLeft.X);
        var y = MathF.Round(topLeft.Y);
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = NextCodepoint(text, ref i);
            // Blanks draw nothing, but still move the pen below.
            if (codepoint != ' ' && codepoint != '\t' && codepoint != 0xA0 && codepoint != 0x202F)
            {
                // Matches the fallback in Advance, so a missing character takes the width of the
                // question mark shown for it.
                var shown = face.glyphIndex.ContainsKey(codepoint) ? codepoint : '?';
                Raylib.DrawTextCodepoint(face.font, shown, new Vector2(x, y), size, tint);
            }
            x += Advance(face, codepoint) * scale;
        }
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values)
            if (face.owned) Raylib.UnloadFont(face.font);
        _faces.Clear();
    }

    /// <summary>
    /// For a surrogate pair, i is left on the second half, so the caller's own increment moves past
    /// both. An unpaired surrogate is returned as it is.
    /// </summary>
    private static int NextCodepoint(string text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    private static float Advance(Face face, int codepoint)
    {
        var index = face.glyphIndex.TryGetValue(codepoint, out var known) ? known : face.fallbackIndex;
        var glyph = face.font.Glyphs[index];
        // A glyph with no advance of its own takes its width in the atlas.
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : face.font.Recs[index].Width;
    }

    private Face FaceFor(float size)
    {
        // Size 20.4 gives 20, and 60 gives 64. MathF.Round takes halves to the even number, so 52,
        // which is 6.5 steps, gives 48.
        var pixels = size <= 48f ? (int)MathF.Round(size) : (int)MathF.Round(size / 8f) * 8;
        // Beyond 6 to 128 pixels the nearest limit is used, and the callers' scale makes up the
        // difference.
        pixels = System.Math.Clamp(pixels, 6, 128);
        if (_faces.TryGetValue(pixels, out var face)) return face;

        face = new Face();
        if (_ttf is not null)
        {
            fixed (byte* data = _ttf)
            fixed (int* codepoints = Codepoints)
            using (var type = ".ttf".ToAnsiBuffer())
                face.font = Raylib.LoadFontFromMemory(type.AsPointer(), data, _ttf.Length, pixels, codepoints, Codepoints.Length);
            // A load that yields no glyphs leaves the face unowned, and the built-in font takes
            // its place.
            face.owned = face.font.GlyphCount > 0;
        }
        if (!face.owned) face.font = Raylib.GetFontDefault();
        // Smooths glyphs drawn at a scale other than 1.
        Raylib.SetTextureFilter(face.font.Texture, TextureFilter.Bilinear);
        for (var g = 0; g < face.font.GlyphCount; g++) face.glyphIndex[face.font.Glyphs[g].Value] = g;
        // Falls to index 0, the first glyph, if the font has no question mark.
        face.fallbackIndex = face.glyphIndex.GetValueOrDefault('?');
        _faces[pixels] = face;
        return face;
    }

    /// <summary>
    /// The two ranges leave out the control codes 127 to 159. A character not listed here is not
    /// rasterised from the TTF.
    /// </summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([
            0x0152, 0x0153, // Œ œ
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x202F, 0x20AC, // – — ‘ ’ “ ” • … narrow nbsp €
            0x2190, 0x2191, 0x2192, 0x2193, // ← ↑ → ↓
            0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CB, 0x25CF, // ▲ ▶ ▼ ◀ ○ ●
            0x2605, 0x2606, 0x2693, 0x2715, 0x275A, // ★ ☆ ⚓ ✕ ❚
        ]);
        return [.. list];
    }

    /// <summary>Ascender over ascender − descender, from the font's horizontal header ("hhea").</summary>
    private static float AscentRatio(ReadOnlySpan<byte> ttf)
    {
        // The table count is at byte 4, and the 16-byte table records start at byte 12, each with
        // its tag first and its offset at byte 8.
        var tables = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        for (var t = 0; t < tables; t++)
        {
            var record = ttf.Slice(12 + t * 16, 16);
            if (!record[..4].SequenceEqual("hhea"u8)) continue;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            float ascender = BinaryPrimitives.ReadInt16BigEndian(ttf[(offset + 4)..]);
            float descender = BinaryPrimitives.ReadInt16BigEndian(ttf[(offset + 6)..]);
            // The descender is normally negative, so subtracting it adds its depth: 1900 and -500
            // give 1900 / 2400, about 0.79.
            return ascender / (ascender - descender);
        }
        return 0.8f;
    }
}
