/*
 * Turns a list of points into triangles by adding them one at a time to a mesh that starts as a
 * single huge triangle. For each point, Triangulate collects the triangles whose circumcircle
 * holds it, removes them, and joins the outline of the hole to the point. Make builds each
 * triangle with its circle and bounding box worked out once, so the search only compares numbers.
 * Triangles that still touch a corner of the huge one are left out of the result. No state
 * outlives a call.
 */
namespace Prismfall.ContentBuilder;

/// <summary>
/// Delaunay triangulation by incremental insertion (Bowyer-Watson). Plain and quadratic: pictures have a few thousand
/// points and the builder runs offline. Points are inserted in the given order, so the result is deterministic.
/// </summary>
public static class Delaunay
{
    private struct Tri
    {
        public int A, B, C;
        /// <summary>
        /// Circumcentre and squared radius; the test compares squares, so it needs no root.
        /// </summary>
        public double Cx, Cy, R2;
        /// <summary>
        /// Box around the circle, a cheap reject before the distance test.
        /// </summary>
        public double MinX, MaxX, MinY, MaxY;
    }

    /// <summary>Counter-clockwise triangles over the points, as index triples.</summary>
    public static List<(int A, int B, int C)> Triangulate(IReadOnlyList<P2> points)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var p in points)
        {
            minX = Math.Min(minX, p.X); minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X); maxY = Math.Max(maxY, p.Y);
        }
        // The 1 keeps the span above zero when the points coincide.
        double span = Math.Max(maxX - minX, maxY - minY) + 1;
        double cx = (minX + maxX) / 2, cy = (minY + maxY) / 2;
        // The helper corners take indices n to n + 2, so an index below n means a real point. For
        // points spanning 0 to 100, span is 101 and the first corner lies at (-1970, -960).
        var all = new List<P2>(points)
        {
            new(cx - 20 * span, cy - 10 * span),
            new(cx + 20 * span, cy - 10 * span),
            new(cx, cy + 20 * span),
        };
        int n = points.Count;
        var tris = new List<Tri> { Make(all, n, n + 1, n + 2) };
        var bad = new List<int>();
        var edges = new Dictionary<(int, int), int>();
        var edgeOrder = new List<(int, int)>();

        for (int i = 0; i < n; i++)
        {
            var p = all[i];
            bad.Clear();
            for (int t = 0; t < tris.Count; t++)
            {
                var tri = tris[t];
                if (p.X < tri.MinX || p.X > tri.MaxX || p.Y < tri.MinY || p.Y > tri.MaxY) continue;
                double dx = p.X - tri.Cx, dy = p.Y - tri.Cy;
                // Strictly inside: a point exactly on the circle leaves the triangle standing.
                if (dx * dx + dy * dy < tri.R2) bad.Add(t);
            }
            edges.Clear();
            edgeOrder.Clear();
            foreach (int t in bad)
            {
                var tri = tris[t];
                AddEdge(tri.A, tri.B);
                AddEdge(tri.B, tri.C);
                AddEdge(tri.C, tri.A);
            }
            // Remove the cavity (from the back so indices stay valid), then fan it from the new point.
            for (int k = bad.Count - 1; k >= 0; k--)
            {
                int t = bad[k];
                // Bad holds ascending indices, so the triangle moved into slot t is not one still
                // waiting to be removed.
                tris[t] = tris[^1];
                tris.RemoveAt(tris.Count - 1);
            }
            foreach (var e in edgeOrder)
            {
                // A count of 1 marks the hole's outline; an edge shared by two removed triangles
                // lies inside it. Walking edgeOrder, not the dictionary, fixes the output order.
                if (edges[e.Item1 < e.Item2 ? e : (e.Item2, e.Item1)] != 1) continue;
                tris.Add(Make(all, e.Item1, e.Item2, i));
            }
        }

        var result = new List<(int, int, int)>();
        foreach (var t in tris)
            if (t.A < n && t.B < n && t.C < n) result.Add((t.A, t.B, t.C));
        return result;

        void AddEdge(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (edges.TryGetValue(key, out int count)) edges[key] = count + 1;
            else
            {
                edges[key] = 1;
                edgeOrder.Add((a, b));
            }
        }
    }

    private static Tri Make(List<P2> pts, int a, int b, int c)
    {
        var pa = pts[a];
        var pb = pts[b];
        var pc = pts[c];
        // Swapping b and c turns a clockwise triple counter-clockwise.
        if (P2.Cross(pb - pa, pc - pa) < 0) (b, c, pb, pc) = (c, b, pc, pb);
        double d = 2 * (pa.X * (pb.Y - pc.Y) + pb.X * (pc.Y - pa.Y) + pc.X * (pa.Y - pb.Y));
        double a2 = pa.X * pa.X + pa.Y * pa.Y, b2 = pb.X * pb.X + pb.Y * pb.Y, c2 = pc.X * pc.X + pc.Y * pc.Y;
        double ux, uy, r2;
        if (Math.Abs(d) < 1e-12)
        {
            // Collinear: a circle so large that every later point falls in it and replaces this triangle.
            ux = (pa.X + pb.X + pc.X) / 3;
            uy = (pa.Y + pb.Y + pc.Y) / 3;
            r2 = double.MaxValue;
            return new Tri { A = a, B = b, C = c, Cx = ux, Cy = uy, R2 = r2, MinX = double.MinValue, MaxX = double.MaxValue, MinY = double.MinValue, MaxY = double.MaxValue };
        }
        ux = (a2 * (pb.Y - pc.Y) + b2 * (pc.Y - pa.Y) + c2 * (pa.Y - pb.Y)) / d;
        uy = (a2 * (pc.X - pb.X) + b2 * (pa.X - pc.X) + c2 * (pb.X - pa.X)) / d;
        double rx = pa.X - ux, ry = pa.Y - uy;
        r2 = rx * rx + ry * ry;
        double r = Math.Sqrt(r2);
        return new Tri { A = a, B = b, C = c, Cx = ux, Cy = uy, R2 = r2, MinX = ux - r, MaxX = ux + r, MinY = uy - r, MaxY = uy + r };
    }
}
