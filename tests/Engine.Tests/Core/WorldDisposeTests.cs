/*
 * Checks what disposing a world does to the objects still in it: the order of their teardown
 * callbacks, objects made or marked for destruction around that time, and worlds that are not
 * current. Recorder components write their callbacks to one static list, and DisposeAndRecord
 * empties that list, disposes the host and returns what was written. xUnit builds a new instance
 * per test, so the constructor clears the list the tests share.
 */
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class WorldDisposeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private static readonly List<string> calls = new();

    public WorldDisposeTests() => calls.Clear();
    public void Dispose() => host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public string Label = "r";
        /// <summary>Asked in OnDestroy: the label of an object to make then, or null.</summary>
        public Func<string?>? Spawn;
        protected override void OnEnable() => calls.Add($"{Label}.OnEnable");
        protected override void OnDisable() => calls.Add($"{Label}.OnDisable");

        protected override void OnDestroy()
        {
            calls.Add($"{Label}.OnDestroy");
            // A null delegate and a null label both make nothing; a label makes an object while
            // the world is being torn down.
            if (Spawn?.Invoke() is { } label) Make(label, null);
        }
    }

    private static GameObject Make(string label, GameObject? parent)
    {
        var go = new GameObject(label);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        // AddComponent runs OnEnable before the label is set, so enabling is recorded as
        // r.OnEnable and only later callbacks carry the label.
        go.AddComponent<Recorder>().Label = label;
        return go;
    }

    private List<string> DisposeAndRecord()
    {
        calls.Clear();
        void OnDisposed(World w) => calls.Add($"Disposed current={World.HasCurrent}");
        // The event is static, so the handler must come off even when the dispose throws, or it
        // would write into later tests.
        World.Disposed += OnDisposed;
        try { host.Dispose(); }
        finally { World.Disposed -= OnDisposed; }
        return new List<string>(calls);
    }

    [Fact]
    public void DisposeTearsEveryObjectDownSceneBySceneThePersistentOnesLast()
    {
        var p = Make("p", null);
        GameObject.DontDestroyOnLoad(p);
        var a = Make("a", null);
        Make("a1", a);
        var asleep = Make("asleep", null);
        asleep.SetActive(false); // already disabled: only its OnDestroy is left
        var never = new GameObject("never");
        never.SetActive(false);
        never.AddComponent<Recorder>().Label = "never"; // never woke: nothing to undo
        var extra = host.World.Scenes.CreateScene("extra");
        var b = Make("b", null);
        host.World.Scenes.MoveGameObjectToScene(b, extra);
        host.Step();

        // a and a1 show the order within a tree: the whole tree is disabled parent first, then
        // destroyed parent first.
        Assert.Equal(new[]
        {
            "a.OnDisable", "a1.OnDisable", "a.OnDestroy", "a1.OnDestroy",
            "asleep.OnDestroy",
            "b.OnDisable", "b.OnDestroy",
            "p.OnDisable", "p.OnDestroy",
            "Disposed current=False",
        }, DisposeAndRecord());
        Assert.True(a.IsNull());
        Assert.True(p.IsNull());
        Assert.False(World.HasCurrent);
    }

    [Fact]
    public void WhatTeardownMakesAndWhatWasAboutToGoAreTornDownToo()
    {
        var spawner = Make("spawner", null);
        spawner.GetComponent<Recorder>()!.Spawn = () => "late";
        var doomed = Make("doomed", null);
        EngineObject.Destroy(doomed); // marked, its teardown due at the frame's end that never comes
        var delayed = Make("delayed", null);
        EngineObject.Destroy(delayed, 10f);

        var seen = DisposeAndRecord();

        // Only the two ends are compared: making late also records r.OnEnable, which lands in the
        // middle together with delayed.
        Assert.Equal(new[] { "doomed.OnDisable", "doomed.OnDestroy", "spawner.OnDisable", "spawner.OnDestroy" }, seen.Take(4));
        Assert.Equal(new[] { "late.OnDisable", "late.OnDestroy", "Disposed current=False" }, seen.TakeLast(3));
        Assert.Single(seen, "delayed.OnDestroy");
    }

    [Fact]
    public void AWorldThatIsNotCurrentTearsDownInItselfAndLeavesTheCurrentOneCurrent()
    {
        var first = host.World;
        using var later = new HeadlessHost();
        // A new host makes its world current, so this object belongs to later, and first has to be
        // made current again below.
        var go = Make("later", null);
        go.GetComponent<Recorder>()!.Spawn = () =>
        {
            calls.Add(World.Current == later.World ? "torn down in its world" : "torn down elsewhere");
            return null;
        };
        first.MakeCurrent();
        calls.Clear();
        later.Dispose();
        Assert.Contains("torn down in its world", calls);
        Assert.Same(first, World.Current);
    }
}
