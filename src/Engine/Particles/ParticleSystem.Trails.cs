using System.Numerics;
using System.Runtime.CompilerServices;

namespace Prismfall.Engine.Particles;

// Trails: a ring of points per particle, and their strips drawn from it.
public sealed partial class ParticleSystem
{
    // A ring of points per trail slot.
    private Vector3[] trailPoints = Array.Empty<Vector3>();
    private float[] trailAges = Array.Empty<float>();
    private int[] trailHead = Array.Empty<int>();
    private int[] trailCount = Array.Empty<int>();
    private int[] freeTrails = Array.Empty<int>();
    private int freeTrailCount;

    // Trail width and colour by place along a trail of a given number of points, for curves and gradients that do
    // not depend on the particle's own pick: every trail of that length reads the same values. Made on first use.
    private const int TrailSlots = TrailModule.MaxPoints + 2;
    private float[]? trailWidthTable;
    private Color[]? trailColorTable;
    private int trailWidthFilled, trailColorFilled; // a bit per trail length
    private readonly LutSource trailWidthSource = new();
    private readonly LutSource trailColorSource = new();

    private void AddTrailPoint(ref Particle p, float minDist2)
    {
        int slot = p.Trail, pts = TrailModule.MaxPoints, baseIdx = slot * pts;
        int head = trailHead[slot], n = trailCount[slot];
        // Points older than the trail's length fall off the tail.
        float keep = p.Age - Trails.Lifetime * p.Lifetime;
        while (n > 1 && trailAges[baseIdx + (head - n + 1 + pts) % pts] < keep) n--;
        if (Vector3.DistanceSquared(trailPoints[baseIdx + head], p.Position) >= minDist2)
        {
            head = (head + 1) % pts;
            trailPoints[baseIdx + head] = p.Position;
            trailAges[baseIdx + head] = p.Age;
            if (n < pts) n++;
        }
        trailHead[slot] = head;
        trailCount[slot] = n;
    }

    private void FreeTrail(int slot)
    {
        if (slot < 0 || freeTrailCount >= freeTrails.Length) return;
        freeTrails[freeTrailCount++] = slot;
    }

    private void BuildTrail(ref Particle p, Vector3 headWorld, float size, Vector4 particleColor, bool drawIsIdentity,
        Span<DrawVertex> verts, Span<int> idx, ref int vUsed, ref int iUsed, ref Vector3 mn, ref Vector3 mx)
    {
        int slot = p.Trail, pts = TrailModule.MaxPoints, baseIdx = slot * pts;
        int n = trailCount[slot], head = trailHead[slot];
        if (n < 1) return;
        var tr = Trails;
        bool inherit = tr.InheritParticleColor;
        int total = n + 1; // the recorded points plus the particle itself
        float last = total > 1 ? total - 1 : 1f;
        int tableAt = total * TrailSlots;
        var widths = trailWidthTable is null ? null : TrailWidths(total);
        var colors = trailColorTable is null ? null : TrailColors(total);
        int vb = vUsed;
        // The strip's room was reserved with the quads: one range check for its vertices and one for its indices.
        ref var strip = ref verts.Slice(vb, total * 2)[0];
        var lo = mn;
        var hi = mx;
        Vector3 prev = headWorld, pt = headWorld;
        // Each recorded point is taken into world space once: it is this step's next and the next step's point.
        Vector3 next = total > 1 ? TrailPoint(baseIdx + head, drawIsIdentity) : pt;
        for (int k = 0; k < total; k++)
        {
            // k = 0 is the particle, then back along the trail.
            var along = new Vector2(next.X - prev.X, next.Y - prev.Y);
            float len = along.Length();
            var normal = len > 1e-6f ? new Vector2(-along.Y, along.X) / len : Vector2.UnitY;
            float w = k / last;
            float width = size * (widths is null ? tr.WidthOverTrail.Evaluate(w, p.RandomA) : widths[tableAt + k]) * 0.5f;
            var tc = AsVector(colors is null ? tr.ColorOverTrail.Evaluate(w, p.RandomB) : colors[tableAt + k]);
            if (inherit) tc *= particleColor;
            var c = Color32.FromVector(tc);
            var off = new Vector3(normal * width, 0f);
            var a = pt - off;
            var b = pt + off;
            Put(ref Unsafe.Add(ref strip, k * 2), a, w, 0f, c);
            Put(ref Unsafe.Add(ref strip, k * 2 + 1), b, w, 1f, c);
            lo = Vector3.Min(lo, Vector3.Min(a, b));
            hi = Vector3.Max(hi, Vector3.Max(a, b));
            prev = pt;
            pt = next;
            if (k + 2 < total) next = TrailPoint(baseIdx + (head - (k + 1) + pts) % pts, drawIsIdentity);
        }
        mn = lo;
        mx = hi;
        int segments = total - 1;
        if (segments > 0)
        {
            ref int tri = ref idx.Slice(iUsed, segments * 6)[0];
            for (int k = 0; k < segments; k++, tri = ref Unsafe.Add(ref tri, 6))
            {
                int a = vb + k * 2;
                tri = a;
                Unsafe.Add(ref tri, 1) = a + 1;
                Unsafe.Add(ref tri, 2) = a + 3;
                Unsafe.Add(ref tri, 3) = a;
                Unsafe.Add(ref tri, 4) = a + 3;
                Unsafe.Add(ref tri, 5) = a + 2;
            }
        }
        vUsed += total * 2;
        iUsed += segments * 6;
    }

    /// <summary>Keeps the trail tables for this frame: made when first needed, emptied when their curve or gradient changed.</summary>
    private void PrepareTrailTables()
    {
        var tr = Trails;
        if (tr.WidthOverTrail.Mode == MinMaxCurveMode.Curve)
        {
            trailWidthTable ??= new float[TrailSlots * TrailSlots];
            if (trailWidthSource.Changed(tr.WidthOverTrail)) trailWidthFilled = 0;
        }
        else trailWidthTable = null;
        if (tr.ColorOverTrail.Mode == MinMaxGradientMode.Gradient)
        {
            trailColorTable ??= new Color[TrailSlots * TrailSlots];
            if (trailColorSource.Changed(tr.ColorOverTrail)) trailColorFilled = 0;
        }
        else trailColorTable = null;
    }

    // The values at k / (total - 1), exactly what each point would evaluate.
    private float[] TrailWidths(int total)
    {
        var table = trailWidthTable!;
        if ((trailWidthFilled & (1 << total)) == 0)
        {
            float last = total > 1 ? total - 1 : 1f;
            for (int k = 0; k < total; k++) table[total * TrailSlots + k] = Trails.WidthOverTrail.Evaluate(k / last, 0f);
            trailWidthFilled |= 1 << total;
        }
        return table;
    }

    private Color[] TrailColors(int total)
    {
        var table = trailColorTable!;
        if ((trailColorFilled & (1 << total)) == 0)
        {
            float last = total > 1 ? total - 1 : 1f;
            for (int k = 0; k < total; k++) table[total * TrailSlots + k] = Trails.ColorOverTrail.Evaluate(k / last, 0f);
            trailColorFilled |= 1 << total;
        }
        return table;
    }

    private Vector3 TrailPoint(int i, bool drawIsIdentity)
        => drawIsIdentity ? trailPoints[i] : Vector3.Transform(trailPoints[i], drawMatrix);
}
