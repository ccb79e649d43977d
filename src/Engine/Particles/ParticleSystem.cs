using System.Numerics;

namespace Prismfall.Engine.Particles;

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
public sealed partial class ParticleSystem : Behaviour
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

    // Spaces of the current frame.
    private Matrix4x4 emitMatrix = Matrix4x4.Identity;
    private Matrix4x4 velocityMatrix = Matrix4x4.Identity;
    private Matrix4x4 drawMatrix = Matrix4x4.Identity;
    private bool drawIsIdentityMatrix = true;
    private RenderSystem? renderSystem;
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

    internal Vector3 DrawMin => boundsMin;
    internal Vector3 DrawMax => boundsMax;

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
        // A system that lives out of sight first draws much later (a bomb's halo): its tables come with it.
        MakeLifetimeTables();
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
}
