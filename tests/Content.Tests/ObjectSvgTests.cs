/*
 * Tests how ObjectSvg reads an object's layers, palette and flags, and how it reports bad input.
 * Load is tried on the sample cart; Parse is given small SVG texts and a problem list that it
 * appends to instead of throwing. The tests pin both the location and the wording of a problem, so
 * changing a message means changing the rows here.
 */
using PuzzleIsland.Art;

namespace PuzzleIsland.Content.Tests;

public class ObjectSvgTests
{
    private const string Palette = "#FFFFFF,#FF5A5F,#FFB400";

    [Fact]
    public void Layers_keep_drawing_order_index_and_flags()
    {
        var svg = ObjectSvg.Load(ContentPaths.SampleObject("cart"));

        // Layers come in drawing order, not index order. The number after the underscore is the
        // palette index: wheels_3 is part "wheels" in colour 3, and two layers may share an index,
        // as hubs_0 and eyes_0 do.
        Assert.Equal(["body_1", "cabin_2", "wheels_3", "hubs_0", "eyes_0", "flag_4"], svg.Layers.Select(l => l.Id));
        Assert.Equal([1, 2, 3, 0, 0, 4], svg.Layers.Select(l => l.Index));
        var wheels = svg.Layers[2];
        Assert.Equal("wheels", wheels.Part);
        Assert.True(wheels.IsClickable);
        Assert.Equal("wheel", wheels.Cutout);
        Assert.Equal(LayerAnim.Spin, wheels.Anim);
        // The pivot stays in SVG units here, with y pointing down; the rasterizer turns it into
        // world units.
        Assert.Equal(new System.Numerics.Vector2(170, 360), wheels.PivotSvg);
        Assert.False(svg.Layers[3].HasCollider);
        Assert.True(svg.Layers[4].IsAuto);
        Assert.True(svg.Layers[5].IsHidden);
        Assert.Equal(ArtColor.White, svg.Palette[0]);
        Assert.Equal(5, svg.Palette.Count);
    }

    [Theory]
    [InlineData(Palette, "<circle id=\"body_3\" cx=\"50\" cy=\"50\" r=\"40\"/>", "body_3", "palette index 3 is outside the palette (it has 3 colours, 0 to 2)")]
    [InlineData("#FF0000,#FF5A5F", "<circle id=\"body_1\" cx=\"50\" cy=\"50\" r=\"40\"/>", "data-palette[0]", "index 0 must be #FFFFFF")]
    [InlineData("#FFFFFF,#FF5A5", "<circle id=\"body_1\" cx=\"50\" cy=\"50\" r=\"40\"/>", "data-palette[1]", "'#FF5A5' is not a colour")]
    [InlineData(Palette, "<circle id=\"body\" cx=\"50\" cy=\"50\" r=\"40\"/><circle id=\"ok_1\" cx=\"5\" cy=\"5\" r=\"4\"/>", "body", "must be <part>_<index>")]
    [InlineData(Palette, "<circle id=\"a_1\" cx=\"50\" cy=\"50\" r=\"4\"/><circle id=\"a_1\" cx=\"5\" cy=\"5\" r=\"4\"/>", "a_1", "used twice")]
    [InlineData(Palette, "<circle id=\"a_1\" data-clickable=\"yes\" cx=\"50\" cy=\"50\" r=\"4\"/>", "a_1", "data-clickable=\"yes\" must be \"true\" or \"false\"")]
    [InlineData(Palette, "<circle id=\"a_1\" data-anim=\"wiggle\" cx=\"50\" cy=\"50\" r=\"4\"/>", "a_1", "needs a data-pivot")]
    [InlineData(Palette, "<circle id=\"a_1\" data-anim=\"dance\" data-pivot=\"1 2\" cx=\"50\" cy=\"50\" r=\"4\"/>", "a_1", "'dance' is not one of")]
    [InlineData(Palette, "<g id=\"a_1\"><text>hi</text></g>", "line 1", "<text> is not allowed")]
    [InlineData(Palette, "<g id=\"a_1\"><linearGradient id=\"g\"/><circle r=\"4\" fill=\"url(#g)\"/></g><circle id=\"b_2\" r=\"4\" fill=\"url(#g)\"/>", "b_2", "uses '#g', which is not in <defs> nor in this layer")]
    [InlineData(Palette, "<circle cx=\"50\" cy=\"50\" r=\"4\"/><circle id=\"ok_1\" cx=\"5\" cy=\"5\" r=\"4\"/>", "line 1", "has no id")]
    public void A_bad_layer_or_palette_is_reported(string palette, string layers, string where, string message)
    {
        var text = $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\" data-palette=\"{palette}\">{layers}</svg>";
        var problems = new List<ContentProblem>();

        ObjectSvg.Parse(text, "thing.svg", problems);

        var problem = Assert.Single(problems);
        Assert.Equal(where, problem.Where);
        Assert.Contains(message, problem.Message);
    }

    [Fact]
    public void Not_xml_and_no_view_box_are_refused()
    {
        // Both calls share one list, so the problems must appear in call order. A null result
        // marks a document that could not be read at all.
        var problems = new List<ContentProblem>();
        Assert.Null(ObjectSvg.Parse("<svg", "a.svg", problems));
        Assert.Null(ObjectSvg.Parse("<svg xmlns=\"http://www.w3.org/2000/svg\"/>", "b.svg", problems));

        Assert.Collection(problems,
            p => Assert.Contains("not well-formed XML", p.Message),
            p => Assert.Contains("viewBox is missing", p.Message));
    }
}
