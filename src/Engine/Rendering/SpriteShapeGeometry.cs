/*
 * Turns a spline into vertex and index lists for an edge strip and a fill, working in the spline's
 * own XY plane. Build drives it in a fixed order: SampleCurve fills the samples list, AddEdge cuts
 * that list into runs for AddRun, and for a closed shape AddFill copies the outline into
 * FillVertices, which Triangulate then indexes. The bounds come last, because they are grown from
 * the finished vertices. The result lists are reused, so the next Build overwrites what a caller
 * read from them.
 */
using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// The triangles of a sprite shape in its own space: the spline sampled into straight steps, an edge strip along them
/// (split at broken points, smooth through continuous ones) and, for a closed spline, the inside cut by ear clipping.
/// Lists are kept between builds, so a shape that changes every frame allocates nothing once they have grown.
/// </summary>
internal sealed class SpriteShapeGeometry
{
    private struct Sample
    {
        public Vector3 Position;
        public float Height;
        /// <summary>
        /// Distance along the sampled curve from the first sample, measured in XY; AddRun turns it
        /// into u.
        /// </summary>
        public float Run;
        public bool IsCorner;
    }

    private readonly List<Sample> samples = new();
    /// <summary>
    /// Indices into FillVertices of the outline still to be cut; Triangulate shrinks it ear by ear.
    /// </summary>
    private readonly List<int> polygon = new();

    public readonly List<DrawVertex> EdgeVertices = new();
    public readonly List<int> EdgeIndices = new();
    public readonly List<DrawVertex> FillVertices = new();
    public readonly List<int> FillIndices = new();
    public Bounds LocalBounds;

    public void Build(Spline spline, float edgeHeight, float edgeTile, float fillTile, int detail, Color32 edgeColor, Color32 fillColor)
    {
        // Cleared before the early return, so a spline of fewer than two points leaves empty lists
        // instead of the previous shape.
        EdgeVertices.Clear();
        EdgeIndices.Clear();
        FillVertices.Clear();
        FillIndices.Clear();
        samples.Clear();
        LocalBounds = default;
        int n = spline.PointCount;
        if (n < 2) return;
        // Two points enclose no area, so a closed spline with two is sampled as an open one.
        bool closed = !spline.IsOpenEnded && n >= 3;
        SampleCurve(spline, closed, Math.Max(1, detail));
        // SampleCurve never marks point 0 as a corner, so its tangent mode is passed on here, as
        // whether the strip's two ends share a direction.
        AddEdge(edgeHeight, edgeTile, closed && spline.GetTangentMode(0) == ShapeTangentMode.Continuous, edgeColor);
        if (closed) AddFill(fillTile, fillColor);

        bool first = true;
        foreach (var v in EdgeVertices) Grow(ref first, v.Position);
        foreach (var v in FillVertices) Grow(ref first, v.Position);
    }

    private void Grow(ref bool first, Vector3 p)
    {
        // The first vertex seeds the box, so a shape far from the origin does not get a box
        // reaching back to it.
        if (first)
        {
            LocalBounds = new Bounds(p, Vector3.Zero);
            first = false;
        }
        else LocalBounds.Encapsulate(p);
    }

    private void SampleCurve(Spline spline, bool closed, int detail)
    {
        int n = spline.PointCount;
        int pieces = closed ? n : n - 1;
        float run = 0f;
        for (int i = 0; i < pieces; i++)
        {
            float h0 = spline.GetHeight(i), h1 = spline.GetHeight((i + 1) % n);
            // Later pieces skip k = 0, which would repeat the previous piece's end. A closed
            // spline of 4 points at detail 12 gives 4 * 12 + 1 = 49 samples, the last one back on
            // the first point.
            for (int k = i == 0 ? 0 : 1; k <= detail; k++)
            {
                float t = k / (float)detail;
                var p = spline.Evaluate(i, t);
                if (samples.Count > 0) run += Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(samples[^1].Position.X, samples[^1].Position.Y));
                int joint = (i + 1) % n;
                samples.Add(new Sample
                {
                    Position = p,
                    // Eased between the two points, so a raised point swells the edge smoothly rather than in a kink.
                    Height = MathUtil.LerpUnclamped(h0, h1, t * t * (3f - 2f * t)),
                    Run = run,
                    IsCorner = k == detail && i < pieces - 1 && spline.GetTangentMode(joint) == ShapeTangentMode.Broken,
                });
            }
        }
    }

    private void AddEdge(float edgeHeight, float edgeTile, bool wraps, Color32 color)
    {
        int count = samples.Count;
        float total = samples[^1].Run;
        // A curve without length has no direction to widen across, and total is a divisor for u in
        // AddRun.
        if (total <= 1e-6f) return;
        int start = 0;
        for (int j = 1; j < count; j++)
        {
            if (!samples[j].IsCorner && j < count - 1) continue;
            AddRun(start, j, edgeHeight, edgeTile, total, wraps, color);
            // The corner sample ends one run and starts the next, so it gets two vertex pairs,
            // each square to its own side. With 25 samples and a corner at 12, the runs are 0..12
            // and 12..24.
            start = j;
        }
    }

    // One unbroken piece of the edge from sample a to sample b (both included).
    private void AddRun(int a, int b, float edgeHeight, float edgeTile, float total, bool wraps, Color32 color)
    {
        int count = samples.Count;
        int baseIndex = EdgeVertices.Count;
        for (int j = a; j <= b; j++)
        {
            var p = samples[j].Position;
            // The first and last samples of a closed curve coincide, so the neighbours across the
            // seam are count - 2 and 1. Without wraps, a run's end takes its direction from its
            // one inner neighbour.
            Vector3? prev = j > a ? samples[j - 1].Position : wraps && j == 0 ? samples[count - 2].Position : null;
            Vector3? next = j < b ? samples[j + 1].Position : wraps && j == count - 1 ? samples[1].Position : null;
            var dir = Direction(prev, p) + Direction(p, next);
            // The sum vanishes where the curve doubles straight back or the samples coincide;
            // normalizing it would give NaN.
            if (dir.LengthSquared() < 1e-10f) dir = Vector2.UnitX;
            dir = Vector2.Normalize(dir);
            var normal = new Vector3(-dir.Y, dir.X, 0f);
            float half = MathF.Max(0f, edgeHeight * samples[j].Height * 0.5f);
            float u = edgeTile > 0f ? samples[j].Run / edgeTile : samples[j].Run / total;
            EdgeVertices.Add(new DrawVertex(p - normal * half, new Vector2(u, 0f), color));
            EdgeVertices.Add(new DrawVertex(p + normal * half, new Vector2(u, 1f), color));
        }
        for (int j = 0; j < b - a; j++)
        {
            // Each sample owns two vertices, right then left, so a step joins v and v + 1 to v + 2
            // and v + 3. A run of 12 steps has 26 vertices and 72 indices.
            int v = baseIndex + j * 2;
            EdgeIndices.Add(v); EdgeIndices.Add(v + 1); EdgeIndices.Add(v + 3);
            EdgeIndices.Add(v); EdgeIndices.Add(v + 3); EdgeIndices.Add(v + 2);
        }
    }

    private static Vector2 Direction(Vector3? from, Vector3? to)
    {
        if (from is not { } f || to is not { } t) return Vector2.Zero;
        var d = new Vector2(t.X - f.X, t.Y - f.Y);
        float l = d.Length();
        return l > 1e-6f ? d / l : Vector2.Zero;
    }

    private void AddFill(float fillTile, Color32 color)
    {
        // The closed curve's last sample is its first point again.
        int count = samples.Count - 1;
        if (count < 3) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            var p = new Vector2(samples[i].Position.X, samples[i].Position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // The floor keeps the stretched uv from dividing by zero when the outline is flat along an
        // axis.
        var size = Vector2.Max(max - min, new Vector2(1e-6f));
        for (int i = 0; i < count; i++)
        {
            var p = samples[i].Position;
            var uv = fillTile > 0f ? new Vector2(p.X, p.Y) / fillTile : (new Vector2(p.X, p.Y) - min) / size;
            FillVertices.Add(new DrawVertex(p, uv, color));
        }
        Triangulate(count);
    }

    // Ear clipping over the fill's vertices, whichever way round the curve runs.
    private void Triangulate(int count)
    {
        polygon.Clear();
        float area = 0f;
        for (int i = 0; i < count; i++)
        {
            var a = FillVertices[i].Position;
            var b = FillVertices[(i + 1) % count].Position;
            // Shoelace sum, twice the signed area: positive when the outline runs
            // counter-clockwise. A clockwise outline is listed backwards below, since IsEar takes
            // a left turn as convex.
            area += a.X * b.Y - b.X * a.Y;
        }
        for (int i = 0; i < count; i++) polygon.Add(area >= 0f ? i : count - 1 - i);

        // Bounds the search when no ear can be found, as a self-crossing outline may cause;
        // triangles already cut stay. A full cut of 48 vertices yields 46 triangles.
        int guard = count * count;
        int at = 0;
        while (polygon.Count > 3 && guard-- > 0)
        {
            int m = polygon.Count;
            int i0 = polygon[(at + m - 1) % m], i1 = polygon[at % m], i2 = polygon[(at + 1) % m];
            if (IsEar(i0, i1, i2))
            {
                FillIndices.Add(i0); FillIndices.Add(i1); FillIndices.Add(i2);
                polygon.RemoveAt(at % m);
                // Steps back because removing an ear changes the corner before it, which may now
                // be an ear itself.
                at = Math.Max(0, at - 1);
            }
            else at = (at + 1) % m;
        }
        if (polygon.Count == 3) { FillIndices.Add(polygon[0]); FillIndices.Add(polygon[1]); FillIndices.Add(polygon[2]); }
    }

    private bool IsEar(int i0, int i1, int i2)
    {
        var a = P(i0); var b = P(i1); var c = P(i2);
        // Rejects inward corners and straight ones, whose triangle would have no area.
        if (Cross(b - a, c - b) <= 0f) return false;
        foreach (int j in polygon)
        {
            if (j == i0 || j == i1 || j == i2) continue;
            var p = P(j);
            // A vertex on the triangle's border counts as inside and blocks the ear.
            if (Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f) return false;
        }
        return true;
    }

    private Vector2 P(int i) => new(FillVertices[i].Position.X, FillVertices[i].Position.Y);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
