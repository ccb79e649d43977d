using System.Numerics;

namespace Prismfall.Engine.Particles;

// Stepping: spaces, ageing and moving, emission, spawning, the shape and the random picks.
public sealed partial class ParticleSystem
{
    /// <summary>One frame: the updater passes the scaled or unscaled frame time as the system asks.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        // A stopped system has no particles; once its drawing is cleared there is nothing to do (most pooled and
        // finished effects sit here), so leave before touching its modules.
        if (state == State.Stopped && vertexCount == 0 && indexCount == 0) return;
        // Last frame's range is gone with the buffer's reset: never draw it again, even if this step fails.
        vertexCount = indexCount = 0;
        bool stepped = Step(Main.UseUnscaledTime ? unscaledDelta : scaledDelta);
        BuildDrawData(stepped);
    }

    /// <summary>True when it ran (and so took this frame's spaces).</summary>
    private bool Step(float frameDelta)
    {
        if (state != State.Playing) return false;
        float dt = frameDelta * Main.SimulationSpeed;
        if (!(dt > 0f)) return false;
        // Nothing alive and still waiting out the start delay: only the delay runs down (emission would return
        // there too, before it takes a random number).
        if (count == 0 && emitting && delayLeft > dt)
        {
            delayLeft -= dt;
            return false;
        }
        EnsureStorage();
        UpdateSpaces();
        UpdateParticles(dt);
        if (emitting) EmitOver(dt);
        if (!emitting && count == 0) state = State.Stopped;
        return true;
    }

    private int MaxCount => Math.Max(0, Main.MaxParticles);

    // A system authored for at most this many takes them all at its first play: one of many pooled copies would
    // otherwise reach a new peak, and grow, late in a level. The largest authored ones, a background's star field
    // and the won picture's finale, hold up to 960 (some 77 KB); a system left at the default 1,000 grows with use.
    private const int WholeStorageUpTo = 960;

    private void EnsureStorage()
    {
        int max = MaxCount;
        if (particles.Length > max)
        {
            for (int i = max; i < count; i++) FreeTrail(particles[i].Trail);
            if (count > max) count = max;
            Array.Resize(ref particles, max);
        }
        else if (particles.Length < max && max <= WholeStorageUpTo) Array.Resize(ref particles, max);
        if (Trails.Enabled && trailHead.Length != max)
        {
            int pts = TrailModule.MaxPoints;
            trailPoints = new Vector3[max * pts];
            trailAges = new float[max * pts];
            trailHead = new int[max];
            trailCount = new int[max];
            freeTrails = new int[max];
            freeTrailCount = max;
            for (int i = 0; i < max; i++) freeTrails[i] = max - 1 - i;
            for (int i = 0; i < count; i++) particles[i].Trail = -1;
        }
    }

    private void UpdateSpaces()
    {
        var t = Transform;
        // The world version moves with any change of this transform or a parent, the local scale included.
        long version = t.WorldVersion;
        var main = Main;
        if (version == spacesVersion && main.ScalingMode == spacesScaling && main.SimulationSpace == spacesSimulation) return;
        spacesVersion = version;
        spacesScaling = main.ScalingMode;
        spacesSimulation = main.SimulationSpace;
        emitterPosition = t.Position;
        var world = t.LocalToWorldMatrix;
        var rotTrans = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4 scaled;
        Vector3 scale;
        switch (Main.ScalingMode)
        {
            case ParticleSystemScalingMode.Local:
                scale = t.LocalScale;
                scaled = Matrix4x4.CreateScale(scale) * rotTrans;
                break;
            default: // hierarchy, and shape (whose sizes ignore the scale below)
                scale = t.LossyScale;
                scaled = world;
                break;
        }
        bool shapeOnly = Main.ScalingMode == ParticleSystemScalingMode.Shape;
        sizeScale = shapeOnly ? 1f : (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) * 0.5f;
        if (Main.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            emitMatrix = scaled;
            velocityMatrix = shapeOnly ? Matrix4x4.CreateFromQuaternion(t.Rotation) : scaled;
            drawMatrix = Matrix4x4.Identity;
        }
        else if (shapeOnly)
        {
            emitMatrix = Matrix4x4.CreateScale(scale);
            velocityMatrix = Matrix4x4.Identity;
            drawMatrix = rotTrans;
        }
        else
        {
            emitMatrix = Matrix4x4.Identity;
            velocityMatrix = Matrix4x4.Identity;
            drawMatrix = scaled;
        }
        drawIsIdentityMatrix = drawMatrix.IsIdentity;
        if (drawIsIdentityMatrix) worldToSim = Matrix4x4.Identity;
        else if (!Matrix4x4.Invert(drawMatrix, out worldToSim)) worldToSim = Matrix4x4.Identity;
    }

    private void UpdateParticles(float dt)
    {
        if (count == 0)
        {
            // A one-shot between its bursts or past its last: nothing to move, and its modules are left unread.
            centresLo = new Vector3(float.MaxValue);
            centresHi = new Vector3(float.MinValue);
            largestStartSize = 0f;
            return;
        }
        var gravity = Vector3.TransformNormal(Gravity, worldToSim);
        var vol = VelocityOverLifetime;
        bool useVol = vol.Enabled;
        Matrix4x4 volMatrix = Matrix4x4.Identity;
        if (useVol && vol.Space != Main.SimulationSpace)
            volMatrix = vol.Space == ParticleSystemSimulationSpace.Local ? LocalVelocityMatrix() : worldToSim;
        bool volOtherSpace = useVol && vol.Space != Main.SimulationSpace;
        // Constant extra velocity (the usual drift or lift) is the same for every particle: worked out once.
        bool volConstant = useVol && vol.X.Mode == MinMaxCurveMode.Constant && vol.Y.Mode == MinMaxCurveMode.Constant
            && vol.Z.Mode == MinMaxCurveMode.Constant;
        var constantExtra = Vector3.Zero;
        if (volConstant)
        {
            constantExtra = new Vector3(vol.X.ConstantMax, vol.Y.ConstantMax, vol.Z.ConstantMax);
            if (volOtherSpace) constantExtra = Vector3.TransformNormal(constantExtra, volMatrix);
        }
        bool trails = Trails.Enabled && trailHead.Length > 0;
        float minDist2 = Trails.MinVertexDistance * Trails.MinVertexDistance;

        // The dead drop out in place, keeping birth order: the oldest draw first, the newest on top, so overlapping
        // particles never swap places from one frame to the next. The box of the centres and the largest start size
        // are taken on the way, for the culling (spawning adds to them).
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        float largest = 0f;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                FreeTrail(p.Trail);
                continue;
            }
            if (p.GravityModifier != 0f) p.Velocity += gravity * (p.GravityModifier * dt);
            var v = p.Velocity;
            if (volConstant) v += constantExtra;
            else if (useVol)
            {
                float u = p.Age / p.Lifetime;
                var extra = new Vector3(vol.X.Evaluate(u, p.RandomC), vol.Y.Evaluate(u, p.RandomC), vol.Z.Evaluate(u, p.RandomC));
                if (volOtherSpace) extra = Vector3.TransformNormal(extra, volMatrix);
                v += extra;
            }
            p.Position += v * dt;
            lo = Vector3.Min(lo, p.Position);
            hi = Vector3.Max(hi, p.Position);
            largest = MathF.Max(largest, MathF.Abs(p.StartSize));
            if (trails && p.Trail >= 0) AddTrailPoint(ref p, minDist2);
            if (w != i) particles[w] = p;
            w++;
        }
        count = w;
        centresLo = lo;
        centresHi = hi;
        largestStartSize = largest;
    }

    // Local velocity in a world-space system turns with the emitter.
    private Matrix4x4 LocalVelocityMatrix() => Matrix4x4.CreateFromQuaternion(Transform.Rotation);

    private void EmitOver(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        var em = Emission;
        float duration = Math.Max(Main.Duration, 0.0001f);
        float start = time, end = time + dt;
        for (int guard = 0; guard < 64; guard++)
        {
            float segEnd = Math.Min(end, duration);
            if (em.Enabled)
            {
                float rate = em.RateOverTime.Evaluate(start / duration, Random01());
                if (rate > 0f) emitAccumulator += rate * (segEnd - start);
                EmitBursts(segEnd, duration);
            }
            if (end < duration) { time = end; break; }
            if (!Main.Loop)
            {
                time = duration;
                emitting = false;
                break;
            }
            end -= duration;
            start = 0f;
            time = end;
            Array.Clear(burstCycle);
        }

        // The step took this frame's spaces just before: the emitter has not moved since.
        var here = emitterPosition;
        if (em.Enabled && hasLastEmitterPosition)
        {
            float perUnit = em.RateOverDistance.Evaluate(start / duration, Random01());
            if (perUnit > 0f) emitAccumulator += perUnit * Vector3.Distance(here, lastEmitterPosition);
        }
        lastEmitterPosition = here;
        hasLastEmitterPosition = true;

        int n = (int)emitAccumulator;
        emitAccumulator -= n;
        int max = MaxCount;
        for (int i = 0; i < n && count < max; i++) Spawn();
        if (count >= max) emitAccumulator = 0f;
    }

    private void EmitBursts(float segEnd, float duration)
    {
        var bursts = Emission.Bursts;
        if (burstCycle.Length < bursts.Count) Array.Resize(ref burstCycle, bursts.Count);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            float interval = Math.Max(burst.Interval, 0.001f);
            while (true)
            {
                int k = burstCycle[b];
                if (burst.Cycles > 0 && k >= burst.Cycles) break;
                float at = burst.Time + k * interval;
                if (at >= segEnd || at >= duration) break;
                burstCycle[b] = k + 1;
                if (burst.Probability < 1f && Random01() >= burst.Probability) continue;
                int number = (int)MathF.Round(burst.Count.Evaluate(at / duration, Random01()));
                for (int i = 0; i < number && count < MaxCount; i++) Spawn();
            }
        }
    }

    private void Spawn()
    {
        if (count >= MaxCount) return;
        if (count == particles.Length)
        {
            // A large system's storage grows with use (to the most it ever held), not to MaxParticles up front.
            Array.Resize(ref particles, Math.Min(MaxCount, Math.Max(16, particles.Length * 2)));
        }
        var main = Main;
        float t = time / Math.Max(main.Duration, 0.0001f);
        ShapePoint(out var pos, out var dir);
        float speed = main.StartSpeed.Evaluate(t, Random01());
        ref var p = ref particles[count++];
        p.Position = Vector3.Transform(pos, emitMatrix);
        p.Velocity = Vector3.TransformNormal(dir * speed, velocityMatrix);
        p.Age = 0f;
        p.Lifetime = Math.Max(main.StartLifetime.Evaluate(t, Random01()), 0.0001f);
        p.StartSize = main.StartSize.Evaluate(t, Random01());
        p.Rotation = main.StartRotation.Evaluate(t, Random01());
        p.GravityModifier = main.GravityModifier.Evaluate(t, Random01());
        p.StartColor = main.StartColor.Evaluate(t, Random01());
        centresLo = Vector3.Min(centresLo, p.Position);
        centresHi = Vector3.Max(centresHi, p.Position);
        largestStartSize = MathF.Max(largestStartSize, MathF.Abs(p.StartSize));
        p.RandomA = Random01();
        p.RandomB = Random01();
        p.RandomC = Random01();
        var sheet = TextureSheetAnimation;
        p.StartFrame = sheet.Enabled ? sheet.StartFrame.Evaluate(t, Random01()) : 0f;
        p.Trail = -1;
        if (Trails.Enabled && freeTrailCount > 0 && (Trails.Ratio >= 1f || Random01() < Trails.Ratio))
        {
            int slot = freeTrails[--freeTrailCount];
            p.Trail = slot;
            trailHead[slot] = 0;
            trailCount[slot] = 1;
            trailPoints[slot * TrailModule.MaxPoints] = p.Position;
            trailAges[slot * TrailModule.MaxPoints] = 0f;
        }
    }

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        var s = Shape;
        if (!s.Enabled) { pos = Vector3.Zero; dir = Vector3.UnitY; return; }
        switch (s.ShapeType)
        {
            case ParticleSystemShapeType.Point:
                pos = Vector3.Zero;
                dir = RandomOnCircle(360f);
                break;
            case ParticleSystemShapeType.Circle:
            {
                dir = RandomOnCircle(s.Arc);
                float inner = s.Radius * (1f - Math.Clamp(s.RadiusThickness, 0f, 1f));
                float r = MathF.Sqrt(inner * inner + (s.Radius * s.Radius - inner * inner) * Random01());
                pos = dir * r;
                break;
            }
            case ParticleSystemShapeType.Sphere:
            {
                dir = RandomOnSphere();
                float f = 1f - Math.Clamp(s.RadiusThickness, 0f, 1f);
                float r = s.Radius * MathF.Cbrt(f * f * f + (1f - f * f * f) * Random01());
                pos = dir * r;
                break;
            }
            case ParticleSystemShapeType.Edge:
                pos = new Vector3((Random01() * 2f - 1f) * s.Radius, 0f, 0f);
                dir = Vector3.UnitY;
                break;
            case ParticleSystemShapeType.Box:
                pos = new Vector3((Random01() - 0.5f) * s.BoxSize.X, (Random01() - 0.5f) * s.BoxSize.Y, (Random01() - 0.5f) * s.BoxSize.Z);
                dir = Vector3.UnitY;
                break;
            default:
            {
                var verts = s.Mesh?.Vertices ?? s.MeshVertices;
                if (verts.Length == 0) { pos = Vector3.Zero; dir = Vector3.UnitY; break; }
                pos = verts[Math.Min((int)(Random01() * verts.Length), verts.Length - 1)];
                float len = pos.Length();
                dir = len > 1e-6f ? pos / len : RandomOnCircle(360f);
                break;
            }
        }
        if (s.RandomDirectionAmount > 0f)
        {
            var rnd = RandomOnCircle(360f);
            var mixed = Vector3.Lerp(dir, rnd, Math.Clamp(s.RandomDirectionAmount, 0f, 1f));
            float l = mixed.Length();
            dir = l > 1e-6f ? mixed / l : rnd;
        }
        if (s.Scale != Vector3.One) pos *= s.Scale;
        if (s.Rotation != 0f)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s.Rotation * MathUtil.Deg2Rad);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        pos += s.Position;
    }

    private float Random01()
    {
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomOnCircle(float arcDegrees)
    {
        float a = Random01() * Math.Clamp(arcDegrees, 0f, 360f) * MathUtil.Deg2Rad;
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
    }

    private Vector3 RandomOnSphere()
    {
        float z = Random01() * 2f - 1f;
        float a = Random01() * MathF.PI * 2f;
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
