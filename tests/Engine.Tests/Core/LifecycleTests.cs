/*
 * Checks when behaviours wake, start, update and are torn down, how lookups treat inactive and
 * destroyed objects, and how transforms react to a new parent. Recorder writes each callback into
 * a static list, which the constructor empties, and tests compare that list before and after
 * host.Step. Creation and activation call back at once, Start waits for the next step, and Destroy
 * hides the object immediately but runs its callbacks during the step. Many tests clear the list
 * or filter it first, so that only the calls in question remain.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private static readonly List<string> calls = new();

    public LifecycleTests() => calls.Clear();
    public void Dispose() => host.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Read when a callback fires. On an active object Awake and OnEnable run inside
        /// AddComponent, so they log "r" whatever label the caller sets afterwards.
        /// </summary>
        public string Label = "r";
        protected override void Awake() => calls.Add($"{Label}.Awake");
        protected override void OnEnable() => calls.Add($"{Label}.OnEnable");
        protected override void Start() => calls.Add($"{Label}.Start");
        protected override void Update() => calls.Add($"{Label}.Update");
        protected override void OnDisable() => calls.Add($"{Label}.OnDisable");
        protected override void OnDestroy() => calls.Add($"{Label}.OnDestroy");
    }

    [Fact]
    public void AwakeAndEnableRunInsideAddComponentStartOnTheNextFrame()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, calls);
        // The first Update follows Start within the same frame.
        host.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update" }, calls);
    }

    [Fact]
    public void AwakeRunsBeforeInstantiateReturnsAndStartWaitsForTheNextFrame()
    {
        var template = GameObject.CreateTemplate("t");
        // A template does not wake, so the label is set in time and copied; the clone's very first
        // call already logs as "t".
        template.AddComponent<Recorder>().Label = "t";
        Assert.Empty(calls); // templates never wake
        host.Step();
        var clone = EngineObject.Instantiate(template);
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, calls);
        Assert.Equal("t", clone.Name);
        host.Step();
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "t.Start", "t.Update" }, calls);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivationAndActivationCascades()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        // The parent is switched off, so nothing wakes here and the label "c" is in place before
        // Awake runs.
        child.AddComponent<Recorder>().Label = "c";
        Assert.Empty(calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, calls);
        // Switching off and on again adds OnDisable and OnEnable but no second Awake.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable" }, calls);
    }

    // A class no other test makes: its first object is made switched off and woken later.
    private sealed class WokenLate : Behaviour
    {
        protected override void Update() { }
        protected override void OnTriggerEnter2D(Prismfall.Engine.Physics.Collider2D other) { }
    }

    [Fact]
    public void AClassFirstMadeSwitchedOffWakesWithoutLookingAnythingUp()
    {
        var warm = new GameObject("warm");
        // For a list that doubles its capacity from 4, nine entries mean room for 16, so a tenth
        // does not make it grow while allocations are counted.
        for (int i = 0; i < 9; i++) warm.AddComponent<Recorder>(); // room in the frame lists for one more
        host.Step();
        var hand = new GameObject("hand");
        hand.SetActive(false);
        var late = hand.AddComponent<WokenLate>();
        // Counts this thread's allocations only, and nothing but SetActive runs between the two
        // readings; any work done once per class must have happened in AddComponent above.
        long before = GC.GetAllocatedBytesForCurrentThread();
        hand.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(late.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyCountsAsNoneAtOnceAndDisablesBeforeDestroy()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        host.Step();
        calls.Clear();
        EngineObject.Destroy(go);
        Assert.True(go.IsNull());
        Assert.True(r.IsNull());
        // Although it counts as none, the object can still be read until the step tears it down.
        Assert.Equal("a", go.Name);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.Null(GameObject.Find("a"));
        Assert.Empty(calls);
        host.Step();
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, calls);
    }

    [Fact]
    public void DestroyingAComponentHidesItFromLookupsAtOnce()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.False(go.IsNull());
        host.Step();
        // Destroyed before its first frame, the component gets neither Start nor Update, yet
        // OnDisable and OnDestroy still pair up with the earlier calls.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "r.OnDestroy" }, calls);
        Assert.DoesNotContain(r, go.Components);
    }

    // Tears another object down at once from inside its own teardown.
    private sealed class ImmediateKiller : Behaviour
    {
        public GameObject? Victim;
        /// <summary>
        /// Chooses the callback that destroys the victim: OnDestroy when true, OnDisable when
        /// false, so each run has exactly one nested teardown.
        /// </summary>
        public bool OnDestroyToo;
        protected override void OnDisable()
        {
            calls.Add("killer.OnDisable");
            if (!OnDestroyToo) DestroyImmediate(Victim);
        }
        protected override void OnDestroy()
        {
            calls.Add("killer.OnDestroy");
            if (OnDestroyToo) DestroyImmediate(Victim);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATeardownInsideAnotherLeavesTheOuterOnesWalkAsItWas(bool fromOnDestroy)
    {
        var victim = new GameObject("v");
        for (int i = 0; i < 3; i++) victim.AddComponent<Recorder>().Label = "v" + i;
        var victimChild = new GameObject("vc");
        victimChild.Transform.SetParent(victim.Transform, false);
        victimChild.AddComponent<Recorder>().Label = "vc";

        var outer = new GameObject("o");
        var killer = outer.AddComponent<ImmediateKiller>();
        // Set after the first step's worth of setup would be too late only for Start; the killer
        // reads Victim solely in its teardown callbacks, so assigning it here is early enough.
        killer.Victim = victim;
        killer.OnDestroyToo = fromOnDestroy;
        outer.AddComponent<Recorder>().Label = "o1";
        var child = new GameObject("oc");
        child.Transform.SetParent(outer.Transform, false);
        child.AddComponent<Recorder>().Label = "oc";
        host.Step();
        calls.Clear();

        EngineObject.Destroy(outer);
        host.Step();
        // One teardown disables the whole hierarchy, children last, before it destroys any of it
        // in the same order.
        string[] victimCalls = ["v0.OnDisable", "v1.OnDisable", "v2.OnDisable", "vc.OnDisable", "v0.OnDestroy", "v1.OnDestroy", "v2.OnDestroy", "vc.OnDestroy"];
        // The victim's eight calls come directly after the killer's own entry, and the outer walk
        // then goes on with o1 and oc. If both teardowns shared one working list, the inner one
        // could make the outer skip or repeat these.
        string[] expected = fromOnDestroy
            ? ["killer.OnDisable", "o1.OnDisable", "oc.OnDisable", "killer.OnDestroy", .. victimCalls, "o1.OnDestroy", "oc.OnDestroy"]
            : ["killer.OnDisable", .. victimCalls, "o1.OnDisable", "oc.OnDisable", "killer.OnDestroy", "o1.OnDestroy", "oc.OnDestroy"];
        // The victim is still alive for that frame's Update and logs it before the teardown, so
        // those entries are filtered out.
        Assert.Equal(expected, calls.Where(c => !c.EndsWith(".Update", StringComparison.Ordinal)));
        Assert.True(victim.IsNull());
        Assert.True(child.IsNull());
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // 0.4 seconds is short of the 0.5 delay; the 0.2 added below brings it to 0.6.
        host.StepSeconds(0.4f);
        Assert.False(go.IsNull());
        host.StepSeconds(0.2f);
        Assert.True(go.IsNull());
    }

    [Fact]
    public void LookupsFollowHierarchyOrderAndHonourInactive()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.Transform.SetParent(root.Transform, false);
        var b = new GameObject("b");
        b.Transform.SetParent(root.Transform, false);
        var ra = a.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        // The first child in order is switched off, so the plain lookup has to move on to b, while
        // includeInactive still finds a first.
        a.SetActive(false);

        Assert.Same(rb, root.GetComponentInChildren<Recorder>());
        Assert.Same(ra, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal(new[] { ra, rb }, root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Equal(new[] { rb }, root.GetComponentsInChildren<Recorder>());
        Assert.Same(root.Transform, b.GetComponentInParent<Transform>()!.Root);
        Assert.Null(GameObject.Find("a"));
        Assert.Same(b, GameObject.Find("b"));
    }

    /// <summary>
    /// root → mid → leaf, and mid → off (switched off itself); all but the root carry a recorder named for them. Both lookups must
    /// answer alike: without includeInactive only what is active in the hierarchy counts, whatever is above the start.
    /// </summary>
    [Theory]
    [InlineData("mid", false, false, "")]        // under an inactive parent
    [InlineData("leaf", false, false, "")]
    [InlineData("root", false, false, "")]
    [InlineData("mid", false, true, "mid leaf off")]
    [InlineData("root", true, false, "mid leaf")]
    [InlineData("mid", true, false, "mid leaf")]
    [InlineData("off", true, false, "")]
    [InlineData("template", false, false, "mid leaf")] // a template's own flags stand for the hierarchy
    public void BothChildLookupsFollowActiveInHierarchy(string start, bool rootActive, bool includeInactive, string expected)
    {
        bool template = start == "template";
        GameObject Make(string name, GameObject? parent)
        {
            var go = template ? GameObject.CreateTemplate(name) : new GameObject(name);
            // The root returns before a recorder is added, so "root" never shows in the expected
            // text.
            if (parent is null) return go;
            go.Transform.SetParent(parent.Transform, false);
            go.AddComponent<Recorder>().Label = name;
            return go;
        }
        var root = Make("root", null);
        // A template root keeps its own flag untouched; its case expects "mid leaf" although
        // templates are not active in the hierarchy.
        if (!template) root.SetActive(rootActive);
        var mid = Make("mid", root);
        var leaf = Make("leaf", mid);
        var off = Make("off", mid);
        off.SetActive(false);
        // Both "root" and "template" fall through to the root object.
        var from = start switch { "mid" => mid, "leaf" => leaf, "off" => off, _ => root };

        Assert.Equal(expected, string.Join(" ", from.GetComponentsInChildren<Recorder>(includeInactive).Select(r => r.Label)));
        // The single lookup must give the first name of the list, "mid" for "mid leaf off". For an
        // empty list, Split gives one empty string, which matches the fallback for null.
        Assert.Equal(expected.Split(' ')[0], from.GetComponentInChildren<Recorder>(includeInactive)?.Label ?? "");
    }

    [Fact]
    public void SetParentKeepsWorldPlacementOrLocalValues()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(100, 50, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalRotation = MathUtil.ZRotation(90);

        var kept = new GameObject("kept");
        kept.Transform.Position = new Vector3(10, 0, -5);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(10, 0, -5), kept.Transform.Position);
        // World scale stays 1 under a parent scaled by 2, so the local scale must have become 0.5
        // in x and y.
        AssertNear(new Vector3(1, 1, 1), kept.Transform.LossyScale);

        var local = new GameObject("local");
        local.Transform.LocalPosition = new Vector3(10, 0, 0);
        local.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(10, 0, 0), local.Transform.LocalPosition);
        // (10,0) scaled by 2 and turned 90° lands at (0,20) around the parent.
        AssertNear(new Vector3(100, 70, 0), local.Transform.Position);
        // Right is a pure direction: the parent's quarter turn carries x onto y, and its scale of
        // 2 does not lengthen it.
        AssertNear(new Vector3(0, 1, 0), local.Transform.Right);
        AssertNear(local.Transform.LocalPosition, parent.Transform.InverseTransformPoint(local.Transform.Position));

        long v = local.Transform.WorldVersion;
        // Only the parent moves, yet the child's version must change, so that whoever compares
        // versions notices that the child's world placement is out of date.
        parent.Transform.LocalPosition += Vector3.UnitX;
        Assert.NotEqual(v, local.Transform.WorldVersion);
    }

    [Fact]
    public void ABehaviourDestroyedAfterItsStartIsCollectableThoughNothingStartsAfterIt()
    {
        var gone = StartAndDestroy();
        // The first pass may only queue objects for finalization; after waiting for the
        // finalizers, the second can reclaim them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    // Not inlined: no local of the test method may hold the object.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference StartAndDestroy()
    {
        var go = new GameObject("started");
        go.AddComponent<Recorder>();
        host.Step();
        Assert.Contains("r.Start", calls);
        EngineObject.Destroy(go);
        // Two frames, in which no other behaviour starts and so nothing overwrites a reference the
        // engine may have kept from starting this one.
        host.Step(2);
        return new WeakReference(go);
    }

    /// <summary>
    /// Compares by distance, because a rotation by 90 degrees in floats leaves tiny remainders
    /// where exact zeros are expected.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
