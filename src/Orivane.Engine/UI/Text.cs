using System.Numerics;

namespace Orivane.Engine;

public enum TextOverflow
{
    /// <summary>Lines that do not fit are drawn past the rectangle.</summary>
    Overflow,

    /// <summary>Drawing is cut at the rectangle's edges.</summary>
    Clip,

    /// <summary>Lines below the rectangle are dropped and a cut line ends with "…".</summary>
    Ellipsis,
}

/// <summary>
/// A text in the bundled font. <see cref="fontSize"/> is in canvas units, so the text scales with its canvas.
/// Lines break at '\n' and, with <see cref="wrap"/>, at spaces (or inside a word too long for a line).
/// Line breaking is measured once per change of text, size or width, not every frame.
/// </summary>
public sealed class Text : Graphic, ILayoutSource
{
    public const string EllipsisMark = "…";

    // The baseline sits this far below the top of a line box of one font size (the bundled font's ascent).
    private const float BaselineFromTop = 0.8f;

    private readonly List<string> _lines = [];
    private readonly List<float> _lineWidths = [];
    private string? _linesText;
    private float _linesPixelSize;
    private float _linesWidth;
    private bool _linesBold;
    private bool _linesWrap;
    private string? _naturalText;
    private float _naturalPixelSize;
    private bool _naturalBold;
    private float _naturalWidth;
    private readonly List<string> _shown = [];
    private readonly List<float> _shownWidths = [];
    private int _shownVersion = -1;
    private int _shownMaxLines;
    private float _shownWidth;
    private int _linesVersion;

    public string text { get; set; } = "";

    public int fontSize { get; set; } = 14;

    public bool bold { get; set; }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool wrap { get; set; } = true;

    public TextOverflow overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>The width of the longest line without wrapping, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var scale = CanvasScale();
            return painter is { } p ? NaturalWidth(p, fontSize * scale) / scale : 0f;
        }
    }

    /// <summary>The height of all lines, wrapped at the current width when wrapping, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var scale = CanvasScale();
            if (painter is not { } p) return 0f;
            var pixelSize = fontSize * scale;
            var lineCount = BreakLines(p, pixelSize, rectTransform.size.X * scale);
            return lineCount * pixelSize * lineSpacing / scale;
        }
    }

    float ILayoutSource.GetMinSize(int axis) => 0f;

    float ILayoutSource.GetPreferredSize(int axis) => axis == 0 ? preferredWidth : preferredHeight;

    float ILayoutSource.GetFlexibleSize(int axis) => 0f;

    protected internal override void Draw(IPainter2D painter, Rect screenRect, float scale, float alpha)
    {
        var pixelSize = fontSize * scale;
        if (string.IsNullOrEmpty(text) || pixelSize < 1f) return;
        var c = EffectiveColor(alpha);
        if (c.a <= 0f) return;

        var lineHeight = pixelSize * lineSpacing;
        BreakLines(painter, pixelSize, screenRect.width);
        var lines = _lines;
        var widths = _lineWidths;
        if (overflow == TextOverflow.Ellipsis)
        {
            var maxLines = System.Math.Max(1, (int)MathF.Floor(screenRect.height / lineHeight + 0.01f));
            ApplyEllipsis(painter, pixelSize, maxLines, screenRect.width);
            lines = _shown;
            widths = _shownWidths;
        }

        var blockHeight = lines.Count * lineHeight;
        var top = ((int)alignment / 3) switch
        {
            0 => screenRect.yMax,
            1 => screenRect.center.Y + blockHeight / 2f,
            _ => screenRect.yMin + blockHeight,
        };
        var column = alignment.Alignment(0);
        var clips = overflow == TextOverflow.Clip;
        if (clips) painter.PushClip(screenRect);
        for (var i = 0; i < lines.Count; i++)
        {
            var x = MathF.Round(screenRect.x + (screenRect.width - widths[i]) * column);
            var baseline = MathF.Round(top - i * lineHeight - (lineHeight - pixelSize) / 2f - pixelSize * BaselineFromTop);
            painter.DrawText(lines[i], new Vector2(x, baseline), pixelSize, c, bold);
        }
        if (clips) painter.PopClip();
    }

    private static IPainter2D? painter => EngineHost.Current?.Backend.painter;

    private float CanvasScale() => rectTransform.canvas?.scale ?? 1f;

    private float Measure(IPainter2D p, string s, float pixelSize) => s.Length == 0 ? 0f : p.MeasureText(s, pixelSize, bold).X;

    private float NaturalWidth(IPainter2D p, float pixelSize)
    {
        if (_naturalText == text && _naturalPixelSize == pixelSize && _naturalBold == bold) return _naturalWidth;
        var widest = 0f;
        foreach (var paragraph in text.Split('\n')) widest = System.Math.Max(widest, Measure(p, paragraph, pixelSize));
        (_naturalText, _naturalPixelSize, _naturalBold, _naturalWidth) = (text, pixelSize, bold, widest);
        return widest;
    }

    /// <summary>Breaks the text into <see cref="_lines"/> for a line width in pixels; returns the line count.</summary>
    private int BreakLines(IPainter2D p, float pixelSize, float width)
    {
        var lineWidth = wrap ? width : float.PositiveInfinity;
        if (_linesText == text && _linesPixelSize == pixelSize && _linesBold == bold
            && _linesWrap == wrap && (!wrap || _linesWidth == lineWidth))
            return _lines.Count;
        _lines.Clear();
        _lineWidths.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap) AddLine(paragraph, Measure(p, paragraph, pixelSize));
            else WrapParagraph(p, paragraph, pixelSize, lineWidth);
        }
        (_linesText, _linesPixelSize, _linesBold, _linesWrap, _linesWidth) = (text, pixelSize, bold, wrap, lineWidth);
        _linesVersion++;
        return _lines.Count;
    }

    private void WrapParagraph(IPainter2D p, string paragraph, float pixelSize, float lineWidth)
    {
        var line = "";
        var lineMeasure = 0f;
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            var candidateWidth = Measure(p, candidate, pixelSize);
            if (candidateWidth <= lineWidth || line.Length == 0 && word.Length <= 1)
            {
                (line, lineMeasure) = (candidate, candidateWidth);
                continue;
            }
            if (line.Length > 0) AddLine(line, lineMeasure);
            (line, lineMeasure) = (word, Measure(p, word, pixelSize));
            // A word wider than a line is cut where it overflows.
            while (lineMeasure > lineWidth && line.Length > 1)
            {
                var fit = FittingLength(p, line, pixelSize, lineWidth);
                AddLine(line[..fit], Measure(p, line[..fit], pixelSize));
                line = line[fit..];
                lineMeasure = Measure(p, line, pixelSize);
            }
        }
        AddLine(line, lineMeasure);
    }

    /// <summary>The longest prefix (at least one character) that fits the width.</summary>
    private int FittingLength(IPainter2D p, string s, float pixelSize, float width, string suffix = "")
    {
        int lo = 1, hi = s.Length;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Measure(p, s[..mid] + suffix, pixelSize) <= width) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private void AddLine(string line, float width)
    {
        _lines.Add(line);
        _lineWidths.Add(width);
    }

    private void ApplyEllipsis(IPainter2D p, float pixelSize, int maxLines, float width)
    {
        if (_shownVersion == _linesVersion && _shownMaxLines == maxLines && _shownWidth == width) return;
        _shown.Clear();
        _shownWidths.Clear();
        var count = System.Math.Min(maxLines, _lines.Count);
        for (var i = 0; i < count; i++)
        {
            var line = _lines[i];
            var cut = i == count - 1 && count < _lines.Count;
            if (cut || _lineWidths[i] > width)
            {
                var kept = line.TrimEnd();
                if (kept.Length > 0 && Measure(p, kept + EllipsisMark, pixelSize) > width)
                    kept = kept[..FittingLength(p, kept, pixelSize, width, EllipsisMark)];
                line = kept + EllipsisMark;
            }
            _shown.Add(line);
            _shownWidths.Add(ReferenceEquals(line, _lines[i]) ? _lineWidths[i] : Measure(p, line, pixelSize));
        }
        (_shownVersion, _shownMaxLines, _shownWidth) = (_linesVersion, maxLines, width);
    }
}
