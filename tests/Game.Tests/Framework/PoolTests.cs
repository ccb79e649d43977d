/*
 * Checks object pooling on a headless engine: one pool per template, popping, parking, prefill,
 * callbacks and the paths without a pool. xUnit builds a new instance for each test case, so each
 * case gets its own host, log capture and Bomb template with a Glow child. Most tests get their
 * pool from PoolManager.Instance, and step the host when the pool must have started. PoolListener
 * records what each clone hears, and Heard gathers those records for comparison.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

public sealed class PoolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// template is created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly GameObject template;

    public PoolTests()
    {
        template = GameObject.CreateTemplate("Bomb");
        template.AddComponent<PoolListener>().label = "root";
        var child = GameObject.CreateTemplate("Glow");
        child.Transform.SetParent(template.Transform, false);
        child.AddComponent<PoolListener>().label = "child";
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    public sealed class PoolListener : Behaviour, IPoolCallback
    {
        /// <summary>
        /// Set on the template and expected on its clones, so a record tells which level of the
        /// hierarchy heard the call.
        /// </summary>
        public string label = "";
        [NonSerialized] public List<string> heard = new();
        public void OnCreateFromPool() => heard.Add(label + ".create");
        public void OnReturnToPool() => heard.Add(label + ".return");
        public void OnPop() => heard.Add(label + ".pop");
        public void OnPush() => heard.Add(label + ".push");
    }

    /// <summary>
    /// Joins the records listener by listener, root first, so the result shows order within one
    /// listener but not between root and child. Inactive objects are included because parked clones
    /// are inactive.
    /// </summary>
    private static List<string> Heard(GameObject go)
    {
        var all = new List<string>();
        foreach (var l in go.GetComponentsInChildren<PoolListener>(true)) all.AddRange(l.heard);
        return all;
    }

    [Fact]
    public void PoolForObjectGivesOnePoolPerTemplate()
    {
        var pool = PoolManager.Instance.PoolForObject(template);
        Assert.Same(pool, PoolManager.Instance.PoolForObject(template));
        Assert.Same(pool, PoolManager.Instance.FindPool(template));
        Assert.Equal("BombPool", pool.Name);
        Assert.True(pool.autoExtend);
        Assert.Same(PoolManager.Instance.Transform, pool.Transform.Parent);
    }

    [Fact]
    public void PoppingAnEmptyExtendingPoolMakesAFreshBoundClone()
    {
        var pool = PoolManager.Instance.PoolForObject(template);
        // Nothing is parked yet, so this pop succeeds only because the pool may extend.
        var go = pool.Pop()!;
        Assert.Equal("Bomb", go.Name);
        Assert.True(go.ActiveInHierarchy);
        var info = go.GetComponent<PoolableObjectInfo>()!;
        Assert.Same(pool, info.poolReference);
        Assert.False(info.inPool);
    }

    // Lent under another object (a level's bombs and effects), they come back under the pool.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CopiesMadeInABusyMomentAllParkWithoutGrowingThePool(bool lentElsewhere)
    {
        // Spark carries no PoolListener, whose string joining would allocate inside the measured
        // stretch.
        var pool = PoolManager.Instance.PoolForObject(GameObject.CreateTemplate("Spark"));
        host.Step();
        for (int i = 0; i < 20; i++) pool.Push(pool.CreateNewObject());
        var holder = lentElsewhere ? new GameObject("Level").Transform : pool.Transform;
        // The twenty made ahead are all out, and a busy moment makes twenty more; then all come back at once.
        var lent = new List<GameObject>();
        for (int i = 0; i < 40; i++) lent.Add(pool.Pop(holder)!);
        // Only the pushes are measured. Making the extra twenty clones and growing the list happen
        // before this reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var go in lent) pool.Push(go);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40, pool.GetObjectsCount());
        Assert.Equal(40, pool.Transform.ChildCount);
    }

    // A map effect's pool made, with its first copy, in a level's last filling frame started in the first frame of play.
    [Fact]
    public void APoolMadeWithItsFirstCopyStartsWithoutAllocating()
    {
        // A first pool goes through the same start step beforehand, so one-time costs are not
        // charged to the measured one.
        var warm = PoolManager.Instance.PoolForObject(GameObject.CreateTemplate("Warm"));
        warm.Push(warm.CreateNewObject());
        host.Step();
        var pool = PoolManager.Instance.PoolForObject(GameObject.CreateTemplate("Warp"));
        pool.Push(pool.CreateNewObject());

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Parent is set when the pool starts, so this shows that the measured step really started
        // it.
        Assert.Same(pool.Transform, pool.Parent);
    }

    [Fact]
    public void OnlyTheObjectItselfHearsPopAndPushChildrenHearCreateAndReturn()
    {
        var pool = PoolManager.Instance.PoolForObject(template);
        var go = pool.Pop()!;
        Assert.Equal(new[] { "root.create", "root.pop", "child.create" }, Heard(go));
        // Cleared so that the second comparison holds only what the return causes.
        foreach (var l in go.GetComponentsInChildren<PoolListener>(true)) l.heard.Clear();

        ObjectPoolHelper.ReturnToPool(go);
        Assert.Equal(new[] { "root.return", "root.push", "child.return" }, Heard(go));
    }

    [Fact]
    public void AParkedCloneIsInactiveAtTheParkPositionUnderItsPool()
    {
        var pool = PoolManager.Instance.PoolForObject(template);
        var early = pool.Pop()!;
        // Moved away first, so the position check below proves that parking moves the clone.
        early.Transform.Position = new Vector3(5, 6, 7);
        ObjectPoolHelper.ReturnToPool(early);
        // The pool has not started yet: no parent of its own.
        Assert.Equal("PoolObjectsRoot", early.Transform.Parent!.GameObject.Name);
        Assert.False(early.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, -1000), early.Transform.Position);

        host.Step();
        var go = pool.Pop()!;
        // Getting the same object back shows that a parked clone is reused before a new one is
        // made.
        Assert.Same(early, go);
        ObjectPoolHelper.ReturnToPool(go);
        Assert.Same(pool.Transform, go.Transform.Parent);
        Assert.True(go.GetComponent<PoolableObjectInfo>()!.inPool);
    }

    /// <summary>
    /// A clone parked twice could be handed to two users at once. The second return therefore
    /// leaves the count at 1, the first pop empties the pool, and the next pop has to make another
    /// clone.
    /// </summary>
    [Fact]
    public void ReturningTwiceParksOnce()
    {
        var pool = PoolManager.Instance.PoolForObject(template);
        var go = pool.Pop()!;
        ObjectPoolHelper.ReturnToPool(go);
        ObjectPoolHelper.ReturnToPool(go);
        Assert.Equal(1, pool.GetObjectsCount());
        Assert.Same(go, pool.Pop());
        Assert.NotSame(go, pool.Pop());
    }

    [Fact]
    public void AnObjectFromNoPoolIsDestroyedOnReturn()
    {
        var plain = new GameObject("plain");
        ObjectPoolHelper.ReturnToPool(plain);
        // The C# reference is still set after destruction, so the engine's own null test is used.
        Assert.True(plain.IsNull());
    }

    [Fact]
    public void PrefillHappensAtTheStartStepAndTheClonesHearTheirParking()
    {
        var pool = PoolManager.Instance.PoolForObject(template);
        // Must be set before the first step, since the prefill reads it there.
        pool.preInstantiateCount = 3;
        Assert.Equal(0, pool.GetObjectsCount());
        host.Step();
        Assert.Equal(3, pool.GetObjectsCount());
        Assert.Equal(3, pool.currentCount);
        var go = pool.Pop()!;
        // A prefilled clone is parked before its first use, so it hears return and push before any
        // create. Callbacks must cope with that order.
        Assert.Equal(new[] { "root.return", "root.push", "root.create", "root.pop", "child.return", "child.create" }, Heard(go));
    }

    [Fact]
    public void AnEmptyPoolThatDoesNotExtendGivesNone()
    {
        var pool = PoolManager.Instance.PoolForObject(template);
        // PoolForObject hands out extending pools, so this is switched off to reach the null
        // result that callers of Pop must handle.
        pool.autoExtend = false;
        Assert.Null(pool.Pop());
    }

    [Fact]
    public void APoolWithoutTemplateLogsAndMakesNothing()
    {
        var pool = new GameObject("Empty").AddComponent<ObjectPool>();
        // Extending is allowed so that Pop tries to make a clone and meets the missing template.
        pool.autoExtend = true;
        Assert.Null(pool.Pop());
        Assert.True(log.Has("Missing prefab in pool : Empty"));
    }

    [Fact]
    public void AuthoredPoolsAreFoundAtWakeAndDuplicatesLogged()
    {
        var root = new GameObject("Pools");
        // Kept inactive while it is built, so the manager wakes only once both pools are in place
        // with their templates.
        root.SetActive(false);
        var a = new GameObject("A").AddComponent<ObjectPool>();
        a.prefab = template;
        a.Transform.SetParent(root.Transform);
        var b = new GameObject("B").AddComponent<ObjectPool>();
        b.prefab = template;
        b.Transform.SetParent(root.Transform);
        var manager = root.AddComponent<PoolManager>();
        root.SetActive(true);

        // The first pool under the root wins. The logged duplicate names the shared template, not
        // the second pool.
        Assert.Same(a, manager.FindPool(template));
        Assert.True(log.Has("Duplicate : Bomb"));
    }

    [Fact]
    public void CloneUsesThePoolAndFallsBackToAPlainCopy()
    {
        var pooled = ObjectPoolHelper.Clone(template, true);
        Assert.NotNull(pooled.GetComponent<PoolableObjectInfo>());
        // This template has no pool and none is asked for, so the copy carries no
        // PoolableObjectInfo.
        var plain = ObjectPoolHelper.Clone(GameObject.CreateTemplate("Spark"), false);
        Assert.Equal("Spark", plain.Name);
        Assert.Null(plain.GetComponent<PoolableObjectInfo>());
    }
}
