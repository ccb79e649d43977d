/*
 * Checks what a blast does to a picture: which triangles it takes, when they burst or fly off, how
 * the remaining area is reported, and how missing triangles are restored. DamageMesh settles the
 * taken set, the live list and the area before it returns, while the bursts follow in rings as the
 * host is stepped. Tests therefore check the sets at once and the timing through BurstTimes or a
 * frame loop of their own. AffectedTriangles describes the latest damage only, so a test copies it
 * before the next blast. Expected hits come from a separate circle test over the triangles'
 * corners.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.Framework;

namespace Prismfall.Game.Tests.Field;

public sealed class PictureDamageTests
{
    /// <summary>
    /// Where a grid picture's root stands; taking it from a world position gives a position
    /// relative to the picture.
    /// </summary>
    private static readonly Vector3 Root = new(0f, 0f, MeshDeformation.MESH_Z_POSITION);

    /// <summary>Whether a triangle (world corners) touches a circle: a corner-free test written apart from the game's.</summary>
    private static bool Touches(Vector2 a, Vector2 b, Vector2 c, Vector2 centre, float radius)
    {
        // The sign tells on which side of the line from o to p the point q lies, and zero means on
        // the line.
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        float d1 = Cross(a, b, centre), d2 = Cross(b, c, centre), d3 = Cross(c, a, centre);
        // Both sign patterns are accepted, so the corners may run clockwise or anticlockwise. A
        // centre inside counts however small the radius is.
        bool inside = (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
        if (inside) return true;
        static float SegDist(Vector2 p, Vector2 s, Vector2 e)
        {
            var d = e - s;
            // The nearest point is held between the edge's ends, so a circle beyond a corner is
            // measured to that corner. The edge must have some length, or this divides by zero.
            float t = Math.Clamp(Vector2.Dot(p - s, d) / d.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, s + d * t);
        }
        return MathF.Min(SegDist(centre, a, b), MathF.Min(SegDist(centre, b, c), SegDist(centre, c, a))) <= radius;
    }

    /// <summary>
    /// Adds the local corners to the position without turn or scale, so it holds only for a picture
    /// that is not rotated. The test of a turned picture uses TransformPoint instead.
    /// </summary>
    private static (Vector2, Vector2, Vector2) WorldCorners(MeshTriangle t)
    {
        var p = t.Transform.Position;
        var v = t.CurrentLocalVertices;
        return (new Vector2(p.X + v[0].X, p.Y + v[0].Y), new Vector2(p.X + v[1].X, p.Y + v[1].Y), new Vector2(p.X + v[2].X, p.Y + v[2].Y));
    }

    /// <summary>Steps until every taken triangle bursts: the seconds from now at which each began.</summary>
    private static Dictionary<MeshTriangle, double> BurstTimes(PictureWorld w, List<MeshTriangle> taken)
    {
        var fired = new Dictionary<MeshTriangle, double>();
        var time = w.Host.World.Time;
        double start = time.ElapsedTime;
        // The ninth and last ring begins at 9 * 0.15 = 1.35 s, about 81 frames at 60 a second, so
        // 120 frames are enough. The count below fails if a triangle flew off instead of bursting.
        for (int frame = 0; frame < 120 && fired.Count < taken.Count; frame++)
        {
            w.Host.Step(1);
            // The flag is polled once a frame and the first sighting kept, so a time can be late
            // by up to a frame but not early.
            foreach (var t in taken)
                if (!fired.ContainsKey(t) && t.IsDestroyFlash) fired[t] = time.ElapsedTime - start;
        }
        Assert.Equal(taken.Count, fired.Count);
        return fired;
    }

    /// <summary>
    /// A grid of 10 by 10 cells, each 20 wide, spans -100 to 100 both ways; the centres and radii
    /// are chosen against that square.
    /// </summary>
    public static TheoryData<float, float, float> Circles => new()
    {
        { 13f, -7f, 37f },   // inside the picture
        { 100f, 100f, 15f }, // the top-right corner: only part of the circle is over the picture
        { -40f, 20f, 0.5f }, // smaller than a triangle: the one under it, or the two beside an edge
        { 0f, 0f, 500f },    // the whole picture
    };

    [Theory]
    [MemberData(nameof(Circles))]
    public void DamageTakesExactlyTheTrianglesWhoseCollidersTouchTheCircle(float x, float y, float radius)
    {
        using var w = PictureWorld.Grid(10, 10);
        var all = w.Mesh.CurrenteMeshTriangles.ToList();
        var centre = new Vector2(x, y);
        // Worked out before the blast and from a copy of the live list, because the damage removes
        // the taken triangles from that list.
        var expected = all.Where(t =>
        {
            var (a, b, c) = WorldCorners(t);
            return Touches(a, b, c, centre, radius);
        }).Select(t => t.TriangleIndex).OrderBy(i => i).ToList();

        float before = w.Mesh.CurrentSquare;
        w.Mesh.DamageMesh(new Vector3(x, y, 0f), radius, null);

        Assert.NotEmpty(expected);
        // Both sides are sorted by index, since the order in which the triangles were taken is not
        // what is checked here.
        Assert.Equal(expected, w.Mesh.AffectedTriangles.Select(t => t.TriangleIndex).OrderBy(i => i).ToList());
        Assert.All(w.Mesh.AffectedTriangles, t =>
        {
            Assert.True(t.IsDamaged);
            Assert.False(t.currentPolygonCollider!.Enabled);
            // A taken triangle leaves the picture's layer as well as losing its collider, so later
            // queries cannot find it by either.
            Assert.Equal(0, t.GameObject.Layer);
        });
        Assert.Equal(all.Count - expected.Count, w.Mesh.CurrenteMeshTriangles.Count);
        Assert.DoesNotContain(w.Mesh.CurrenteMeshTriangles, t => t.IsDamaged);
        // The live list keeps its order and the area is summed anew from it.
        Assert.Equal(w.Mesh.CurrenteMeshTriangles.OrderBy(t => t.TriangleIndex), w.Mesh.CurrenteMeshTriangles);
        // Float sums depend on their order. Adding in the live list's order lets the result be
        // compared exactly rather than within a tolerance.
        float sum = 0f;
        foreach (var t in w.Mesh.CurrenteMeshTriangles) sum += t.TriangleSquare();
        Assert.Equal(sum, w.Mesh.CurrentSquare);
        Assert.True(w.Mesh.CurrentSquare < before);
    }

    [Fact]
    public void ASecondDamageTakesOnlyWhatIsStillLive()
    {
        using var w = PictureWorld.Grid(10, 10);
        w.Mesh.DamageMesh(Vector3.Zero, 30f, null);
        var first = w.Mesh.AffectedTriangles.ToHashSet();
        // The second circle overlaps the first by most of its area, so triangles already taken
        // would show up again if they were still considered.
        w.Mesh.DamageMesh(new Vector3(10f, 0f, 0f), 30f, null);
        Assert.NotEmpty(w.Mesh.AffectedTriangles);
        Assert.DoesNotContain(w.Mesh.AffectedTriangles, first.Contains);
    }

    [Fact]
    public void RingsGoOutwardByDistanceWithTheirDelays()
    {
        // With minTaken at int.MaxValue no triangle flies off. Each must burst, because the burst
        // is the only thing that gives a measurable time.
        using var w = PictureWorld.Grid(40, 40, m => m.animatingChanceSettings = PictureWorld.Chances(48, minTaken: int.MaxValue));
        var point = new Vector3(5f, -3f, 0f);
        w.Mesh.DamageMesh(point, 500f, null);
        var taken = w.Mesh.AffectedTriangles.ToList();
        Assert.True(taken.Count > 2000);

        var fired = BurstTimes(w, taken);
        foreach (var t in taken)
        {
            var p = t.Transform.Position;
            float d = Vector2.Distance(new Vector2(point.X, point.Y), new Vector2(p.X, p.Y));
            // Rings are 30 wide and numbered from 1 to 9. A triangle 100 away has 100 / 30 rounded
            // up = ring 4 and bursts at 0.6 s. One at the very centre is raised to ring 1, and
            // those beyond 240 share ring 9 at 1.35 s.
            int ring = Math.Clamp((int)MathF.Ceiling(d / 30f), 1, 9);
            double delay = ring * 0.15;
            // The upper slack of 0.02 s is a little more than one frame, as a ring plays on the
            // first frame at or after its delay.
            Assert.InRange(fired[t], delay - 1e-4, delay + 0.02 + 1e-4);
        }
        // Bursts fade out and the objects go.
        w.Host.Step(60);
        Assert.All(taken, t => Assert.True(t.IsDestroyed));
    }

    // Blasts that overlap in time keep their rings in one room of the picture's: each plays its own triangles at its own
    // ring times, the first ending while the second still plays, and a blast after both ended starts the room over.
    [Fact]
    public void BlastsThatOverlapEachPlayTheirOwnRings()
    {
        using var w = PictureWorld.Grid(20, 20, m => m.animatingChanceSettings = PictureWorld.Chances(48, minTaken: int.MaxValue));
        var time = w.Host.World.Time;
        var blasts = new List<(Vector2 Centre, double At, List<MeshTriangle> Taken)>();
        var fired = new Dictionary<MeshTriangle, double>();
        // Copies the taken list at once, because the next blast replaces what AffectedTriangles
        // holds, and notes the start time that the blast's rings count from.
        void Blast(float x, float y, float radius)
        {
            w.Mesh.DamageMesh(new Vector3(x, y, 0f), radius, null);
            blasts.Add((new Vector2(x, y), time.ElapsedTime, w.Mesh.AffectedTriangles.ToList()));
        }
        // Goes frame by frame and looks at every blast so far, so bursts of an older blast are
        // still recorded after a newer one has begun. The times kept are absolute.
        void Step(float seconds)
        {
            for (double end = time.ElapsedTime + seconds; time.ElapsedTime < end;)
            {
                w.Host.Step(1);
                foreach (var (_, _, taken) in blasts)
                    foreach (var t in taken)
                        if (!fired.ContainsKey(t) && t.IsDestroyFlash) fired[t] = time.ElapsedTime;
            }
        }

        // The first's rings end at 0.45 s, the second's at 0.8 s.
        Blast(-100f, 0f, 60f);
        Step(0.2f);
        Blast(100f, 0f, 100f);
        Step(2f);
        Blast(0f, 120f, 50f);
        Step(2f);

        foreach (var (centre, at, taken) in blasts)
        {
            Assert.NotEmpty(taken);
            foreach (var t in taken)
            {
                var p = t.Transform.Position;
                int ring = Math.Clamp((int)MathF.Ceiling(Vector2.Distance(centre, new Vector2(p.X, p.Y)) / 30f), 1, 9);
                Assert.True(fired.TryGetValue(t, out double when), $"triangle {t.TriangleIndex} never burst");
                // Measured from the blast's own start. A triangle played by another blast's ring
                // would fall outside this window.
                Assert.InRange(when - at, ring * 0.15 - 1e-4, ring * 0.15 + 0.02 + 1e-4);
            }
        }
    }

    // The developer menu turns the picture: the blast hits it where it stands, while the rings count their distances
    // as if it were not turned, and the turn is back when the damage returns.
    [Fact]
    public void ATurnedPictureIsHitWhereItStandsAndItsRingsCountUnturned()
    {
        using var w = PictureWorld.Grid(10, 10, m => m.animatingChanceSettings = PictureWorld.Chances(48, minTaken: int.MaxValue));
        var root = w.Mesh.Transform;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        root.LocalRotation = turn;
        var all = w.Mesh.CurrenteMeshTriangles.ToList();
        var centre = new Vector2(0f, 80f);
        // Uses TransformPoint, which includes the quarter turn, so the expected set is what the
        // circle covers on the turned picture.
        var expected = all.Where(t =>
        {
            var v = t.CurrentLocalVertices;
            Vector2 World(int k) { var p = t.Transform.TransformPoint(v[k]); return new Vector2(p.X, p.Y); }
            return Touches(World(0), World(1), World(2), centre, 12f);
        }).Select(t => t.TriangleIndex).OrderBy(i => i).ToList();
        // Must be taken before the damage, while the triangles still stand. For example, a world
        // position of (0, 80) turns back to (80, 0).
        var unturned = all.ToDictionary(t => t, t =>
        {
            var p = t.Transform.Position - Root;
            return new Vector2(p.Y, -p.X); // a quarter turn back
        });

        w.Mesh.DamageMesh(new Vector3(centre, 0f), 12f, null);

        Assert.NotEmpty(expected);
        Assert.Equal(expected, w.Mesh.AffectedTriangles.Select(t => t.TriangleIndex).OrderBy(i => i).ToList());
        Assert.Equal(turn, root.LocalRotation);
        // Near (0, 80) as it stands, near (80, 0) unturned: about 113 away, the fourth ring.
        var taken = w.Mesh.AffectedTriangles.ToList();
        var fired = BurstTimes(w, taken);
        foreach (var t in taken)
        {
            float d = Vector2.Distance(centre, unturned[t]);
            int ring = Math.Clamp((int)MathF.Ceiling(d / 30f), 1, 9);
            // Guards the test itself. Measured as they stand, the triangles hit by a circle of 12
            // are less than 30 from its centre and would be in ring 1, so a ring of 3 or more
            // shows that the unturned distance is used.
            Assert.True(ring >= 3);
            Assert.InRange(fired[t], ring * 0.15 - 1e-4, ring * 0.15 + 0.02 + 1e-4);
        }
    }

    [Fact]
    public void WithOneStepNoRingRunsButTheAreaDrops()
    {
        // A grid of 4 by 4 cells has 32 triangles. With a single step they leave the live list and
        // the area, but neither burst nor go, even after 100 frames.
        using var w = PictureWorld.Grid(4, 4, m => m.stepsCount = 1);
        w.Mesh.DamageMesh(Vector3.Zero, 1000f, null);
        Assert.Equal(32, w.Mesh.AffectedTriangles.Count);
        Assert.Equal(0f, w.Mesh.CurrentSquare);
        w.Host.Step(100);
        Assert.All(w.Mesh.AffectedTriangles, t => Assert.False(t.IsDestroyed || t.IsDestroyFlash));
    }

    // The picture is deinitialised when its level is taken out; a blast's later rings must not play on it.
    [Fact]
    public void ADeinitialisedPictureRunsNoPendingRing()
    {
        using var w = PictureWorld.Grid(20, 20, m => m.animatingChanceSettings = PictureWorld.Chances(48, minTaken: int.MaxValue));
        w.Mesh.DamageMesh(Vector3.Zero, 200f, null);
        var taken = w.Mesh.AffectedTriangles.ToList();
        // Makes sure that rings are still pending, without which the silence afterwards would
        // prove nothing.
        Assert.True(w.Mesh.ScheduledStepsOfLastDamage > 1);
        w.Mesh.Deinitialize();
        // Longer than the 1.35 s of the last possible ring, so a ring that had survived would have
        // played by now.
        w.Host.StepSeconds(2f);
        Assert.All(taken, t => Assert.False(t.IsDestroyFlash));
    }

    [Theory]
    [InlineData(true, 0, 40)]   // flying allowed: the first 40 in ring order fly, the rest burst
    [InlineData(false, 0, 0)]   // the switch off: everything bursts
    [InlineData(true, 1000, 0)] // too few left standing afterwards: everything bursts
    public void FlyOffsFollowTheCapAndTheSwitches(bool allowAnimation, int onlyEffectBelow, int expectedFlying)
    {
        // The switch is static and shared with other tests, so its value is saved here and put
        // back even when an assert fails.
        bool previous = MeshDeformation.IsAllowMeshAnimation;
        MeshDeformation.IsAllowMeshAnimation = allowAnimation;
        try
        {
            using var w = PictureWorld.Grid(20, 20, m =>
            {
                // The grid has 800 triangles, so with a threshold of 1000 whatever is left
                // standing lies below it and nothing may fly.
                m.animatingChanceSettings = PictureWorld.Chances(40, onlyEffectAtOrBelow: onlyEffectBelow);
            });
            w.Mesh.DamageMesh(Vector3.Zero, 90f, null);
            var taken = w.Mesh.AffectedTriangles.ToList();
            w.Host.Step(80);
            // A triangle that flew never sets its burst flag, so the unset flags count the
            // flights. By now both kinds must also be destroyed, which is checked next.
            int flying = taken.Count(t => !t.IsDestroyFlash);
            Assert.Equal(expectedFlying, flying);
            var left = taken.Where(t => !t.IsDestroyed).ToList();
            Assert.True(left.Count == 0, string.Join(";", left.Select(t => $"{t.TriangleIndex} dmg {t.IsDamaged} fl {t.IsDestroyFlash} tw {Tweens.Count(t)} batch {t.batchSlot} sc {t.Transform.LocalScale}")));
        }
        finally
        {
            MeshDeformation.IsAllowMeshAnimation = previous;
        }
    }

    [Fact]
    public void ProgressByAreaReachesOneExactlyAtTheLastTriangle()
    {
        using var w = PictureWorld.Grid(12, 9);
        var reports = new List<(float Current, float All)>();
        w.Mesh.OnMeshDamaged += (current, all) => reports.Add((current, all));
        float all = w.Mesh.AllSquare;
        // The grid has 12 * 9 cells of 20 by 20, or 400 each: 43200 in all.
        Assert.Equal(12 * 9 * 400f, all);

        // A damage that touches nothing still reports, with the area unchanged.
        w.Mesh.DamageMesh(new Vector3(5000f, 0f, 0f), 10f, null);
        Assert.Equal((all, all), reports[^1]);
        Assert.Empty(w.Mesh.AffectedTriangles);

        // A fixed seed makes the run choose the same targets each time.
        var rng = new Random(7);
        while (!w.Mesh.IsMeshDestroyed)
        {
            // Aims at the centre of a triangle that is still live, so each pass takes at least one
            // and the loop must end.
            var target = w.Mesh.CurrenteMeshTriangles[rng.Next(w.Mesh.CurrenteMeshTriangles.Count)].Transform.Position;
            w.Mesh.DamageMesh(target, 8f, null);
            var (current, total) = reports[^1];
            float progress = (total - current) / total;
            // Compared exactly: one is reached only if the last reported area is precisely zero,
            // with no rounding left over from earlier damage. Until then progress must stay below
            // one, or a level could look finished with a triangle still standing.
            if (w.Mesh.IsMeshDestroyed) Assert.Equal(1f, progress);
            else Assert.True(progress < 1f);
        }
        Assert.Equal(0f, reports[^1].Current);
    }

    [Fact]
    public void ABombDamageAlsoRaisesTheBombEvent()
    {
        using var w = PictureWorld.Grid(4, 4);
        var bomb = new GameObject("Bomb").AddComponent<Prismfall.Bombs.SimpleBomb>();
        Prismfall.Bombs.SimpleBomb? heard = null;
        Action<float, float, Prismfall.Bombs.SimpleBomb> handler = (_, _, b) => heard = b;
        // These events are static, so the handlers are removed in the finally block; otherwise
        // they would go on hearing pictures made by other tests.
        MeshDeformation.OnMeshDamagedByBomb += handler;
        DamageTrianglesInfo? info = null;
        Action<DamageTrianglesInfo> destroyed = i => info = i;
        MeshDeformation.OnTrianglesDestroyed += destroyed;
        try
        {
            w.Mesh.DamageMesh(Vector3.Zero, 5f, bomb);
            Assert.Same(bomb, heard);
            Assert.Same(bomb, info!.simpleBomb);
            Assert.Equal(w.Mesh.AffectedTriangles, info.triangles);
            // The event carries a list of its own with the same triangles, so a listener may keep
            // it after the next damage changes AffectedTriangles.
            Assert.NotSame(w.Mesh.AffectedTriangles, info.triangles);
        }
        finally
        {
            MeshDeformation.OnMeshDamagedByBomb -= handler;
            MeshDeformation.OnTrianglesDestroyed -= destroyed;
        }
    }

    [Fact]
    public void ARestoreBringsBackEveryTriangleInIndexOrder()
    {
        // No idle flashes: a flash paints a triangle in its first corner's colour.
        using var w = PictureWorld.Grid(8, 8, m => m.meshIdleFlashController = null);
        // Values are copied out, including the colour arrays, because the triangle objects of the
        // two blasts will be gone by the time of comparison.
        var original = w.Mesh.CurrenteMeshTriangles.Select(t => (t.TriangleIndex, t.Transform.Position, t.CurrentColors.ToArray())).ToList();
        w.Mesh.DamageMesh(new Vector3(-30f, 10f, 0f), 45f, null);
        w.Mesh.DamageMesh(new Vector3(60f, -60f, 0f), 30f, null);
        // Holds how many triangles are still live, not their indices. The grid's 128 less this
        // number is how many have to be created.
        var takenIndices = w.Mesh.CurrenteMeshTriangles.Count;
        w.Host.Step(120);

        var created = w.Mesh.AddMissingTriangles();
        Assert.Equal(original.Count - takenIndices, created.Count);
        Assert.Equal(created.OrderBy(t => t.TriangleIndex), created);
        var live = w.Mesh.CurrenteMeshTriangles;
        Assert.Equal(original.Count, live.Count);
        for (int i = 0; i < live.Count; i++)
        {
            Assert.Equal(i, live[i].TriangleIndex);
            Assert.Equal(original[i].Position, live[i].Transform.Position);
            Assert.Equal(original[i].Item3, live[i].CurrentColors);
            // The positionizer at an index must point to the triangle now standing there, or later
            // offsets would move an object that is gone.
            Assert.Same(live[i], w.Mesh.TrianglePositionizer(i)!.Mesh);
            // Restored triangles, and the survivors with them, have their colliders off until
            // AffectMeshColliders turns them on.
            Assert.False(live[i].currentPolygonCollider!.Enabled);
        }
        Assert.Equal(w.Mesh.AllSquare, w.Mesh.SummurySquare());

        // Colliders back on: the restored picture can be damaged again.
        w.Mesh.AffectMeshColliders(true);
        w.Mesh.DamageMesh(new Vector3(-30f, 10f, 0f), 45f, null);
        Assert.NotEmpty(w.Mesh.AffectedTriangles);

        // Nothing missing: nothing created, the positionizers and points rebuilt.
        using var whole = PictureWorld.Grid(3, 3);
        Assert.Empty(whole.Mesh.AddMissingTriangles());
        Assert.Equal(18, whole.Mesh.CurrenteMeshTriangles.Count);
    }

    [Fact]
    public void APositionizerOutOfRangeLogsAndGivesNone()
    {
        using var w = PictureWorld.Grid(2, 2);
        using var log = new LogCapture();
        // A grid of 2 by 2 cells has 8 triangles with indices 0 to 7, so 8 is the first index out
        // of range.
        Assert.Null(w.Mesh.TrianglePositionizer(8));
        Assert.True(log.Has("Out of range meshTriangleAnimationPositionizer"));
        var positionizer = w.Mesh.TrianglePositionizer(3)!;
        var start = positionizer.Mesh.Transform.LocalPosition;
        positionizer.WaveOffset = new Vector3(3f, 4f, 0f);
        positionizer.FlyOnOffset = new Vector3(1f, 0f, 0f);
        // The two offsets add up on top of the resting place: (3, 4) and (1, 0) give (4, 4).
        // Setting both to zero brings back the exact start, so nothing accumulates.
        Assert.Equal(start + new Vector3(4f, 4f, 0f), positionizer.Mesh.Transform.LocalPosition);
        positionizer.WaveOffset = positionizer.FlyOnOffset = Vector3.Zero;
        Assert.Equal(start, positionizer.Mesh.Transform.LocalPosition);
    }

    [Fact]
    public void AMissingMeshGivesAPictureWithoutTriangles()
    {
        using var w = new PictureWorld(null);
        Assert.Empty(w.Mesh.CurrenteMeshTriangles);
        Assert.Equal(0f, w.Mesh.AllSquare);
        // Nullable, so that a report of zero can be told from no report at all.
        float? reported = null;
        w.Mesh.OnMeshDamaged += (current, _) => reported = current;
        w.Mesh.DamageMesh(Vector3.Zero, 100f, null);
        Assert.Equal(0f, reported);
        // With no triangles to begin with, the picture counts as destroyed.
        Assert.True(w.Mesh.IsMeshDestroyed);
    }

    [Fact]
    public void TheRootIsPlacedInTheFieldAndTheTrianglesFollowIt()
    {
        using var host = new HeadlessHost();
        _ = Prismfall.Framework.Scheduler.Instance;
        var mesh = FieldTemplates.CreateMeshDeformation(null)!;
        var asset = PictureMeshAsset.CreateGrid(2, 1, 20f);
        mesh.Initialize(asset, 2f, new Vector2(0.5f, 0.64f), new Bounds(new Vector3(540f, 960f, 0f), new Vector3(1080f, 1920f, 0f)));
        var root = new Vector3(540f, 0.64f * 1920f, MeshDeformation.MESH_Z_POSITION);
        // The place is given as fractions of the field, whose bounds run from 0 to 1080 and 0 to
        // 1920: 0.5 of the width is 540, and 0.64 of the height is 1228.8.
        Assert.Equal(root, mesh.Transform.Position);
        Assert.Equal(2f, mesh.MeshScale);
        Assert.Equal(asset.Bounds, mesh.MeshBounds);
        // The mesh is 40 by 20 before scaling, and this corner uses those unscaled halves, 20 and
        // 10. The triangles below use the scale of 2, so they reach twice as far from the root.
        Assert.Equal(new Vector3(root.X - 20f, root.Y + 10f, root.Z), mesh.LeftUpperMeshCorner);
        // Corners are the scaled vertices around the root: the first triangle spans (-40, -20) to (0, 20).
        var (a, b, c) = WorldCorners(mesh.CurrenteMeshTriangles[0]);
        Assert.True(Vector2.Distance(new Vector2(root.X - 40f, root.Y - 20f), a) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(root.X, root.Y - 20f), b) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(root.X, root.Y + 20f), c) < 1e-3f);
        // Two cells whose side of 20 is scaled to 40, so the area is counted after scaling.
        Assert.Equal(2 * 40f * 40f, mesh.AllSquare);
    }
}
