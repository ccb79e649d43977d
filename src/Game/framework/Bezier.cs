/*
 * Computes points on straight, quadratic and cubic Bezier curves and samples them into arrays. The
 * point methods weigh the control points for one t, and the curve methods call them at even steps
 * of t, leaving out the start and ending on the end point. Simpler input steps down: a cubic whose
 * pivots coincide is drawn as a quadratic, and a bow without curviness as a line.
 */
using System.Numerics;

namespace Prismfall.Framework;

public static class Bezier
{
    /// <summary>
    /// t is not clamped; values outside 0 to 1 run past the ends.
    /// </summary>
    public static Vector3 GetLinearPoint(Vector3 start, Vector3 end, float t) => start + t * (end - start);

    public static Vector3 GetQuadraticPoint(Vector3 start, Vector3 end, Vector3 pivot, float t)
    {
        float u = 1f - t;
        // The weights add up to 1. At t = 0.5 they are 0.25, 0.5 and 0.25, so the pivot pulls the
        // curve without lying on it.
        return u * u * start + 2f * u * t * pivot + t * t * end;
    }

    public static Vector3 GetCubicPoint(Vector3 start, Vector3 end, Vector3 pivot1, Vector3 pivot2, float t)
    {
        float u = 1f - t;
        return u * u * u * start + 3f * u * u * t * pivot1 + 3f * u * t * t * pivot2 + t * t * t * end;
    }

    public static Vector3[] GetLinearCurve(Vector3 start, Vector3 end, int pointsCount)
    {
        var points = new Vector3[Math.Max(pointsCount, 0)];
        // Four points get t = 0.25, 0.5, 0.75 and 1. A count of zero or less gives an empty array.
        for (int i = 0; i < points.Length; i++) points[i] = GetLinearPoint(start, end, (i + 1f) / points.Length);
        return points;
    }

    public static Vector3[] GetQuadraticCurve(Vector3 start, Vector3 end, Vector3 pivot, int pointsCount)
    {
        var points = new Vector3[Math.Max(pointsCount, 0)];
        for (int i = 0; i < points.Length; i++) points[i] = GetQuadraticPoint(start, end, pivot, (i + 1f) / points.Length);
        return points;
    }

    public static Vector3[] GetCubicCurve(Vector3 start, Vector3 end, Vector3 pivot1, Vector3 pivot2, int points)
    {
        // The distance is squared, so the limit of 1e-10 means pivots closer than 0.00001.
        if (Vector3.DistanceSquared(pivot1, pivot2) < 1e-10f) return GetQuadraticCurve(start, end, pivot1, points);
        var result = new Vector3[Math.Max(points, 0)];
        for (int i = 0; i < result.Length; i++) result[i] = GetCubicPoint(start, end, pivot1, pivot2, (i + 1f) / result.Length);
        return result;
    }

    /// <summary>A bow in the x-y plane: the pivot is the chord's midpoint moved sideways by half the chord times curviness.</summary>
    public static Vector3[] GetQuadraticCurve(Vector3 start, Vector3 end, float curviness, int pointsCount)
    {
        if (MathF.Abs(curviness) < float.Epsilon) return GetLinearCurve(start, end, pointsCount);
        var m = (start + end) * 0.5f;
        float r = Vector3.Distance(start, end) * 0.5f;
        var d = m - end;
        float l = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        // A chord with no length in x-y has no sideways direction, and the pivot formula would
        // divide by zero.
        if (l <= 0f) return GetLinearCurve(start, end, pointsCount);
        // (-d.Y, d.X) / l is the unit vector across the chord. From (0,0) to (10,0) with curviness
        // 1, m is (5,0), r is 5 and d is (-5,0), so the pivot is (5,-5); a negative curviness bows
        // the other way.
        var pivot = new Vector3(m.X - r * curviness * d.Y / l, m.Y + r * curviness * d.X / l, 0f);
        return GetQuadraticCurve(start, end, pivot, pointsCount);
    }
}
