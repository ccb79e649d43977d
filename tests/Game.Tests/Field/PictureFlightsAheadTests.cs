using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.Bombs;

namespace Prismfall.Game.Tests.Field;

public sealed class PictureFlightsAheadTests
{
    // The largest picture's chained blasts had more triangles flying at once than a fixed reserve held, and each one
    // past it made its tweens in the middle of the blast: the reserve grows with the picture.
    [Fact]
    public void ALargePicturesPeakOfFlightsAtOnceMakesNothing()
    {
        using var world = new BombWorld(pictureSize: 800f, withRules: false);
        world.Step();
        var triangles = world.Mesh.CurrenteMeshTriangles;
        int flights = world.Mesh.FlightsAhead;
        Assert.True(flights > 640, $"{flights} flights for {triangles.Count} triangles");
        // The first flight's first calls are the run's, not the peak's; so is the renderers' room for the flyers.
        world.App.World.GetSystem<RenderSystem>().ReserveParked(flights);
        Fly(triangles[^1]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < flights - 1; i++) Fly(triangles[i]);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
    }

    [Theory]
    // Small pictures: every triangle at once, and never fewer than the floor.
    [InlineData(300, 40, 0, 640)]
    [InlineData(900, 40, 10, 900)]
    // The largest: the table's most a damage for each damage playing at once, and the linked ones.
    [InlineData(4147, 40, 15, 40 * MeshDeformation.DamagesMadeAhead + 15)]
    // A table that lets none fly leaves the linked ones (and the floor).
    [InlineData(4147, 0, 700, 700)]
    public void TheFlightsMadeAheadAreThePicturesMostInTheAirAtOnce(int triangles, int mostADamage, int linked, int flights)
        => Assert.Equal(flights, MeshDeformation.FlightsAtOnce(triangles, mostADamage, linked));

    private static void Fly(MeshTriangle t)
    {
        Assert.True(t.TakeForFlyOff(null));
        t.RunFlyOff();
    }
}
