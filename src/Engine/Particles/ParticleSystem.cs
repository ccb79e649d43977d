using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Prismfall.Engine.Particles;

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    public float GravityModifier;
    public Color StartColor;
    /// <summary>The particle's own random picks for curves and gradients over its life (0..1).</summary>
    public float RandomA, RandomB, RandomC;
    public float StartFrame;
    /// <summary>Slot of its trail, -1 without one.</summary>
    public int Trail;
}

/// <summary>
/// A CPU particle system. Each frame (render phase, before drawing) it ages and moves its particles, emits new ones
/// and rebuilds its quads and trails in world space, ready to draw.
///
/// States: stopped, playing, paused. <see cref="Play"/> starts a stopped system from the beginning (after its start
/// delay) or resumes a paused one; <see cref="Stop"/> ends emission and the system stays playing until its last
/// particle dies (or clears at once with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/>); a system
/// that does not loop stops emitting after <see cref="MainModule.Duration"/>. The control calls act on the child
/// systems below too unless told otherwise, so a tree of systems plays, pauses and stops as one.
/// An inactive or disabled system neither simulates nor draws; disabling it stops and clears it, and activating it
/// plays it again when <see cref="MainModule.PlayOnAwake"/> is set.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private enum State : byte { Stopped, Playing, Paused }

    /// <summary>World gravity for <see cref="MainModule.GravityModifier"/>, in game units per second squared.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -981f, 0f);

    public MainModule Main = new();
    public EmissionModule Emission = new();
    public ShapeModule Shape = new();
    public ColorOverLifetimeModule ColorOverLifetime = new();
    public SizeOverLifetimeModule SizeOverLifetime = new();
    public VelocityOverLifetimeModule VelocityOverLifetime = new();
    public TextureSheetAnimationModule TextureSheetAnimation = new();
    public TrailModule Trails = new();

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private State state;
    private bool emitting;
    private float time;
    private float delayLeft;
    private float emitAccumulator;
    private int[] burstCycle = Array.Empty<int>();
    private Vector3 lastEmitterPosition;
    private bool hasLastEmitterPosition;
    private uint rng = 0x9E3779B9u;

    // Trails: a ring of points per slot.
    private Vector3[] trailPoints = Array.Empty<Vector3>();
    private float[] trailAges = Array.Empty<float>();
    private int[] trailHead = Array.Empty<int>();
    private int[] trailCount = Array.Empty<int>();
    private int[] freeTrails = Array.Empty<int>();
    private int freeTrailCount;

    // Spaces of the current frame.
    private Matrix4x4 emitMatrix = Matrix4x4.Identity;
    private Matrix4x4 velocityMatrix = Matrix4x4.Identity;
    private Matrix4x4 drawMatrix = Matrix4x4.Identity;
    private Matrix4x4 worldToSim = Matrix4x4.Identity;
    private float sizeScale = 1f;
    // What the spaces were worked out from: most systems do not move between frames.
    private long spacesVersion = -1;
    private ParticleSystemScalingMode spacesScaling;
    private ParticleSystemSimulationSpace spacesSimulation;
    private Vector3 emitterPosition;

    // What is drawn.
    // This frame's range in the world's shared particle buffer (indices count from the range's first vertex).
    private DrawVertex[] vertices = Array.Empty<DrawVertex>();
    private int[] indices = Array.Empty<int>();
    private int vertexStart, indexStart, vertexCount, indexCount;
    private ParticleSystemUpdater? updater;
    private Vector3 boundsMin, boundsMax;
    private ParticleSystemRenderer? particleRenderer;

    // Over-lifetime curves and gradients sampled into tables, then read per particle (much cheaper than evaluating).
    // A table is sampled again only when what it samples changed: systems draw every frame, their curves seldom change.
    private const int LutSteps = 32;
    // Made when first sampled: most systems use neither.
    private float[] sizeLut = Array.Empty<float>();
    private Color[] colorLut = Array.Empty<Color>();
    private readonly LutSource sizeLutSource = new();
    private readonly LutSource colorLutSource = new();

    // Trail width and colour by place along a trail of a given number of points, for curves and gradients that do
    // not depend on the particle's own pick: every trail of that length reads the same values. Made on first use.
    private const int TrailSlots = TrailModule.MaxPoints + 2;
    private float[]? trailWidthTable;
    private Color[]? trailColorTable;
    private int trailWidthFilled, trailColorFilled; // a bit per trail length
    private readonly LutSource trailWidthSource = new();
    private readonly LutSource trailColorSource = new();

    [ThreadStatic] private static List<ParticleSystem>? scratch;

    // Places in the updater's lists (-1: not there), kept by the updater.
    internal int RegisteredIndex { get; set; } = -1;
    internal int LiveIndex { get; set; } = -1;

    /// <summary>Nothing to step and nothing drawn: the updater need not visit it until it is given work again.</summary>
    internal bool IsIdle => state != State.Playing && count == 0 && vertexCount == 0 && indexCount == 0;

    public int ParticleCount => count;
    public bool IsPlaying => state == State.Playing;
    public bool IsPaused => state == State.Paused;
    public bool IsStopped => state == State.Stopped;
    /// <summary>Playing (or paused) and still emitting: not stopped, cycle not over, start delay counted in.</summary>
    public bool IsEmitting => state != State.Stopped && emitting;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => time;

    /// <summary>The live particles (first <see cref="ParticleCount"/>).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>This frame's quads and trails in world space (four vertices a quad; indices are triangles).</summary>
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(vertexStart, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(indexStart, indexCount);

    // The renderer hands the range to the draw list as it is.
    internal DrawVertex[] VertexArray => vertices;
    internal int[] IndexArray => indices;
    internal int VertexStart => vertexStart;
    internal int IndexStart => indexStart;
    internal int VertexCount => vertexCount;
    internal int IndexCount => indexCount;

    /// <summary>The world box of this frame's vertices (a point at the system when there are none).</summary>
    public Bounds DrawBounds
    {
        get
        {
            if (vertexCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds();
            b.SetMinMax(boundsMin, boundsMax);
            return b;
        }
    }

    public ParticleSystemRenderer Renderer => particleRenderer ??= GameObject.GetComponent<ParticleSystemRenderer>() ?? GameObject.AddComponent<ParticleSystemRenderer>();

    // ---- lifecycle ----

    protected override void Awake()
    {
        particleRenderer = GameObject.GetComponent<ParticleSystemRenderer>() ?? GameObject.AddComponent<ParticleSystemRenderer>();
    }

    protected override void OnEnable()
    {
        if (RegisteredIndex < 0) (updater = GameObject.World.GetSystem<ParticleSystemUpdater>()).Add(this);
        if (Main.PlayOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        if (RegisteredIndex >= 0) GameObject.World.GetSystem<ParticleSystemUpdater>().Remove(this);
        StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    // ---- control ----

    /// <summary>True while the system (or one below it) emits or still has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren) return AliveSelf;
        var list = Collect();
        bool alive = false;
        foreach (var ps in list) if (ps.AliveSelf) { alive = true; break; }
        Release(list);
        return alive;
    }

    private bool AliveSelf => count > 0 || (state != State.Stopped && emitting);

    public void Play(bool withChildren = true) => ForTree(withChildren, static ps => ps.PlaySelf());
    public void Pause(bool withChildren = true) => ForTree(withChildren, static ps => ps.PauseSelf());
    public void Clear(bool withChildren = true) => ForTree(withChildren, static ps => ps.ClearSelf());

    /// <summary>
    /// Takes now what its first play and draw would (storage, trail room, lifetime and trail tables): a copy made ahead
    /// of play, parked in a pool, then plays without allocating however late in a level it is first used.
    /// </summary>
    public void Prepare()
    {
        EnsureStorage();
        var sol = SizeOverLifetime;
        if (sol.Enabled && sol.Size.Mode is MinMaxCurveMode.Curve or MinMaxCurveMode.TwoCurves && sizeLutSource.Changed(sol.Size)) FillSizeLut(sol.Size);
        var col = ColorOverLifetime;
        if (col.Enabled && col.Color.Mode is MinMaxGradientMode.Gradient or MinMaxGradientMode.TwoGradients && colorLutSource.Changed(col.Color)) FillColorLut(col.Color);
        if (Trails.Enabled && trailHead.Length > 0) PrepareTrailTables();
        if (burstCycle.Length < Emission.Bursts.Count) burstCycle = new int[Emission.Bursts.Count];
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (stopBehavior == ParticleSystemStopBehavior.StopEmitting) ForTree(withChildren, static ps => ps.StopSelf(ParticleSystemStopBehavior.StopEmitting));
        else ForTree(withChildren, static ps => ps.StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear));
    }

    /// <summary>Runs the system forward by <paramref name="seconds"/> at once (from the start when <paramref name="restart"/>),
    /// then leaves it paused, as a preview or a pre-warm.</summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        var list = withChildren ? Collect() : null;
        if (list is null) SimulateSelf(seconds, restart);
        else
        {
            foreach (var ps in list) ps.SimulateSelf(seconds, restart);
            Release(list);
        }
    }

    /// <summary>Emits particles now, outside the emission module.</summary>
    public void Emit(int number)
    {
        if (number <= 0 || !IsActiveAndEnabled) return;
        EnsureStorage();
        UpdateSpaces();
        for (int i = 0; i < number && count < MaxCount; i++) Spawn();
        if (state == State.Stopped) { state = State.Playing; emitting = false; }
        Wake();
    }

    private void ForTree(bool withChildren, Action<ParticleSystem> act)
    {
        if (!withChildren) { act(this); return; }
        var list = Collect();
        foreach (var ps in list) act(ps);
        Release(list);
    }

    private List<ParticleSystem> Collect()
    {
        var list = scratch ?? new List<ParticleSystem>();
        scratch = null;
        list.Clear();
        if (GameObject.IsTemplate) list.Add(this);
        else GameObject.GetComponentsInChildren(list, includeInactive: false);
        return list;
    }

    private static void Release(List<ParticleSystem> list)
    {
        list.Clear();
        scratch = list;
    }

    private void PlaySelf()
    {
        if (!IsActiveAndEnabled) return;
        if (state == State.Paused && emitting) { state = State.Playing; Wake(); return; }
        if (state == State.Playing && emitting) return;
        // Stopped, or stopping (emission over, particles still alive): emission starts again from the beginning.
        EnsureStorage();
        state = State.Playing;
        emitting = true;
        time = 0f;
        emitAccumulator = 0f;
        rng = (uint)GameRandom.Range(1, int.MaxValue);
        delayLeft = Math.Max(0f, Main.StartDelay.Evaluate(0f, Random01()));
        int bursts = Emission.Bursts.Count;
        if (burstCycle.Length < bursts) burstCycle = new int[bursts];
        Array.Clear(burstCycle);
        hasLastEmitterPosition = false;
        Wake();
    }

    // Given work: the updater walks it again from the next step on.
    private void Wake()
    {
        if (RegisteredIndex >= 0) updater?.Wake(this);
    }

    private void PauseSelf()
    {
        if (state == State.Playing) state = State.Paused;
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) ClearSelf();
        if (count == 0) state = State.Stopped;
    }

    private void ClearSelf()
    {
        for (int i = 0; i < count; i++) FreeTrail(particles[i].Trail);
        count = 0;
        vertexCount = indexCount = 0;
        if (particleRenderer is not null) TellRenderer(particleRenderer);
        if (!emitting) state = State.Stopped;
    }

    private void SimulateSelf(float seconds, bool restart)
    {
        if (!IsActiveAndEnabled) return;
        if (restart) { emitting = false; ClearSelf(); state = State.Stopped; }
        if (state == State.Stopped) PlaySelf();
        else state = State.Playing;
        const float step = 1f / 60f;
        // An hour at most: enough for any pre-warm, and a bad argument cannot hang the frame.
        float left = Math.Min(float.IsNaN(seconds) ? 0f : seconds, 3600f);
        for (; left > 0f; left -= step) Step(Math.Min(step, left) / Math.Max(Main.SimulationSpeed, 1e-6f));
        BuildDrawData();
        if (state == State.Playing) state = State.Paused;
        Wake();
    }

    // ---- prefetching ----

    // The frame walks hundreds of systems, each a tree of small objects (modules, curves, their keys, tables) spread
    // over the heap. The updater asks for them in stages a few systems ahead, each stage reading only references that
    // the stage before brought in: by its turn a system's memory is there instead of stalling it one miss at a time.

    /// <summary>Stage 1, four systems ahead: its own fields.</summary>
    internal void PrefetchSelf() => MemoryHint.Prefetch(this, 8);

    /// <summary>Stage 2: its modules, tables, storage and object.</summary>
    internal void PrefetchModules()
    {
        MemoryHint.Prefetch(Main, 2);
        MemoryHint.Prefetch(particles, 4);
        MemoryHint.Prefetch(particleRenderer, 2);
        MemoryHint.Prefetch(Emission);
        MemoryHint.Prefetch(Trails);
        MemoryHint.Prefetch(VelocityOverLifetime);
        MemoryHint.Prefetch(ColorOverLifetime);
        MemoryHint.Prefetch(SizeOverLifetime);
        MemoryHint.Prefetch(TextureSheetAnimation);
        MemoryHint.Prefetch(sizeLutSource, 4);
        MemoryHint.Prefetch(colorLutSource, 4);
        MemoryHint.Prefetch(sizeLut, 2);
        MemoryHint.Prefetch(colorLut, 3);
        MemoryHint.Prefetch(GameObject);
    }

    /// <summary>Stage 3: the curves and gradients its tables are checked against, and its transform.</summary>
    internal void PrefetchCurves()
    {
        MemoryHint.Prefetch(SizeOverLifetime.Size.CurveMax);
        MemoryHint.Prefetch(ColorOverLifetime.Color.GradientMax);
        MemoryHint.Prefetch(Emission.Bursts);
        MemoryHint.Prefetch(GameObject.Transform, 3);
    }

    /// <summary>Stage 4, the system after this one: the keys of those curves and gradients, and the parent transform
    /// its spaces ask.</summary>
    internal void PrefetchKeys()
    {
        MemoryHint.Prefetch(GameObject.Transform.Parent, 3);
        MemoryHint.Prefetch(SizeOverLifetime.Size.CurveMax?.Keys, 2);
        var g = ColorOverLifetime.Color.GradientMax;
        if (g is null) return;
        MemoryHint.Prefetch(g.ColorKeys);
        MemoryHint.Prefetch(g.AlphaKeys);
    }

    // ---- simulation ----

    /// <summary>One frame: the updater passes the scaled or unscaled frame time as the system asks.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        // A stopped system has no particles; once its drawing is cleared there is nothing to do (most pooled and
        // finished effects sit here), so leave before touching its modules.
        if (state == State.Stopped && vertexCount == 0 && indexCount == 0) return;
        // Last frame's range is gone with the buffer's reset: never draw it again, even if this step fails.
        vertexCount = indexCount = 0;
        bool spacesFresh = Step(Main.UseUnscaledTime ? unscaledDelta : scaledDelta);
        BuildDrawData(spacesFresh);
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
    // otherwise reach a new peak, and grow, late in a level.
    private const int WholeStorageUpTo = 256;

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
        if (drawMatrix.IsIdentity) worldToSim = Matrix4x4.Identity;
        else if (!Matrix4x4.Invert(drawMatrix, out worldToSim)) worldToSim = Matrix4x4.Identity;
    }

    private void UpdateParticles(float dt)
    {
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
        // particles never swap places from one frame to the next.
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
            if (trails && p.Trail >= 0) AddTrailPoint(ref p, minDist2);
            if (w != i) particles[w] = p;
            w++;
        }
        count = w;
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

    // ---- trails ----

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

    // ---- drawing data ----

    private void BuildDrawData(bool spacesFresh = false)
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
        int needV = count * (4 + trailPts * 2), needI = ownIndices ? count * (6 + (trailPts - 1) * 6) : 0;
        var buffer = (updater ??= GameObject.World.GetSystem<ParticleSystemUpdater>()).DrawBuffer;
        buffer.Reserve(needV, needI, out vertices, out vertexStart, out indices, out indexStart);
        if (!ownIndices)
        {
            indices = buffer.QuadIndices(count);
            indexStart = 0;
        }
        // Nothing moves the system between its step and here in the same frame.
        if (!spacesFresh) UpdateSpaces();

        var col = ColorOverLifetime;
        var sol = SizeOverLifetime;
        var sheet = TextureSheetAnimation;
        bool stretch = r.RenderMode == ParticleSystemRenderMode.Stretch;
        int tilesX = Math.Max(1, sheet.TilesX), tilesY = Math.Max(1, sheet.TilesY), frames = tilesX * tilesY;
        bool drawIsIdentity = drawMatrix.IsIdentity;
        bool sizeFromLut = sol.Enabled && sol.Size.Mode is MinMaxCurveMode.Curve or MinMaxCurveMode.TwoCurves;
        bool colorFromLut = col.Enabled && col.Color.Mode is MinMaxGradientMode.Gradient or MinMaxGradientMode.TwoGradients;
        if (sizeFromLut && sizeLutSource.Changed(sol.Size)) FillSizeLut(sol.Size);
        if (colorFromLut && colorLutSource.Changed(col.Color)) FillColorLut(col.Color);
        // One curve (or gradient) fills both rows of its table alike: the particle's pick between them changes nothing.
        bool sizeTwoRows = sol.Size.Mode == MinMaxCurveMode.TwoCurves, colorTwoRows = col.Color.Mode == MinMaxGradientMode.TwoGradients;
        bool sizeOver = sol.Enabled, colorOver = col.Enabled, animated = sheet.Enabled && frames > 1;
        float lengthScale = r.LengthScale, velocityScale = r.VelocityScale, systemSize = sizeScale;
        if (trailPts > 0) PrepareTrailTables();
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        // Counted in locals and stored once at the end.
        int vUsed = 0, iUsed = 0;
        var verts = vertices.AsSpan(vertexStart, needV);
        var idx = ownIndices ? indices.AsSpan(indexStart, needI) : default;

        // Nearly every system draws plain quads (no trails, no sheet frames, sizes and colours from their tables):
        // a loop of their own, with none of the other cases' work in the way.
        if (!ownIndices && !animated && (!sizeOver || sizeFromLut) && (!colorOver || colorFromLut))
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

    // Most live systems are rings and bursts between plays: the cameras pass an empty one by without asking it.
    private void TellRenderer(ParticleSystemRenderer r) => r.DrawsNothing = vertexCount == 0 || indexCount < 3;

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

    private void FillSizeLut(in MinMaxCurve c)
    {
        if (sizeLut.Length == 0) sizeLut = new float[(LutSteps + 1) * 2];
        for (int i = 0; i <= LutSteps; i++)
        {
            float t = i / (float)LutSteps;
            sizeLut[i] = c.Evaluate(t, 1f);
            sizeLut[LutSteps + 1 + i] = c.Evaluate(t, 0f);
        }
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

    // ---- random ----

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
