/*
 * Checks the order of work within one frame, as seen by game code and by the probes that measure
 * frames and allocations. PhaseProbe logs the world system callbacks, while Probe logs behaviour
 * callbacks and three coroutines, all into one static list. A test usually steps once so that
 * Start runs and the coroutines reach their first yield, clears the list, then steps again and
 * compares that single frame. The list is shared by the whole class, so the constructor empties it
 * before each test.
 */
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private static readonly List<string> log = new();
    /// <summary>
    /// At this frame delta the expected logs hold exactly one fixed step per frame.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    public FrameOrderTests() => log.Clear();
    public void Dispose() => host.Dispose();

    private sealed class PhaseProbe : WorldSystem
    {
        protected internal override void Input() => log.Add("input");
        protected internal override void FixedStep(float dt) => log.Add("physics");
        protected internal override void Animate(float scaled, float unscaled) => log.Add("tweens");
        protected internal override void Render() => log.Add("render");
        protected internal override void EndOfFrame() => log.Add("system-end");
    }

    private sealed class Probe : Behaviour
    {
        protected override void Start()
        {
            log.Add("start");
            StartCoroutine(Frames());
            StartCoroutine(Fixed());
            StartCoroutine(End());
        }

        protected override void FixedUpdate() => log.Add("fixed-update");
        protected override void Update() => log.Add("update");
        protected override void LateUpdate() => log.Add("late-update");

        /// <summary>
        /// Each routine logs only after its yield, so the position of its entry shows where that
        /// kind of wait resumes: after Update for null, after physics for WaitForFixedUpdate, after
        /// rendering for WaitForEndOfFrame.
        /// </summary>
        private System.Collections.IEnumerator Frames() { while (true) { yield return null; log.Add("routine-frame"); } }
        private System.Collections.IEnumerator Fixed() { while (true) { yield return new WaitForFixedUpdate(); log.Add("routine-fixed"); } }
        private System.Collections.IEnumerator End() { while (true) { yield return new WaitForEndOfFrame(); log.Add("routine-end"); } }

        protected override void OnDestroy() => log.Add("destroyed");
    }

    [Fact]
    public void PhasesRunInTheDocumentedOrder()
    {
        // The result is dropped because the call itself brings the system into the world; without
        // it none of the system entries would appear.
        host.World.GetSystem<PhaseProbe>();
        var go = new GameObject("probe");
        go.AddComponent<Probe>();
        host.Step(); // Start happens here; the routines begin inside it
        log.Clear();
        host.Step();
        // Destroy is deferred, so "destroyed" is not in the list when it is compared below.
        EngineObject.Destroy(go);
        Assert.Equal(new[]
        {
            "input", "fixed-update", "physics", "routine-fixed", "update", "routine-frame",
            "tweens", "late-update", "render", "routine-end", "system-end",
        }, log);
    }

    private sealed class Marks : IFramePhaseProbe
    {
        public void Entered(FramePhase phase) => log.Add("phase:" + phase);
    }

    // What measures a frame by phase must see each phase's work between its mark and the next.
    [Fact]
    public void PhaseProbeHearsEachPhaseBeforeItsWork()
    {
        host.World.GetSystem<PhaseProbe>();
        var go = new GameObject("probe");
        go.AddComponent<Probe>();
        host.Step();
        // Set after the first step, so only the second frame's marks are heard.
        host.World.PhaseProbe = new Marks();
        log.Clear();
        host.Step();
        host.World.PhaseProbe = null;
        EngineObject.Destroy(go);
        // A phase's work lies between its mark and the next one; the final Idle mark closes
        // EndOfFrame, and Dispatch has nothing to log here.
        Assert.Equal(new[]
        {
            "phase:Dispatch", "phase:Input", "input", "phase:Fixed", "fixed-update", "physics", "routine-fixed",
            "phase:Update", "update", "phase:Routines", "routine-frame", "phase:Animate", "tweens",
            "phase:LateUpdate", "late-update", "phase:Render", "render", "phase:EndOfFrame", "routine-end", "system-end",
            "phase:Idle",
        }, log);
    }

    private sealed class Regions : IAllocationRegionProbe
    {
        /// <summary>
        /// Delegates are all written as "callback", other objects by their type name, which gives
        /// entries such as "[Behaviour:Probe".
        /// </summary>
        public void Enter(RegionKind kind, object what) => log.Add($"[{kind}:{(what is Delegate ? "callback" : what.GetType().Name)}");
        public void Exit() => log.Add("]");
    }

    // What tells a frame's bytes by region must see each piece of game code inside its own region, nested as it runs.
    [Fact]
    public void RegionProbeHearsEachPieceOfGameCodeAroundItsWork()
    {
        host.World.GetSystem<PhaseProbe>();
        var go = new GameObject("probe");
        go.AddComponent<Probe>();
        host.Step();
        // With 0.01 against a frame delta of 0.02, the tween is expected to complete within the
        // one step that is recorded.
        Tweens.To(() => 0f, _ => { }, 1f, 0.01f).OnComplete(() => log.Add("tween-done"));
        log.Clear();
        AllocationRegions.Probe = new Regions();
        try { host.Step(); }
        finally { AllocationRegions.Probe = null; }
        EngineObject.Destroy(go);
        // Dropping a system's opening entry leaves its "]" behind, so the joined text is only
        // searched for fragments; the balance of openings and closings is counted on the full
        // list.
        string all = string.Join(" ", log.Where(l => !l.StartsWith("[System:", StringComparison.Ordinal) || l.Contains("PhaseProbe") || l.Contains("Tween")));
        Assert.Contains("[Behaviour:Probe fixed-update ]", all);
        Assert.Contains("[Behaviour:Probe update ]", all);
        // The iterator's class name carries a number that shifts when members are added, hence a
        // pattern instead of fixed text.
        Assert.Matches(@"\[Routine:<Frames>d__\d+ routine-frame \]", all);
        Assert.Contains("[System:PhaseProbe tweens ]", all);
        Assert.Contains("[System:TweenSystem [Tween:", all);
        Assert.Contains("[TweenCallback:callback tween-done ]", all);
        Assert.Equal(log.Count(l => l.StartsWith('[')), log.Count(l => l == "]"));
    }

    [Fact]
    public void DeferredDestroyRunsAfterEndOfFrameRoutines()
    {
        host.World.GetSystem<PhaseProbe>();
        var go = new GameObject("probe");
        go.AddComponent<Probe>();
        host.Step();
        log.Clear();
        // Destroyed before the step, so neither Probe's updates nor its three waiting routines may
        // log again.
        EngineObject.Destroy(go);
        host.Step();
        // Destroyed objects get no more calls at all, then are torn down before the systems' end of frame.
        Assert.Equal(new[] { "input", "physics", "tweens", "render", "destroyed", "system-end" }, log);
    }
}
