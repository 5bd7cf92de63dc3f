/*
 * Tests CutOutCheck on hand-made boxes laid over a two-colour picture, then on what
 * PatternGenerator offers for the sample objects. The Check helper puts the outline in front of
 * the given parts, runs the rule and returns the problems it collected. Because of that outline,
 * the first part is arrayShapes[1] and the second arrayShapes[2], which the expected locations
 * rely on. World x runs from -4 to 4 with the colours meeting at 0, so a box's x decides which
 * colour it shows.
 */
using System.Numerics;
using PuzzleIsland.Art;
using PuzzleIsland.Art.Checking;

namespace PuzzleIsland.Content.Tests;

/// <summary>The cut-out rule: parts a child can grab, and no two parts that look alike.</summary>
public class CutOutCheckTests
{
    /// <summary>An 8 × 6 unit object: its left half red, its right half blue (one layer each).</summary>
    private static ObjectArt TwoColourArt()
    {
        // Each half is 40 × 60 pixels over 4 × 6 world units, 10 pixels a unit, matching the
        // density given to ObjectArt below.
        static LayerArt Half(string id, int index, float x) =>
            new(id, id, index, true, false, false, null, LayerAnim.None, null, Solid(40, 60), new WorldRect(x, 0, 4, 6), []);
        return new ObjectArt("test", new SvgViewBox(0, 0, 800, 600), 10, [ArtColor.White, new ArtColor(230, 40, 40), new ArtColor(40, 60, 230)],
            [Half("left_1", 1, -4), Half("right_2", 2, 0)]);
    }

    private static RgbaImage Solid(int width, int height) => new(width, height, Enumerable.Repeat((byte)255, width * height * 4).ToArray());

    private static ShapeData Box(float x, float y, float w, float h) =>
        new(new PolygonF([new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)]));

    private static List<ContentProblem> Check(params ShapeData[] parts)
    {
        // The outline covers the whole picture, 48 square units, and is the area that a part's
        // share is measured against.
        var outline = Box(-4, 0, 8, 6);
        var patterns = new ObjectPatterns("test.svg", "", 3, [new PatternData(Vector2.Zero, Vector2.One, 1, [outline]), new PatternData(Vector2.Zero, Vector2.One, 1, [outline, .. parts])]);
        var problems = new List<ContentProblem>();
        CutOutCheck.Check(patterns, TwoColourArt(), 1, "test.patterns.json", problems);
        return problems;
    }

    [Fact]
    public void Three_parts_of_different_shapes_and_pictures_pass()
    {
        Assert.Empty(Check(Box(-3.5f, 0.5f, 2, 2), Box(1, 1, 2.5f, 1.5f), Box(-1, 3.5f, 1.5f, 2.2f)));
    }

    /// <summary>
    /// The middle box is the one varied. 0.9 × 0.9 is 1.7% of the outline and fails both limits;
    /// 3.5 × 0.6 is 4.4%, a fair share but too narrow in pixels; 1.3 × 1.3 is wide enough but only
    /// 3.5%.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.9f, true, true)]
    [InlineData(3.5f, 0.6f, false, true)]
    [InlineData(1.3f, 1.3f, true, false)]
    public void A_part_too_small_to_grab_fails_with_its_size(float width, float height, bool tooSmallAShare, bool tooFewPixels)
    {
        var problems = Check(Box(-3.5f, 0.5f, 2, 2), Box(1, 1, width, height), Box(-1, 3.5f, 1.5f, 2.2f));
        Assert.All(problems, p => Assert.Equal("$.arrayPatterns[1].arrayShapes[2]", p.Where));
        Assert.Equal(tooSmallAShare, problems.Any(p => p.Message.Contains("of the outline", StringComparison.Ordinal)));
        Assert.Equal(tooFewPixels, problems.Any(p => p.Message.Contains("pixels", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_parts_of_the_same_shape_over_the_same_colour_look_alike_and_fail()
    {
        // Both squares lie in the red half: the same square of red, twice.
        var problems = Check(Box(-3.5f, 0.5f, 2, 2), Box(-3.5f, 3.5f, 2, 2), Box(1, 1, 2.5f, 1.5f));
        var problem = Assert.Single(problems);
        // The later part of the pair is the one reported, and its message names the earlier one.
        Assert.Equal("$.arrayPatterns[1].arrayShapes[2]", problem.Where);
        Assert.Contains("looks like part 1", problem.Message, StringComparison.Ordinal);

        // The same square once red and once blue, or a red square beside a red strip, can be told apart.
        Assert.Empty(Check(Box(-3.5f, 0.5f, 2, 2), Box(1.5f, 0.5f, 2, 2), Box(-1, 3.5f, 1.5f, 2.2f)));
        Assert.Empty(Check(Box(-3.5f, 0.5f, 2, 2), Box(-3.8f, 3.5f, 3.5f, 1.2f), Box(1, 1, 2.5f, 1.5f)));
    }

    [Fact]
    public void The_generator_only_offers_parts_that_pass_the_rule()
    {
        foreach (var id in new[] { "cart", "ball", "kite" })
        {
            var path = ContentPaths.SampleObject(id);
            var patterns = PatternGenerator.Generate(path, 4);
            var art = ObjectRasterizer.Rasterize(path, 50);
            var problems = new List<ContentProblem>();
            CutOutCheck.Check(patterns, art, 1, id, problems);
            Assert.Empty(problems);
            // The count includes the outline, so 4 shapes mean three parts.
            Assert.True(patterns.ArrayPatterns[1].ArrayShapes.Count >= 4, $"{id} has fewer than three parts");
        }
    }
}
