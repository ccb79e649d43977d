using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Prismfall.Engine.Tests.Physics;

/// <summary>Room in the physics library's broadphase, made as bodies are made, so a new peak of live fixtures makes nothing.</summary>
public sealed class BroadphaseRoomTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public BroadphaseRoomTests() => P.Log.Clear();

    public void Dispose() => host.Dispose();

    // A crowd of small bodies on two rows far apart (their own cells of the grid), parked off with their bodies and fixtures made ahead.
    private static List<Rigidbody2D> Crowd(string name, int rows, bool trigger = false)
    {
        var copies = new List<Rigidbody2D>();
        for (int row = 0; row < rows; row++)
        for (int i = 0; i < 48; i++)
        {
            var go = P.Obj($"{name}{row}-{i}", -940 + 40 * i, -400 * (row % 2));
            var rb = P.Body(go);
            P.Circle(go, 10, trigger);
            go.SetActive(false);
            Physics2D.MakeAhead(rb);
            copies.Add(rb);
        }
        return copies;
    }

    // Four a step, as a busy level takes them: the bytes of their joining the physics (their first placement or speed
    // brings it up to date), not of the objects' own switch-on or the steps.
    private long TakeAndFly(List<Rigidbody2D> copies)
    {
        host.Step();
        long bytes = 0;
        for (int i = 0; i < copies.Count; i += 4)
        {
            for (int k = i; k < i + 4; k++) copies[k].GameObject.SetActive(true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = i; k < i + 4; k++) copies[k].Velocity = new Vector2(0, 1500);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step();
        }
        host.StepSeconds(1f);
        return bytes;
    }

    [Fact]
    public void ACrowdOfParkedCopiesAtANewPeakOfLiveBodiesJoinsThePhysicsWithoutAllocating()
    {
        var wall = P.Obj("wall", 0, 600);
        P.Body(wall, RigidbodyType2D.Static);
        P.Box(wall, 4000, 20);
        // The engine's first calls made by one row flown first; the grid's room for the whole crowd by the same crowd
        // of triggers (our own overlaps, never in the physics library's tree).
        foreach (var warm in new[] { Crowd("first", 1), Crowd("ghost", 2, trigger: true) })
        {
            TakeAndFly(warm);
            foreach (var rb in warm) EngineObject.Destroy(rb.GameObject);
            host.Step();
        }

        // Twice the solid bodies of any moment before.
        var crowd = Crowd("copy", 2);
        Assert.Equal(0, TakeAndFly(crowd));
        Assert.All(crowd, rb => Assert.InRange(rb.Position.Y, 500f, 600f)); // every one met the wall
    }

    [Fact]
    public void ATreeGivenRoomHandsOutTheSameNodesAsOneThatGrewByItself()
    {
        var grown = new AWorld(AVec.Zero);
        var plain = new AWorld(AVec.Zero);
        var grownFixtures = new List<Fixture>();
        var plainFixtures = new List<Fixture>();
        void Add(AWorld world, List<Fixture> into, int i)
        {
            var body = world.CreateBody(new AVec(i * 0.7f, (i % 5) * 0.9f), 0f, BodyType.Dynamic);
            var fixture = new Fixture(new CircleShape(0.2f, 1f));
            body.Add(fixture);
            into.Add(fixture);
        }
        void Remove(AWorld world, List<Fixture> from, int i) => world.Remove(from[i].Body);

        // Some in, some out, so the tree has free nodes in a shuffled order when the room is made.
        for (int i = 0; i < 20; i++) { Add(grown, grownFixtures, i); Add(plain, plainFixtures, i); }
        foreach (int i in new[] { 3, 11, 7, 16, 0 }) { Remove(grown, grownFixtures, i); Remove(plain, plainFixtures, i); }
        int before = BroadphaseRoom.Of(grown).Capacity;
        Assert.True(BroadphaseRoom.Ensure(grown, 200) >= 400);
        Assert.True(BroadphaseRoom.Of(grown).Capacity > before);

        for (int i = 20; i < 150; i++) { Add(grown, grownFixtures, i); Add(plain, plainFixtures, i); }
        for (int i = 0; i < grownFixtures.Count; i++)
        {
            if (grownFixtures[i].Body.World is null) continue;
            Assert.Equal(plainFixtures[i].Proxies[0].ProxyId, grownFixtures[i].Proxies[0].ProxyId);
        }
        grown.Step(1f / 60f);
        plain.Step(1f / 60f);
        for (int i = 0; i < grownFixtures.Count; i++)
            if (grownFixtures[i].Body.World is not null)
                Assert.Equal(plainFixtures[i].Body.Position, grownFixtures[i].Body.Position);
    }
}
