/*
 * Offers static helpers for scene objects, plane geometry, countdown texts and debug lines. Those
 * that change an object or its components test it with IsNull first and do nothing when it is
 * missing. Angles go in and out in degrees, and the angle tests first bring their values into one
 * turn so that they can be compared. The Draw methods only work out line ends and pass them to
 * DebugLineSink, so they have no effect until a sink is set; CustomGUI sets one when it is
 * enabled.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Prismfall.Framework;

/// <summary>The game's static toolbox: guarded activation, clamped scale, angles, the triangle centre, timer texts.</summary>
public static class CommonUtility
{
    public const string OVERLAYER_LAYER_NAME = "Overlayer";
    public const float SEQUENCES_ADDITIONAL_DURATION = 0.01f;
    public const float MINIMAL_SCALE_MULTIPLIER = 0.001f;
    /// <summary>
    /// The floor ChangeClampedScale applies to each axis. It stays above zero because a zero scale
    /// flattens the object and cannot be inverted.
    /// </summary>
    public static readonly Vector3 MINIMAL_SCALE = new(MINIMAL_SCALE_MULTIPLIER, MINIMAL_SCALE_MULTIPLIER, MINIMAL_SCALE_MULTIPLIER);
    public const float COMMON_IPHONE_X_OFFSET = 90f;
    public const float MINIMUM_IPAD_ASPECT_RATIO = 0.6984925f;
    /// <summary>
    /// Only the reference is read-only: the array is shared and its elements can be written, so
    /// callers must treat it as fixed.
    /// </summary>
    public static readonly int[] DEFAULT_TRIANGLE_INDEXES = { 0, 1, 2 };

    private const float Rad2Deg = 57.29578f;
    private const float Deg2Rad = 0.017453292f;
    private static bool? isMonobrowDevice;

    /// <summary>Receives the debug lines (from, to, colour, seconds; 0 means one frame). Wired by the renderer when it has a debug-line view.</summary>
    public static Action<Vector3, Vector3, Color, float>? DebugLineSink { get; set; }

    // ---- objects and components ----

    /// <summary>Changes the object's own active flag only when it differs, so no enable or disable steps run for nothing.</summary>
    public static void SetObjectActive(GameObject? gameObject, bool active)
    {
        if (gameObject.IsNull()) return;
        if (gameObject!.ActiveSelf != active) gameObject.SetActive(active);
    }

    /// <summary>
    /// Destroys the one component GetComponent returns; others of the same type stay, and
    /// RemoveAllComponents is the call that takes them too.
    /// </summary>
    public static void RemoveComponent<T>(GameObject? gameObject) where T : Component
    {
        if (gameObject.IsNull()) return;
        var c = gameObject!.GetComponent<T>();
        if (c is not null) EngineObject.Destroy(c);
    }

    public static void RemoveAllComponents<T>(GameObject? gameObject) where T : Component
    {
        if (gameObject.IsNull()) return;
        foreach (var c in gameObject!.GetComponents<T>()) EngineObject.Destroy(c);
    }

    public static void ChangeClampedScale(Component? component, Vector3 scale)
    {
        if (component.IsNull()) return;
        ChangeClampedScale(component!.Transform, scale);
    }

    public static void ChangeClampedScale(GameObject? gameObject, Vector3 scale)
    {
        if (gameObject.IsNull()) return;
        ChangeClampedScale(gameObject!.Transform, scale);
    }

    /// <summary>
    /// The other two overloads end here. The maximum is taken axis by axis, so negative values are
    /// lifted as well and mirroring by scale is lost: (-1, 2, 0) becomes (0.001, 2, 0.001).
    /// </summary>
    public static void ChangeClampedScale(Transform? transform, Vector3 scale)
    {
        if (transform.IsNull()) return;
        transform!.LocalScale = Vector3.Max(scale, MINIMAL_SCALE);
    }

    /// <summary>Cell&lt;Row&lt;Canvas for an object Cell under Row under Canvas; "null" for none.</summary>
    public static string HierarchyPath(GameObject? gameObject)
    {
        if (gameObject is null) return "null";
        var sb = new StringBuilder(gameObject.Name);
        for (var t = gameObject.Transform.Parent; t is not null; t = t.Parent) sb.Append('<').Append(t.GameObject.Name);
        return sb.ToString();
    }

    /// <summary>
    /// Averages the positions of the entries that exist. Missing ones are left out of both the sum
    /// and the divisor, so x positions 0 and 4 with a null between them give 2; with nothing to
    /// average the result is zero.
    /// </summary>
    public static Vector3 CalculateCentralPoint(IReadOnlyList<Transform?>? transforms)
    {
        if (transforms is null || transforms.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var t in transforms)
        {
            if (t.IsNull()) continue;
            sum += t!.Position;
            n++;
        }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    // ---- end of frame ----

    /// <summary>A routine for its starter: waits for the end of the current frame, then calls back once.</summary>
    public static IEnumerator CallInEndOfFrame(Action? callback)
    {
        // An iterator body runs only when it is advanced, so calling the method without starting
        // the routine never reaches the callback.
        yield return new WaitForEndOfFrame();
        callback?.Invoke();
    }

    // ---- angles and geometry ----

    public static Vector2 Rotate(Vector2 point, Vector2 anchor, float angle)
    {
        float a = angle * Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        // The offset from the anchor is turned and the anchor added back, counter-clockwise for a
        // positive angle with y up: (2, 0) about (1, 0) by 90 degrees lands on (1, 1).
        var d = point - anchor;
        return new Vector2(d.X * cos - d.Y * sin, d.Y * cos + d.X * sin) + anchor;
    }

    /// <summary>
    /// Brings a finite angle into 0 to under 360. Truncate drops whole turns towards zero, so -450
    /// becomes -90 and the next step makes it 270.
    /// </summary>
    public static float NormalizeAngle(float angle)
    {
        if (angle < 0f || angle >= 360f) angle -= 360f * MathF.Truncate(angle / 360f);
        if (angle < 0f) angle += 360f;
        // A tiny negative angle such as -0.000001 rounds to exactly 360 when a turn is added; this
        // turns it into 0 and keeps the upper limit exclusive.
        return angle >= 360f ? angle - 360f : angle;
    }

    /// <summary>
    /// Direction of the vector measured from the positive x axis. Atan2 gives -180 to 180, and the
    /// negative half is moved up a turn: (0, -1) gives 270 instead of -90.
    /// </summary>
    public static float PositiveAngleDegree(Vector2 v)
    {
        float a = MathF.Atan2(v.Y, v.X) * Rad2Deg;
        return a < 0f ? a + 360f : a;
    }

    public static float PositiveAngleDegree(Vector2 v1, Vector2 v2) => PositiveAngleDegree(v2 - v1);

    /// <summary>
    /// The range runs upwards from min to max, ends included, and may pass through 0. For 10
    /// between 350 and 20, max becomes 380 and target 370, so the answer is true. Swapping min and
    /// max asks about the other part of the circle.
    /// </summary>
    public static bool IsAngleBetweenAngles(float target, float min, float max)
    {
        target = NormalizeAngle(target);
        min = NormalizeAngle(min);
        max = NormalizeAngle(max);
        if (max < min) max += 360f;
        if (target < min) target += 360f;
        return min <= target && target <= max;
    }

    /// <summary>
    /// Measures the turn from the direction first-second to the direction first-target; up to half
    /// a turn counts as left, with y up. From (0, 0) towards (1, 0), the point (0, 1) gives 90 and
    /// is left, while (0, -1) gives 270 and is not. Differences of exactly 0 or 180, on the line
    /// itself, count as left.
    /// </summary>
    public static bool IsLeftPoint(Vector2 target, Vector2 first, Vector2 second)
    {
        float d = PositiveAngleDegree(target - first) - PositiveAngleDegree(second - first);
        if (d < 0f) d += 360f;
        return d <= 180f;
    }

    public static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>The width of the collider's bounds (the height is not consulted); 0 for no collider.</summary>
    public static float ColliderOffset(Collider2D? collider) => collider.IsNull() ? 0f : collider!.Bounds.Size.X;

    /// <summary>
    /// Ignores z and compares squares, which spares the square root; a distance equal to the
    /// precision still counts as the same.
    /// </summary>
    public static bool Same(Vector3 a, Vector2 b, float precision)
        => Vector2.DistanceSquared(new Vector2(a.X, a.Y), b) <= precision * precision;

    /// <summary>Rounds up to a multiple of the step.</summary>
    public static float RoundToValue(float value, float step) => MathF.Ceiling(value / step) * step;

    /// <summary>
    /// On false both roots are -1, which can also be a real root, so callers must check the result
    /// and not the values.
    /// </summary>
    public static bool SolveQuadraticEquation(float a, float b, float c, out float minRoot, out float maxRoot)
    {
        minRoot = -1f;
        maxRoot = -1f;
        // Without a square term the equation is linear, and its one root goes into both outputs;
        // dividing by a below would fail here.
        if (MathUtil.Approximately(a, 0f))
        {
            if (MathUtil.Approximately(b, 0f)) return false;
            minRoot = maxRoot = -c / b;
            return true;
        }
        float disc = b * b - 4f * a * c;
        if (disc < 0f) return false;
        float d = MathF.Sqrt(disc);
        float r1 = (-b - d) * 0.5f / a;
        float r2 = (d - b) * 0.5f / a;
        // A negative a reverses the order of r1 and r2, so the roots are sorted here. For 1, -3, 2
        // they are 1 and 2; a double root gives two equal values.
        maxRoot = MathF.Max(r1, r2);
        minRoot = MathF.Min(r1, r2);
        return true;
    }

    /// <summary>
    /// The centre of the triangle's inscribed circle (where a picture triangle is placed), z from the first point: the
    /// corners weighted by the lengths of the sides opposite them. Intersecting two angle bisectors instead loses the
    /// point when a bisector is near vertical (its slope overflows), which put picture triangles far from their shapes.
    /// Coincident points give the first point, so the result is always finite.
    /// </summary>
    public static Vector3 CircumCirclePoint(Vector3 v0, Vector3 v1, Vector3 v2)
    {
        // Offsets from the first corner keep the sums small wherever the triangle sits.
        var d1 = new Vector2(v1.X - v0.X, v1.Y - v0.Y);
        var d2 = new Vector2(v2.X - v0.X, v2.Y - v0.Y);
        // Each length belongs to the side opposite a corner: a to v0, b to v1, c to v2. The first
        // corner's offset is zero, so a appears only in the sum.
        float a = (d2 - d1).Length(), b = d2.Length(), c = d1.Length();
        float sum = a + b + c;
        // Written as a negated comparison so that NaN is caught too, along with coincident points
        // and overflowing lengths.
        if (!(sum > 0f) || !float.IsFinite(sum)) return v0;
        // For (0, 0), (4, 0), (0, 3) the lengths are 5, 3 and 4, and the centre is (12, 12) / 12 =
        // (1, 1).
        var p = (d1 * b + d2 * c) / sum;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) ? new Vector3(v0.X + p.X, v0.Y + p.Y, v0.Z) : v0;
    }

    /// <summary>Whether the point lies on the segment from start to end (within a small tolerance).</summary>
    public static bool IsPointOnRay(Vector2 point, Vector2 start, Vector2 end, float tolerance = 1e-4f)
    {
        var d = end - start;
        float len2 = d.LengthSquared();
        // A segment of no length is treated as a single point, which also avoids dividing by zero
        // below.
        if (len2 <= 0f) return Vector2.DistanceSquared(point, start) <= tolerance * tolerance;
        float t = Vector2.Dot(point - start, d) / len2;
        // t is the share of the way from start to end where the point projects. The tolerance
        // works only sideways: a point just past an end is refused however close it is.
        if (t < 0f || t > 1f) return false;
        return Vector2.DistanceSquared(start + d * t, point) <= tolerance * tolerance;
    }

    /// <summary>Segment against segment; the crossing point when they cross.</summary>
    public static bool IsLinesIntersect(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, out Vector2 intersection)
    {
        intersection = Vector2.Zero;
        var r = a2 - a1;
        var s = b2 - b1;
        float denom = r.X * s.Y - r.Y * s.X;
        // The cross product is near zero for parallel or zero-length segments, so segments
        // overlapping on one line also report no crossing.
        if (MathF.Abs(denom) < 1e-12f) return false;
        var q = b1 - a1;
        // t and u are the shares along the first and second segment, and both must lie in 0 to 1,
        // so touching ends count. (0, 0)-(2, 2) and (0, 2)-(2, 0) give 0.5 for both and cross at
        // (1, 1).
        float t = (q.X * s.Y - q.Y * s.X) / denom;
        float u = (q.X * r.Y - q.Y * r.X) / denom;
        if (t < 0f || t > 1f || u < 0f || u > 1f) return false;
        intersection = a1 + r * t;
        return true;
    }

    /// <summary>Segment against circle: how many of the segment's crossings with the circle exist, and where.</summary>
    public static IntersectStatus IntersectsWithCircle(Vector2 start, Vector2 end, Vector2 centre, float radius, out Vector2 first, out Vector2 second)
    {
        first = second = Vector2.Zero;
        var d = end - start;
        var f = start - centre;
        float a = Vector2.Dot(d, d);
        if (a <= 0f) return IntersectStatus.None;
        float b = 2f * Vector2.Dot(f, d);
        float c = Vector2.Dot(f, f) - radius * radius;
        // Putting start + d * t into the circle's equation gives a quadratic in t. From (-2, 0) to
        // (2, 0) with radius 1 at the origin, a = 16, b = -16, c = 3, so t is 0.25 and 0.75.
        float disc = b * b - 4f * a * c;
        if (disc < 0f) return IntersectStatus.None;
        float sq = MathF.Sqrt(disc);
        float t1 = (-b - sq) / (2f * a), t2 = (-b + sq) / (2f * a);
        bool in1 = t1 >= 0f && t1 <= 1f, in2 = t2 >= 0f && t2 <= 1f;
        // t1 is never above t2, so first is the crossing nearer the start. A segment that just
        // touches gives Both with equal points; one wholly inside the circle gives None.
        if (in1 && in2) { first = start + d * t1; second = start + d * t2; return IntersectStatus.Both; }
        if (in1) { first = start + d * t1; return IntersectStatus.OnePoint; }
        if (in2) { first = start + d * t2; return IntersectStatus.OnePoint; }
        return IntersectStatus.None;
    }

    // ---- time texts ----

    public static string ToTotalMMSS(TimeSpan span, string mask)
    {
        if (span <= TimeSpan.Zero) return Format(mask, 0, 0);
        // Hours are folded into the minutes: 1:05:07 gives 65 and 7.
        return Format(mask, (int)span.TotalMinutes, span.Seconds);
    }

    /// <summary>
    /// Days are folded into the hours, so 1 day and 2 hours shows 26; zero and negative spans show
    /// zeros.
    /// </summary>
    public static string ToTotalHHMMSS(TimeSpan span, string mask)
    {
        if (span <= TimeSpan.Zero) return Format(mask, 0, 0, 0);
        return Format(mask, (int)span.TotalHours, span.Minutes, span.Seconds);
    }

    /// <summary>
    /// Seconds are cut off, not rounded, so the last 59 seconds of a countdown already show zeros.
    /// </summary>
    public static string ToTotalHHMM(TimeSpan span, string mask)
    {
        if (span <= TimeSpan.Zero) return Format(mask, 0, 0);
        return Format(mask, (int)span.TotalHours, span.Minutes);
    }

    /// <summary>
    /// A mask with broken or surplus placeholders is returned as it stands instead of throwing. The
    /// mask must not be null, since only FormatException is caught.
    /// </summary>
    private static string Format(string mask, params object[] values)
    {
        try { return string.Format(CultureInfo.InvariantCulture, mask, values); }
        catch (FormatException) { return mask; }
    }

    // ---- debug drawing ----

    public static void DrawCircle(Vector3 centre, float radius, int segmentsCount, Color color, bool shouldDrawRadius = false, float duration = 0f)
    {
        // The local copy sends the whole circle to one receiver even if the property changes
        // meanwhile.
        var sink = DebugLineSink;
        if (sink is null || segmentsCount <= 0) return;
        Vector3 Point(int i)
        {
            // Sine for x and cosine for y start the circle at the top and run clockwise with y up;
            // four segments give top, right, bottom, left.
            float a = 2f * MathF.PI * i / segmentsCount;
            return centre + new Vector3(MathF.Sin(a) * radius, MathF.Cos(a) * radius, 0f);
        }
        float d = duration > 0f ? duration : 0f;
        // The remainder joins the last segment back to point 0.
        for (int i = 0; i < segmentsCount; i++) sink(Point(i), Point((i + 1) % segmentsCount), color, d);
        if (shouldDrawRadius) sink(centre, Point(0), color, d);
    }

    public static void DrawArrow(Vector3 from, Vector3 to, Color color, float arrowHeadAngle = 20f, float arrowHeadLength = 0.25f)
    {
        var sink = DebugLineSink;
        if (sink is null) return;
        sink(from, to, color, 0f);
        var dir = to - from;
        // Adding half a turn points back along the shaft, so the two head strokes leave the tip at
        // arrowHeadAngle on either side of it.
        float baseAngle = MathF.Atan2(dir.Y, dir.X) + MathF.PI;
        float len = arrowHeadLength * MathF.Sqrt(2f);
        foreach (float sign in stackalloc float[] { 1f, -1f })
        {
            float a = baseAngle + sign * arrowHeadAngle * Deg2Rad;
            sink(to, to + new Vector3(MathF.Cos(a) * len, MathF.Sin(a) * len, 0f), color, 0f);
        }
    }

    /// <summary>
    /// The size is half the cross's width, since each stroke runs from -size to size around the
    /// position.
    /// </summary>
    public static void DrawCross(Vector3 position, float size, float duration, Color color)
    {
        var sink = DebugLineSink;
        if (sink is null) return;
        sink(position + new Vector3(-size, -size, 0f), position + new Vector3(size, size, 0f), color, duration);
        sink(position + new Vector3(-size, size, 0f), position + new Vector3(size, -size, 0f), color, duration);
    }

    // ---- other members ----

    public static T? Find<T>(T[]? array, Predicate<T> predicate)
    {
        // No match gives the type's default, which for value types can equal a real element;
        // Contains tells the two apart.
        if (array is null) return default;
        foreach (var e in array) if (predicate(e)) return e;
        return default;
    }

    public static bool Contains<T>(IReadOnlyList<T>? list, Predicate<T> predicate)
    {
        if (list is null) return false;
        for (int i = 0; i < list.Count; i++) if (predicate(list[i])) return true;
        return false;
    }

    public static void Clear(StringBuilder? builder) => builder?.Clear();

    /// <summary>A new curve from (0, 0) to (1, 1) with flat tangents.</summary>
    public static AnimationCurve DefaultLinearCurve => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    /// <summary>
    /// Reads the number in the first brackets: "items[3].cells[7]" gives 3. A null path or one
    /// without a proper bracket pair gives 0, not defaultValue, which is only handed to ParseInt
    /// for the text between the brackets.
    /// </summary>
    public static int FirstElementIndex(string? path, int defaultValue)
    {
        if (path is null) return 0;
        int open = path.IndexOf('['), close = path.IndexOf(']');
        if (open < 0 || open >= close) return 0;
        return path.Substring(open + 1, close - open - 1).ParseInt(defaultValue);
    }

    /// <summary>
    /// Same rules, but searching from the end, so "items[3].cells[7]" gives 7.
    /// </summary>
    public static int LastELementIndex(string? path, int defaultValue)
    {
        if (path is null) return 0;
        int open = path.LastIndexOf('['), close = path.LastIndexOf(']');
        if (open < 0 || open >= close) return 0;
        return path.Substring(open + 1, close - open - 1).ParseInt(defaultValue);
    }

    public static bool IsIpad => false;

    public static bool IsMonobrowDevice => isMonobrowDevice ??= false;
}

