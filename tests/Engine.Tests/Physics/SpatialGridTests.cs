using System.Numerics;

namespace Prismfall.Engine.Tests.Physics;

public sealed class SpatialGridTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Aabb2D Around(float x, float y) => new(new Vector2(x - 4f, y - 4f), new Vector2(x + 4f, y + 4f));

    // A cell's list grew in play when more moving colliders came into it than it had room for.
    [Theory]
    [InlineData(0, 12)] // bombs flying apart, then piled against a wall
    [InlineData(16, 8)] // a cell filled to its room by a picture's triangles, then bombs flying through it
    [InlineData(9, 8)]
    public void MovingCollidersGatherInACellWithoutGrowingIt(int lasting, int moving)
    {
        var grid = new SpatialGrid();
        // Off, so the world's own grid never holds them: this grid is theirs alone.
        var parked = new GameObject("parked");
        parked.SetActive(false);
        for (int i = 0; i < lasting; i++) grid.Update(P.Circle(parked, 4f), Around(10f, 500f), stays: true);
        var movers = new List<Collider2D>();
        for (int i = 0; i < moving; i++)
        {
            movers.Add(P.Circle(parked, 4f));
            grid.Update(movers[i], Around(i * 200f, 0f));
        }
        var hits = new List<Collider2D>(lasting + moving);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in movers) grid.Update(c, Around(10f, 500f));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        grid.Query(Around(10f, 500f), 1, hits);
        Assert.Equal(0, bytes);
        Assert.Equal(lasting + moving, hits.Count);
    }
}
