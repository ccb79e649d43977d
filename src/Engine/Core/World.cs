using System.Collections.Concurrent;

namespace Prismfall.Engine.Core;

/// <summary>
/// One running game: objects, scenes, time, routines and the engine systems, driven by <see cref="RunFrame"/>.
///
/// The frame, in this fixed order:
///  0. Main-thread queue drained; scene loads and unloads asked for in earlier frames finish.
///  1. Input: audio catches up with the time that passed; systems deliver pointer events and gestures.
///  -  Start runs for behaviours enabled before this frame began.
///  2. Fixed steps on scaled time (none while the time scale or the fixed step is 0, at most
///     <see cref="GameTime.MaxFixedStepsPerFrame"/>): FixedUpdate, then systems' FixedStep (the physics step and
///     its buffered callbacks), then routines waiting for the physics step.
///  3. Update, in creation order.
///  4. Routines waiting for the next frame or for a time span.
///  5. Systems' Animate (interpolated physics bodies, then tweens: scaled, then unscaled).
///  6. LateUpdate.
///  7. Systems' Render (canvas layout, particles, then drawing).
///  8. End-of-frame routines, deferred destroys, then systems' EndOfFrame.
/// </summary>
public sealed partial class World : IDisposable
{
    private static World? current;

    private readonly IClock clock;
    private readonly List<WorldSystem> systems = new();
    private readonly Dictionary<Type, WorldSystem> systemsByType = new();
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private readonly List<(EngineObject obj, double due)> timedDestroys = new();
    private readonly List<EngineObject> destroyQueue = new();
    // Objects of this world not yet torn down: any of them may be destroyed in one frame (a picture's blast), so the
    // queue takes room for all of them as they are made, not when a frame first destroys more than ever.
    private int objectCount;
    private double startTime;
    private double lastTime;
    private bool disposed;

    public World(IClock? clock = null)
    {
        this.clock = clock ?? new StopwatchClock();
        startTime = lastTime = this.clock.Now;
        current = this;
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineRunner(this);
        Templates = new TemplateRegistry(this);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The world game code runs in. The newest world becomes current.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running");

    public static bool HasCurrent => current is not null && !current.disposed;

    public GameTime Time { get; } = new();
    internal Lifecycle Lifecycle { get; }
    public SceneManager Scenes { get; }
    internal CoroutineRunner Coroutines { get; }
    public TemplateRegistry Templates { get; }
    public int MainThreadId { get; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Set while a frame is running; tests read it to see where they are.</summary>
    public FramePhase Phase
    {
        get => phase;
        private set
        {
            phase = value;
            PhaseProbe?.Entered(value);
        }
    }

    private FramePhase phase = FramePhase.Idle;

    /// <summary>Told as each phase of a frame begins, and <see cref="FramePhase.Idle"/> as the frame ends (what measures
    /// a frame by phase listens here).</summary>
    public IFramePhaseProbe? PhaseProbe { get; set; }

    /// <summary>Makes this world the current one (tests that juggle worlds).</summary>
    public void MakeCurrent() => current = this;

    // ---- systems ----

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { World = this };
        systemsByType[typeof(T)] = sys;
        int i = 0;
        while (i < systems.Count && systems[i].Order <= sys.Order) i++;
        systems.Insert(i, sys);
        sys.OnAttached();
        return sys;
    }

    public T? FindSystem<T>() where T : WorldSystem
        => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- threads ----

    /// <summary>Runs an action on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void EnqueueOnMainThread(Action action) => mainThreadQueue.Enqueue(action);

    // ---- the frame ----

    public void RunFrame()
    {
        if (disposed) throw new ObjectDisposedException(nameof(World));
        current = this;
        var t = Time;
        double now = clock.Now;
        double raw = Math.Max(0.0, now - lastTime);
        lastTime = now;
        float unscaled = (float)Math.Min(raw, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = unscaled;
        t.FrameDeltaTime = unscaled * t.TimeScale;
        t.FrameCount++;
        t.UnscaledTime += unscaled;
        t.ElapsedTime += t.FrameDeltaTime;
        t.RealtimeSinceStartup = now - startTime;

        Phase = FramePhase.Dispatch;
        DrainMainThreadQueue();
        Scenes.ProcessPendingOperations();

        Phase = FramePhase.Input;
        for (int i = 0; i < systems.Count; i++)
        {
            var probe = AllocationRegions.Probe;
            probe?.Enter(RegionKind.System, systems[i]);
            try { systems[i].Input(); }
            catch (Exception ex) { Log.Exception(ex); }
            probe?.Exit();
        }

        Lifecycle.RunPendingStarts();

        Phase = FramePhase.Fixed;
        RunFixedSteps();

        Phase = FramePhase.Update;
        Lifecycle.RunUpdates();

        Phase = FramePhase.Routines;
        Coroutines.Resume(WaitKind.Frame);

        Phase = FramePhase.Animate;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            var probe = AllocationRegions.Probe;
            probe?.Enter(RegionKind.System, s);
            try { s.Animate(t.FrameDeltaTime, unscaled); }
            catch (Exception ex) { Log.Exception(ex); }
            probe?.Exit();
        }

        Phase = FramePhase.LateUpdate;
        Lifecycle.RunLateUpdates();

        Phase = FramePhase.Render;
        for (int i = 0; i < systems.Count; i++)
        {
            var probe = AllocationRegions.Probe;
            probe?.Enter(RegionKind.System, systems[i]);
            try { systems[i].Render(); }
            catch (Exception ex) { Log.Exception(ex); }
            probe?.Exit();
        }

        Phase = FramePhase.EndOfFrame;
        Coroutines.Resume(WaitKind.EndOfFrame);
        ProcessDestroys();
        Lifecycle.Compact();
        for (int i = 0; i < systems.Count; i++)
        {
            var probe = AllocationRegions.Probe;
            probe?.Enter(RegionKind.System, systems[i]);
            try { systems[i].EndOfFrame(); }
            catch (Exception ex) { Log.Exception(ex); }
            probe?.Exit();
        }
        Phase = FramePhase.Idle;
    }

    private void RunFixedSteps()
    {
        var t = Time;
        float step = t.FixedDeltaTime;
        if (step <= 0f || t.TimeScale <= 0f) return;
        t.FixedAccumulator += t.FrameDeltaTime;
        int count = 0;
        while (t.FixedAccumulator >= step && count < t.MaxFixedStepsPerFrame)
        {
            t.FixedAccumulator -= step;
            count++;
            t.InFixedTimeStep = true;
            t.FixedTime += step;
            try
            {
                Lifecycle.RunFixedUpdates();
                for (int i = 0; i < systems.Count; i++)
                {
                    var probe = AllocationRegions.Probe;
                    probe?.Enter(RegionKind.System, systems[i]);
                    try { systems[i].FixedStep(step); }
                    catch (Exception ex) { Log.Exception(ex); }
                    probe?.Exit();
                }
                Coroutines.Resume(WaitKind.FixedStep);
            }
            finally { t.InFixedTimeStep = false; }
        }
        // Falling behind: drop what we cannot catch up on instead of spiralling.
        if (t.FixedAccumulator >= step) t.FixedAccumulator %= step;
    }

    private void DrainMainThreadQueue()
    {
        // Only what was queued before the drain started: actions that queue more run next frame.
        int n = mainThreadQueue.Count;
        while (n-- > 0 && mainThreadQueue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    // ---- create and destroy ----

    public T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Instantiate of destroyed object '{original.Name}'");
        return Cloner.Instantiate(this, original, parent, worldPositionStays);
    }

    public void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj.IsNull()) return;
        if (obj is Transform) { Log.Error("Destroying a Transform is not allowed; destroy its GameObject"); return; }
        if (delaySeconds > 0f)
        {
            timedDestroys.Add((obj!, Time.ElapsedTime + delaySeconds));
            return;
        }
        Lifecycle.MarkDestroyed(obj!);
        destroyQueue.Add(obj!);
    }

    internal void NoteObjectMade()
    {
        if (++objectCount > destroyQueue.Capacity) destroyQueue.EnsureCapacity(objectCount);
    }

    internal void NoteObjectTornDown() => objectCount--;

    public void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null) return;
        if (obj is Transform) { Log.Error("Destroying a Transform is not allowed; destroy its GameObject"); return; }
        if (!obj.IsDestroyed) Lifecycle.MarkDestroyed(obj);
        Lifecycle.Teardown(obj);
    }

    private void ProcessDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            double now = Time.ElapsedTime;
            for (int i = 0; i < timedDestroys.Count; i++)
            {
                var (obj, due) = timedDestroys[i];
                if (due > now) continue;
                timedDestroys.RemoveAt(i--);
                Destroy(obj, 0f);
            }
        }
        // Teardown can queue more destroys (OnDestroy destroying others): loop until quiet.
        for (int i = 0; i < destroyQueue.Count; i++)
            Lifecycle.Teardown(destroyQueue[i]);
        destroyQueue.Clear();
    }

    /// <summary>
    /// Raised at the end of every world's <see cref="Dispose"/>, once its objects are torn down and its systems shut:
    /// process-wide state that belongs to a world (the game's static events) is cleared here, so that nothing one
    /// world subscribed reaches the next.
    /// </summary>
    public static event Action<World>? Disposed;

    // Enough for OnDestroy code that makes or destroys a few more objects; a teardown that keeps making them is a bug.
    private const int MaxTeardownPasses = 8;

    /// <summary>
    /// Ends the world: every object is torn down as a destroy would do it (OnDisable, then OnDestroy; scene by scene in
    /// load order, the persistent scene last, so managers outlive what uses them), then the systems shut down (the
    /// settings save among them), then <see cref="Disposed"/> is raised.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        // Teardown code reads the current world (Time, Destroy, Instantiate): for its length this is it.
        var previous = current;
        current = this;
        TearDownObjects();
        foreach (var s in systems.ToArray())
        {
            try { s.Shutdown(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        disposed = true;
        current = previous is not null && previous != this && !previous.disposed ? previous : null;
        try { Disposed?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private void TearDownObjects()
    {
        timedDestroys.Clear();
        for (int pass = 0; pass < MaxTeardownPasses; pass++)
        {
            for (int i = 0; i < destroyQueue.Count; i++)
                Lifecycle.Teardown(destroyQueue[i]);
            destroyQueue.Clear();
            bool any = false;
            foreach (var scene in Scenes.Loaded.ToArray())
                any |= TearDownRoots(scene);
            any |= TearDownRoots(Scenes.Persistent);
            if (!any && destroyQueue.Count == 0) return;
        }
        Log.Warning($"World teardown still finds new objects after {MaxTeardownPasses} passes; leaving them");
    }

    private bool TearDownRoots(Scene scene)
    {
        bool any = false;
        foreach (var root in scene.roots.ToArray())
        {
            if (root.Transform.Torn) { scene.RemoveRoot(root); continue; }
            any = true;
            DestroyImmediate(root);
        }
        return any;
    }
}

/// <summary>Hears the phases of every frame of a world as they begin.</summary>
public interface IFramePhaseProbe
{
    void Entered(FramePhase phase);
}

public enum FramePhase
{
    Idle,
    Dispatch,
    Input,
    Fixed,
    Update,
    Routines,
    Animate,
    LateUpdate,
    Render,
    EndOfFrame,
}
