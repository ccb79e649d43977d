/*
 * Checks when component callbacks run: waking and enabling at once, the start on the next frame,
 * and teardown on the next step rather than inside Destroy. Recorder writes to a static list,
 * since a nested component has no test instance to write to, and the constructor empties that list
 * for each test.
 */
using Prismfall.Engine;

namespace Prismfall.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private static readonly List<string> calls = new();

    public LifecycleTests() => calls.Clear();
    public void Dispose() => host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public string Tag = "r";
        protected override void Awake() => calls.Add($"{Tag}.Awake");
        protected override void OnEnable() => calls.Add($"{Tag}.OnEnable");
        protected override void Start() => calls.Add($"{Tag}.Start");
        protected override void Update() => calls.Add($"{Tag}.Update");
        protected override void OnDisable() => calls.Add($"{Tag}.OnDisable");
        protected override void OnDestroy() => calls.Add($"{Tag}.OnDestroy");
    }

    [Fact]
    public void AwakeAndEnableRunInsideAddComponentStartOnTheNextFrame()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, calls);
        host.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update" }, calls);
    }

    [Fact]
    public void DestroyCountsAsNoneAtOnceAndDisablesBeforeDestroy()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        host.Step();
        // Drops the start-up calls so that what follows comes from the destroy alone.
        calls.Clear();
        EngineObject.Destroy(go);
        Assert.True(go.IsNull());
        Assert.True(r.IsNull());
        // The object already counts as null, but its name can still be read before its teardown
        // has run.
        Assert.Equal("a", go.Name);
        Assert.Empty(calls);
        host.Step();
        // No Update appears: the marked object is torn down without getting another turn.
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, calls);
    }
}
