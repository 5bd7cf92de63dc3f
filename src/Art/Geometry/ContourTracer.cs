using Clipper2Lib;

namespace PuzzleIsland.Art;

/// <summary>
/// Marching squares over an alpha mask: every boundary between covered and uncovered pixels becomes a closed
/// ring, interpolated between pixel centres, covered area on the left (outer rings counter-clockwise once y
/// points up). Pixels outside the mask count as uncovered, so every ring closes.
/// </summary>
internal static class ContourTracer
{
    /// <param name="alpha">One byte per pixel, rows from the top.</param>
    /// <returns>Rings in pixel coordinates (x right, y down, pixel centres at +0.5).</returns>
    public static PathsD Trace(byte[] alpha, int width, int height, byte threshold)
    {
        var stride = width + 2;
        var edgeCount = stride * (height + 2) * 2;
        var next = new int[edgeCount];
        Array.Fill(next, -1);
        var points = new PointD[edgeCount];
        var crossings = new int[4];
        var entering = new bool[4];

        for (var y = -1; y < height; y++)
        {
            for (var x = -1; x < width; x++)
            {
                var v0 = Sample(alpha, width, height, x, y);
                var v1 = Sample(alpha, width, height, x + 1, y);
                var v2 = Sample(alpha, width, height, x + 1, y + 1);
                var v3 = Sample(alpha, width, height, x, y + 1);
                var in0 = v0 > threshold;
                var in1 = v1 > threshold;
                var in2 = v2 > threshold;
                var in3 = v3 > threshold;
                if (in0 == in1 && in1 == in2 && in2 == in3)
                    continue;

                // Walk the cell's sides clockwise on screen: top, right, bottom, left.
                var count = 0;
                AddCrossing(in0, in1, v0, v1, x, y, x + 1, y, HorizontalId(x, y, stride), ref count);
                AddCrossing(in1, in2, v1, v2, x + 1, y, x + 1, y + 1, VerticalId(x + 1, y, stride), ref count);
                AddCrossing(in2, in3, v2, v3, x + 1, y + 1, x, y + 1, HorizontalId(x, y + 1, stride), ref count);
                AddCrossing(in3, in0, v3, v0, x, y + 1, x, y, VerticalId(x, y, stride), ref count);

                if (count == 2)
                {
                    var e = entering[0] ? 0 : 1;
                    next[crossings[e]] = crossings[1 - e];
                }
                else if (count == 4)
                {
                    // A saddle: the centre decides whether the two covered corners join.
                    var joined = (v0 + v1 + v2 + v3) / 4 > threshold;
                    for (var i = 0; i < 4; i++)
                    {
                        if (entering[i])
                            next[crossings[i]] = crossings[joined ? (i + 3) % 4 : (i + 1) % 4];
                    }
                }
            }
        }

        var rings = new PathsD();
        var visited = new bool[edgeCount];
        for (var start = 0; start < edgeCount; start++)
        {
            if (next[start] < 0 || visited[start])
                continue;
            var ring = new PathD();
            var id = start;
            while (id >= 0 && !visited[id])
            {
                visited[id] = true;
                ring.Add(points[id]);
                id = next[id];
            }
            if (ring.Count >= 3)
                rings.Add(ring);
        }
        return rings;

        void AddCrossing(bool inA, bool inB, float va, float vb, int ax, int ay, int bx, int by, int id, ref int count)
        {
            if (inA == inB)
                return;
            var t = Math.Clamp((threshold + 0.5f - va) / (vb - va), 0.001f, 0.999f);
            points[id] = new PointD(ax + 0.5 + ((bx - ax) * t), ay + 0.5 + ((by - ay) * t));
            crossings[count] = id;
            entering[count] = inB;
            count++;
        }
    }

    private static float Sample(byte[] alpha, int width, int height, int x, int y) =>
        x < 0 || y < 0 || x >= width || y >= height ? 0 : alpha[(y * width) + x];

    private static int HorizontalId(int x, int y, int stride) => ((((y + 1) * stride) + x + 1) * 2);

    private static int VerticalId(int x, int y, int stride) => ((((y + 1) * stride) + x + 1) * 2) + 1;
}
