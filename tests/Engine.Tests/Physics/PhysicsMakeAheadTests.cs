using System.Numerics;

namespace Prismfall.Engine.Tests.Physics;

/// <summary>A pool's copy parked off with its body and fixtures made ahead: switched on, it makes nothing and plays as any.</summary>
public sealed class PhysicsMakeAheadTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public PhysicsMakeAheadTests() => P.Log.Clear();

    public void Dispose() => host.Dispose();

    // A bomb-like copy: a body, its own circle and a circle on a child part; parked off as a pool parks it.
    private static Rigidbody2D Parked(string name, float x)
    {
        var go = P.Obj(name, x, 0);
        var rb = P.Body(go);
        P.Circle(go, 10);
        var part = P.Obj(name + "-part", x, 12);
        part.Transform.SetParent(go.Transform, true);
        P.Circle(part, 4);
        P.Rec(go);
        go.SetActive(false);
        return rb;
    }

    [Fact]
    public void ACopyMadeAheadStaysOutOfPlayThenSwitchesOnWithoutAllocatingAndHitsAsOneNotMadeAhead()
    {
        var wall = P.Obj("wall", 0, 300);
        P.Body(wall, RigidbodyType2D.Static);
        P.Box(wall, 2000, 20);
        var zone = P.Obj("zone", -200, 0);
        P.Circle(zone, 50, trigger: true);
        P.Rec(zone);
        // The first switch-on of a copy of this shape, where the copy will be: the engine's first calls and the grid's
        // cells there are not the copy's.
        var warm = Parked("warm", -200);
        warm.GameObject.SetActive(true);
        warm.Velocity = new Vector2(0, 1000);
        host.StepSeconds(1f);
        EngineObject.Destroy(warm.GameObject);
        host.Step();
        P.Log.Clear();

        var ahead = Parked("ahead", -200);
        var plain = Parked("plain", 200);
        Physics2D.MakeAhead(ahead);
        host.Step(3);
        // Parked inside the zone, it is neither heard nor found.
        Assert.Empty(P.Log);
        var found = new List<Collider2D>();
        Physics2D.OverlapCircle(new Vector2(-200, 0), 20, found);
        Assert.All(found, c => Assert.Same(zone, c.GameObject));

        P.Log.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ahead.GameObject.SetActive(true);
        ahead.Velocity = new Vector2(0, 1000);
        long aheadBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        plain.GameObject.SetActive(true);
        plain.Velocity = new Vector2(0, 1000);
        long plainBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, aheadBytes);
        Assert.True(plainBytes > 0);

        host.StepSeconds(1f);
        Assert.Contains("ahead:CollisionEnter(wall)", P.Log);
        Assert.Contains("plain:CollisionEnter(wall)", P.Log);
        Assert.Equal(plain.Position.Y, ahead.Position.Y, 3);
        Assert.Equal(plain.Velocity.Y, ahead.Velocity.Y, 3);
    }
}
