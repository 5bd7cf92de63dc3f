/*
 * Tests the path from a picture to its pattern file: PatternGenerator cuts the silhouette into
 * pieces and cut-out candidates, PatternCheck judges them, and PatternFile saves and loads them.
 * In every ObjectPatterns, ArrayPatterns[0] holds the puzzle pieces and ArrayPatterns[1] the
 * cut-outs, whose first shape is the whole outline. Good patterns come from the sample objects;
 * bad ones are built by hand on a 2 × 2 square, small enough to work out areas by eye.
 */
using System.Numerics;
using PuzzleIsland.Art;
using PuzzleIsland.Art.Checking;

namespace PuzzleIsland.Content.Tests;

public class PatternTests
{
    [Theory]
    [InlineData("cart", 3)]
    [InlineData("cart", 5)]
    [InlineData("cart", 8)]
    [InlineData("ball", 4)]
    [InlineData("kite", 6)]
    public void Generated_patterns_tile_the_silhouette_and_offer_cut_outs(string id, int pieces)
    {
        var path = ContentPaths.SampleObject(id);
        var patterns = PatternGenerator.Generate(path, pieces);
        var silhouette = Silhouette.Of(ObjectSvg.Load(path));

        var problems = new List<ContentProblem>();
        PatternCheck.Check(patterns, silhouette, pieces, "p.json", problems);
        Assert.Empty(problems);

        var pieceShapes = patterns.ArrayPatterns[0].ArrayShapes;
        Assert.Equal(pieces, pieceShapes.Count);
        Assert.All(pieceShapes, s => Assert.True(s.Polygon.IsCounterClockwise));
        // Friendly pieces: none is tiny next to the others.
        var mean = silhouette.Area / pieces;
        Assert.All(pieceShapes, s => Assert.InRange(s.Polygon.Area, mean * 0.3f, mean * 2.5f));

        var cutOuts = patterns.ArrayPatterns[1];
        Assert.Equal(Vector2.Zero, cutOuts.CreatePosition);
        Assert.Equal(Vector2.One, cutOuts.CreateLocalScale);
        // The count includes the outline, so 3 to 9 candidates are offered.
        Assert.InRange(cutOuts.ArrayShapes.Count, 4, 10);
        Assert.Equal(silhouette.Area, cutOuts.ArrayShapes[0].Polygon.Area, silhouette.Area * 0.001f);
    }

    [Fact]
    public void The_silhouette_leaves_out_hidden_layers_and_fills_holes()
    {
        var silhouette = Silhouette.Of(ObjectSvg.Load(ContentPaths.SampleObject("cart")));

        // The cabin's top (y 56 of 450) is the highest visible point; the hidden flag reaches y 6.
        Assert.Equal(3.94f, silhouette.Bounds.Top, 0.02f);
        Assert.True(silhouette.IsCounterClockwise);
        Assert.True(silhouette.IsSimple());
        // The gap under the body between the wheels stays outside; the hubs inside the wheels count.
        Assert.False(silhouette.Contains(new Vector2(0, 0.3f)));
        // This point is the left wheel's centre, SVG (170, 360).
        Assert.True(silhouette.Contains(new Vector2(-1.3f, 0.9f)));
    }

    [Fact]
    public void Marked_cut_out_layers_come_first()
    {
        var patterns = PatternGenerator.Generate(ContentPaths.SampleObject("kite"), 4);

        var names = patterns.ArrayPatterns[1].ArrayShapes.Select(s => s.Name).ToList();
        Assert.Equal("outline", names[0]);
        Assert.Equal("wing", names[1]);
        // The wing is the kite's right half, so its candidate lies right of the spine (less half a stroke).
        Assert.All(patterns.ArrayPatterns[1].ArrayShapes[1].ArrayPoints, p => Assert.True(p.X > -0.05f));
    }

    /// <summary>
    /// Comparing formatted text covers each value that is written. The file is saved away from its
    /// picture, yet must still carry the picture's hash and its bare file name.
    /// </summary>
    [Fact]
    public void Generation_is_deterministic_and_the_file_round_trips()
    {
        var path = ContentPaths.SampleObject("cart");
        var first = PatternFile.Format(PatternGenerator.Generate(path, 5));
        var second = PatternFile.Format(PatternGenerator.Generate(path, 5));
        Assert.Equal(first, second);

        using var folder = new TempFolder();
        var file = folder.Write("cart.patterns.json", first);
        var loaded = PatternFile.Load(file);
        Assert.Equal(first, PatternFile.Format(loaded));
        Assert.Equal(PatternFile.HashOf(path), loaded.SourceHash);
        Assert.Equal("cart.svg", loaded.Source);
    }

    /// <summary>
    /// The outline for the hand-made patterns, with an area of 4.
    /// </summary>
    private static readonly PolygonF s_square = Square(0, 0, 2);

    /// <summary>
    /// Each row holds pieces split by '|', each a JSON list of [x, y] points, then the expected
    /// location and part of the message. In the second row the first two pieces share a 0.5 × 2
    /// strip, 1 of 4 square units, hence "25". In the third the pieces cover 2 + 1 + 0.125, leaving
    /// 0.875 bare. In the last, three equal points enclose nothing.
    /// </summary>
    public static TheoryData<string, string, string> BadPatterns => new()
    {
        // A bow tie: its edges cross.
        { "[[0,0],[2,2],[2,0],[0,1]]|[[0,0],[1,0],[1,2],[0,2]]|[[1,0],[2,0],[2,2],[1,2]]", "$.arrayPatterns[0].arrayShapes[0]", "crosses or touches itself" },
        { "[[0,0],[1.5,0],[1.5,2],[0,2]]|[[1,0],[2,0],[2,2],[1,2]]|[[1,1],[1.2,1],[1.2,1.2]]", "$.arrayPatterns[0].arrayShapes", "pieces overlap by 25" },
        { "[[0,0],[1,0],[1,2],[0,2]]|[[1,0],[2,0],[2,1],[1,1]]|[[1,1],[1.5,1],[1.5,1.5]]", "$.arrayPatterns[0].arrayShapes", "leave" },
        { "[[0,0],[1,0],[1,2],[0,2]]|[[1,0],[3,0],[3,2],[1,2]]|[[1,1],[1,1],[1,1]]", "$.arrayPatterns[0].arrayShapes[2]", "has no area" },
    };

    [Theory]
    [MemberData(nameof(BadPatterns))]
    public void Broken_pieces_are_reported(string pieces, string where, string message)
    {
        // The piece count is taken from the row itself, and the three candidates below lie inside
        // the square, so the fault stays in the pieces.
        var shapes = pieces.Split('|').Select(ParsePolygon).Select(p => new ShapeData(p)).ToList();
        var patterns = new ObjectPatterns("x.svg", "", shapes.Count,
        [
            new PatternData(Vector2.Zero, Vector2.One, 1, shapes),
            new PatternData(Vector2.Zero, Vector2.One, 1, [new(s_square), new(Square(0.2f, 0.2f, 0.5f)), new(Square(1.2f, 0.2f, 0.5f)), new(Square(0.2f, 1.2f, 0.5f))]),
        ]);
        var problems = new List<ContentProblem>();

        PatternCheck.Check(patterns, s_square, shapes.Count, "x.patterns.json", problems);

        // Other problems may be reported too: in the last row the second piece also runs past the
        // square to x = 3.
        Assert.Contains(problems, p => p.Where == where && p.Message.Contains(message));
    }

    [Fact]
    public void Too_few_candidates_and_a_candidate_outside_the_outline_are_reported()
    {
        // These four unit squares tile the outline exactly, so both expected problems come from
        // the cut-outs: one candidate instead of three, and that one reaching 2.5 where the
        // outline ends at 2.
        var pieces = new List<ShapeData> { new(Square(0, 0, 1)), new(Square(1, 0, 1)), new(Square(0, 1, 1)), new(Square(1, 1, 1)) };
        var patterns = new ObjectPatterns("x.svg", "", 4,
        [
            new PatternData(Vector2.Zero, Vector2.One, 1, pieces),
            new PatternData(Vector2.Zero, Vector2.One, 1, [new(s_square), new(Square(1.5f, 1.5f, 1))]),
        ]);
        var problems = new List<ContentProblem>();

        PatternCheck.Check(patterns, s_square, 4, "x.patterns.json", problems);

        Assert.Collection(problems,
            p => Assert.Contains("the outline and at least 3 candidates are needed", p.Message),
            p => Assert.Contains("outside the outline", p.Message));
    }

    /// <summary>
    /// The corners run counter-clockwise with y pointing up.
    /// </summary>
    private static PolygonF Square(float x, float y, float size) =>
        new([new(x, y), new(x + size, y), new(x + size, y + size), new(x, y + size)]);

    private static PolygonF ParsePolygon(string json) =>
        new(System.Text.Json.JsonSerializer.Deserialize<float[][]>(json)!.Select(p => new Vector2(p[0], p[1])).ToArray());
}
