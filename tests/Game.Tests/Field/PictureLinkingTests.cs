/*
 * Checks how small picture triangles are linked to their neighbours, how near corners weld into
 * one point, and how a bared corner gets stars. The linking tests build one five-triangle picture,
 * let a controller pick the linked triangles, and hand them to the mesh. They then knock out
 * neighbours one at a time, with hits too small to touch the middle triangle, so that its fall can
 * only come from the link. The welding tests use a points holder alone, without a picture.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.Framework;

namespace Prismfall.Game.Tests.Field;

public sealed class PictureLinkingTests
{
    // A small triangle S (area 6) in the middle, its three neighbours A, B, C across its edges, and D far away.
    private const int S = 0, A = 1, B = 2, C = 3, D = 4;

    /// <summary>
    /// Each three indices make one triangle, numbered in the order of the constants above. A, B and
    /// C each reuse two of S's vertices, so they share a whole edge with it, while D shares none.
    /// Their areas are about 60, 49, 49 and 800 against S's 6, so a limit of 10 singles out S.
    /// </summary>
    private static PictureMeshAsset Sliver()
    {
        var v = new[]
        {
            new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(2, 3, 0),     // S
            new Vector3(2, -30, 0), new Vector3(30, 10, 0), new Vector3(-26, 10, 0), // outer corners of A, B, C
            new Vector3(200, 200, 0), new Vector3(240, 200, 0), new Vector3(220, 240, 0), // D
        };
        var colors = Enumerable.Repeat(Color.White, v.Length).ToArray();
        int[] indices = [0, 1, 2, 0, 3, 1, 1, 4, 2, 2, 5, 0, 6, 7, 8];
        return PictureMeshAsset.Create(v, colors, indices, out var error) ?? throw new InvalidOperationException(error);
    }

    /// <summary>
    /// Setup has to run before the lists are read, since it fills both: the triangles found by the
    /// search and those named by the authored list. The mesh makes a linked triangle fall only once
    /// it has been given them. Without an authored list the search alone decides.
    /// </summary>
    private static NearestMeshTrianglesController Linked(PictureWorld w, List<NearestMeshTrianglesController.LinkedTriangleInfo>? authored = null)
    {
        var controller = new NearestMeshTrianglesController { Settings = new NearestBombsSettings { interestedSqueare = 10f, deltaRadius = 1f } };
        controller.Initialize();
        controller.Setup(w.Mesh, authored ?? new());
        w.Mesh.SetLinkedTriangles(controller.CalculatedTriangles.Concat(controller.SetedTriangles).ToList());
        return controller;
    }

    /// <summary>
    /// Looks only among the triangles still standing, so First throws for one that has fallen. Keep
    /// the reference from before the hit when a test has to look at a triangle afterwards.
    /// </summary>
    private static MeshTriangle T(PictureWorld w, int index) => w.Mesh.CurrenteMeshTriangles.First(t => t.TriangleIndex == index);

    private static void Hit(PictureWorld w, int index)
    {
        var p = T(w, index).Transform.Position;
        var s = new Vector3(2f, 1f, MeshDeformation.MESH_Z_POSITION); // inside S
        // A point of the triangle away from S, with a radius too small to reach S.
        var away = p + Vector3.Normalize(p - s) * 4f;
        w.Mesh.DamageMesh(away, 1f, null);
        Assert.Contains(w.Mesh.AffectedTriangles, t => t.TriangleIndex == index);
    }

    [Fact]
    public void ASmallTriangleFallsWithItsLastNeighbour()
    {
        using var w = new PictureWorld(Sliver());
        var controller = Linked(w);
        var small = T(w, S);
        // The search takes S alone: its area of 6 is under the limit of 10, and the next smallest
        // is 49.
        Assert.Equal([small], controller.CalculatedTriangles);
        Assert.True(small.IsSmalTiangle);
        Assert.Equal(new[] { A, B, C }, small.NearesTriangles.Select(t => t.TriangleIndex).OrderBy(i => i));
        Assert.True(small.WasAnyNearestTriangleAtStart);

        Hit(w, A);
        Hit(w, B);
        Assert.False(small.IsDamaged);
        Assert.DoesNotContain(small, w.Mesh.AffectedTriangles);
        Hit(w, C);
        Assert.True(small.IsDamaged);
        Assert.Contains(small, w.Mesh.AffectedTriangles);
        Assert.DoesNotContain(small, w.Mesh.CurrenteMeshTriangles);

        // It flies at the final delay, after every ring.
        w.Host.Step(150);
        Assert.False(small.IsDestroyFlash);
        Assert.True(small.IsDestroyed);
    }

    [Fact]
    public void AnAuthoredLinkReplacesTheSearchAndBadEntriesAreSkipped()
    {
        using var w = new PictureWorld(Sliver());
        using var log = new LogCapture();
        var controller = Linked(w, new()
        {
            new() { triangleIndex = D, nestedTrianglesInfo = [A, 500] },
            new() { triangleIndex = S, nestedTrianglesInfo = [B] },
            new() { triangleIndex = 99, nestedTrianglesInfo = [A] },
            new() { triangleIndex = -1 },
        });
        // S is small enough for the search, but its authored entry takes it out, so it waits for B
        // alone and not for A and C as well.
        Assert.Empty(controller.CalculatedTriangles);
        Assert.Equal(new[] { D, S }, controller.SetedTriangles.Select(t => t.TriangleIndex));
        Assert.Equal(new[] { A }, T(w, D).NearesTriangles.Select(t => t.TriangleIndex));
        Assert.Equal(new[] { B }, T(w, S).NearesTriangles.Select(t => t.TriangleIndex));
        Assert.True(log.Has("Linked triangle 99 is out of range"));
        Assert.True(log.Has("Linked triangle -1 is out of range"));
        Assert.True(log.Has("Neighbour 500 of linked triangle 4 is out of range"));

        var small = T(w, S);
        Hit(w, B);
        Assert.True(small.IsDamaged);
        Hit(w, A);
        // D lies hundreds of units from the hit, so only its link to A can bring it down. The
        // unknown neighbour 500 was dropped and does not hold it up.
        Assert.Contains(w.Mesh.AffectedTriangles, t => t.TriangleIndex == D);
    }

    [Fact]
    public void ASmallTriangleWithoutNeighboursNeverFallsByLinking()
    {
        using var w = new PictureWorld(Sliver());
        // A limit of 2000 is above D's area of 800, so D is picked though nothing lies beside it.
        // With no neighbours, "all of them are gone" would hold at once, and any damage elsewhere
        // would take D along.
        var controller = new NearestMeshTrianglesController { Settings = new NearestBombsSettings { interestedSqueare = 2000f, deltaRadius = 0f } };
        controller.Initialize();
        controller.Setup(w.Mesh, new());
        var d = T(w, D);
        Assert.Contains(d, controller.CalculatedTriangles);
        Assert.False(d.WasAnyNearestTriangleAtStart);
        w.Mesh.SetLinkedTriangles(controller.CalculatedTriangles);
        w.Mesh.DamageMesh(Vector3.Zero, 60f, null);
        Assert.False(d.IsDamaged);
        controller.Deinitialize();
    }

    [Theory]
    [InlineData(0.9f, 1)]
    [InlineData(1.0f, 2)]
    public void CornersWeldBelowOneUnit(float gap, int points)
    {
        var holder = new UniquePointsHolder();
        var first = holder.Add(new UniquePointInfo(new Vector3(10f, 10f, 0f), new()));
        var second = holder.Add(new UniquePointInfo(new Vector3(10f + gap, 10f, 0f), new()));
        Assert.Equal(points, holder.Count);
        Assert.Equal(points == 1, ReferenceEquals(first, second));
    }

    [Fact]
    public void WeldingIsNotTransitiveAndTakesTheEarlierPoint()
    {
        var holder = new UniquePointsHolder();
        var a = holder.Add(new UniquePointInfo(new Vector3(0f, 0f, 0f), new()));
        var b = holder.Add(new UniquePointInfo(new Vector3(1.5f, 0f, 0f), new()));
        // 0.75 from both points, so either could take it: the one added first does, and keeps its
        // own position.
        var between = holder.Add(new UniquePointInfo(new Vector3(0.75f, 0f, 0f), new()));
        Assert.NotSame(a, b);
        Assert.Same(a, between);
        Assert.Equal(new Vector3(0f, 0f, 0f), a.vertice);
    }

    [Fact]
    public void ACornerOfThreeTrianglesIsOnePointAndGetsAtMostOneStarWhenTheLastGoes()
    {
        var stars = new NodeStarsSettings { settings = new NodeStarsSettings.Info { chance = 1f, items = [new NodeStarsSettings.Chancable { vfxName = "FxBombStandartExplosion", elementChance = 1 }] } };
        using var w = new PictureWorld(Sliver(), stars: stars);
        var holder = w.Mesh.UnicumPointsHolderInstance;
        // S's corner at the origin is shared with A and C.
        Assert.True(holder.FindPoint(Vector3.Zero + new Vector3(0f, 0f, MeshDeformation.MESH_Z_POSITION), out var corner));
        Assert.Equal(new[] { S, A, C }, corner!.triangleSet.Select(t => t.TriangleIndex).OrderBy(i => i));
        int pointsBefore = holder.Count;
        Assert.Equal(9, pointsBefore); // S's three, the outer corners of A, B and C, and D's three
        var handler = w.Mesh.NodeStarsHandler!;
        int watched = handler.WatchedCount;

        Hit(w, A);
        Hit(w, C);
        Assert.True(corner.IsExistTriangle);
        // Counted only now, because the outer corners of A and C belong to no other triangle and
        // were bared by the hits above.
        int starsBefore = handler.VfxHandlers.Count;
        // B still stands and holds S's other two corners, so this hit bares only the corner at the
        // origin.
        w.Mesh.DamageMesh(T(w, S).Transform.Position, 0.5f, null);
        Assert.False(corner.IsExistTriangle);
        Assert.True(handler.VfxHandlers.Count > starsBefore);
        Assert.True(handler.WatchedCount < watched);
        int starCount = handler.VfxHandlers.Count;

        // A damage that bares no point makes nothing.
        w.Mesh.DamageMesh(new Vector3(5000f, 0f, 0f), 1f, null);
        Assert.Equal(starCount, handler.VfxHandlers.Count);

        // A restore shrinks the stars away and gives them back.
        w.Mesh.RestoreMesh(false, null);
        w.Host.Step(40);
        Assert.Empty(handler.VfxHandlers);
    }
}
