using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// A string drawn in the element's rectangle with a font (<see cref="Font.defaultFont"/> unless set), at
/// <see cref="fontSize"/> canvas units, aligned, wrapped to the rectangle's width and spaced by
/// <see cref="lineSpacing"/>; colour mark-up (see <see cref="RichText"/>) colours parts of it. Glyphs come from
/// the font's atlas at the on-screen pixel size. The mesh is rebuilt only when the text, size, rectangle, font,
/// alignment or spacing change (a colour change only recolours it), so drawing allocates nothing per frame.
/// With <see cref="resizeTextForBestFit"/> the largest size from max down to min that fits the rectangle is used.
/// </summary>
public sealed class Text : Graphic
{
    private List<RichChar> _chars = new();
    private List<Color> _stack = new();
    private TextLayout _layout = new();
    private Mesh? _mesh;
    private LayoutKey _key;
    private Color _colouredWith;
    private FontAtlas? _atlas;
    private int _usedSize;
    private int _quadCount;
    private string _text = "";

    public enum Overflow
    {
        Wrap,
        Overflow,
    }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Font? font { get; set; }

    /// <summary>Height of the font in canvas units.</summary>
    public int fontSize { get; set; } = 14;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Line advance as a multiple of the font's own.</summary>
    public float lineSpacing { get; set; } = 1;

    public bool supportRichText { get; set; } = true;

    public Overflow horizontalOverflow { get; set; } = Overflow.Wrap;

    /// <summary>
    /// <see cref="Overflow.Wrap"/> here means truncate: lines that do not fit the rectangle's height are not drawn.
    /// The default lets text run past the rectangle rather than vanish.
    /// </summary>
    public Overflow verticalOverflow { get; set; } = Overflow.Overflow;

    public bool resizeTextForBestFit { get; set; }

    public int resizeTextMinSize { get; set; } = 10;

    public int resizeTextMaxSize { get; set; } = 40;

    /// <summary>The size used at the last layout (differs from <see cref="fontSize"/> with best fit).</summary>
    public int cachedFontSize
    {
        get
        {
            Rebuild();
            return _usedSize;
        }
    }

    public int lineCount
    {
        get
        {
            Rebuild();
            return _layout.lineCount;
        }
    }

    /// <summary>Width of the widest line in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            Rebuild();
            return _layout.width;
        }
    }

    public float preferredHeight
    {
        get
        {
            Rebuild();
            return _layout.height;
        }
    }

    /// <summary>The glyph atlas the current mesh samples (at the on-screen pixel size).</summary>
    internal FontAtlas? currentAtlas => _atlas;

    /// <summary>The mesh as last built (vertices in the element's units, four per visible glyph).</summary>
    public Mesh? mesh => _mesh;

    /// <summary>Number of glyph quads in the current mesh.</summary>
    public int glyphQuadCount
    {
        get
        {
            Rebuild();
            return _quadCount;
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();

        // The copy shares the original's buffers until now; it lays itself out again with its own.
        _chars = new List<RichChar>();
        _stack = new List<Color>();
        _mesh = null;
        _key = default;
        _layout = new TextLayout();
        _atlas = null;
    }

    internal override void Emit(DrawList list, in UiDrawContext ctx)
    {
        Rebuild(ctx.canvas.scaleFactor);
        if (_mesh == null || _quadCount == 0 || _atlas == null)
        {
            return;
        }

        var cmd = BaseCommand(ctx, Color.white);
        cmd.kind = DrawKind.Mesh;
        cmd.mesh = _mesh;
        cmd.texture = _atlas.texture;
        cmd.local = rectTransform.rect;
        list.Add(cmd);
    }

    private void Rebuild() => Rebuild(canvas?.scaleFactor ?? 1);

    private void Rebuild(float scaleFactor)
    {
        var f = font ?? Font.defaultFont;
        var r = rectTransform.rect;
        var key = new LayoutKey(_text, f, fontSize, r.size, alignment, lineSpacing, supportRichText, horizontalOverflow, verticalOverflow,
            resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, scaleFactor, _atlas?.generation ?? -1);
        if (_mesh != null && key == _key)
        {
            if (_colouredWith != color)
            {
                Recolour();
            }

            return;
        }

        _chars.Clear();
        if (supportRichText)
        {
            RichText.Parse(_text, _chars, _stack);
        }
        else
        {
            foreach (var c in _text)
            {
                _chars.Add(new RichChar(c, false, Color.white));
            }
        }

        var wrap = horizontalOverflow == Overflow.Wrap;
        _usedSize = Math.Max(1, fontSize);
        if (resizeTextForBestFit)
        {
            var min = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize));
            _usedSize = min;
            for (var size = Math.Max(min, resizeTextMaxSize); size >= min; size--)
            {
                LayOut(f, size, scaleFactor, wrap, r.width);
                if (_layout.height <= r.height + 1e-3f && (wrap || _layout.width <= r.width + 1e-3f))
                {
                    _usedSize = size;
                    break;
                }
            }
        }

        LayOut(f, _usedSize, scaleFactor, wrap, r.width);
        BuildMesh(r);
        _key = key with { AtlasGeneration = _atlas!.generation };
    }

    private void LayOut(Font f, int size, float scaleFactor, bool wrap, float maxWidth)
    {
        var px = Math.Clamp((int)MathF.Round(size * scaleFactor), 1, 512);
        _atlas = f.GetAtlas(px);
        _layout.Measure(_chars, _atlas, (float)size / px, lineSpacing, wrap, maxWidth);
    }

    private void BuildMesh(Rect r)
    {
        var atlas = _atlas!;
        var unit = (float)_usedSize / atlas.pixelSize;
        var visible = 0;
        foreach (var c in _chars)
        {
            if (!char.IsWhiteSpace(c.character))
            {
                visible++;
            }
        }

        _mesh ??= new Mesh { name = "text" };
        var vertices = _mesh.vertices.Length >= visible * 4 && _mesh.vertices.Length > 0 ? _mesh.vertices : new Vector3[Math.Max(4, visible * 4)];
        var uvs = _mesh.uv.Length == vertices.Length ? _mesh.uv : new Vector2[vertices.Length];
        var colors = _mesh.colors != null && _mesh.colors.Length == vertices.Length ? _mesh.colors : new Color[vertices.Length];
        var advances = _layout.advances;
        var q = 0;
        for (var l = 0; l < _layout.lineCount; l++)
        {
            var line = _layout.lines[l];
            var pen = _layout.LineOrigin(l, r, alignment);
            if (verticalOverflow == Overflow.Wrap && pen.Y - (_layout.descent) < r.yMin - 1e-3f)
            {
                break;
            }

            for (var i = line.start; i < line.end; i++)
            {
                var ch = _chars[i].character;
                if (!char.IsWhiteSpace(ch))
                {
                    var g = atlas.GetGlyph(ch);
                    if (g.info.width > 0 && g.info.height > 0)
                    {
                        var x0 = pen.X + (g.info.bearingX * unit);
                        var y1 = pen.Y + (g.info.bearingY * unit);
                        var x1 = x0 + (g.info.width * unit);
                        var y0 = y1 - (g.info.height * unit);
                        var v = q * 4;
                        vertices[v] = new Vector3(x0, y0, 0);
                        vertices[v + 1] = new Vector3(x1, y0, 0);
                        vertices[v + 2] = new Vector3(x0, y1, 0);
                        vertices[v + 3] = new Vector3(x1, y1, 0);
                        uvs[v] = new Vector2(g.uv.xMin, g.uv.yMin);
                        uvs[v + 1] = new Vector2(g.uv.xMax, g.uv.yMin);
                        uvs[v + 2] = new Vector2(g.uv.xMin, g.uv.yMax);
                        uvs[v + 3] = new Vector2(g.uv.xMax, g.uv.yMax);
                        var c = ColourOf(_chars[i]);
                        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c;
                        q++;
                    }
                }

                pen.X += advances[i];
            }
        }

        _quadCount = q;

        // Sized to the vertex capacity, unused quads degenerate, so a text whose length changes keeps its arrays.
        var capacity = vertices.Length / 4;
        var tris = _mesh.triangles.Length == capacity * 6 ? _mesh.triangles : new int[capacity * 6];
        Array.Clear(tris, q * 6, tris.Length - (q * 6));
        for (var k = 0; k < q; k++)
        {
            // The standard quad order: bottom-left, bottom-right, top-left, top-right.
            var v = k * 4;
            tris[(k * 6) + 0] = v;
            tris[(k * 6) + 1] = v + 2;
            tris[(k * 6) + 2] = v + 1;
            tris[(k * 6) + 3] = v + 2;
            tris[(k * 6) + 4] = v + 3;
            tris[(k * 6) + 5] = v + 1;
        }

        for (var v = q * 4; v < vertices.Length; v++)
        {
            vertices[v] = Vector3.Zero;
        }

        _mesh.vertices = vertices;
        _mesh.uv = uvs;
        _mesh.colors = colors;
        _mesh.triangles = tris;
        _mesh.MarkChanged();
        _colouredWith = color;
    }

    private Color ColourOf(RichChar c)
    {
        var tint = color;
        return c.hasColor ? c.color.WithAlpha(c.color.a * tint.a) : tint;
    }

    private void Recolour()
    {
        if (_mesh?.colors == null)
        {
            return;
        }

        var colors = _mesh.colors;
        var q = 0;
        for (var i = 0; i < _chars.Count && q < _quadCount; i++)
        {
            var ch = _chars[i].character;
            if (char.IsWhiteSpace(ch))
            {
                continue;
            }

            var g = _atlas!.GetGlyph(ch);
            if (g.info.width <= 0 || g.info.height <= 0 || !IsLaidOut(i))
            {
                continue;
            }

            var c = ColourOf(_chars[i]);
            var v = q * 4;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c;
            q++;
        }

        _mesh.MarkChanged();
        _colouredWith = color;
    }

    private bool IsLaidOut(int index)
    {
        for (var l = 0; l < _layout.lineCount; l++)
        {
            var line = _layout.lines[l];
            if (index >= line.start && index < line.end)
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct LayoutKey(
        string Text,
        Font Font,
        int Size,
        Vector2 RectSize,
        TextAnchor Alignment,
        float LineSpacing,
        bool Rich,
        Overflow Overflow,
        Overflow VerticalOverflow,
        bool BestFit,
        int Min,
        int Max,
        float Scale,
        int AtlasGeneration);
}
