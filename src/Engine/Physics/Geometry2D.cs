using System.Numerics;

namespace Prismfall.Engine.Physics;

/// <summary>
/// Exact overlap tests between convex "cores" with a radius, in game units: a point (circle), a segment (capsule, edge)
/// or a convex polygon given counter-clockwise. Two shapes overlap when the distance between their cores is at most the
/// sum of their radii; touching counts.
/// </summary>
internal static class Geometry2D
{
    /// <summary>Slack on touching tests so that a shape exactly at the edge counts despite rounding.</summary>
    public const float TouchEpsilon = 1e-3f;

    public static bool Overlap(ReadOnlySpan<Vector2> a, float ra, ReadOnlySpan<Vector2> b, float rb)
    {
        float r = ra + rb + TouchEpsilon;
        return DistanceSquared(a, b, r * r) <= r * r;
    }

    /// <summary>Squared distance between two cores (0 when they intersect); stops early once below <paramref name="enough"/>.</summary>
    public static float DistanceSquared(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float enough)
    {
        if (b.Length >= 3 && ContainsPoint(b, a[0])) return 0f;
        if (a.Length >= 3 && ContainsPoint(a, b[0])) return 0f;
        int ea = EdgeCount(a.Length), eb = EdgeCount(b.Length);
        if (a.Length >= 2 && b.Length >= 2)
        {
            for (int i = 0; i < ea; i++)
            {
                var a0 = a[i];
                var a1 = a[(i + 1) % a.Length];
                for (int j = 0; j < eb; j++)
                    if (SegmentsCross(a0, a1, b[j], b[(j + 1) % b.Length])) return 0f;
            }
        }
        float best = float.MaxValue;
        for (int i = 0; i < a.Length; i++)
        {
            var p = a[i];
            for (int j = 0; j < eb; j++)
            {
                float d = PointSegmentDistanceSquared(p, b[j], b[(j + 1) % b.Length]);
                if (d < best) { best = d; if (best <= enough) return best; }
            }
        }
        for (int i = 0; i < b.Length; i++)
        {
            var p = b[i];
            for (int j = 0; j < ea; j++)
            {
                float d = PointSegmentDistanceSquared(p, a[j], a[(j + 1) % a.Length]);
                if (d < best) { best = d; if (best <= enough) return best; }
            }
        }
        return best;
    }

    private static int EdgeCount(int vertices) => vertices >= 3 ? vertices : 1;

    /// <summary>Inside or on the border of a convex counter-clockwise polygon.</summary>
    public static bool ContainsPoint(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        // A polygon squashed to a line or a point (scale 0, size 0) contains nothing: its edges still count for distance.
        bool inside = false;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float cr = Cross(b - a, p - a);
            if (cr < 0f) return false;
            if (cr > 0f) inside = true;
        }
        return inside;
    }

    public static bool PointInCore(ReadOnlySpan<Vector2> core, float radius, Vector2 p)
    {
        if (core.Length >= 3 && ContainsPoint(core, p)) return true;
        float r = radius + TouchEpsilon;
        int e = EdgeCount(core.Length);
        for (int j = 0; j < e; j++)
            if (PointSegmentDistanceSquared(p, core[j], core[(j + 1) % core.Length]) <= r * r) return true;
        return false;
    }

    public static float PointSegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    private static bool SegmentsCross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q2 - q1, p1 - q1);
        float d2 = Cross(q2 - q1, p2 - q1);
        float d3 = Cross(p2 - p1, q1 - p1);
        float d4 = Cross(p2 - p1, q2 - p1);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        float area = 0f;
        for (int i = 0; i < poly.Length; i++) area += Cross(poly[i], poly[(i + 1) % poly.Length]);
        return area * 0.5f;
    }

    /// <summary>
    /// Splits a simple counter-clockwise polygon into triangles (ear clipping). False when it could not finish (a path
    /// that crosses itself); the triangles found so far are kept.
    /// </summary>
    public static bool EarClip(Vector2[] poly, ShapeBuilder builder)
    {
        var idx = new List<int>(poly.Length);
        for (int i = 0; i < poly.Length; i++) idx.Add(i);
        Span<Vector2> tri = stackalloc Vector2[3];
        int guard = poly.Length * poly.Length;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                var a = poly[idx[(i + idx.Count - 1) % idx.Count]];
                var b = poly[idx[i]];
                var c = poly[idx[(i + 1) % idx.Count]];
                float turn = Cross(b - a, c - b);
                if (turn < 0f) continue; // reflex corner
                if (turn == 0f) { idx.RemoveAt(i); clipped = true; break; } // straight: drop the point
                tri[0] = a; tri[1] = b; tri[2] = c;
                bool empty = true;
                for (int j = 0; j < idx.Count && empty; j++)
                {
                    var p = poly[idx[j]];
                    if (p == a || p == b || p == c) continue;
                    if (ContainsPoint(tri, p)) empty = false;
                }
                if (!empty) continue;
                builder.AddConvex(tri);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) return false;
        }
        if (idx.Count == 3)
        {
            tri[0] = poly[idx[0]]; tri[1] = poly[idx[1]]; tri[2] = poly[idx[2]];
            if (SignedArea(tri) > 0f) builder.AddConvex(tri);
        }
        return true;
    }

    public static bool IsConvex(ReadOnlySpan<Vector2> poly)
    {
        if (poly.Length < 3) return false;
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var c = poly[(i + 2) % poly.Length];
            float cr = Cross(b - a, c - b);
            if (MathF.Abs(cr) < 1e-9f) continue;
            int s = cr > 0f ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Ray against a core with radius 0 (polygons and segments) or a circle; the entry fraction along the ray.</summary>
    public static bool RayCastCircle(Vector2 origin, Vector2 delta, Vector2 center, float radius, out float fraction, out Vector2 normal)
    {
        fraction = 0f; normal = default;
        var s = origin - center;
        float b = Vector2.Dot(s, delta);
        float c = s.LengthSquared() - radius * radius;
        float dd = delta.LengthSquared();
        if (c <= 0f) { fraction = 0f; normal = s.LengthSquared() > 0f ? Vector2.Normalize(s) : -SafeNormalize(delta); return true; }
        float disc = b * b - dd * c;
        if (disc < 0f || dd <= 0f) return false;
        float t = (-b - MathF.Sqrt(disc)) / dd;
        if (t < 0f || t > 1f) return false;
        fraction = t;
        normal = SafeNormalize(s + delta * t);
        return true;
    }

    /// <summary>
    /// A ray from <paramref name="origin"/> along <paramref name="delta"/> against a core: the entry fraction (0 to 1) and
    /// the surface normal there. A ray starting inside a circle or polygon hits at fraction 0.
    /// </summary>
    public static bool RayCastCore(Vector2 origin, Vector2 delta, ReadOnlySpan<Vector2> core, float radius, out float fraction, out Vector2 normal)
    {
        fraction = 0f;
        normal = default;
        if (core.Length == 1) return RayCastCircle(origin, delta, core[0], radius, out fraction, out normal);
        if (core.Length == 2)
        {
            var a = core[0];
            var s = core[1] - a;
            float denom = Cross(delta, s);
            if (MathF.Abs(denom) < 1e-12f) return false;
            var ao = a - origin;
            float t = Cross(ao, s) / denom;
            float u = Cross(ao, delta) / denom;
            if (t < 0f || t > 1f || u < 0f || u > 1f) return false;
            fraction = t;
            var n = SafeNormalize(new Vector2(s.Y, -s.X));
            normal = Vector2.Dot(n, delta) > 0f ? -n : n;
            return true;
        }
        // Convex polygon, counter-clockwise: clip the ray against every edge's outside half-plane.
        float enter = 0f, exit = 1f;
        Vector2 enterNormal = default;
        bool entered = false;
        for (int i = 0; i < core.Length; i++)
        {
            var a = core[i];
            var e = core[(i + 1) % core.Length] - a;
            var n = new Vector2(e.Y, -e.X);
            float num = Vector2.Dot(n, a - origin);
            float den = Vector2.Dot(n, delta);
            if (den == 0f)
            {
                if (num < 0f) return false;
                continue;
            }
            float t = num / den;
            if (den < 0f) { if (t > enter) { enter = t; enterNormal = n; entered = true; } }
            else if (t < exit) exit = t;
            if (enter > exit) return false;
        }
        fraction = enter;
        normal = entered ? SafeNormalize(enterNormal) : -SafeNormalize(delta);
        return true;
    }

    public static Vector2 SafeNormalize(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector2.Zero;
    }
}
