/*
 * Measures a stored pattern set against the picture's silhouette by comparing the areas of polygon
 * unions, differences and an exclusive-or. Pattern 0 holds the pieces, which must tile the
 * silhouette together; pattern 1 holds the outline first and then the candidates, which are judged
 * against that outline. Shapes go through ValidShapes first, and the area tests of a pattern run
 * only when all of its shapes are valid. Faults are appended to the caller's list, and a fault in
 * the pieces does not keep the cut-outs from being checked.
 */
using Clipper2Lib;

namespace PuzzleIsland.Art.Checking;

/// <summary>Checks an object's patterns against its silhouette: pieces that tile it, an outline and cut-out candidates.</summary>
public static class PatternCheck
{
    /// <summary>Share of the silhouette's area that pieces may miss, add or overlap.</summary>
    public const double AreaTolerance = 0.01;

    public static void Check(ObjectPatterns patterns, PolygonF silhouette, int expectedPieces, string file, List<ContentProblem> problems)
    {
        // With a single pattern the pieces are still checked and the method leaves before the
        // cut-outs; with none there is nothing to index.
        if (patterns.ArrayPatterns.Count < 2)
        {
            problems.Add(new ContentProblem(file, "$.arrayPatterns", $"has {patterns.ArrayPatterns.Count} patterns; two are needed (pieces, cut-outs)"));
            if (patterns.ArrayPatterns.Count == 0)
                return;
        }
        var silhouetteArea = silhouette.Area;
        var silhouettePaths = new PathsD { PolygonOps.ToPath(silhouette) };

        var pieces = patterns.ArrayPatterns[0].ArrayShapes;
        const string piecesPath = "$.arrayPatterns[0].arrayShapes";
        if (pieces.Count is < PieceCutter.MinPieces or > PieceCutter.MaxPieces)
            problems.Add(new ContentProblem(file, piecesPath, $"has {pieces.Count} pieces; 3 to 8 are allowed"));
        if (pieces.Count != expectedPieces)
            problems.Add(new ContentProblem(file, piecesPath, $"has {pieces.Count} pieces but category.json asks for {expectedPieces} (run: patterns)"));
        var validPieces = ValidShapes(pieces, piecesPath, file, problems);
        // A dropped piece would show up again as uncovered area, so the areas are compared only
        // when every piece is valid.
        if (validPieces.Count == pieces.Count && pieces.Count > 0)
        {
            var paths = new PathsD(validPieces.Select(PolygonOps.ToPath));
            var union = PolygonOps.Union(paths);
            var sum = validPieces.Sum(p => (double)p.Area);
            // The sum counts shared area once for each piece, the union only once: two pieces of
            // 60 with 20 in common give 120 - 100 = 20. Gaps and spill are measured separately, so
            // an overlap cannot hide a gap of the same size.
            var overlap = sum - PolygonOps.Area(union);
            var missing = PolygonOps.Area(PolygonOps.Difference(silhouettePaths, union));
            var extra = PolygonOps.Area(PolygonOps.Difference(union, silhouettePaths));
            if (overlap > silhouetteArea * AreaTolerance)
                problems.Add(new ContentProblem(file, piecesPath, $"pieces overlap by {Percent(overlap, silhouetteArea)} of the picture"));
            if (missing > silhouetteArea * AreaTolerance)
                problems.Add(new ContentProblem(file, piecesPath, $"pieces leave {Percent(missing, silhouetteArea)} of the picture uncovered (the SVG may have changed: run patterns)"));
            if (extra > silhouetteArea * AreaTolerance)
                problems.Add(new ContentProblem(file, piecesPath, $"pieces reach {Percent(extra, silhouetteArea)} beyond the picture (the SVG may have changed: run patterns)"));
        }

        if (patterns.ArrayPatterns.Count < 2)
            return;
        var cutOuts = patterns.ArrayPatterns[1].ArrayShapes;
        const string cutOutsPath = "$.arrayPatterns[1].arrayShapes";
        if (cutOuts.Count < 1 + CutOutFinder.MinCandidates)
            problems.Add(new ContentProblem(file, cutOutsPath, $"has {cutOuts.Count} shapes; the outline and at least {CutOutFinder.MinCandidates} candidates are needed"));
        var validCutOuts = ValidShapes(cutOuts, cutOutsPath, file, problems);
        // Equal counts mean that index 0 is a valid outline and that the candidates below can be
        // read by their own index.
        if (cutOuts.Count == 0 || validCutOuts.Count != cutOuts.Count)
            return;
        var outline = new PathsD { PolygonOps.ToPath(cutOuts[0].Polygon) };
        // The exclusive-or puts what the outline misses and what it adds into one number, so it
        // gets twice the tolerance: on a silhouette of 100, 0.9 missing and 0.9 extra make 1.8,
        // under the limit of 2.
        var outlineOff = PolygonOps.Area(Clipper.Xor(outline, silhouettePaths, FillRule.NonZero, PolygonOps.Precision));
        if (outlineOff > silhouetteArea * AreaTolerance * 2)
            problems.Add(new ContentProblem(file, $"{cutOutsPath}[0]", $"the outline differs from the picture's silhouette by {Percent(outlineOff, silhouetteArea)} (run: patterns)"));
        var outlineArea = cutOuts[0].Polygon.Area;
        for (var i = 1; i < cutOuts.Count; i++)
        {
            var candidate = cutOuts[i].Polygon;
            // The limit is relative to the candidate, not to the outline: a candidate of 20 may
            // have up to 0.2 outside.
            var outside = PolygonOps.Area(PolygonOps.Difference([PolygonOps.ToPath(candidate)], outline));
            if (outside > candidate.Area * 0.01)
                problems.Add(new ContentProblem(file, $"{cutOutsPath}[{i}]", $"the candidate reaches {Percent(outside, candidate.Area)} of its area outside the outline"));
            if (candidate.Area > outlineArea * 0.9)
                problems.Add(new ContentProblem(file, $"{cutOutsPath}[{i}]", "the candidate is (almost) the whole outline"));
        }
    }

    /// <summary>The shapes that are simple polygons with an area; a problem for each that is not.</summary>
    public static List<PolygonF> ValidShapes(IReadOnlyList<ShapeData> shapes, string path, string file, List<ContentProblem> problems)
    {
        // Each shape gets at most one problem, from the first test it fails. The list closes up
        // over rejected shapes, so its indices match the input only when the counts are equal.
        var valid = new List<PolygonF>();
        for (var i = 0; i < shapes.Count; i++)
        {
            var polygon = shapes[i].Polygon;
            if (polygon.Count < 3)
                problems.Add(new ContentProblem(file, $"{path}[{i}]", $"has {polygon.Count} points; a polygon needs at least 3"));
            else if (polygon.Area < 1e-6)
                problems.Add(new ContentProblem(file, $"{path}[{i}]", "has no area"));
            else if (!polygon.IsSimple())
                problems.Add(new ContentProblem(file, $"{path}[{i}]", "crosses or touches itself"));
            else
                valid.Add(polygon);
        }
        return valid;
    }

    private static string Percent(double part, double whole) => $"{100 * part / whole:0.#}%";
}
