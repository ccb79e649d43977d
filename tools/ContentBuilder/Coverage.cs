using System.Numerics;
using Prismfall.Field;

namespace Prismfall.ContentBuilder;

/// <summary>
/// How many blasts of a radius clear a picture with perfect aim: a greedy cover, each blast placed where it takes the
/// most area still standing (a blast takes every triangle it touches). A lower bound for a level's bomb pool.
/// </summary>
public static class Coverage
{
    public static int GreedyBlasts(PictureMeshAsset mesh, float radius)
    {
        int n = mesh.TriangleCount;
        var a = new Vector2[n];
        var b = new Vector2[n];
        var c = new Vector2[n];
        var centre = new Vector2[n];
        var area = new float[n];
        for (int t = 0; t < n; t++)
        {
            a[t] = V(mesh, 3 * t);
            b[t] = V(mesh, 3 * t + 1);
            c[t] = V(mesh, 3 * t + 2);
            centre[t] = (a[t] + b[t] + c[t]) / 3f;
            area[t] = mesh.TriangleArea(t);
        }
        // Candidate blast points: the triangle centres, thinned to about one per blast radius / 4.
        var candidates = new List<Vector2>();
        float spacing = radius / 4;
        var taken = new HashSet<(int, int)>();
        for (int t = 0; t < n; t++)
            if (taken.Add(((int)MathF.Floor(centre[t].X / spacing), (int)MathF.Floor(centre[t].Y / spacing)))) candidates.Add(centre[t]);

        var standing = new bool[n];
        Array.Fill(standing, true);
        int left = n, blasts = 0;
        while (left > 0)
        {
            int best = -1;
            float bestArea = -1;
            for (int k = 0; k < candidates.Count; k++)
            {
                float sum = 0;
                for (int t = 0; t < n; t++)
                    if (standing[t] && Touches(candidates[k], radius, a[t], b[t], c[t], centre[t])) sum += area[t];
                if (sum > bestArea) { bestArea = sum; best = k; }
            }
            if (bestArea <= 0)
            {
                // Whatever no candidate reaches (there is nothing like that in practice) costs one blast each.
                blasts += left;
                break;
            }
            for (int t = 0; t < n; t++)
                if (standing[t] && Touches(candidates[best], radius, a[t], b[t], c[t], centre[t])) { standing[t] = false; left--; }
            blasts++;
        }
        return blasts;
    }

    private static Vector2 V(PictureMeshAsset mesh, int i) => new(mesh.Vertices[mesh.Indices[i]].X, mesh.Vertices[mesh.Indices[i]].Y);

    private static bool Touches(Vector2 p, float r, Vector2 a, Vector2 b, Vector2 c, Vector2 centre)
    {
        // Cheap reject: a triangle's corners lie within 2 edge lengths of its centre, far less than this margin.
        if (Vector2.DistanceSquared(p, centre) > (r + 60) * (r + 60)) return false;
        float r2 = r * r;
        if (Vector2.DistanceSquared(p, a) <= r2 || Vector2.DistanceSquared(p, b) <= r2 || Vector2.DistanceSquared(p, c) <= r2) return true;
        if (Inside(p, a, b, c)) return true;
        return SegmentDistanceSquared(p, a, b) <= r2 || SegmentDistanceSquared(p, b, c) <= r2 || SegmentDistanceSquared(p, c, a) <= r2;
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
