/*
 * Checks how aim zones are laid over a picture mesh, how they are handed out to bombs, and when
 * they are rebuilt. A test builds a picture with PictureWorld.Grid, calls RecalculateAreas and
 * reads CurrentZones. ByQueries works out the expected zones independently, with one physics query
 * per grid point, and Centres reduces the real zones to the same form so that both lists can be
 * compared in order. Zones carry state between calls: one that is taken stays taken until a
 * rebuild, so the order of GetFreeZone, LetGo and RecalculateAreas matters throughout.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.Framework;

namespace Prismfall.Game.Tests.Field;

public sealed class TargetZonesTests
{
    /// <summary>The zones as a physics query per grid point finds them (what the fast scan must equal).</summary>
    private static List<Vector2> ByQueries(MeshDeformation mesh, float bombRadius, Vector3 m)
    {
        // Grid points are 2r apart, while the query below searches the full bomb radius. With a
        // radius of 25, r is 20, so neighbouring circles overlap by 10 along a row.
        float r = bombRadius * TargetZonesInfo.RadiusMultiplierForCalculations;
        var e = mesh.MeshBounds.Extents * mesh.MeshScale;
        // Rounding up keeps a partly covered last column or row. Extents of (100, 50) with r = 20
        // give 200/40 = 5 columns and 100/40 = 2.5, so 3 rows.
        int columns = (int)MathF.Ceiling(2 * e.X / (2 * r)), rows = (int)MathF.Ceiling(2 * e.Y / (2 * r));
        var zones = new List<Vector2>();
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
            {
                // Points run left to right and top to bottom, starting r inside the top left
                // corner. In the same example the rows lie at +30, -10 and -50, so the last one
                // sits on the bottom edge.
                var point = new Vector2(m.X - e.X + r + 2 * r * j, m.Y + e.Y - r - 2 * r * i);
                MeshTriangle? nearest = null;
                float best = float.MaxValue;
                foreach (var c in Physics2D.OverlapCircleAll(point, bombRadius))
                {
                    var t = c.GameObject.GetComponent<MeshTriangle>();
                    if (t is null) continue;
                    // Distance goes to the triangle's position rather than its outline, and the
                    // strict comparison below lets the first of two equally near triangles win.
                    float d = Vector2.Distance(point, new Vector2(t.Transform.Position.X, t.Transform.Position.Y));
                    if (d < best) { best = d; nearest = t; }
                }
                // Inserting at the front reverses the scan, so the last grid point's zone leads
                // the list. A point with no triangle in reach adds nothing, and two points that
                // share a nearest triangle both add it.
                if (nearest is not null) zones.Insert(0, new Vector2(nearest.Transform.Position.X, nearest.Transform.Position.Y));
            }
        return zones;
    }

    /// <summary>
    /// Z is dropped because the queries yield flat points; list order is kept, since the
    /// comparisons depend on it.
    /// </summary>
    private static List<Vector2> Centres(TargetZonesInfo zones) => zones.CurrentZones.Select(z => new Vector2(z.center.X, z.center.Y)).ToList();

    [Fact]
    public void TheGridFollowsTheBoxAndEveryPointOverThePictureMakesAZone()
    {
        // Extents (100, 50) and a radius of 25: r = 20, 5 columns and 3 rows, points 40 apart.
        using var w = PictureWorld.Grid(10, 5);
        var zones = new TargetZonesInfo();
        var m = w.Mesh.Transform.Position;
        zones.RecalculateAreas(25f, w.Mesh, m);
        Assert.Equal(15, zones.CurrentZones.Count);
        // Compares order as well as content, because zones are later handed out in list order.
        Assert.Equal(ByQueries(w.Mesh, 25f, m), Centres(zones));
        // The last grid point (bottom row, right end, at (+80, -50)) comes first.
        var firstZone = zones.CurrentZones[0].center;
        // The centre is that of the nearest triangle, not the grid point itself, hence a tolerance
        // of 15 instead of equality.
        Assert.True(Vector2.Distance(new Vector2(m.X + 80f, m.Y - 50f), new Vector2(firstZone.X, firstZone.Y)) < 15f);
        Assert.Equal(0f, firstZone.Z);
        Assert.Equal(25f, zones.LastRadiusWhenCalculating);
    }

    [Theory]
    [InlineData(0f, 0f, 60f, 25f)]
    [InlineData(-70f, 30f, 45f, 31f)]
    [InlineData(50f, -20f, 200f, 18f)]
    public void ZonesMarkOnlyWhatStillStands(float x, float y, float blast, float bombRadius)
    {
        using var w = PictureWorld.Grid(12, 8);
        var m = w.Mesh.Transform.Position;
        w.Mesh.DamageMesh(new Vector3(m.X + x, m.Y + y, 0f), blast, null);
        w.Host.Step(1);
        var zones = new TargetZonesInfo();
        zones.RecalculateAreas(bombRadius, w.Mesh, m);
        // The set matches exact floats, so a zone centre must be a surviving triangle's own
        // position and not a computed neighbour of it.
        var live = w.Mesh.CurrenteMeshTriangles.Select(t => new Vector2(t.Transform.Position.X, t.Transform.Position.Y)).ToHashSet();
        Assert.All(Centres(zones), c => Assert.Contains(c, live));
        Assert.Equal(ByQueries(w.Mesh, bombRadius, m), Centres(zones));
    }

    [Fact]
    public void FreeZonesGoInListOrderThenNone()
    {
        using var w = PictureWorld.Grid(8, 2);
        var zones = new TargetZonesInfo();
        zones.RecalculateAreas(40f, w.Mesh, w.Mesh.Transform.Position);
        // At 20 units a cell the picture is 160 by 40. A radius of 40 gives r = 32, so 160/64
        // rounds up to 3 columns and 40/64 to 1 row.
        Assert.Equal(3, zones.CurrentZones.Count);
        var handed = new[] { zones.GetFreeZone()!, zones.GetFreeZone()!, zones.GetFreeZone()! };
        Assert.Equal(zones.CurrentZones, handed);
        Assert.Null(zones.GetFreeZone());
        // The failed request just before must leave the last chosen centre at the third zone.
        Assert.Equal(handed[2]!.center, zones.LastChoosedZoneCenter);

        // Taken zones stay with whoever holds them when the zones are rebuilt.
        var held = handed[0]!;
        var heldCentre = held.center;
        zones.RecalculateAreas(40f, w.Mesh, w.Mesh.Transform.Position);
        Assert.DoesNotContain(held, zones.CurrentZones);
        Assert.Equal(heldCentre, held.center);
        Assert.All(zones.CurrentZones, z => Assert.True(z.isFree));

        zones.ZonesSettings = [new TargetZonesInfo.Settings { bombComeInPlacement = BombComeInPlacement.Pool, distanceForHitNearLastChoosedZone = 30f }];
        var near = zones.GetPositionNearLastChoosedZone(BombComeInPlacement.Pool);
        // Only the distance from the last centre is checked, to three decimals, so the direction
        // is left open.
        Assert.Equal(30f, Vector2.Distance(new Vector2(near.X, near.Y), new Vector2(zones.LastChoosedZoneCenter.X, zones.LastChoosedZoneCenter.Y)), 3);
        // No record above covers LastChance, so there is no offset and the result is the last
        // centre itself with Z at 0.
        Assert.Equal(zones.LastChoosedZoneCenter with { Z = 0f }, zones.GetPositionNearLastChoosedZone(BombComeInPlacement.LastChance));

        // Without a test's records the controllers' authored record is read.
        var authored = new TargetZonesInfo();
        Assert.Contains(authored.ZonesSettings, z => z.bombComeInPlacement == BombComeInPlacement.Pool && z.distanceForHitNearLastChoosedZone > 0f);
    }

    // Each premium volley's bombs take zones and let them go: dropped by the rebuilds, a taken zone was made anew by
    // every later rebuild.
    [Fact]
    public void AZoneLetGoStaysTakenUntilTheNextRebuildAndThenServesItWithoutAllocating()
    {
        using var w = PictureWorld.Grid(8, 2);
        var zones = new TargetZonesInfo();
        var at = w.Mesh.Transform.Position;
        zones.RecalculateAreas(40f, w.Mesh, at);
        // The first round absorbs one-time allocations such as first-call setup and buffer growth;
        // only the second must allocate nothing.
        foreach (bool measured in new[] { false, true })
        {
            var held = zones.GetFreeZone()!;
            var centre = held.center;
            long before = GC.GetAllocatedBytesForCurrentThread();
            zones.RecalculateAreas(40f, w.Mesh, at);
            // Read before the asserts below, which may allocate themselves and would spoil the
            // figure.
            long whileHeld = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.DoesNotContain(held, zones.CurrentZones);
            Assert.Equal(centre, held.center);

            // Let go while listed, it is not handed out again before a rebuild.
            var listed = zones.GetFreeZone()!;
            listed.LetGo();
            // TakeAll also uses up the other two listed zones, so nothing is free when
            // TakeZoneNear is called below.
            Assert.DoesNotContain(listed, TakeAll(zones));
            held.LetGo();
            before = GC.GetAllocatedBytesForCurrentThread();
            // Every zone taken, a bomb steers at a point near the last one, held the same way.
            zones.TakeZoneNear(BombComeInPlacement.Pool).LetGo();
            zones.RecalculateAreas(40f, w.Mesh, at);
            long afterLettingGo = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(3, zones.CurrentZones.Count);
            Assert.All(zones.CurrentZones, z => Assert.True(z.isFree));
            if (measured) Assert.Equal((0L, 0L), (whileHeld, afterLettingGo));
            // These zones were not taken since the rebuild. The next round begins with GetFreeZone
            // and needs a result, so letting go of a free zone must leave it available.
            foreach (var z in zones.CurrentZones) z.LetGo();
        }
    }

    private static List<TargetZonesInfo.Zone> TakeAll(TargetZonesInfo zones)
    {
        var taken = new List<TargetZonesInfo.Zone>();
        while (zones.GetFreeZone() is { } z) taken.Add(z);
        // Letting go waits until the loop has ended. Inside it, a zone that became free at once
        // would be handed out again and the loop would not stop.
        foreach (var z in taken) z.LetGo();
        return taken;
    }

    /// <summary>
    /// Covers two separate reasons for an empty result: triangles that stand but cannot be found by
    /// a query, and triangles that are gone.
    /// </summary>
    [Fact]
    public void APictureWithNothingLeftOrWithCollidersOffGivesNoZones()
    {
        using var w = PictureWorld.Grid(4, 4);
        var zones = new TargetZonesInfo();
        w.Mesh.AffectMeshColliders(false);
        zones.RecalculateAreas(30f, w.Mesh, w.Mesh.Transform.Position);
        Assert.Empty(zones.CurrentZones);
        // Colliders come back on first, so that the second empty result can only be due to the
        // damage.
        w.Mesh.AffectMeshColliders(true);
        w.Mesh.DamageMesh(Vector3.Zero, 1000f, null);
        zones.RecalculateAreas(30f, w.Mesh, w.Mesh.Transform.Position);
        Assert.Empty(zones.CurrentZones);
    }

    // A radius near 0 (a bad authored value) asked for billions of grid cells; the grid's points move apart instead.
    [Theory]
    [InlineData(1e-4f)]
    [InlineData(float.Epsilon)]
    public void ATinyRadiusGivesABoundedGridWithOneWarning(float radius)
    {
        // Capturing starts before the rebuilds so that the warning count includes the first of
        // them.
        using var log = new LogCapture();
        using var w = PictureWorld.Grid(10, 5);
        var zones = new TargetZonesInfo();
        zones.RecalculateAreas(radius, w.Mesh, w.Mesh.Transform.Position);
        // Repeats the same radius to show that the warning is not logged per rebuild. Unbounded,
        // 1e-4 would mean about 1.25 million columns by 625 thousand rows, and float.Epsilon would
        // overflow the column count to infinity.
        zones.RecalculateAreas(radius, w.Mesh, w.Mesh.Transform.Position);
        Assert.InRange(zones.CurrentZones.Count, 1, TargetZonesInfo.MaxGridCells);
        var centres = w.Mesh.CurrenteMeshTriangles.Select(t => new Vector2(t.Transform.Position.X, t.Transform.Position.Y)).ToHashSet();
        Assert.All(Centres(zones), c => Assert.Contains(c, centres));
        Assert.Equal(1, log.Count("aim-zone grid"));
    }

    [Fact]
    public void ZonesAreRebuiltOnProgressWhileStarted()
    {
        using var w = PictureWorld.Grid(10, 10);
        // PictureSource supplies the mesh and its position, which lets RecalculateAreas be called
        // with a radius alone.
        var zones = new TargetZonesInfo { PictureSource = () => (w.Mesh, w.Mesh.Transform.Position) };
        zones.RecalculateAreas(30f);
        int before = zones.CurrentZones.Count;
        zones.StartRecalculatingOnMeshDamage();
        try
        {
            w.Mesh.DamageMesh(Vector3.Zero, 90f, null);
            // Raising the event by hand stands in for the level's progress. It passes no mesh or
            // radius, so the rebuild depends on what the zones object already holds.
            LevelMeshHandler.RaiseProgressChanged(0.3f, true);
            Assert.True(zones.CurrentZones.Count < before);
        }
        finally
        {
            // The event is raised through a static call, so a subscription left behind would reach
            // into later tests. The second call shows that finishing twice is harmless.
            zones.FinishRecalculatingOnMeshDamage();
            zones.FinishRecalculatingOnMeshDamage();
        }
    }
}
