/*
 * Tests text from mark-up parsing through line breaking to glyph meshes and the font atlas. The
 * parsing tests call RichText directly; the layout tests build a Text with MakeText and read its
 * line and quad counts, and the mesh tests call Canvas.Collect, after which the mesh and atlas can
 * be inspected. Expected sizes rest on the built-in font's fixed width per character, so changing
 * the font or the size in MakeText shifts most of the numbers.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.UI;

public class TextTests
{
    private static readonly Color Lime = Color.FromHex("#c1ff3d");

    /// <summary>
    /// The third value has one letter per visible character: - for no tag colour, r red, g green, h
    /// partly transparent. Closing a nested tag returns to the outer colour and a stray closing tag
    /// vanishes. A tag with a bad colour or no closing bracket stays as plain text, while b and i
    /// tags are removed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "-----")]
    [InlineData("a<color=#ff0000>b</color>c", "abc", "-r-")]
    [InlineData("<color=#ff0000>r<color=#00ff00>g</color>r</color>-", "rgr-", "rgr-")]
    [InlineData("<color=#ff0000>open to the end", "open to the end", "rrrrrrrrrrrrrrr")]
    [InlineData("x</color>y", "xy", "--")]
    [InlineData("<color=#ff000080>h", "h", "h")]
    [InlineData("<color=nope>z", "<color=nope>z", "-------------")]
    [InlineData("<b>bold</b> <3 <i>", "bold <3 ", "--------")]
    [InlineData("<color=\"#00ff00\">q", "q", "g")]
    [InlineData("<color=#ff0000", "<color=#ff0000", "--------------")]
    [InlineData("", "", "")]
    public void Colour_mark_up_is_parsed_without_throwing(string source, string visible, string colours)
    {
        var chars = new List<RichChar>();
        RichText.Parse(source, chars, new List<Color>());

        Assert.Equal(visible, new string(chars.Select(c => c.character).ToArray()));
        // The order matters little for opaque colours, but red with alpha 80 is not equal to
        // Color.red and so falls through to the alpha check.
        var code = new string(chars.Select(c => !c.hasColor ? '-'
            : c.color == Color.red ? 'r'
            : c.color == Color.green ? 'g'
            : c.color.a < 1 ? 'h' : '?').ToArray());
        Assert.Equal(colours, code);
        Assert.Equal(visible, RichText.Strip(source));
    }

    [Fact]
    public void Prompt_with_nested_unclosed_tags_colours_digits_and_rest()
    {
        var chars = new List<RichChar>();
        // The second colour opens inside the first and neither is closed, so the digits take the
        // outer colour and the rest the inner one.
        RichText.Parse("TYPE  <color=#c1ff3d>472\n <color=#FFFFFF>to Continue", chars, new List<Color>());
        var s = new string(chars.Select(c => c.character).ToArray());
        Assert.Equal("TYPE  472\n to Continue", s);
        Assert.False(chars[0].hasColor);
        Assert.Equal(Lime, chars[s.IndexOf('4')].color);
        Assert.Equal(Color.white, chars[s.IndexOf('C')].color);
    }

    /// <summary>
    /// Centres a text of the given size on the canvas. Each call makes its own Font, so atlases are
    /// not shared between texts made here.
    /// </summary>
    private static Text MakeText(UiFixture f, string value, Vector2 size, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var t = f.Element<Text>("text", f.Canvas.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        t.font = new Font(BuiltInFontRasterizer.Instance);
        t.fontSize = 10; // built-in font: 6 units per character, 12 per line
        t.alignment = anchor;
        t.text = value;
        return t;
    }

    [Fact]
    public void Wraps_at_spaces_inside_the_rectangle_and_breaks_long_words()
    {
        var f = new UiFixture();
        f.World.Step(0.016f);
        var t = MakeText(f, "aaaa bbbb cccc", new Vector2(60, 100));
        // Two words and a space take 9 * 6 = 54 units and fit in 60; adding the third word would
        // need 84.
        Assert.Equal(2, t.lineCount);
        Assert.Equal(54, t.preferredWidth, 3);

        // A word without spaces is cut at the edge: ten characters fill 60 units, so twenty make
        // two lines.
        t.text = "aaaaaaaaaaaaaaaaaaaa";
        Assert.Equal(2, t.lineCount);
        t.text = "one\ntwo\n\nfour";
        Assert.Equal(4, t.lineCount);
        // Three steps of 12 between the four lines plus the font size of 10 for the last one, 46
        // in all. The blank line counts.
        Assert.Equal(((4 - 1) * 12) + 10, t.preferredHeight, 3);

        t.horizontalOverflow = Text.Overflow.Overflow;
        t.text = "aaaa bbbb cccc";
        Assert.Equal(1, t.lineCount);

        // Truncating keeps only the lines that fit the height: 30 units hold two of the four lines (12 apart, plus descent).
        t.horizontalOverflow = Text.Overflow.Wrap;
        t.rectTransform.sizeDelta = new Vector2(30, 30);
        t.text = "aaaa bbbb cccc dddd";
        // At 30 wide each word gets its own line. Four words of four letters make 16 quads, as
        // spaces have none.
        Assert.Equal(16, t.glyphQuadCount);
        t.verticalOverflow = Text.Overflow.Wrap;
        Assert.Equal(8, t.glyphQuadCount);
    }

    [Fact]
    public void Glyph_quads_follow_alignment_and_carry_tag_colours()
    {
        var f = new UiFixture();
        f.World.Step(0.016f);
        var t = MakeText(f, "ab <color=#ff0000>cd</color>", new Vector2(100, 40), TextAnchor.MiddleCenter);
        t.color = Color.blue;
        var list = new DrawList();
        f.Canvas.Collect(list, f.Camera);

        Assert.Equal(1, list.Count);
        Assert.Equal(DrawKind.Mesh, list[0].kind);
        Assert.Equal(4, t.glyphQuadCount);
        var mesh = t.mesh!;
        var colors = mesh.colors!;
        Assert.Equal(Color.blue, colors[0]);
        // Each quad has four vertices, so index 8 is the first vertex of the third quad, the c.
        // The tag colour wins over the text's own blue.
        Assert.Equal(Color.red, colors[8]);

        // "ab cd" is 30 units wide, centred: it starts 15 units left of the middle.
        Assert.Equal(-15 + 0.5f, mesh.vertices[0].X, 3);

        // A colour change recolours without new geometry; an unchanged text keeps its mesh.
        var vertices = mesh.vertices;
        t.color = Color.green;
        list.Clear();
        f.Canvas.Collect(list, f.Camera);
        Assert.Same(vertices, t.mesh!.vertices);
        Assert.Equal(Color.green, t.mesh.colors![0]);
        Assert.Equal(Color.red, t.mesh.colors[8]);
        // Nothing changes between the two collects, so the version must stay the same.
        var version = t.mesh.version;
        list.Clear();
        f.Canvas.Collect(list, f.Camera);
        Assert.Equal(version, t.mesh.version);
    }

    [Fact]
    public void Glyphs_are_rasterised_at_the_on_screen_pixel_size_of_a_scaled_canvas()
    {
        var f = new UiFixture(2560, 1440);
        var scaler = f.Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Width and height both give a factor of 2 (2560 / 1280 and 1440 / 720), so the match
        // setting has no effect on the result.
        scaler.referenceResolution = new Vector2(1280, 720);
        f.World.Step(0.016f);
        var t = MakeText(f, "ab", new Vector2(100, 40));
        var list = new DrawList();
        f.Canvas.Collect(list, f.Camera);

        Assert.Equal(2, f.Canvas.scaleFactor, 3);
        // Font size 10 times the canvas scale of 2 gives 20 pixels.
        Assert.Equal(20, t.currentAtlas!.pixelSize);
        Assert.Same(t.currentAtlas.texture, list[0].texture);

        // Quads stay in canvas units: the first glyph is 5 units wide (half the size), whatever the pixels.
        Assert.Equal(5, t.mesh!.vertices[1].X - t.mesh.vertices[0].X, 3);
    }

    [Fact]
    public void A_copied_text_lays_out_on_its_own()
    {
        var f = new UiFixture();
        f.World.Step(0.016f);
        var original = MakeText(f, "<color=#ff0000>red</color> plain", new Vector2(200, 40));
        Assert.Equal(8, original.glyphQuadCount);
        var copy = GameObject.Instantiate(original);
        // Changes the copy before the original is recoloured and collected, so shared characters
        // or mesh would show up in the original's quad count and colours.
        copy.text = "xy";
        Assert.Equal(2, copy.glyphQuadCount);

        original.color = Color.blue;
        var list = new DrawList();
        f.Canvas.Collect(list, f.Camera);
        Assert.Equal(8, original.glyphQuadCount);
        Assert.Equal(Color.red, original.mesh!.colors![0]);
        // Quad 4 is the second letter of plain, since red fills quads 0 to 2. It has no tag and
        // takes the text's new blue.
        Assert.Equal(Color.blue, original.mesh.colors[4 * 4]);
        Assert.NotSame(original.mesh, copy.mesh);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var f = new UiFixture();
        f.World.Step(0.016f);
        var t = MakeText(f, "hello world", new Vector2(120, 30));
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 4;
        t.resizeTextMaxSize = 40;

        // One line of 11 characters at 0.6 per size unit must fit 120 wide: size 18.
        Assert.Equal(18, t.cachedFontSize);
        Assert.Equal(1, t.lineCount);
    }

    [Fact]
    public void Glyphs_are_rasterised_once_per_font_and_pixel_size()
    {
        var font = new Font(BuiltInFontRasterizer.Instance);
        var atlas = font.GetAtlas(20);
        var a1 = atlas.GetGlyph('A');
        var a2 = atlas.GetGlyph('A');
        _ = atlas.GetGlyph(' ');
        Assert.Equal(a1, a2);
        Assert.Same(atlas, font.GetAtlas(20));
        Assert.NotSame(atlas, font.GetAtlas(21));
        // The letter was asked for twice but is stored once; the space is the second glyph.
        Assert.Equal(2, atlas.glyphCount);

        // The glyph's pixels are white with coverage in alpha.
        var px = (int)(a1.uv.x * atlas.texture.width) + 1;
        var py = (int)(a1.uv.y * atlas.texture.height) + 1;
        Assert.Equal(Color.white, atlas.texture.GetPixel(px, py));

        // Filling the atlas grows it and says so.
        var generation = atlas.generation;
        // Asks for 400 different characters, more than the atlas has room for at its first size.
        // It grows in height, and the changed generation tells holders of old glyph positions that
        // they are out of date.
        for (var c = 0x4E00; c < 0x4E00 + 400; c++)
        {
            atlas.GetGlyph(c);
        }

        Assert.True(atlas.generation > generation);
        Assert.True(atlas.texture.height > atlas.texture.width);
    }
}
