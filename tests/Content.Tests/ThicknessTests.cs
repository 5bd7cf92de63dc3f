/*
 * Tests the rule that no shape may have a part too thin on screen. Thickness measures a single
 * polygon, ThicknessCheck applies it to the pieces and cut-outs of a pattern, and PatternGenerator
 * refuses a picture that would break it. Most shapes are a broad square with a strip on top, so
 * the strip alone decides the result.
 */
using System.Numerics;
using PuzzleIsland.Art;
using PuzzleIsland.Art.Checking;

namespace PuzzleIsland.Content.Tests;

public class ThicknessTests
{
    private static string Stick => Path.Combine(ContentPaths.Fixtures, "thin", "stick.svg");

    /// <summary>A 3 × 3 world-unit square with a strip of the given width (screen pixels at 1280×720) standing on it.</summary>
    private static PolygonF SquareWithStrip(double stripPixels)
    {
        // Half the strip's width in world units, since the strip runs from -w to w.
        var w = (float)(stripPixels / Thickness.PixelsPerWorldUnit / 2);
        return new PolygonF([new(-1.5f, 0), new(1.5f, 0), new(1.5f, 3), new(w, 3), new(w, 4.5f), new(-w, 4.5f), new(-w, 3), new(-1.5f, 3)]);
    }

    /// <summary>
    /// The rows place the minimum above 8 and at or below 13 pixels; the measured width may be off
    /// by 1.5.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(8, false)]
    [InlineData(13, true)]
    [InlineData(30, true)]
    public void A_strip_thinner_than_the_minimum_is_a_sliver(double stripPixels, bool thickEnough)
    {
        var shape = SquareWithStrip(stripPixels);

        Assert.Equal(thickEnough, Thickness.IsThickEnough(shape));
        Assert.InRange(Thickness.ThinnestPixels(shape), stripPixels - 1.5, stripPixels + 1.5);
    }

    [Fact]
    public void The_generator_refuses_a_picture_whose_pieces_would_hold_a_thin_stick()
    {
        var e = Assert.Throws<ContentException>(() => PatternGenerator.Generate(Stick, 3));

        Assert.Contains(e.Problems, p => p.Message.Contains("px thick") && p.Message.Contains("near SVG (300,"));
        // At twice the size on screen the same stick is thick enough.
        PatternGenerator.Generate(Stick, 3, scale: 2.5f);
    }

    [Fact]
    public void The_checker_measures_pieces_and_cut_outs_at_the_objects_scale()
    {
        var thin = new ShapeData(SquareWithStrip(6));
        var patterns = new ObjectPatterns("x.svg", "", 3,
        [
            new PatternData(Vector2.Zero, Vector2.One, 1, [thin]),
            new PatternData(Vector2.Zero, Vector2.One, 1, [new ShapeData(SquareWithStrip(40), "outline"), new ShapeData(SquareWithStrip(6), "head")]),
        ]);

        var problems = new List<ContentProblem>();
        ThicknessCheck.Check(patterns, 1, "x.patterns.json", problems);
        Assert.Equal(["$.arrayPatterns[0].arrayShapes[0]", "$.arrayPatterns[1].arrayShapes[1]"], problems.Select(p => p.Where));
        Assert.Contains("cut-out part 'head'", problems[1].Message);

        // Check appends, so the list is emptied first. At scale 2 the 6-pixel strips count as 12
        // and pass.
        problems.Clear();
        ThicknessCheck.Check(patterns, 2, "x.patterns.json", problems);
        Assert.Empty(problems);
    }

    [Fact]
    public void Automatic_decoration_is_left_out_of_the_silhouette()
    {
        var silhouette = Silhouette.Of(ObjectSvg.Load(Stick));

        // The speed lines (data-auto) reach x 20 of 600; the body starts at x 150, 1.5 world units left of centre.
        Assert.InRange(silhouette.Bounds.X, -1.55f, -1.45f);
    }
}
