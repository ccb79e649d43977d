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

    // A bomb dropping bombs it must pass through: the ignores' set and each dropped copy's list were made at a new peak.
    [Fact]
    public void CopiesMadeAheadIgnoreTheirDropperWithoutAllocating()
    {
        var dropper = Parked("dropper", 0);
        Physics2D.MakeAhead(dropper);
        var drops = new List<Rigidbody2D>();
        for (int i = 0; i < 8; i++)
        {
            drops.Add(Parked("drop" + i, 100 + 40 * i));
            Physics2D.MakeAhead(drops[i]);
        }
        dropper.GameObject.SetActive(true);
        foreach (var drop in drops) drop.GameObject.SetActive(true);
        host.Step();
        var own = dropper.GetComponent<Collider2D>()!;
        // The first ignore of the run, between two others: the physics library's first refilter is not the copies'.
        var warm = drops[^1].GetComponent<Collider2D>()!;
        Physics2D.IgnoreCollision(warm, drops[^2].GetComponent<Collider2D>()!);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) Physics2D.IgnoreCollision(drops[i].GetComponent<Collider2D>()!, own);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(Physics2D.GetIgnoreCollision(own, drops[3].GetComponent<Collider2D>()!));
        Assert.False(Physics2D.GetIgnoreCollision(own, drops[4].GetComponent<Collider2D>()!));
    }
}
