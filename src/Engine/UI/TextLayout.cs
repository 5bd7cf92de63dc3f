using System.Numerics;

namespace PuzzleIsland.Engine;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// Lays marked-up characters out in a rectangle: lines break at line feeds and, when wrapping, at the last
/// space that keeps the line inside the width (a word longer than the width breaks where it overflows).
/// All sizes are canvas units; the atlas is at the text's pixel size. Buffers are kept between layouts.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<Line> _lines = new();
    private float[] _advances = new float[64];

    public int lineCount => _lines.Count;

    public float width { get; private set; }

    public float height { get; private set; }

    public float lineHeight { get; private set; }

    public float ascent { get; private set; }

    public float descent { get; private set; }

    public IReadOnlyList<Line> lines => _lines;

    public ReadOnlySpan<float> advances => _advances;

    /// <summary>Breaks the characters into lines; <paramref name="unit"/> turns atlas pixels into canvas units.</summary>
    public void Measure(List<RichChar> chars, FontAtlas atlas, float unit, float lineSpacing, bool wrap, float maxWidth)
    {
        _lines.Clear();
        if (_advances.Length < chars.Count)
        {
            _advances = new float[Math.Max(chars.Count, _advances.Length * 2)];
        }

        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i].character;
            var adv = c == '\n' ? 0 : atlas.GetGlyph(c).info.advance;
            if (i + 1 < chars.Count)
            {
                adv += atlas.GetKerning(c, chars[i + 1].character);
            }

            _advances[i] = adv * unit;
        }

        var start = 0;
        var lineWidth = 0f;
        var lastSpace = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i].character;
            if (c == '\n')
            {
                _lines.Add(new Line(start, i, lineWidth));
                start = i + 1;
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }

            if (wrap && c != ' ' && i > start && lineWidth + _advances[i] > maxWidth + 1e-3f)
            {
                if (lastSpace > start)
                {
                    _lines.Add(new Line(start, lastSpace, Width(start, lastSpace)));
                    start = lastSpace + 1;
                }
                else
                {
                    _lines.Add(new Line(start, i, lineWidth));
                    start = i;
                }

                lastSpace = -1;
                lineWidth = Width(start, i);
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            lineWidth += _advances[i];
        }

        _lines.Add(new Line(start, chars.Count, lineWidth));

        // Spaces at the end of a line take no room for alignment.
        width = 0;
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var end = line.end;
            var w = line.width;
            while (end > line.start && chars[end - 1].character == ' ')
            {
                end--;
                w -= _advances[end];
            }

            _lines[l] = line with { width = MathF.Max(0, w) };
            width = MathF.Max(width, _lines[l].width);
        }

        var m = atlas.metrics;
        ascent = m.ascent * unit;
        descent = m.descent * unit;
        lineHeight = m.lineHeight * unit * lineSpacing;
        height = _lines.Count == 0 ? 0 : ((_lines.Count - 1) * lineHeight) + ((m.ascent + m.descent) * unit);
    }

    private float Width(int from, int to)
    {
        var w = 0f;
        for (var i = from; i < to; i++)
        {
            w += _advances[i];
        }

        return w;
    }

    /// <summary>The pen start of each line inside <paramref name="rect"/> for the alignment.</summary>
    public Vector2 LineOrigin(int line, Rect rect, TextAnchor anchor)
    {
        var col = (int)anchor % 3;
        var row = (int)anchor / 3;
        var top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + (height / 2),
            _ => rect.yMin + height,
        };
        var w = _lines[line].width;
        var x = col switch
        {
            0 => rect.xMin,
            1 => rect.center.X - (w / 2),
            _ => rect.xMax - w,
        };
        return new Vector2(x, top - ascent - (line * lineHeight));
    }

    internal readonly record struct Line(int start, int end, float width);
}
