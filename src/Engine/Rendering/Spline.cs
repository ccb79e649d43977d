using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// A chain of cubic curve pieces through control points, in its shape's own space. Between point i and point i + 1 the
/// curve runs from p(i) with the control p(i) + right(i) to p(i + 1) with the control p(i + 1) + left(i + 1). Every
/// change that alters a point moves <see cref="Version"/>, so whoever draws it rebuilds only when something changed;
/// writing a value a point already has changes nothing. Index arguments out of range read as zero and write nothing.
/// </summary>
[Serializable]
public sealed class Spline
{
    private List<SplinePoint> points = new();
    private bool isOpenEnded = true;
    private long version;

    /// <summary>Moves on every change of a point, of the point count or of <see cref="IsOpenEnded"/>.</summary>
    public long Version => version;

    /// <summary>Open: a curve from the first point to the last. Closed: the last point joins the first and the inside is filled.</summary>
    public bool IsOpenEnded
    {
        get => isOpenEnded;
        set
        {
            if (isOpenEnded == value) return;
            isOpenEnded = value;
            version++;
        }
    }

    public int PointCount => points.Count;

    public int GetPointCount() => points.Count;

    public void Clear()
    {
        if (points.Count == 0) return;
        points.Clear();
        version++;
    }

    /// <summary>Inserts a continuous point of height 1 with zero tangents; an index past the end appends.</summary>
    public void InsertPointAt(int index, Vector3 position)
    {
        index = Math.Clamp(index, 0, points.Count);
        points.Insert(index, new SplinePoint(position));
        version++;
    }

    public void RemovePointAt(int index)
    {
        if ((uint)index >= (uint)points.Count) return;
        points.RemoveAt(index);
        version++;
    }

    public SplinePoint GetPoint(int index) => (uint)index < (uint)points.Count ? points[index] : default;

    public Vector3 GetPosition(int index) => GetPoint(index).Position;

    public Vector3 GetLeftTangent(int index) => GetPoint(index).LeftTangent;

    public Vector3 GetRightTangent(int index) => GetPoint(index).RightTangent;

    public ShapeTangentMode GetTangentMode(int index) => GetPoint(index).Mode;

    public float GetHeight(int index) => GetPoint(index).Height;

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)points.Count || points[index].Position == position) return;
        var p = points[index];
        p.Position = position;
        Store(index, p);
    }

    public void SetLeftTangent(int index, Vector3 tangent)
    {
        if ((uint)index >= (uint)points.Count || points[index].LeftTangent == tangent) return;
        var p = points[index];
        p.LeftTangent = tangent;
        Store(index, p);
    }

    public void SetRightTangent(int index, Vector3 tangent)
    {
        if ((uint)index >= (uint)points.Count || points[index].RightTangent == tangent) return;
        var p = points[index];
        p.RightTangent = tangent;
        Store(index, p);
    }

    public void SetTangentMode(int index, ShapeTangentMode mode)
    {
        if ((uint)index >= (uint)points.Count || points[index].Mode == mode) return;
        var p = points[index];
        p.Mode = mode;
        Store(index, p);
    }

    public void SetHeight(int index, float height)
    {
        if ((uint)index >= (uint)points.Count || points[index].Height.Equals(height)) return;
        var p = points[index];
        p.Height = height;
        Store(index, p);
    }

    /// <summary>The point of piece <paramref name="index"/> (from point index to the next) at t in 0..1.</summary>
    public Vector3 Evaluate(int index, float t)
    {
        int n = points.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1 || (uint)index >= (uint)n) return points[Math.Clamp(index, 0, n - 1)].Position;
        var a = points[index];
        var b = points[(index + 1) % n];
        float u = 1f - t;
        var c0 = a.Position;
        var c1 = a.Position + a.RightTangent;
        var c2 = b.Position + b.LeftTangent;
        var c3 = b.Position;
        return u * u * u * c0 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * c3;
    }

    private void Store(int index, SplinePoint p)
    {
        points[index] = p;
        version++;
    }
}
