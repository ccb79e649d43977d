using System.Numerics;
using System.Runtime.CompilerServices;

namespace Prismfall.Engine.Tests.Physics;

/// <summary>The way the picture and the bombs use physics: triangle triggers on layer 10 under one root.</summary>
public sealed class PhysicsPictureTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameObject root;
    private readonly List<PolygonCollider2D> triangles = new();

    public PhysicsPictureTests()
    {
        P.Log.Clear();
        root = P.Obj("picture", 0, 0);
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
            {
                var go = P.Obj($"tri{x}_{y}", 0, 0, layer: 10);
                go.Transform.SetParent(root.Transform, false);
                go.Transform.LocalPosition = new Vector3(x * 20f, y * 20f, 0f);
                triangles.Add(P.Triangle(go, new(-10, -10), new(10, -10), new(-10, 10)));
            }
    }

    public void Dispose() => host.Dispose();

    private sealed class StickyBomb : Behaviour
    {
        public int Enters;
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.GameObject.Layer != 10) return;
            Enters++;
            var main = GetComponent<CircleCollider2D>()!;
            main.Enabled = false;
            GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        }
    }

    [Fact]
    public void DestroyingTrianglesAllocatesNothingOnceThePoolsHaveRoom()
    {
        host.Step();
        long last = -1;
        // Rounds of as many new triangles taking the pooled bodies back and giving them back again: once the pools and
        // queues have grown (the first rounds), a round makes nothing new.
        for (int round = 0; round < 3; round++)
        {
            var fresh = new List<GameObject>();
            for (int i = 0; i < 50; i++)
            {
                var go = P.Obj($"new{round}_{i}", 0, 0, layer: 10);
                go.Transform.SetParent(root.Transform, false);
                go.Transform.LocalPosition = new Vector3(i * 20f, 300f, 0f);
                P.Triangle(go, new(-10, -10), new(10, -10), new(-10, 10));
                fresh.Add(go);
            }
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var go in fresh) EngineObject.Destroy(go);
            host.Step();
            last = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, last);
    }

    /// <summary>
    /// A crowd's first pass through the picture meets more triangles at once than anything before it (pairs, enters,
    /// exits, partners): the step's lists already have the room the picture brought, so its steps make nothing.
    /// </summary>
    [Fact]
    public void ACrowdsFirstPassThroughThePictureMakesNothing()
    {
        var physics = host.World.GetSystem<PhysicsSystem>();
        Mover Launch(string name, float y, int layer = 0)
        {
            var go = P.Obj(name, -60, y, layer);
            P.Body(go, RigidbodyType2D.Kinematic, velocity: new Vector2(600, 0));
            P.Circle(go, 6);
            return go.AddComponent<Mover>();
        }
        // First one bomb, then a pack on a layer that meets no triangle: the step's first calls and the grid's cells on
        // the way (made as a place is first taken) are behind us, and no more than a few pairs were ever open at once.
        void Pass(IEnumerable<Mover> movers)
        {
            var all = movers.ToList();
            host.StepSeconds(0.6f);
            foreach (var m in all) EngineObject.Destroy(m.GameObject);
        }
        Pass(new[] { Launch("first", 95) });
        Physics2D.IgnoreLayerCollision(11, 10);
        Pass(Enumerable.Range(0, 10).Select(i => Launch($"scout{i}", i * 20f, layer: 11)));
        var crowd = Enumerable.Range(0, 10).Select(i => Launch($"bomb{i}", i * 20f)).ToList();
        host.Step(2); // their bodies made at the first fixed step
        long before = GC.GetAllocatedBytesForCurrentThread(), aether = physics.AetherAllocatedBytes;
        host.StepSeconds(0.6f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before - (physics.AetherAllocatedBytes - aether);
        Assert.All(crowd, m => Assert.True(m.Enters >= 10 && m.Enters == m.Exits, $"{m.Name}: {m.Enters} in, {m.Exits} out"));
        Assert.Equal(0, physics.TriggerPairCount);
        Assert.Equal(0, made);
    }

    private sealed class Mover : Behaviour
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;
        protected override void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    [Fact]
    public void ABombSticksOnTheFirstTriangleAndMakesNoFurtherContacts()
    {
        var bomb = P.Obj("bomb", -100, 95);
        P.Body(bomb, velocity: new Vector2(1500, 0));
        P.Circle(bomb, 6);
        var sticky = bomb.AddComponent<StickyBomb>();
        host.StepSeconds(0.5f);
        Assert.Equal(1, sticky.Enters);
        Assert.InRange(bomb.Transform.Position.X, -30f, 0f);
        Assert.Equal(0, host.World.GetSystem<PhysicsSystem>().TriggerPairCount);
        // The flying bomb's check: layer 10 only, any triangle under it.
        Assert.NotEmpty(Physics2D.OverlapCircleAll(bomb.Transform.Position.XY(), 15f, 1 << 10));
    }

    [Fact]
    public void DamageTakesTouchedTrianglesOnceAndLaterQueriesInTheFrameSkipThem()
    {
        var taken = new List<Collider2D>();
        Physics2D.OverlapCircle(new Vector2(90, 90), 25f, taken);
        Assert.InRange(taken.Count, 5, 12);
        for (int i = 1; i < taken.Count; i++) Assert.True(taken[i - 1].Id < taken[i].Id, "stable order");
        foreach (var c in taken)
        {
            c.Enabled = false;
            c.GameObject.Layer = 0; // "Default"
        }
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(90, 90), 25f));
        Assert.Equal(taken.Count, triangles.Count - Physics2D.OverlapCircleAll(new Vector2(90, 90), 1000f).Length);
    }

    [Fact]
    public void TurningThePictureRootMovesEveryTriangle()
    {
        // Inside the triangle at (180, 0), whose corners are (170, -10), (190, -10), (170, 10).
        Assert.Equal("tri9_0", Physics2D.OverlapPoint(new Vector2(175, -5))?.GameObject.Name);
        root.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // (x, y) -> (-y, x)
        Assert.Null(Physics2D.OverlapPoint(new Vector2(175, -5)));
        Assert.Equal("tri9_0", Physics2D.OverlapPoint(new Vector2(5, 175))?.GameObject.Name);
        root.Transform.LocalEulerAngles = Vector3.Zero;
        Assert.Equal("tri9_0", Physics2D.OverlapPoint(new Vector2(175, -5))?.GameObject.Name);
    }

    [Fact]
    public void TheWholePictureSwitchedOffAndOnAgainIsFoundAgain()
    {
        foreach (var c in triangles) c.Enabled = false;
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(90, 90), 1000f));
        foreach (var c in triangles) c.Enabled = true;
        Assert.Equal(triangles.Count, Physics2D.OverlapCircleAll(new Vector2(90, 90), 1000f).Length);
        EngineObject.Destroy(root);
        host.Step();
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(90, 90), 1000f));
    }

    public enum Before { Nothing, SwitchedOffAndOn, MovedWhileOff, BodyReusedByAnother, ReparentedToRoot }

    // Only triangles that say they moved are looked at again: one that left its group, came back or took over a
    // pooled body must still be heard when it moves.
    [Theory]
    [InlineData(Before.Nothing)]
    [InlineData(Before.SwitchedOffAndOn)]
    [InlineData(Before.MovedWhileOff)]
    [InlineData(Before.BodyReusedByAnother)]
    [InlineData(Before.ReparentedToRoot)]
    public void AMovedTriangleIsFoundWhereItNowIs(Before before)
    {
        var tri = triangles[0];
        var t = tri.Transform;
        host.Step();
        Assert.Equal(t.GameObject.Name, Physics2D.OverlapPoint(new Vector2(-5, -5))?.GameObject.Name);
        switch (before)
        {
            case Before.SwitchedOffAndOn:
                t.LocalPosition = new Vector3(0, -300, 0); // heard, then left its group before the next look
                tri.Enabled = false;
                host.Step();
                tri.Enabled = true;
                host.Step();
                break;
            case Before.MovedWhileOff:
                tri.Enabled = false;
                host.Step();
                t.LocalPosition = new Vector3(0, -300, 0);
                tri.Enabled = true;
                host.Step();
                break;
            case Before.BodyReusedByAnother:
                var old = tri.Transform;
                EngineObject.Destroy(tri);
                host.Step();
                var newcomer = P.Obj("newcomer", 0, 0, layer: 10);
                newcomer.Transform.SetParent(root.Transform, false);
                P.Triangle(newcomer, new(-10, -10), new(10, -10), new(-10, 10)); // takes the pooled body
                host.Step();
                old.LocalPosition = new Vector3(0, -300, 0); // no longer a collider's: nothing may follow it
                host.Step();
                Assert.Null(Physics2D.OverlapPoint(new Vector2(-5, -305)));
                t = newcomer.Transform;
                break;
            case Before.ReparentedToRoot:
                t.SetParent(null, worldPositionStays: true);
                host.Step();
                break;
        }
        Assert.Equal(t.GameObject.Name, Physics2D.OverlapPoint(t.Position.XY() + new Vector2(-5, -5))?.GameObject.Name);
        t.Position = new Vector3(-400, 400, 0);
        host.Step();
        Assert.Equal(t.GameObject.Name, Physics2D.OverlapPoint(new Vector2(-405, 395))?.GameObject.Name);
        t.Position = new Vector3(-400, 500, 0);
        Assert.Equal(t.GameObject.Name, Physics2D.OverlapPoint(new Vector2(-405, 495))?.GameObject.Name); // a query syncs first
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-405, 395)));
        root.Transform.Position = new Vector3(0, 50, 0);
        var expected = before == Before.ReparentedToRoot ? new Vector2(-405, 495) : new Vector2(-405, 545);
        Assert.Equal(t.GameObject.Name, Physics2D.OverlapPoint(expected)?.GameObject.Name);
    }

    public enum Leaving { WithTheirParent, DestroyedFirst, SwitchedOffFirst, ParentDeactivatedFirst }

    // The physics system groups static bodies by their parent; a group emptied before its parent went must not keep it.
    [Theory]
    [InlineData(Leaving.WithTheirParent)]
    [InlineData(Leaving.DestroyedFirst)]
    [InlineData(Leaving.SwitchedOffFirst)]
    [InlineData(Leaving.ParentDeactivatedFirst)]
    public void ADestroyedPictureIsCollectableHoweverItsTrianglesLeft(Leaving leaving)
    {
        var gone = BuildAndDestroyPicture(leaving);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
        Assert.Equal(triangles.Count, Physics2D.OverlapCircleAll(new Vector2(90, 90), 1000f).Length); // the fixture's picture is untouched
    }

    // Not inlined: no local of the test method may hold the picture.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference BuildAndDestroyPicture(Leaving leaving)
    {
        var picture = P.Obj("doomed picture", 500, 0);
        var children = new List<PolygonCollider2D>();
        for (int i = 0; i < 20; i++)
        {
            var go = P.Obj($"doomed{i}", 0, 0, layer: 10);
            go.Transform.SetParent(picture.Transform, false);
            go.Transform.LocalPosition = new Vector3(i * 20f, 0f, 0f);
            children.Add(P.Triangle(go, new(-10, -10), new(10, -10), new(-10, 10)));
        }
        host.Step(3);
        Assert.Equal(20, Physics2D.OverlapCircleAll(new Vector2(690, 0), 300f).Length);
        switch (leaving)
        {
            case Leaving.DestroyedFirst: foreach (var c in children) EngineObject.Destroy(c.GameObject); break;
            case Leaving.SwitchedOffFirst: foreach (var c in children) c.Enabled = false; break;
            case Leaving.ParentDeactivatedFirst: picture.SetActive(false); break;
        }
        host.Step(3);
        EngineObject.Destroy(picture);
        host.Step(3);
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(690, 0), 300f));
        return new WeakReference(picture);
    }

    // Aether keeps what a freed broadphase node last held until the node is reused: a removed fixture must not lead to us.
    [Fact]
    public void ADestroyedBombThatHitAWallIsCollectable()
    {
        var gone = FireAndDestroyBomb();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference FireAndDestroyBomb()
    {
        var wall = P.Obj("wall", -200, 300);
        P.Box(wall, 20, 400);
        var bomb = P.Obj("bomb", -100, 300);
        P.Body(bomb, velocity: new Vector2(-1500, 0));
        P.Circle(bomb, 6);
        P.Rec(bomb);
        host.StepSeconds(0.3f);
        Assert.Contains("bomb:CollisionEnter(wall)", P.Log);
        EngineObject.Destroy(bomb);
        host.Step(3);
        return new WeakReference(bomb);
    }
}
