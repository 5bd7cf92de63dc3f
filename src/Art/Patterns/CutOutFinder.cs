using Clipper2Lib;

namespace PuzzleIsland.Art;

/// <summary>
/// Cut-out candidates: first the parts the artist marked (<c>data-cutout</c>), then round blobs, rounded
/// rectangles and ellipses placed far apart in the picture, until there are enough. Every candidate lies inside
/// the outline shrunk by <see cref="Inset"/>, so the board keeps a closed rim around the hole.
/// </summary>
internal static class CutOutFinder
{
    public const int MinCandidates = 3;

    /// <summary>Half an outline stroke: the rim of picture kept around a hole, in world units.</summary>
    public const double Inset = 0.05;

    private const double MinShare = 0.03;
    private const double MaxShare = 0.6;
    private const double BlobShare = 0.13;
    private const double CandidateTolerance = 0.01;
    private const int MaxPoints = 160;

    /// <param name="minThickness">Candidates with a sliver thinner than this (world units) are passed over: a child could not see that part of the hole.</param>
    /// <param name="objectScale">The object's scale in the game, for the size a part has in the tray.</param>
    public static List<(PathD Ring, string Name)> Find(ObjectSvg svg, PathD silhouette, double minThickness = 0, float objectScale = 1)
    {
        var area = Clipper.Area(silhouette);
        bool Fits(PathD ring) => Checking.CutOutCheck.IsLargeEnough(PolygonOps.ToPolygon(ring), (float)area, objectScale);
        var inside = PolygonOps.Inflate([silhouette], -Inset);
        var candidates = new List<(PathD Ring, string Name)>();

        foreach (var layer in svg.Layers.Where(l => l.Cutout is not null && !l.IsHidden))
        {
            var part = Silhouette.OfLayers(svg, [layer]);
            if (part is null)
                continue;
            var ring = Clip(part, inside, area);
            if (ring is not null && Fits(ring) && Distinct(ring, candidates) && ThickEnough(ring, minThickness))
                candidates.Add((ring, layer.Cutout!));
        }

        var kinds = new[] { "blob", "box", "oval" };
        var spots = PieceCutter.InsidePoints(silhouette, 900);
        // A small object still gets blobs a child can grab (with room for the inset and the clip to the outline).
        var radius = Math.Max(Math.Sqrt(area * BlobShare / Math.PI), Math.Sqrt(Checking.CutOutCheck.MinPatternArea(objectScale) * 1.3 / Math.PI));
        for (var k = 0; candidates.Count < MinCandidates && k < 30 && spots.Count > 0; k++)
        {
            var kind = kinds[k % kinds.Length];
            var spot = BestSpot(spots, silhouette, candidates, radius);
            var blob = Blob(kind, spot, radius * (1 + (0.1 * (k % 3))));
            var ring = Clip(blob, inside, area);
            if (ring is not null && Fits(ring) && Distinct(ring, candidates) && ThickEnough(ring, minThickness))
            {
                candidates.Add((ring, kind));
                spots.Remove(spot);
            }
            else
            {
                // Nothing fits here: look elsewhere next time.
                spots.RemoveAll(p => ((p.x - spot.x) * (p.x - spot.x)) + ((p.y - spot.y) * (p.y - spot.y)) < radius * radius * 0.25);
            }
        }
        return candidates;
    }

    private static bool ThickEnough(PathD ring, double minThickness) =>
        minThickness <= 0 || Thickness.SliverArea(PolygonOps.ToPolygon(ring), minThickness) == 0;

    /// <summary>The largest part of a shape inside the shrunk outline, simplified; null when too small or too big.</summary>
    private static PathD? Clip(PathD shape, PathsD inside, double area)
    {
        var rings = PolygonOps.OuterRings(PolygonOps.Intersect([shape], inside));
        if (rings.Count == 0)
            return null;
        var share = Clipper.Area(rings[0]) / area;
        if (share is < MinShare or > MaxShare)
            return null;
        return PolygonOps.Simplify(rings[0], CandidateTolerance, MaxPoints);
    }

    /// <summary>
    /// A candidate that mostly covers another one, or has the same shape somewhere else (the second wheel),
    /// would be a second copy of the right answer and make the puzzle unfair.
    /// </summary>
    private static bool Distinct(PathD ring, List<(PathD Ring, string Name)> others)
    {
        foreach (var (other, _) in others)
        {
            if (Overlap(ring, other) > 0.5)
                return false;
            var a = PieceCutter.Centre(ring);
            var b = PieceCutter.Centre(other);
            var moved = Clipper.TranslatePath(ring, b.x - a.x, b.y - a.y);
            if (Overlap(moved, other) > 0.75)
                return false;
        }
        return true;
    }

    private static double Overlap(PathD a, PathD b)
    {
        var common = PolygonOps.Area(PolygonOps.Intersect([a], [b]));
        var union = PolygonOps.Area(PolygonOps.Union([a, b]));
        return union > 0 ? common / union : 0;
    }

    /// <summary>Well inside the picture and as far as possible from the candidates found so far.</summary>
    private static PointD BestSpot(List<PointD> spots, PathD silhouette, List<(PathD Ring, string Name)> candidates, double radius)
    {
        var centres = candidates.Select(c => PieceCutter.Centre(c.Ring)).ToList();
        var best = spots[0];
        var bestScore = double.MinValue;
        foreach (var spot in spots)
        {
            var clearance = Math.Min(EdgeDistance(spot, silhouette), radius);
            var apart = centres.Count == 0 ? 0 : Math.Min(centres.Min(c => Math.Sqrt(((c.x - spot.x) * (c.x - spot.x)) + ((c.y - spot.y) * (c.y - spot.y)))), 2.5 * radius);
            var score = clearance + (0.8 * apart);
            if (score > bestScore)
            {
                bestScore = score;
                best = spot;
            }
        }
        return best;
    }

    private static double EdgeDistance(PointD p, PathD ring)
    {
        var best = double.MaxValue;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var ax = ring[j].x;
            var ay = ring[j].y;
            var dx = ring[i].x - ax;
            var dy = ring[i].y - ay;
            var len2 = (dx * dx) + (dy * dy);
            var t = len2 == 0 ? 0 : Math.Clamp((((p.x - ax) * dx) + ((p.y - ay) * dy)) / len2, 0, 1);
            var ex = ax + (t * dx) - p.x;
            var ey = ay + (t * dy) - p.y;
            best = Math.Min(best, (ex * ex) + (ey * ey));
        }
        return Math.Sqrt(best);
    }

    private static PathD Blob(string kind, PointD centre, double radius)
    {
        switch (kind)
        {
            case "box":
                {
                    // A rounded rectangle: a smaller rectangle grown by round corners.
                    var half = radius * 0.8;
                    var corner = radius * 0.35;
                    var core = new PathD
                    {
                        new(centre.x - half + corner, centre.y - half + corner),
                        new(centre.x + half - corner, centre.y - half + corner),
                        new(centre.x + half - corner, centre.y + half - corner),
                        new(centre.x - half + corner, centre.y + half - corner),
                    };
                    return PolygonOps.Inflate([core], corner)[0];
                }
            case "oval":
                return Clipper.Ellipse(centre, radius * 1.25, radius * 0.8, 48);
            default:
                return Clipper.Ellipse(centre, radius, radius, 48);
        }
    }
}
