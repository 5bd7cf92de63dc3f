using Clipper2Lib;

namespace PuzzleIsland.Art;

/// <summary>
/// How thin a shape gets: a piece or cut-out part with a sliver thinner than a child can see and grab (a rotor
/// blade, a stick, a leg) is refused. Measured in screen pixels at 1280 × 720, where the camera shows
/// 15.36 world units from bottom to top, for an object at scale 1.
/// </summary>
public static class Thickness
{
    /// <summary>Screen pixels per world unit at 1280 × 720.</summary>
    public const double PixelsPerWorldUnit = 720 / 15.36;

    /// <summary>The thinnest part a piece or cut-out part may have, in screen pixels at 1280 × 720.</summary>
    public const double MinPixels = 10;

    public static double MinWorldUnits => MinPixels / PixelsPerWorldUnit;

    /// <summary>
    /// The parts of <paramref name="shape"/> that a disc of the given diameter cannot reach (what an opening
    /// by that disc removes), leaving out the crumbs every corner loses: only parts larger than a square of
    /// <see cref="MinPixels"/> on screen count. Their total area in square world units; zero when the shape is at
    /// least that thick everywhere.
    /// </summary>
    public static double SliverArea(PolygonF shape, double diameter) => Slivers(shape, diameter).Sum(r => Math.Abs(Clipper.Area(r)));

    /// <summary>Where the largest sliver lies (the middle of its bounds, world units), or null when there is none.</summary>
    public static System.Numerics.Vector2? LargestSliver(PolygonF shape, double diameter)
    {
        var largest = Slivers(shape, diameter).OrderByDescending(r => Math.Abs(Clipper.Area(r))).FirstOrDefault();
        if (largest is null)
            return null;
        var bounds = Clipper.GetBounds(largest);
        return new System.Numerics.Vector2((float)((bounds.left + bounds.right) / 2), (float)((bounds.top + bounds.bottom) / 2));
    }

    private static List<PathD> Slivers(PolygonF shape, double diameter)
    {
        var crumb = MinWorldUnits * MinWorldUnits;
        var path = new PathsD { PolygonOps.ToPath(shape) };
        var r = diameter / 2;
        var opened = PolygonOps.Inflate(PolygonOps.Inflate(path, -r), r);
        var lost = PolygonOps.Difference(path, opened);
        return PolygonOps.OuterRings(lost).Where(ring => Math.Abs(Clipper.Area(ring)) > crumb).ToList();
    }

    /// <summary>
    /// The thinnest part of the shape, in screen pixels at 1280 × 720 (to half a pixel): the largest disc
    /// diameter that still reaches every part of it, searched up to <paramref name="maxPixels"/>.
    /// </summary>
    public static double ThinnestPixels(PolygonF shape, double maxPixels = 30)
    {
        double lo = 0, hi = maxPixels;
        if (SliverArea(shape, hi / PixelsPerWorldUnit) == 0)
            return hi;
        // Searched from the rule's own line, so a shape that passes it never reads as thinner.
        if (SliverArea(shape, MinWorldUnits) == 0)
            lo = MinPixels;
        else
            hi = MinPixels;
        while (hi - lo > 0.5)
        {
            var mid = (lo + hi) / 2;
            if (SliverArea(shape, mid / PixelsPerWorldUnit) > 0)
                hi = mid;
            else
                lo = mid;
        }
        return lo;
    }

    /// <summary>Whether the shape is at least <see cref="MinPixels"/> thick everywhere.</summary>
    public static bool IsThickEnough(PolygonF shape) => SliverArea(shape, MinWorldUnits) == 0;
}
