using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Prismfall.Engine.Particles;

// Quads built into the frame's buffer, and the over-lifetime tables they read.
public sealed partial class ParticleSystem
{
    // Over-lifetime curves and gradients sampled into tables, then read per particle (much cheaper than evaluating).
    // A table is sampled again only when what it samples changed: systems draw every frame, their curves seldom change.
    private const int LutSteps = 32;
    // Made when first sampled: most systems use neither.
    private float[] sizeLut = Array.Empty<float>();
    private Color[] colorLut = Array.Empty<Color>();
    private readonly LutSource sizeLutSource = new();
    private readonly LutSource colorLutSource = new();
    // The size table's largest magnitude, taken as it is filled.
    private float sizeLutPeak;
    // The box of the particles' centres and their largest start size, as the step left them (see UpdateParticles).
    private Vector3 centresLo, centresHi;
    private float largestStartSize;

    /// <summary>The frame's quads; <paramref name="stepped"/> when the step just ran (its spaces and centres' box are this frame's).</summary>
    private void BuildDrawData(bool stepped = false)
    {
        vertexCount = indexCount = 0;
        var r = Renderer;
        if (count == 0)
        {
            TellRenderer(r);
            return;
        }
        int trailPts = Trails.Enabled && trailHead.Length > 0 ? TrailModule.MaxPoints + 1 : 0;
        // Quads alone index the same way every frame: they share one pattern instead of writing their own.
        bool ownIndices = trailPts > 0;
        // Nothing moves the system between its step and here in the same frame.
        if (!stepped) UpdateSpaces();

        var col = ColorOverLifetime;
        var sol = SizeOverLifetime;
        var sheet = TextureSheetAnimation;
        bool stretch = r.RenderMode == ParticleSystemRenderMode.Stretch;
        int tilesX = Math.Max(1, sheet.TilesX), tilesY = Math.Max(1, sheet.TilesY), frames = tilesX * tilesY;
        bool drawIsIdentity = drawIsIdentityMatrix;
        bool sizeFromLut = sol.Enabled && sol.Size.Mode is MinMaxCurveMode.Curve or MinMaxCurveMode.TwoCurves;
        bool colorFromLut = col.Enabled && col.Color.Mode is MinMaxGradientMode.Gradient or MinMaxGradientMode.TwoGradients;
        bool sizeOver = sol.Enabled, colorOver = col.Enabled, animated = sheet.Enabled && frames > 1;
        float systemSize = sizeScale;
        bool plain = !ownIndices && !animated && (!sizeOver || sizeFromLut) && (!colorOver || colorFromLut);
        // The size table's peak decides the culling; the colour table waits until something is written.
        if (sizeFromLut && sizeLutSource.Changed(sol.Size)) FillSizeLut(sol.Size);
        if (plain && !stretch && OutOfSight(sizeOver, systemSize, stepped))
        {
            // Its particles moved; nothing is written until a camera can see them again.
            boundsMin = boundsMax = emitterPosition;
            TellRenderer(r);
            return;
        }
        if (colorFromLut && colorLutSource.Changed(col.Color)) FillColorLut(col.Color);
        // One curve (or gradient) fills both rows of its table alike: the particle's pick between them changes nothing.
        bool sizeTwoRows = sol.Size.Mode == MinMaxCurveMode.TwoCurves, colorTwoRows = col.Color.Mode == MinMaxGradientMode.TwoGradients;
        float lengthScale = r.LengthScale, velocityScale = r.VelocityScale;
        if (trailPts > 0) PrepareTrailTables();
        int needV = count * (4 + trailPts * 2), needI = ownIndices ? count * (6 + (trailPts - 1) * 6) : 0;
        var buffer = (updater ??= GameObject.World.GetSystem<ParticleSystemUpdater>()).DrawBuffer;
        buffer.Reserve(needV, needI, out vertices, out vertexStart, out indices, out indexStart);
        if (!ownIndices)
        {
            indices = buffer.QuadIndices(count);
            indexStart = 0;
        }
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        // Counted in locals and stored once at the end.
        int vUsed = 0, iUsed = 0;
        var verts = vertices.AsSpan(vertexStart, needV);
        var idx = ownIndices ? indices.AsSpan(indexStart, needI) : default;

        // Nearly every system draws plain quads (no trails, no sheet frames, sizes and colours from their tables):
        // a loop of their own, with none of the other cases' work in the way.
        if (plain)
        {
            vUsed = count * 4;
            iUsed = count * 6;
            BuildPlainQuads(verts[..vUsed], stretch, drawIsIdentity, sizeOver, sizeTwoRows, colorOver, colorTwoRows, lengthScale, velocityScale, ref mn, ref mx);
        }
        else for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float u = p.Age / p.Lifetime;
            float size = p.StartSize * systemSize;
            if (sizeOver) size *= sizeFromLut ? SampleSize(u, p.RandomA, sizeTwoRows) : sol.Size.Evaluate(u, p.RandomA);
            var tint = AsVector(p.StartColor);
            if (colorOver) tint *= colorFromLut ? SampleColor(u, p.RandomB, colorTwoRows) : AsVector(col.Color.Evaluate(u, p.RandomB));
            var color = Color32.FromVector(tint);
            var center = drawIsIdentity ? p.Position : Vector3.Transform(p.Position, drawMatrix);

            var mid = QuadAxes(ref p, center, size, stretch, drawIsIdentity, drawMatrix, lengthScale, velocityScale, out var axisX, out var axisY);

            float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
            if (animated)
            {
                float f = p.StartFrame + sheet.FrameOverTime.Evaluate(u * MathF.Max(sheet.Cycles, 0f) % 1f, p.RandomC) * frames;
                int frame = (int)f % frames;
                if (frame < 0) frame += frames;
                int cx = frame % tilesX, cy = frame / tilesX;
                u0 = cx / (float)tilesX;
                u1 = (cx + 1) / (float)tilesX;
                // Frames run left to right, top row first; uv has its origin bottom-left.
                v1 = 1f - cy / (float)tilesY;
                v0 = 1f - (cy + 1) / (float)tilesY;
            }

            int vb = vUsed;
            // Room for every quad was reserved above: one range check for the four corners.
            WriteQuad(ref verts.Slice(vb, 4)[0], mid, axisX, axisY, u0, v0, u1, v1, color, ref mn, ref mx);
            if (ownIndices)
            {
                ref int tri = ref idx[iUsed + 5];
                tri = vb + 3;
                Unsafe.Subtract(ref tri, 5) = vb;
                Unsafe.Subtract(ref tri, 4) = vb + 1;
                Unsafe.Subtract(ref tri, 3) = vb + 2;
                Unsafe.Subtract(ref tri, 2) = vb;
                Unsafe.Subtract(ref tri, 1) = vb + 2;
            }
            vUsed += 4;
            iUsed += 6;

            if (trailPts > 0 && p.Trail >= 0) BuildTrail(ref p, center, size, tint, drawIsIdentity, verts, idx, ref vUsed, ref iUsed, ref mn, ref mx);
        }
        vertexCount = vUsed;
        indexCount = iUsed;
        boundsMin = mn;
        boundsMax = mx;
        buffer.Commit(vertexCount, ownIndices ? indexCount : 0);
        TellRenderer(r);
    }

    // Sizes and colours over lifetime, where on, come from their tables here.
    private void BuildPlainQuads(Span<DrawVertex> verts, bool stretch, bool drawIsIdentity, bool sizeOver, bool sizeTwoRows,
        bool colorOver, bool colorTwoRows, float lengthScale, float velocityScale, ref Vector3 boundsLo, ref Vector3 boundsHi)
    {
        var all = particles.AsSpan(0, count);
        if (verts.Length < all.Length * 4) throw new ArgumentException("too few vertices for the quads", nameof(verts));
        ref var quad = ref MemoryMarshal.GetReference(verts);
        float systemSize = sizeScale;
        var draw = drawMatrix;
        Vector3 mn = boundsLo, mx = boundsHi;
        for (int i = 0; i < all.Length; i++, quad = ref Unsafe.Add(ref quad, 4))
        {
            ref var p = ref all[i];
            float u = p.Age / p.Lifetime;
            float size = p.StartSize * systemSize;
            if (sizeOver) size *= SampleSize(u, p.RandomA, sizeTwoRows);
            var tint = AsVector(p.StartColor);
            if (colorOver) tint *= SampleColor(u, p.RandomB, colorTwoRows);
            var color = Color32.FromVector(tint);
            var center = drawIsIdentity ? p.Position : Vector3.Transform(p.Position, draw);

            var mid = QuadAxes(ref p, center, size, stretch, drawIsIdentity, draw, lengthScale, velocityScale, out var axisX, out var axisY);

            WriteQuad(ref quad, mid, axisX, axisY, 0f, 0f, 1f, 1f, color, ref mn, ref mx);
        }
        boundsLo = mn;
        boundsHi = mx;
    }

    /// <summary>A quad's half axes and its middle: along the motion for stretched quads, else turned by the rotation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 QuadAxes(ref Particle p, Vector3 center, float size, bool stretch, bool drawIsIdentity, in Matrix4x4 draw,
        float lengthScale, float velocityScale, out Vector2 axisX, out Vector2 axisY)
    {
        float half = size * 0.5f;
        if (stretch)
        {
            var v = drawIsIdentity ? p.Velocity : Vector3.TransformNormal(p.Velocity, draw);
            var v2 = new Vector2(v.X, v.Y);
            float speed = v2.Length();
            var d = speed > 1e-5f ? v2 / speed : Vector2.UnitX;
            float length = size * lengthScale + speed * velocityScale;
            // The quad trails behind the particle along its motion.
            axisX = d * (length * 0.5f);
            axisY = new Vector2(-d.Y, d.X) * half;
            return center - new Vector3(axisX, 0f);
        }
        if (p.Rotation == 0f)
        {
            axisX = new Vector2(half, 0f);
            axisY = new Vector2(0f, half);
            return center;
        }
        var (s, c) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
        axisX = new Vector2(c, s) * half;
        axisY = new Vector2(-s, c) * half;
        return center;
    }

    /// <summary>A quad's four corners at <paramref name="quad"/> and onwards (uv rectangle u0,v0 to u1,v1), its reach taken into the bounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteQuad(ref DrawVertex quad, Vector3 mid, Vector2 axisX, Vector2 axisY, float u0, float v0, float u1, float v1,
        Color32 color, ref Vector3 mn, ref Vector3 mx)
    {
        var ax = new Vector3(axisX, 0f);
        var ay = new Vector3(axisY, 0f);
        Put(ref quad, mid - ax - ay, u0, v0, color);
        Put(ref Unsafe.Add(ref quad, 1), mid - ax + ay, u0, v1, color);
        Put(ref Unsafe.Add(ref quad, 2), mid + ax + ay, u1, v1, color);
        Put(ref Unsafe.Add(ref quad, 3), mid + ax - ay, u1, v0, color);
        var reach = new Vector3(MathF.Abs(axisX.X) + MathF.Abs(axisY.X), MathF.Abs(axisX.Y) + MathF.Abs(axisY.Y), 0f);
        mn = Vector3.Min(mn, mid - reach);
        mx = Vector3.Max(mx, mid + reach);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(ref DrawVertex at, Vector3 position, float u, float v, Color32 color)
    {
        at.Position = position;
        at.Uv = new Vector2(u, v);
        at.Color = color;
    }

    /// <summary>
    /// Whether no camera that draws this system's layer can see any of its quads: the box of the particles' centres
    /// (placed in the world as they are drawn), grown by the largest quad's reach whatever its turn. A system far off
    /// the screen (the map's black hole turning all through a level) then writes none of its thousands of vertices.
    /// </summary>
    private bool OutOfSight(bool sizeOver, float systemSize, bool stepped)
    {
        var render = renderSystem ??= GameObject.World.GetSystem<RenderSystem>();
        if (render.CameraCount == 0) return false;
        Vector3 lo = centresLo, hi = centresHi;
        float largest = largestStartSize;
        // Not stepped this frame (paused, or drawn outside the frame): the particles are walked for the box.
        if (!stepped)
        {
            lo = new Vector3(float.MaxValue);
            hi = new Vector3(float.MinValue);
            largest = 0f;
            foreach (ref readonly var p in particles.AsSpan(0, count))
            {
                lo = Vector3.Min(lo, p.Position);
                hi = Vector3.Max(hi, p.Position);
                largest = MathF.Max(largest, MathF.Abs(p.StartSize));
            }
        }
        if (sizeOver) largest *= sizeLutPeak;
        // Half the size, turned: at most the half-diagonal (a little over, for rounding).
        float reach = largest * MathF.Abs(systemSize) * 0.7072f;
        if (!drawIsIdentityMatrix)
        {
            // The box's middle through the matrix, its half size through the matrix's magnitudes: the box around
            // all eight turned corners, without turning each.
            var m = drawMatrix;
            var c = Vector3.Transform((lo + hi) * 0.5f, m);
            var e = (hi - lo) * 0.5f;
            var we = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            (lo, hi) = (c - we, c + we);
        }
        if (!float.IsFinite(reach) || !float.IsFinite(lo.X + lo.Y + hi.X + hi.Y)) return false;
        var r = new Vector3(reach, reach, 0f);
        return !updater!.MaySee(render, lo - r, hi + r, GameObject.Layer);
    }

    // Most live systems are rings and bursts between plays: the cameras pass an empty one by without asking it.
    private void TellRenderer(ParticleSystemRenderer r) => r.DrawsNothing = vertexCount == 0 || indexCount < 3;

    // The tables the over-lifetime modules will read, made (not filled: that waits for the first draw) as they are set now.
    private void MakeLifetimeTables()
    {
        var sol = SizeOverLifetime;
        if (sol.Enabled && sol.Size.Mode is MinMaxCurveMode.Curve or MinMaxCurveMode.TwoCurves && sizeLut.Length == 0)
            sizeLut = new float[(LutSteps + 1) * 2];
        var col = ColorOverLifetime;
        if (col.Enabled && col.Color.Mode is MinMaxGradientMode.Gradient or MinMaxGradientMode.TwoGradients && colorLut.Length == 0)
            colorLut = new Color[(LutSteps + 1) * 2];
    }

    private void FillSizeLut(in MinMaxCurve c)
    {
        if (sizeLut.Length == 0) sizeLut = new float[(LutSteps + 1) * 2];
        for (int i = 0; i <= LutSteps; i++)
        {
            float t = i / (float)LutSteps;
            sizeLut[i] = c.Evaluate(t, 1f);
            sizeLut[LutSteps + 1 + i] = c.Evaluate(t, 0f);
        }
        float most = 0f;
        foreach (float v in sizeLut) most = MathF.Max(most, MathF.Abs(v));
        sizeLutPeak = most;
    }

    private void FillColorLut(in MinMaxGradient g)
    {
        if (colorLut.Length == 0) colorLut = new Color[(LutSteps + 1) * 2];
        for (int i = 0; i <= LutSteps; i++)
        {
            float t = i / (float)LutSteps;
            colorLut[i] = g.Evaluate(t, 1f);
            colorLut[LutSteps + 1 + i] = g.Evaluate(t, 0f);
        }
    }

    // Index 0.. for the upper curve, LutSteps + 1.. for the lower; a particle's random pick mixes the two.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float SampleSize(float u, float random, bool twoRows)
    {
        float x = Math.Clamp(u, 0f, 1f) * LutSteps;
        int i = Math.Min((int)x, LutSteps - 1);
        float f = x - i;
        float hi = sizeLut[i] + (sizeLut[i + 1] - sizeLut[i]) * f;
        if (!twoRows) return hi;
        int j = LutSteps + 1 + i;
        float lo = sizeLut[j] + (sizeLut[j + 1] - sizeLut[j]) * f;
        return lo + (hi - lo) * random;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector4 SampleColor(float u, float random, bool twoRows)
    {
        float x = Math.Clamp(u, 0f, 1f) * LutSteps;
        int i = Math.Min((int)x, LutSteps - 1);
        float f = x - i;
        var a = AsVector(colorLut[i]);
        var hi = a + (AsVector(colorLut[i + 1]) - a) * f;
        if (!twoRows) return hi;
        int j = LutSteps + 1 + i;
        var b = AsVector(colorLut[j]);
        var lo = b + (AsVector(colorLut[j + 1]) - b) * f;
        return lo + (hi - lo) * random;
    }

    // Colours worked on as four lanes at once; the same sums per channel as Color's own operators.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 AsVector(Color c) => Unsafe.BitCast<Color, Vector4>(c);
}
