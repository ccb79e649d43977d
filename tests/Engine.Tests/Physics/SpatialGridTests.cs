using System.Numerics;

namespace Prismfall.Engine.Tests.Physics;

public sealed class SpatialGridTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Aabb2D Around(float x, float y) => new(new Vector2(x - 4f, y - 4f), new Vector2(x + 4f, y + 4f));

    // Bombs flying apart, then piled against a wall: a dozen colliders gathered in one cell grew its list in play.
    [Fact]
    public void ADozenCollidersGatherInOneCellWithoutGrowingIt()
    {
        var grid = new SpatialGrid();
        // Off, so the world's own grid never holds them: this grid is theirs alone.
        var parked = new GameObject("parked");
        parked.SetActive(false);
        var colliders = new List<Collider2D>();
        for (int i = 0; i < 12; i++)
        {
            colliders.Add(P.Circle(parked, 4f));
            grid.Update(colliders[i], Around(i * 200f, 0f));
        }
        var hits = new List<Collider2D>(16);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in colliders) grid.Update(c, Around(10f, 500f));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        grid.Query(Around(10f, 500f), 1, hits);
        Assert.Equal(0, bytes);
        Assert.Equal(12, hits.Count);
    }
}
