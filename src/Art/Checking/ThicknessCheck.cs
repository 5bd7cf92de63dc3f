namespace PuzzleIsland.Art.Checking;

/// <summary>Refuses pieces and cut-out parts with a sliver thinner than <see cref="Thickness.MinPixels"/> on screen.</summary>
public static class ThicknessCheck
{
    /// <summary>Adds a problem for every piece (pattern 0) and cut-out candidate (pattern 1 after the outline) that is too thin at the object's scale.</summary>
    public static void Check(ObjectPatterns patterns, float scale, string file, List<ContentProblem> problems)
    {
        for (var p = 0; p < Math.Min(2, patterns.ArrayPatterns.Count); p++)
        {
            var shapes = patterns.ArrayPatterns[p].ArrayShapes;
            for (var i = p == ObjectPatterns.CutOutPattern ? 1 : 0; i < shapes.Count; i++)
            {
                var polygon = shapes[i].Polygon;
                if (polygon.Count < 3 || Thickness.SliverArea(polygon, Thickness.MinWorldUnits / scale) == 0)
                    continue;
                var what = p == 0 ? "piece" : $"cut-out part '{shapes[i].Name}'";
                problems.Add(new ContentProblem(file, $"$.arrayPatterns[{p}].arrayShapes[{i}]",
                    $"the {what} is only {Thickness.ThinnestPixels(polygon) * scale:0.#} px thick in places at 1280×720 (at least {Thickness.MinPixels} px: a child cannot see or grab a thinner sliver; thicken that part of the SVG)"));
            }
        }
    }
}
