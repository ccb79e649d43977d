using System.Numerics;
using System.Runtime.CompilerServices;

namespace Prismfall.Field;

/// <summary>The spline layout both sticky walls share: points across the wall's width, its two ends broken.</summary>
internal static class WallSpline
{
    /// <summary>
    /// Points at −w/2 + k·d for k = 0 … n − 1 (n = w ÷ d truncated, at least the first) and a last point at +w/2 inserted
    /// at index n, so the last gap is d to 2d; a wall narrower than d gets its end point at index 0, ahead of its start.
    /// </summary>
    public static void Build(Spline spline, float width, float distanceBetweenPoints, float tangentLength, float height)
    {
        spline.Clear();
        float h = width * 0.5f;
        int n = distanceBetweenPoints > 0f ? (int)(width / distanceBetweenPoints) : 0;
        for (int k = 0; k < Math.Max(n, 1); k++) Insert(spline, k, -h + k * distanceBetweenPoints, tangentLength, height);
        Insert(spline, n, h, tangentLength, height);
        for (int i = 0; i < spline.PointCount; i++)
            spline.SetTangentMode(i, i == 0 || i == spline.PointCount - 1 ? ShapeTangentMode.Broken : ShapeTangentMode.Continuous);
    }

    private static void Insert(Spline spline, int index, float x, float tangentLength, float height)
    {
        spline.InsertPointAt(index, new Vector3(x, 0f, 0f));
        index = Math.Min(index, spline.PointCount - 1);
        spline.SetLeftTangent(index, new Vector3(-tangentLength, 0f, 0f));
        spline.SetRightTangent(index, new Vector3(tangentLength, 0f, 0f));
        spline.SetHeight(index, height);
    }

    private static readonly ConditionalWeakTable<Spline, Transform> spaces = new();

    /// <summary>
    /// Remembers the wall a spline belongs to (its own transform: the spline's space once the wall has scaled in, and
    /// never scaled by that), so what rides a point can follow the wall.
    /// </summary>
    public static void SetSpace(Spline spline, Transform space) => spaces.AddOrUpdate(spline, space);

    /// <summary>The transform of the wall the spline belongs to; none for a spline no wall laid.</summary>
    public static Transform? SpaceOf(Spline spline) => spaces.TryGetValue(spline, out var space) ? space : null;

    /// <summary>The idle wave's height factor for interior point i at tween value x.</summary>
    public static float IdleHeight(int index, float x, AnimationCurve evenPoints, AnimationCurve oddPoints, float oddPointsCurveOffset)
        => index % 2 == 1 ? evenPoints.Evaluate(x) : oddPoints.Evaluate((oddPointsCurveOffset + x) % 1f);
}
