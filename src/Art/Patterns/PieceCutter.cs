using Clipper2Lib;

namespace PuzzleIsland.Art;

/// <summary>
/// Cuts a silhouette into pieces that tile it exactly: centroidal Voronoi cells of well-spread seeds, their
/// borders made gently wavy, intersected with the silhouette. Crumbs and stray bits go to the neighbour they
/// share most border with. Several seedings are tried and the most even valid one is kept; the result depends
/// only on the silhouette and the count.
/// </summary>
internal static class PieceCutter
{
    public const int MinPieces = 3;
    public const int MaxPieces = 8;
    private const int Attempts = 24;

    /// <summary>A piece smaller than this share of the mean is a crumb a child cannot grab well.</summary>
    private const double SmallPiece = 0.4;
    private const int Samples = 2500;
    private const double Touch = 0.002;

    /// <param name="minThickness">Seedings whose borders leave a piece a sliver thinner than this (world units) lose to
    /// every seeding that does not; a sliver the picture itself draws stays and is the artist's to thicken.</param>
    public static List<PathD> Cut(PathD silhouette, int pieces, double minThickness = 0)
    {
        if (pieces is < MinPieces or > MaxPieces)
            throw new ArgumentOutOfRangeException(nameof(pieces), pieces, "pieces must be 3 to 8");
        var area = Clipper.Area(silhouette);
        // Seeds spread over the body only: a thin tail or string must not get a piece of its own.
        var body = PolygonOps.OuterRings(PolygonOps.Inflate([silhouette], -0.12 * Math.Sqrt(area / pieces)));
        var samples = body.Count > 0 ? body.SelectMany(r => InsidePoints(r, Samples * Clipper.Area(r) / area)).ToList() : [];
        if (samples.Count < pieces * 4)
            samples = InsidePoints(silhouette, Samples);
        List<PathD>? best = null;
        var bestScore = double.MinValue;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var seeds = Seeds(samples, pieces, attempt);
            var result = TryCut(silhouette, seeds, area, attempt);
            if (result is null)
                continue;
            var score = Score(result, area);
            // Any seeding without crumbs beats every seeding with one.
            if (result.Min(p => Clipper.Area(p)) < SmallPiece * area / pieces)
                score -= 10;
            if (minThickness > 0 && result.Any(p => Thickness.SliverArea(PolygonOps.ToPolygon(p), minThickness) > 0))
                score -= 20;
            if (score > bestScore)
            {
                bestScore = score;
                best = result;
            }
        }
        return best ?? throw new InvalidOperationException($"could not cut the silhouette into {pieces} simple pieces");
    }

    /// <summary>Even areas matter most, then chunky (round rather than long and thin) pieces.</summary>
    private static double Score(List<PathD> pieces, double area)
    {
        var mean = area / pieces.Count;
        var minRatio = pieces.Min(p => Clipper.Area(p)) / mean;
        var maxRatio = pieces.Max(p => Clipper.Area(p)) / mean;
        var compact = pieces.Min(p => 4 * Math.PI * Clipper.Area(p) / Math.Pow(Perimeter(p), 2));
        return minRatio - (0.3 * (maxRatio - 1)) + (0.5 * compact);
    }

    private static List<PathD>? TryCut(PathD silhouette, List<PointD> seeds, double area, int attempt)
    {
        var n = seeds.Count;
        var bounds = Clipper.GetBounds(new PathsD { silhouette });
        var reach = Math.Sqrt((bounds.Width * bounds.Width) + (bounds.Height * bounds.Height)) * 1.5;
        var size = Math.Sqrt(area / n);
        var subject = new PathsD { silhouette };

        var halves = new Dictionary<(int, int), (PathD Low, PathD High)>();
        for (var a = 0; a < n; a++)
        {
            for (var b = a + 1; b < n; b++)
                halves[(a, b)] = WavyHalves(seeds[a], seeds[b], reach, size, Phase(a, b, attempt));
        }

        var mains = new List<PathsD>();
        var orphans = new List<PathsD>();
        var covered = new PathsD();
        for (var i = 0; i < n; i++)
        {
            var cell = subject;
            for (var j = 0; j < n && cell.Count > 0; j++)
            {
                if (j == i)
                    continue;
                var side = i < j ? halves[(i, j)].Low : halves[(j, i)].High;
                cell = PolygonOps.Intersect(cell, [side]);
            }
            var parts = Parts(cell);
            if (parts.Count == 0)
                return null;
            mains.Add(parts[0]);
            orphans.AddRange(parts.Skip(1));
            covered.AddRange(cell);
        }
        orphans.AddRange(Parts(PolygonOps.Difference(subject, PolygonOps.Union(covered))));

        orphans.Sort((x, y) => PolygonOps.Area(y).CompareTo(PolygonOps.Area(x)));
        foreach (var orphan in orphans)
        {
            if (!MergeIntoNeighbour(mains, orphan) && PolygonOps.Area(orphan) > area * 0.001)
                return null;
        }

        var result = new List<PathD>(n);
        foreach (var piece in mains)
        {
            var rings = PolygonOps.Union(piece);
            if (rings.Count != 1)
                return null;
            var ring = PolygonOps.StripDuplicates(rings[0]);
            if (Clipper.Area(ring) < 0)
                ring = Clipper.ReversePath(ring);
            if (Clipper.Area(ring) < area * 0.02 || !PolygonOps.ToPolygon(ring).IsSimple())
                return null;
            result.Add(ring);
        }
        // Reading order (top to bottom, then left to right) makes piece numbers easy to follow on a sheet.
        return result.OrderByDescending(r => Math.Round(Centre(r).y / size * 2)).ThenBy(r => Centre(r).x).ToList();
    }

    /// <summary>Adds a bit to the piece it shares the longest border with; false when it touches none.</summary>
    private static bool MergeIntoNeighbour(List<PathsD> mains, PathsD orphan)
    {
        var grown = PolygonOps.Inflate(orphan, Touch);
        var order = Enumerable.Range(0, mains.Count)
            .Select(k => (k, shared: PolygonOps.Area(PolygonOps.Intersect(grown, mains[k]))))
            .Where(x => x.shared > 0)
            .OrderByDescending(x => x.shared);
        foreach (var (k, _) in order)
        {
            var merged = PolygonOps.Union([.. mains[k], .. orphan]);
            if (merged.Count == 1)
            {
                mains[k] = merged;
                return true;
            }
        }
        return false;
    }

    /// <summary>The connected parts of a region, largest first, each an outer ring with its holes.</summary>
    private static List<PathsD> Parts(PathsD region)
    {
        var tree = new PolyTreeD();
        var clipper = new ClipperD(PolygonOps.Precision);
        clipper.AddSubject(region);
        clipper.Execute(ClipType.Union, FillRule.NonZero, tree);
        var parts = new List<PathsD>();
        Collect(tree, parts);
        parts.RemoveAll(p => PolygonOps.Area(p) <= 1e-9);
        parts.Sort((x, y) => PolygonOps.Area(y).CompareTo(PolygonOps.Area(x)));
        return parts;

        static void Collect(PolyPathD node, List<PathsD> parts)
        {
            for (var i = 0; i < node.Count; i++)
            {
                var outer = node[i];
                var part = new PathsD();
                if (outer.Polygon is { } polygon)
                    part.Add(polygon);
                for (var h = 0; h < outer.Count; h++)
                {
                    if (outer[h].Polygon is { } hole)
                        part.Add(hole);
                    Collect(outer[h], parts);
                }
                parts.Add(part);
            }
        }
    }

    /// <summary>
    /// The two sides of the wavy border between seeds a (low) and b (high). Both sides share the very same
    /// curve points, so together they cover the plane with no gap or overlap.
    /// </summary>
    private static (PathD Low, PathD High) WavyHalves(PointD a, PointD b, double reach, double size, double phase)
    {
        var mid = new PointD((a.x + b.x) / 2, (a.y + b.y) / 2);
        var nx = a.x - b.x;
        var ny = a.y - b.y;
        var length = Math.Sqrt((nx * nx) + (ny * ny));
        nx /= length;
        ny /= length;
        var tx = -ny;
        var ty = nx;
        var amplitude = size * 0.06;
        var wavelength = size * 0.9;
        var steps = (int)Math.Ceiling(2 * reach / (wavelength / 14));
        var curve = new PathD(steps + 1);
        for (var s = 0; s <= steps; s++)
        {
            var u = -reach + (2 * reach * s / steps);
            var offset = amplitude * Math.Sin((2 * Math.PI * u / wavelength) + phase);
            curve.Add(new PointD(mid.x + (tx * u) + (nx * offset), mid.y + (ty * u) + (ny * offset)));
        }
        var low = new PathD(curve)
        {
            new(mid.x + (tx * reach) + (nx * reach), mid.y + (ty * reach) + (ny * reach)),
            new(mid.x - (tx * reach) + (nx * reach), mid.y - (ty * reach) + (ny * reach)),
        };
        var high = new PathD(curve)
        {
            new(mid.x + (tx * reach) - (nx * reach), mid.y + (ty * reach) - (ny * reach)),
            new(mid.x - (tx * reach) - (nx * reach), mid.y - (ty * reach) - (ny * reach)),
        };
        return (low, high);
    }

    private static double Phase(int a, int b, int attempt) => ((a * 7919) + (b * 104729) + (attempt * 1299709)) % 6283 / 1000.0;

    /// <summary>Farthest-point seeding, then Lloyd steps towards equal-area (centroidal) cells.</summary>
    private static List<PointD> Seeds(List<PointD> samples, int count, int attempt)
    {
        var random = new Random(1000 + attempt);
        var seeds = new List<PointD> { samples[random.Next(samples.Count)] };
        var nearest = samples.Select(p => Distance2(p, seeds[0])).ToArray();
        while (seeds.Count < count)
        {
            var far = 0;
            for (var i = 1; i < samples.Count; i++)
            {
                if (nearest[i] > nearest[far])
                    far = i;
            }
            seeds.Add(samples[far]);
            for (var i = 0; i < samples.Count; i++)
                nearest[i] = Math.Min(nearest[i], Distance2(samples[i], samples[far]));
        }

        var sumX = new double[count];
        var sumY = new double[count];
        var members = new int[count];
        for (var step = 0; step < 40; step++)
        {
            Array.Clear(sumX);
            Array.Clear(sumY);
            Array.Clear(members);
            foreach (var p in samples)
            {
                var k = 0;
                for (var s = 1; s < count; s++)
                {
                    if (Distance2(p, seeds[s]) < Distance2(p, seeds[k]))
                        k = s;
                }
                sumX[k] += p.x;
                sumY[k] += p.y;
                members[k]++;
            }
            for (var s = 0; s < count; s++)
            {
                if (members[s] > 0)
                    seeds[s] = new PointD(sumX[s] / members[s], sumY[s] / members[s]);
            }
        }
        // Two seeds on one spot would leave no border between them.
        for (var s = 0; s < count; s++)
        {
            for (var t = 0; t < s; t++)
            {
                if (Distance2(seeds[s], seeds[t]) < 1e-8)
                    seeds[s] = new PointD(seeds[s].x + 0.01, seeds[s].y);
            }
        }
        return seeds;
    }

    /// <summary>A regular grid of about <paramref name="target"/> points inside the ring.</summary>
    internal static List<PointD> InsidePoints(PathD ring, double target)
    {
        var bounds = Clipper.GetBounds(new PathsD { ring });
        var step = Math.Sqrt(Clipper.Area(ring) / target);
        var points = new List<PointD>();
        for (var y = bounds.top + (step / 2); y < bounds.bottom; y += step)
        {
            for (var x = bounds.left + (step / 2); x < bounds.right; x += step)
            {
                var p = new PointD(x, y);
                if (Clipper.PointInPolygon(p, ring) == PointInPolygonResult.IsInside)
                    points.Add(p);
            }
        }
        if (points.Count == 0)
            points.Add(Centre(ring));
        return points;
    }

    internal static PointD Centre(PathD ring)
    {
        double x = 0, y = 0;
        foreach (var p in ring)
        {
            x += p.x;
            y += p.y;
        }
        return new PointD(x / ring.Count, y / ring.Count);
    }

    private static double Perimeter(PathD ring)
    {
        double sum = 0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            sum += Math.Sqrt(Distance2(ring[i], ring[j]));
        return sum;
    }

    private static double Distance2(PointD a, PointD b) => ((a.x - b.x) * (a.x - b.x)) + ((a.y - b.y) * (a.y - b.y));
}
