namespace Prismfall.Engine.Animation;

/// <summary>Which sides of a key use their authored weight (the others use the Hermite third).</summary>
public enum WeightedMode
{
    None = 0,
    In = 1,
    Out = 2,
    Both = 3,
}

/// <summary>
/// One key of a curve. Public fields so JSON and cloning copy it. A tangent of positive or negative infinity
/// makes the segment on that side constant (a step). Weights are read only on the sides <see cref="WeightedMode"/> names.
/// </summary>
[Serializable]
public struct Keyframe
{
    public const float DefaultWeight = 1f / 3f;

    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;
    public float InWeight;
    public float OutWeight;
    public WeightedMode WeightedMode;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
        InWeight = DefaultWeight;
        OutWeight = DefaultWeight;
        WeightedMode = WeightedMode.None;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
        : this(time, value, inTangent, outTangent)
    {
        InWeight = inWeight;
        OutWeight = outWeight;
        WeightedMode = WeightedMode.Both;
    }
}

/// <summary>
/// A curve of keys evaluated piecewise: cubic Hermite between two keys from the out tangent of the left key and the
/// in tangent of the right one; a side that is weighted turns the segment into a cubic Bezier in (time, value) whose
/// control point lies at that weight's fraction of the segment along the tangent. Outside the key range the curve holds
/// the first or last value. Keys are expected in time order (<see cref="AddKey(Keyframe)"/> keeps them so).
/// Evaluation allocates nothing.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] Keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => Keys = keys ?? Array.Empty<Keyframe>();

    public int Length => Keys?.Length ?? 0;

    public Keyframe this[int index] => Keys[index];

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Inserts a key in time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var keys = Keys ?? Array.Empty<Keyframe>();
        int i = 0;
        while (i < keys.Length && keys[i].Time <= key.Time) i++;
        var next = new Keyframe[keys.Length + 1];
        Array.Copy(keys, 0, next, 0, i);
        next[i] = key;
        Array.Copy(keys, i, next, i + 1, keys.Length - i);
        Keys = next;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => Length == 0 ? 0f : Keys[^1].Time;

    public float StartTime => Length == 0 ? 0f : Keys[0].Time;

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys is null || keys.Length == 0) return 0f;
        if (keys.Length == 1 || float.IsNaN(time) || time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;

        // Last key with Time <= time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return EvaluateSegment(in keys[lo], in keys[lo + 1], time);
    }

    internal static float EvaluateSegment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float m0 = a.OutTangent, m1 = b.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1) || float.IsNaN(m0) || float.IsNaN(m1)) return a.Value;

        bool outWeighted = (a.WeightedMode & WeightedMode.Out) != 0;
        bool inWeighted = (b.WeightedMode & WeightedMode.In) != 0;
        if (!outWeighted && !inWeighted)
        {
            float s = (time - a.Time) / dt;
            float s2 = s * s, s3 = s2 * s;
            float h00 = 2f * s3 - 3f * s2 + 1f;
            float h10 = s3 - 2f * s2 + s;
            float h01 = -2f * s3 + 3f * s2;
            float h11 = s3 - s2;
            return h00 * a.Value + h10 * dt * m0 + h01 * b.Value + h11 * dt * m1;
        }

        float w0 = outWeighted ? a.OutWeight : Keyframe.DefaultWeight;
        float w1 = inWeighted ? b.InWeight : Keyframe.DefaultWeight;
        return EvaluateBezier(a.Time, a.Value, m0, w0, b.Time, b.Value, m1, w1, time);
    }

    /// <summary>
    /// Weighted segment: Bezier control points at (t0 + w0·dt, v0 + w0·dt·m0) and (t1 − w1·dt, v1 − w1·dt·m1).
    /// The curve parameter for the asked time is found by Newton steps guarded by bisection.
    /// </summary>
    private static float EvaluateBezier(float t0, float v0, float m0, float w0, float t1, float v1, float m1, float w1, float time)
    {
        float dt = t1 - t0;
        // Normalised time axis 0..1: control x at w0 and 1 - w1.
        float x1 = Math.Clamp(w0, 0f, 1f), x2 = 1f - Math.Clamp(w1, 0f, 1f);
        float y0 = v0, y1 = v0 + w0 * dt * m0, y2 = v1 - w1 * dt * m1, y3 = v1;
        float x = (time - t0) / dt;

        float u = x, lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float bx = BezierX(x1, x2, u) - x;
            if (MathF.Abs(bx) < 1e-6f) break;
            if (bx > 0f) hi = u; else lo = u;
            float d = BezierDx(x1, x2, u);
            float next = d > 1e-6f ? u - bx / d : 0.5f * (lo + hi);
            u = next <= lo || next >= hi ? 0.5f * (lo + hi) : next;
        }
        float iu = 1f - u;
        return iu * iu * iu * y0 + 3f * iu * iu * u * y1 + 3f * iu * u * u * y2 + u * u * u * y3;
    }

    private static float BezierX(float x1, float x2, float u)
    {
        float iu = 1f - u;
        return 3f * iu * iu * u * x1 + 3f * iu * u * u * x2 + u * u * u;
    }

    private static float BezierDx(float x1, float x2, float u)
    {
        float iu = 1f - u;
        return 3f * iu * iu * x1 + 6f * iu * u * (x2 - x1) + 3f * u * u * (1f - x2);
    }

    /// <summary>A deep copy (the key array is not shared).</summary>
    public AnimationCurve Clone() => new((Keyframe[])(Keys ?? Array.Empty<Keyframe>()).Clone());
}
