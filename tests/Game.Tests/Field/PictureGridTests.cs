using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Game.Tests.Field;

public sealed class PictureGridTests
{
    /// <summary>
    /// The edges a broken picture must show, worked out apart from the game: every edge (corners matched by position)
    /// all of whose triangles are damaged.
    /// </summary>
    private static int ExpectedLines(IEnumerable<MeshTriangle> triangles)
    {
        var edges = new Dictionary<((int, int), (int, int)), List<MeshTriangle>>();
        static (int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 4f), (int)MathF.Round(p.Y * 4f));
        foreach (var t in triangles)
        {
            var p = t.Transform.Position;
            var v = t.CurrentLocalVertices;
            for (int k = 0; k < 3; k++)
            {
                var a = Key(p + v[k]);
                var b = Key(p + v[(k + 1) % 3]);
                var edge = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                if (!edges.TryGetValue(edge, out var list)) edges[edge] = list = new List<MeshTriangle>();
                list.Add(t);
            }
        }
        return edges.Values.Count(list => list.All(t => t.IsDamaged));
    }

    public static TheoryData<float[]> Damages => new()
    {
        new[] { 10f, 10f, 0.5f },                 // the two triangles beside a cell's diagonal: their one shared edge
        new[] { 10f, 10f, 0.5f, 30f, 10f, 0.5f }, // then the cell beside it
        new[] { 0f, 0f, 0.5f },                   // the six triangles around a corner
        new[] { -30f, 10f, 25f, 40f, -20f, 18f }, // two holes
        new[] { 0f, 0f, 500f },                   // everything
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void EveryEdgeWhoseTrianglesAreAllDamagedGetsExactlyOneLine(float[] damages)
    {
        using var w = PictureWorld.Grid(8, 8);
        var all = w.Mesh.CurrenteMeshTriangles.ToList();
        var grid = w.Mesh.MeshGridRenderer!;
        for (int i = 0; i < damages.Length; i += 3)
        {
            w.Mesh.DamageMesh(new Vector3(damages[i], damages[i + 1], 0f), damages[i + 2], null);
            int expected = ExpectedLines(all);
            Assert.Equal(expected, grid.PairCount);
            Assert.Equal(expected, grid.LineCount);
            Assert.Equal(expected, grid.CurrentBlurLines.Count);
        }
    }

    // The grid's star glints: small below the chance, medium above it, white, looping under the grid; a cleared grid
    // gives them back to their pool.
    [Theory]
    [InlineData(1f, "FxStarConstellationS")]
    [InlineData(0f, "FxStarConstellationM")]
    public void StarEffectsAreSmallBelowTheChanceAndGoBackWithTheGrid(float chance, string expected)
    {
        using var w = PictureWorld.Grid(4, 4);
        _ = Prismfall.Fx.ParticleSystemManager.Instance;
        var grid = w.Mesh.MeshGridRenderer!;
        var shared = grid.Settings!;
        grid.Settings = new MeshGridRendererSettings { gridAlphaData = shared.gridAlphaData, gridColorDatas = shared.gridColorDatas, smallStarEffectChanceData = chance };
        grid.InitializeEnvironment();
        var made = Enumerable.Range(0, 4).Select(i => grid.CreateStarEffect(new Vector3(20f * i, 0f, 0f))!).ToList();
        Assert.All(made, e => Assert.Equal(expected, e.Name));
        Assert.All(made, e => Assert.Same(grid.gridRootTransform, e.Transform.Parent));
        Assert.All(made, e => Assert.All(e.ParticleSystems, p => Assert.Equal(Color.White, p.Main.StartColor.Color)));
        Assert.Equal(new Vector3(60f, 0f, 0f), made[3].Transform.Position);
        Assert.Equal(4, grid.SystemHandlers.Count);
        grid.ClearStartedMeshGrid();
        Assert.Empty(grid.SystemHandlers);
        Assert.All(made, e => Assert.False(e.GameObject.ActiveInHierarchy));
    }

    [Theory]
    // A ray along x from the origin: the distance is the point's distance from the x axis, wherever along it.
    [InlineData(1f, 0f, 0f, 5f, 3f, 0f, 3f)]
    [InlineData(10f, 0f, 0f, -4f, 0f, 2f, 2f)]
    // Along the diagonal: a point on the line is 0 away, one across it its perpendicular distance.
    [InlineData(1f, 1f, 0f, 7f, 7f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 1f, -1f, 0f, 1.41421f)]
    public void DistanceToLineIsThePerpendicularDistance(float dx, float dy, float dz, float px, float py, float pz, float expected)
        => Assert.Equal(expected, MeshWaveController.DistanceToLine(new Ray(Vector3.Zero, new Vector3(dx, dy, dz)), new Vector3(px, py, pz)), 4);

    [Fact]
    public void PointComparerPutsTheNearestFirst()
    {
        var points = new List<Vector3> { new(5f, 0f, 0f), new(-1f, 1f, 0f), new(0f, 0f, 3f), new(2f, 2f, 2f) };
        points.Sort(new MeshGridRenderer.PointComparer(new Vector3(1f, 0f, 0f)));
        Assert.Equal([new(-1f, 1f, 0f), new(2f, 2f, 2f), new(0f, 0f, 3f), new(5f, 0f, 0f)], points);
    }

    [Fact]
    public void LinesForAWholePictureFitInTheRoomMadeAtTheStart()
    {
        using var w = PictureWorld.Grid(30, 30);
        var all = w.Mesh.CurrenteMeshTriangles.ToList();
        var grid = w.Mesh.MeshGridRenderer!;
        foreach (var t in all) t.DamageAction();
        long before = GC.GetAllocatedBytesForCurrentThread();
        grid.UpdateMeshGrid(all);
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(ExpectedLines(all), grid.LineCount);
        Assert.Equal(0, grown);
    }

    [Fact]
    public void AnEdgeBetweenADestroyedAndAnIntactTriangleWaitsForTheIntactOne()
    {
        using var w = PictureWorld.Grid(8, 8);
        var all = w.Mesh.CurrenteMeshTriangles.ToList();
        var grid = w.Mesh.MeshGridRenderer!;
        w.Mesh.DamageMesh(new Vector3(10f, 10f, 0f), 0.5f, null);
        var first = w.Mesh.AffectedTriangles.ToList();
        Assert.Equal(2, first.Count);
        Assert.Equal(1, grid.PairCount);

        // The cell above goes too: its diagonal and the border it shares with the first cell get their lines now.
        w.Mesh.DamageMesh(new Vector3(10f, 30f, 0f), 0.5f, null);
        Assert.Equal(2, w.Mesh.AffectedTriangles.Count);
        Assert.Equal(3, grid.PairCount);
        Assert.Equal(ExpectedLines(all), grid.PairCount);
    }

    [Fact]
    public void ARestoredPictureDrawsNoLinesInsideItsIntactParts()
    {
        using var w = PictureWorld.Grid(10, 10);
        var grid = w.Mesh.MeshGridRenderer!;
        w.Mesh.DamageMesh(new Vector3(-20f, 10f, 0f), 45f, null);
        w.Host.Step(120);
        w.Mesh.AddMissingTriangles();
        w.Mesh.HideGrid();
        w.Mesh.AffectMeshColliders(true);
        w.Host.Step(60);
        Assert.Equal(0, grid.LineCount);
        Assert.Equal(0, grid.PairCount);

        // The same area again: the restored triangles stand, so only the new hole's edges get lines.
        var restored = w.Mesh.CurrenteMeshTriangles.ToList();
        w.Mesh.DamageMesh(new Vector3(-10f, 0f, 0f), 20f, null);
        Assert.Equal(ExpectedLines(restored), grid.PairCount);
        Assert.Equal(ExpectedLines(restored), grid.LineCount);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(99, 1)] // past the total: the last row
    public void RowsArePickedByTheirRunningSums(int draw, int expectedRow)
    {
        var rows = new MeshGridRendererSettings.AlphaWeightMaterial
        {
            chances = [new() { chance = 1 }, new() { chance = 1 }],
        };
        Assert.Same(rows.chances[expectedRow], rows.RowFor(draw));
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.8f, 0.2f)]
    [InlineData(0.3f, 0.3f, 0.3f, 0.2f)]
    [InlineData(2f, 0.5f, 0.8f, 0.2f)] // never above the authored strength
    [InlineData(-1f, 0f, 0f, 0f)]
    public void TheFadeFactorIsClampedToEachRowsAuthoredStrength(float factor, float lineAlpha, float beginGlow, float endGlow)
    {
        var settings = new MeshGridRendererSettings
        {
            gridAlphaData = new() { chances = [new() { materialAlpha = 0.5f, beginGlowAlpha = 0.8f, endGlowAlpha = 0.2f }] },
            gridColorDatas = [new() { backgroundType = BackgroundType.Blue }],
        };
        using var w = PictureWorld.Grid(2, 2, m => m.meshGridRenderer!.Settings = settings);
        var grid = w.Mesh.MeshGridRenderer!;
        grid.CurrentHidingGridFactor = factor;
        var row = grid.ColoredGridAlphaData!.chances[0];
        Assert.Equal(lineAlpha, row.material!.GetColor(MeshGridRenderer.LINE_BEGIN_COLOR_NAME).A, 5);
        Assert.Equal(lineAlpha, row.material.GetColor(MeshGridRenderer.LINE_END_COLOR_NAME).A, 5);
        Assert.Equal(beginGlow, row.glowMaterial!.GetFloat(MeshGridRenderer.GLOW_LINE_BEGIN_ALPHA_NAME), 5);
        Assert.Equal(endGlow, row.glowMaterial.GetFloat(MeshGridRenderer.GLOW_LINE_END_ALPHA_NAME), 5);
        // The shared settings keep their rows: another picture's grid is never recoloured through them.
        Assert.Null(settings.gridAlphaData.chances[0].material);
    }

    // A 50 by 50 picture broken in the middle (over a thousand lines) under an orthographic camera.
    private static void AddCamera()
    {
        var go = new GameObject("Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        go.AddComponent<Camera>().OrthographicSize = 960f;
    }

    private static PictureWorld DamagedGridInView(out RecordingBackend backend)
    {
        var w = PictureWorld.Grid(50, 50);
        AddCamera();
        backend = (RecordingBackend)RenderSystem.Of(w.Host.World).Backend;
        w.Mesh.DamageMesh(Vector3.Zero, 300f, null);
        return w;
    }

    /// <summary>
    /// The rows are drawn together: each row's lines carry its index, and the one material per kind holds every row's
    /// own values, the fade's too, or a row would take another's colours or keep them after a fade.
    /// </summary>
    [Fact]
    public void JoinedRowsAreTwoDrawsThatKeepEachRowsOwnValues()
    {
        using var w = DamagedGridInView(out var backend);
        var grid = w.Mesh.MeshGridRenderer!;
        var rows = grid.ColoredGridAlphaData!.chances;
        Assert.True(rows.Length > 1);
        foreach (float factor in new[] { 1f, 0.3f })
        {
            grid.CurrentHidingGridFactor = factor;
            w.Host.Step(1);
            var list = backend.Last!;
            var batches = list.Batches.ToArray().Where(b => list.Command(b.Command).Source is MeshGridLinesRenderer).ToList();
            Assert.Equal(2, batches.Count);
            var line = batches[0].Material;
            var glow = batches[1].Material;
            for (int i = 0; i < rows.Length; i++)
            {
                var begin = rows[i].material!.GetColor(MeshGridRenderer.LINE_BEGIN_COLOR_NAME);
                Assert.Equal(begin.A, line.GetFloatArray("_RowBeginColors")![i * 4 + 3]);
                Assert.Equal(begin.R, line.GetFloatArray("_RowBeginColors")![i * 4]);
                Assert.Equal(rows[i].glowMaterial!.GetFloat(MeshGridRenderer.GLOW_LINE_END_ALPHA_NAME), glow.GetFloatArray("_RowEndAlphaFactors")![i]);
            }
            var rowOfLines = list.Commands.ToArray().Where(c => c.Source is MeshGridLinesRenderer && ReferenceEquals(c.Material, line))
                .Select(c => c.BorrowedVertices![c.VertexStart].Color.R).ToArray();
            Assert.Equal(Enumerable.Range(0, rowOfLines.Length).Select(i => (byte)i), rowOfLines);
        }
    }

    // The joined materials get every row's values when the rows are set: their first writing made each row's arrays in
    // the frame a level's first lines were drawn.
    [Fact]
    public void TheNextLevelsFirstLinesDrawWithoutAllocating()
    {
        using var w = PictureWorld.Grid(30, 30);
        AddCamera();
        var grid = w.Mesh.MeshGridRenderer!;
        var all = w.Mesh.CurrenteMeshTriangles.ToList();
        foreach (var t in all) t.DamageAction();
        grid.UpdateMeshGrid(all);
        w.Host.Step(2);
        // The next level: its rows set again, its lines drawn.
        grid.ClearStartedMeshGrid();
        grid.ClearGridInfo();
        grid.InitializeEnvironment();
        grid.UpdateMeshGrid(all);
        Assert.True(grid.LineCount > 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Step(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ThousandsOfLinesAreTwoDrawsARow()
    {
        using var w = DamagedGridInView(out var backend);
        var grid = w.Mesh.MeshGridRenderer!;
        Assert.True(grid.LineCount > 1000);
        w.Host.Step(1);
        var commands = backend.Last!.Commands.ToArray().Where(c => c.Source is MeshGridLinesRenderer).ToList();
        int rows = grid.ColoredGridAlphaData!.chances.Length;
        Assert.InRange(commands.Count, 1, 2 * rows);
        Assert.Equal(grid.LineCount * 8, commands.Sum(c => c.VertexCount));
    }
}
