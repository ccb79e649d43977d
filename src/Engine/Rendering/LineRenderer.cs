/*
 * Draws ribbons in the XY plane from a list of points, either a polyline the caller sets or a
 * trail recorded from an object's movement. Both renderers put their points in world space and
 * pass them to the shared strip builder, along with a small style struct that reads width and
 * colour back from the renderer. The builder measures the path, then writes two vertices per point
 * and two triangles per segment into the render context. The trail records and expires points in
 * LateUpdate, and Emit only reads what is stored. Both pad their bounds by the builder's reach,
 * which has to match its corner limit.
 */
using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>Builds a flat strip along points: width and colour by the fraction of the length, uv.x along, uv.y across.</summary>
internal static class StripBuilder
{
    /// <summary>Widths and colours come from <paramref name="widthAt"/>/<paramref name="colorAt"/> at t in 0..1.</summary>
    public static void Add<TStyle>(RenderContext ctx, ReadOnlySpan<Vector3> points, bool loop, in TStyle style, Material material,
        Texture? texture, in DrawKeys keys, object source) where TStyle : struct, IStripStyle
    {
        int n = points.Length;
        if (n < 2) return;
        // Lengths are measured in XY only, so points that differ just in z count as coincident. A
        // path with no length emits nothing, which also keeps the division by total below from
        // hitting zero.
        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector2.Distance(points[i].AsVector2(), points[i - 1].AsVector2());
        if (loop) total += Vector2.Distance(points[0].AsVector2(), points[n - 1].AsVector2());
        if (total <= 1e-6f) return;

        // A loop visits its first point again at the end, so the seam has one vertex pair at t = 0
        // and another at t = 1. Four looped points give count 5, hence 10 vertices and 24 indices.
        int count = loop ? n + 1 : n;
        var v = ctx.AddTriangles(material, texture, count * 2, (count - 1) * 6, keys, source, out var idx);
        float run = 0f;
        for (int i = 0; i < count; i++)
        {
            var p = points[i % n];
            if (i > 0) run += Vector2.Distance(p.AsVector2(), points[(i - 1) % n].AsVector2());
            float t = run / total;
            // Directions into and out of the point. A loop wraps round: the first visit looks back
            // to the last point, and the closing visit looks ahead to points[1]. An open strip has
            // zero on the missing side, so its ends follow their only segment.
            Vector2 dirIn = i > 0 ? Dir(points[(i - 1) % n], p) : loop ? Dir(points[n - 1], p) : Vector2.Zero;
            Vector2 dirOut = i < count - 1 ? Dir(p, points[(i + 1) % n]) : loop ? Dir(p, points[1 % n]) : Vector2.Zero;
            var tangent = dirIn + dirOut;
            // The two directions cancel when the path doubles straight back, so the outgoing one
            // is used alone. If coincident neighbours leave both at zero, the X axis stands in and
            // nothing is normalised from zero.
            if (tangent.LengthSquared() < 1e-8f) tangent = dirOut != Vector2.Zero ? dirOut : dirIn;
            tangent = tangent.LengthSquared() > 0 ? Vector2.Normalize(tangent) : Vector2.UnitX;
            var normal = new Vector2(-tangent.Y, tangent.X);
            // Miter: keep the strip's width on both sides of a corner, but never spike on sharp turns.
            float miter = 1f;
            var reference = dirOut != Vector2.Zero ? dirOut : dirIn;
            if (reference != Vector2.Zero)
            {
                // d is the cosine between the corner's normal and the segment's normal. A
                // right-angle turn has d = 0.707 and widens the strip by 1.414; from d = 0.5 down
                // (a 120 degree turn or sharper) the factor stays at 2. The 0.25 floor keeps the
                // divisor positive.
                float d = Vector2.Dot(normal, new Vector2(-reference.Y, reference.X));
                miter = MathF.Min(1f / MathF.Max(d, 0.25f), 2f);
            }
            float half = style.WidthAt(t) * 0.5f * miter;
            var c = Color32.FromColor(style.ColorAt(t));
            var off = new Vector3(normal * half, 0f);
            // The normal is the tangent turned a quarter counter-clockwise, so with a positive
            // width on a path going right the even vertex lies below the point and the odd one
            // above. The index loop relies on this pairing.
            v[i * 2] = new DrawVertex(p - off, new Vector2(t, 0f), c);
            v[i * 2 + 1] = new DrawVertex(p + off, new Vector2(t, 1f), c);
        }
        for (int i = 0; i < count - 1; i++)
        {
            // Each segment is a quad split along the diagonal from a to a + 3, with both triangles
            // wound the same way. The first segment gives 0, 1, 3 and 0, 3, 2.
            int a = i * 2;
            idx[i * 6] = a; idx[i * 6 + 1] = a + 1; idx[i * 6 + 2] = a + 3;
            idx[i * 6 + 3] = a; idx[i * 6 + 4] = a + 3; idx[i * 6 + 5] = a + 2;
        }
    }

    /// <summary>
    /// How far the strip's edges can lie from its points: half the widest width, twice over at a mitred corner.
    /// </summary>
    public static Vector3 Reach(float startWidth, float endWidth, float multiplier)
    {
        // Half the width times the corner limit of 2 is the full width, so raising that limit in
        // Add means raising this too. Widths 1 and 0.5 with multiplier 2 reach 2 units in x and y.
        // Absolute values are taken because a negative width only swaps the sides.
        float w = MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * MathF.Abs(multiplier);
        return new Vector3(w, w, 0f);
    }

    /// <summary>
    /// Unit direction in XY, or zero when the points are within 1e-6 of each other, which Add
    /// treats as having no direction.
    /// </summary>
    private static Vector2 Dir(Vector3 a, Vector3 b)
    {
        var d = b.AsVector2() - a.AsVector2();
        float l = d.Length();
        return l > 1e-6f ? d / l : Vector2.Zero;
    }
}

/// <summary>
/// Implemented by structs and passed to Add as a type parameter, so the per-point calls need no
/// boxing or delegates.
/// </summary>
internal interface IStripStyle
{
    float WidthAt(float t);
    Color ColorAt(float t);
}

/// <summary>A polyline with widths and a colour gradient from the first point to the last.</summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// Capacity rather than content: only the first positionCount entries are part of the line.
    /// </summary>
    [SerializeField] private Vector3[] positions = Array.Empty<Vector3>();
    [SerializeField] private int positionCount;
    [SerializeField] private bool useWorldSpace = true;
    [SerializeField] private bool loop;
    [SerializeField] private float startWidth = 1f;
    [SerializeField] private float endWidth = 1f;
    [SerializeField] private float widthMultiplier = 1f;
    [SerializeField] private Gradient colorGradient = new();
    /// <summary>
    /// Holds the transformed points of a local-space line, overwritten by each WorldPoints call.
    /// </summary>
    private Vector3[] scratch = Array.Empty<Vector3>();

    public int PositionCount
    {
        get => positionCount;
        set
        {
            // Negative counts become zero. Shrinking keeps the array, so going from 5 to 2 and
            // back to 5 brings the old last three points back.
            value = Math.Max(0, value);
            if (value > positions.Length) Array.Resize(ref positions, value);
            positionCount = value;
        }
    }

    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }
    public bool Loop { get => loop; set => loop = value; }
    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }
    public float WidthMultiplier { get => widthMultiplier; set => widthMultiplier = value; }
    public Gradient ColorGradient { get => colorGradient; set => colorGradient = value ?? new Gradient(); }

    public Color StartColor
    {
        get => colorGradient.Evaluate(0f);
        // The gradient is rebuilt from the two end colours alone, so any colours set between them
        // are lost. EndColor does the same.
        set => colorGradient = Gradient.Between(value, EndColor);
    }

    public Color EndColor
    {
        get => colorGradient.Evaluate(1f);
        set => colorGradient = Gradient.Between(StartColor, value);
    }

    public void SetPosition(int index, Vector3 p)
    {
        // The unsigned comparison rejects negative indices as well. PositionCount must be raised
        // first, since writing a point does not extend the line.
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index));
        positions[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positionCount ? positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // Setting the count first makes the array large enough for the copy.
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>
    /// Returns a view, not a copy: the stored array itself in world space, otherwise scratch.
    /// Scratch takes the full capacity of positions, so a count that grows within it allocates
    /// nothing.
    /// </summary>
    private ReadOnlySpan<Vector3> WorldPoints()
    {
        if (useWorldSpace) return positions.AsSpan(0, positionCount);
        if (scratch.Length < positionCount) scratch = new Vector3[positions.Length];
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < positionCount; i++) scratch[i] = Vector3.Transform(positions[i], m);
        return scratch.AsSpan(0, positionCount);
    }

    public override Bounds Bounds
    {
        get
        {
            var pts = WorldPoints();
            if (pts.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            // Starts from the first point rather than an empty box, which would pull the world
            // origin into the bounds.
            var b = new Bounds(pts[0], Vector3.Zero);
            foreach (var p in pts) b.Encapsulate(p);
            b.Extents += StripBuilder.Reach(startWidth, endWidth, widthMultiplier);
            return b;
        }
    }

    protected internal override void Emit(RenderContext ctx)
    {
        var pts = WorldPoints();
        if (pts.Length < 2) return;
        // Bounds runs WorldPoints again and may rewrite the scratch behind pts, but with the same
        // values, so pts stays usable.
        var b = Bounds;
        var mat = EffectiveMaterial;
        StripBuilder.Add(ctx, pts, loop, new Style(this), mat, mat.MainTexture, Keys(ctx, b.Center), this);
    }

    private readonly struct Style(LineRenderer r) : IStripStyle
    {
        public float WidthAt(float t) => MathUtil.LerpUnclamped(r.startWidth, r.endWidth, t) * r.widthMultiplier;
        public Color ColorAt(float t) => r.colorGradient.Evaluate(t);
    }
}

/// <summary>
/// A ribbon behind a moving object: points dropped as it moves (at least <see cref="MinVertexDistance"/> apart) live
/// for <see cref="Time"/> seconds of scaled time; width and colour run from the head (start) to the tail (end).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [SerializeField] private float time = 0.5f;
    [SerializeField] private float startWidth = 1f;
    [SerializeField] private float endWidth;
    [SerializeField] private float widthMultiplier = 1f;
    [SerializeField] private float minVertexDistance = 0.1f;
    [SerializeField] private bool emitting = true;
    [SerializeField] private Gradient colorGradient = new();

    /// <summary>
    /// A ring buffer shared with stamps: head is the next slot to write, the newest point is at
    /// head - 1 and the oldest at head - count, all modulo the length. Stamps hold the elapsed time
    /// at which each point was dropped.
    /// </summary>
    private Vector3[] points = new Vector3[64];
    private double[] stamps = new double[64];
    private int head, count;
    /// <summary>
    /// Scratch for Emit, kept as long as the ring so that a full trail fits.
    /// </summary>
    private Vector3[] ordered = new Vector3[64];
    private float[] ages = new float[64];

    public float Time { get => time; set => time = value; }
    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }
    public float WidthMultiplier { get => widthMultiplier; set => widthMultiplier = value; }
    public float MinVertexDistance { get => minVertexDistance; set => minVertexDistance = value; }
    public bool Emitting { get => emitting; set => emitting = value; }
    public Gradient ColorGradient { get => colorGradient; set => colorGradient = value ?? new Gradient(); }

    public Color StartColor { get => colorGradient.Evaluate(0f); set => colorGradient = Gradient.Between(value, EndColor); }
    public Color EndColor { get => colorGradient.Evaluate(1f); set => colorGradient = Gradient.Between(StartColor, value); }

    /// <summary>Points currently alive (the head, where the object is, counts when emitting).</summary>
    public int PositionCount => count;

    /// <summary>Drops every point (a trail that jumps, say when a bomb is reused, starts over).</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
    }

    /// <summary>
    /// A trail switched on again starts empty, so no ribbon joins its old place to the new one.
    /// </summary>
    protected override void OnRendererEnabled() => Clear();

    protected override void LateUpdate()
    {
        double now = GameObject.World.Time.ElapsedTime;
        // Age out the tail.
        while (count > 0 && now - stamps[(head - count + points.Length) % points.Length] > time) count--;
        // Expiry has already run by this point, so a trail that stops emitting still shrinks away.
        if (!emitting) return;
        var p = Transform.Position;
        if (count > 0)
        {
            // Adding the length keeps the index from going negative: with head at 0 and 64 slots
            // the newest point is in slot 63.
            int last = (head - 1 + points.Length) % points.Length;
            if (Vector3.Distance(points[last], p) < minVertexDistance)
            {
                // Too close to drop a point: the head follows the object.
                if (count > 1) { points[last] = p; }
                return;
            }
        }
        // In a full ring head sits on the oldest point, so it has to grow before the write.
        if (count == points.Length) Grow();
        points[head] = p;
        stamps[head] = now;
        head = (head + 1) % points.Length;
        count++;
    }

    private void Grow()
    {
        int n = points.Length;
        var np = new Vector3[n * 2];
        var ns = new double[n * 2];
        // Unrolls the ring with the oldest point in slot 0, which makes count the next free slot.
        // The per-draw scratch arrays are replaced without copying.
        for (int i = 0; i < count; i++)
        {
            int src = (head - count + i + n) % n;
            np[i] = points[src];
            ns[i] = stamps[src];
        }
        points = np;
        stamps = ns;
        head = count;
        ordered = new Vector3[n * 2];
        ages = new float[n * 2];
    }

    public override Bounds Bounds
    {
        get
        {
            if (count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(points[(head - 1 + points.Length) % points.Length], Vector3.Zero);
            for (int i = 0; i < count; i++) b.Encapsulate(points[(head - 1 - i + points.Length * 2) % points.Length]);
            b.Extents += StripBuilder.Reach(startWidth, endWidth, widthMultiplier);
            return b;
        }
    }

    protected internal override void Emit(RenderContext ctx)
    {
        // A lifetime of zero or less draws nothing and is kept out of the division below.
        if (count < 2 || time <= 0f) return;
        double now = GameObject.World.Time.ElapsedTime;
        // Head first: t = 0 at the object, 1 at the oldest point.
        for (int i = 0; i < count; i++)
        {
            // Walks back from the newest point; twice the length keeps the sum positive. With head
            // 0, i 63 and 64 slots, 128 - 64 gives slot 0.
            int src = (head - 1 - i + points.Length * 2) % points.Length;
            ordered[i] = points[src];
            ages[i] = (float)((now - stamps[src]) / time);
        }
        var mat = EffectiveMaterial;
        // Sort keys come from the newest point, where a line uses the centre of its bounds. Width
        // and colour follow distance along the trail, not the age of its points.
        StripBuilder.Add(ctx, ordered.AsSpan(0, count), false, new Style(this), mat, mat.MainTexture, Keys(ctx, ordered[0]), this);
    }

    private readonly struct Style(TrailRenderer r) : IStripStyle
    {
        public float WidthAt(float t) => MathUtil.LerpUnclamped(r.startWidth, r.endWidth, t) * r.widthMultiplier;
        public Color ColorAt(float t) => r.colorGradient.Evaluate(t);
    }
}
