using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Game.Tests.Field;

public sealed class PictureDrawingTests
{
    private static RecordingBackend Camera(PictureWorld w)
    {
        var go = new GameObject("Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        go.AddComponent<Camera>().OrthographicSize = 960f;
        return (RecordingBackend)RenderSystem.Of(w.Host.World).Backend;
    }

    private static PictureTrianglesRenderer Batch(MeshDeformation mesh) => mesh.trianglesRenderer!;

    /// <summary>
    /// The retained mesh holds exactly the given triangles, each with its world corners and its colours as bytes, and the
    /// frame drew it: one retained command of the picture's batch.
    /// </summary>
    private static void AssertDrawnAsTheyStand(RecordingBackend backend, PictureTrianglesRenderer batch, IReadOnlyCollection<MeshTriangle> standing)
    {
        var retained = batch.Mesh;
        foreach (var t in standing)
        {
            int slot = batch.SlotOf(t);
            Assert.True(slot >= 0, $"triangle {t.TriangleIndex} has no slot");
            var drawn = retained.Triangle(slot);
            var world = t.Transform.LocalToWorldMatrix;
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(Vector3.Transform(t.CurrentLocalVertices[k], world), drawn[k].Position);
                Assert.Equal(Color32.FromColor(t.CurrentColors[k]), drawn[k].Color);
            }
        }
        Assert.Equal(standing.Count, retained.TriangleCount);
        var command = Assert.Single(backend.Last!.Commands.ToArray(), c => c.Source == batch);
        Assert.Equal(DrawCommandKind.Retained, command.Kind);
        Assert.Same(retained, command.Retained);
    }

    [Fact]
    public void TheRestingPictureIsOneRetainedDrawAndAFrameRewritesOnlyWhatChanged()
    {
        using var w = PictureWorld.Grid(50, 50);
        // Its random idle flashes would recolour triangles of their own.
        w.Mesh.MeshIdleFlashController!.Deinitialize();
        var backend = Camera(w);
        var batch = Batch(w.Mesh);
        w.Host.Step(1);
        AssertDrawnAsTheyStand(backend, batch, w.Mesh.CurrenteMeshTriangles);
        Assert.Equal(5000, batch.Mesh.SlotCount);
        Assert.Equal(1, backend.LastDrawCalls);
        w.Host.Step(1);
        Assert.Equal(0, backend.LastRetainedSlotsWritten);

        // A flash past white is clamped to bytes in its slot; the triangle keeps its float colour for the flash's way back.
        var flashed = w.Mesh.CurrenteMeshTriangles[1234];
        flashed.MeshColor = new Color(2f, 0.5f, -1f, 1f);
        w.Host.Step(1);
        Assert.Equal(1, backend.LastRetainedSlotsWritten);
        Assert.All(batch.Mesh.Triangle(batch.SlotOf(flashed)).ToArray(), v => Assert.Equal(new Color32(255, 128, 0, 255), v.Color));
        Assert.Equal(2f, flashed.MeshColor.R);

        // A triangle moved by the wave's offset is rewritten where it now stands, and only it.
        var moved = w.Mesh.CurrenteMeshTriangles[77];
        w.Mesh.TrianglePositionizer(moved.TriangleIndex)!.WaveOffset = new Vector3(3f, -2f, 0f);
        w.Host.Step(1);
        Assert.Equal(1, backend.LastRetainedSlotsWritten);
        AssertDrawnAsTheyStand(backend, batch, w.Mesh.CurrenteMeshTriangles);

        // The whole picture moves: its slots go to its own space once and follow its matrix while it moves, and go back
        // to world corners once it rests.
        int[] written = new int[3];
        for (int frame = 0; frame < 3; frame++)
        {
            w.Mesh.Transform.Position += new Vector3(10f, 0f, 0f);
            w.Mesh.Transform.LocalScale *= 1.01f;
            w.Host.Step(1);
            written[frame] = backend.LastRetainedSlotsWritten;
            AssertPlacedByTheCommand(backend, batch, w.Mesh.CurrenteMeshTriangles);
        }
        Assert.Equal([5000, 0, 0], written);
        w.Host.Step(1);
        Assert.Equal(5000, backend.LastRetainedSlotsWritten);
        AssertDrawnAsTheyStand(backend, batch, w.Mesh.CurrenteMeshTriangles);
        w.Host.Step(1);
        Assert.Equal(0, backend.LastRetainedSlotsWritten);
    }

    // While the picture moves, its slots times the draw's matrix land where the triangles stand (within float rounding).
    private static void AssertPlacedByTheCommand(RecordingBackend backend, PictureTrianglesRenderer batch, IReadOnlyCollection<MeshTriangle> standing)
    {
        var command = Assert.Single(backend.Last!.Commands.ToArray(), c => c.Source == batch);
        Assert.False(command.Transform.IsIdentity);
        foreach (var t in standing)
        {
            var drawn = batch.Mesh.Triangle(batch.SlotOf(t));
            var world = t.Transform.LocalToWorldMatrix;
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Distance(Vector3.Transform(t.CurrentLocalVertices[k], world), Vector3.Transform(drawn[k].Position, command.Transform)) < 1e-3f);
        }
    }

    /// <summary>
    /// A recolour goes into the slot at once, but a move, a hide or a show in the same frame, before or after it, still
    /// rewrites the slot whole: corners where the triangle now stands, and nothing drawn for a hidden one.
    /// </summary>
    [Theory]
    [InlineData("move", "recolour")]
    [InlineData("recolour", "move")]
    [InlineData("hide", "recolour")]
    [InlineData("recolour", "hide")]
    [InlineData("hide+show", "recolour")]
    [InlineData("recolour", "hide+show")]
    public void ARecolourAndAnotherChangeInOneFrameBothShow(string first, string second)
    {
        using var w = PictureWorld.Grid(10, 10);
        w.Mesh.MeshIdleFlashController!.Deinitialize();
        var backend = Camera(w);
        var batch = Batch(w.Mesh);
        w.Host.Step(1);
        var t = w.Mesh.CurrenteMeshTriangles[42];
        void Do(string change)
        {
            switch (change)
            {
                case "move": w.Mesh.TrianglePositionizer(t.TriangleIndex)!.WaveOffset = new Vector3(4f, 3f, 0f); break;
                case "recolour": t.MeshColor = new Color(0.2f, 0.9f, 0.4f, 1f); break;
                case "hide": t.IsRendererEnabled = false; break;
                case "hide+show": t.IsRendererEnabled = false; t.IsRendererEnabled = true; break;
            }
        }
        Do(first);
        Do(second);
        w.Host.Step(1);
        if (first == "hide" || second == "hide")
        {
            Assert.False(batch.Mesh.IsFilled(batch.SlotOf(t)));
            Assert.All(batch.Mesh.Triangle(batch.SlotOf(t)).ToArray(), v => Assert.Equal(default, v));
            return;
        }
        AssertDrawnAsTheyStand(backend, batch, w.Mesh.CurrenteMeshTriangles);
        Assert.All(batch.Mesh.Triangle(batch.SlotOf(t)).ToArray(), v => Assert.Equal(Color32.FromColor(new Color(0.2f, 0.9f, 0.4f, 1f)), v.Color));

        // Shown again after a hide, recoloured while hidden: it comes back in its new colour where it stands.
        t.IsRendererEnabled = false;
        w.Host.Step(1);
        t.MeshColor = new Color(0.6f, 0.1f, 0.3f, 1f);
        w.Host.Step(1);
        Assert.False(batch.Mesh.IsFilled(batch.SlotOf(t)));
        t.IsRendererEnabled = true;
        w.Host.Step(1);
        AssertDrawnAsTheyStand(backend, batch, w.Mesh.CurrenteMeshTriangles);
    }

    [Fact]
    public void TakenTrianglesLeaveTheMeshAndHidingHidesTheLiveOnes()
    {
        using var w = PictureWorld.Grid(10, 10, m => m.animatingChanceSettings = PictureWorld.Chances(6, minTaken: 1));
        var backend = Camera(w);
        var batch = Batch(w.Mesh);
        w.Host.Step(1);
        w.Mesh.DamageMesh(Vector3.Zero, 25f, null);
        var taken = w.Mesh.AffectedTriangles.ToList();
        var slots = taken.ToDictionary(t => t, batch.SlotOf);
        // Both rings have played (0.15 s and 0.3 s) and no burst has faded out yet (0.35 s each).
        w.Host.StepSeconds(0.35f);
        var flying = taken.Where(t => t.MeshRenderer!.Enabled).ToList();
        var bursting = taken.Except(flying).ToList();
        Assert.Equal(6, flying.Count);
        Assert.NotEmpty(bursting);

        // The fliers draw on their own above the picture, their slots empty; the bursting ones fade where they stood.
        Assert.All(flying, t => Assert.Equal("Overlayer", t.MeshRenderer!.SortingLayerName));
        Assert.All(flying, t => Assert.False(batch.Mesh.IsFilled(slots[t])));
        Assert.Contains(bursting, t => t.MeshColor.A < 1f);
        AssertDrawnAsTheyStand(backend, batch, w.Mesh.CurrenteMeshTriangles.Concat(bursting).ToList());

        // Faded out and destroyed: only the live triangles are left.
        w.Host.StepSeconds(1.5f);
        Assert.All(bursting, t => Assert.True(t.IsDestroyed));
        AssertDrawnAsTheyStand(backend, batch, w.Mesh.CurrenteMeshTriangles);
        Assert.All(taken, t => Assert.False(batch.Mesh.IsFilled(slots[t])));

        w.Mesh.IsMeshVisible = false;
        w.Host.Step(1);
        Assert.Equal(0, batch.Mesh.TriangleCount);
        Assert.DoesNotContain(backend.Last!.Commands.ToArray(), c => c.Source is PictureTrianglesRenderer);
        w.Mesh.IsMeshVisible = true;
        w.Host.Step(1);
        AssertDrawnAsTheyStand(backend, batch, w.Mesh.CurrenteMeshTriangles);
    }

    [Fact]
    public void ALostLevelsRestoreRebuildsTheMeshInTheSameSlots()
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(0));
        w.Level.StartLevel();
        var mesh = w.Mesh;
        var batch = Batch(mesh);
        var backend = (RecordingBackend)RenderSystem.Of(w.App.World).Backend;
        int total = mesh.CurrenteMeshTriangles.Count;
        var before = mesh.CurrenteMeshTriangles.ToList();
        mesh.DamageMesh(mesh.Transform.Position, 120f, null);
        w.App.StepSeconds(1.5f);
        var emptied = Enumerable.Range(0, batch.Mesh.SlotCount).Where(s => !batch.Mesh.IsFilled(s)).ToHashSet();
        Assert.NotEmpty(emptied);

        w.UseAllBombs();
        w.Handler.TurnWasEnded();
        w.App.StepSeconds(3f);
        Assert.True(w.Level.IsLevelEnded);
        Assert.False(w.Level.IsLevelCompleted);

        Assert.Equal(total, mesh.CurrenteMeshTriangles.Count);
        w.App.Step(1);
        AssertDrawnAsTheyStand(backend, batch, mesh.CurrenteMeshTriangles);
        // The triangles that came back are new objects, drawn from the slots the taken ones left.
        var back = mesh.CurrenteMeshTriangles.Except(before).ToList();
        Assert.Equal(emptied, back.Select(batch.SlotOf).ToHashSet());
        Assert.Equal(total, batch.Mesh.SlotCount);
    }

    // The shards fly out over the whole field: under the catapult or a bomb they would vanish behind them.
    [Fact]
    public void FlyingShardsDrawAboveTheCatapultAndItsBomb()
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(3), withCatapult: true);
        w.Level.StartLevel();
        Assert.True(w.App.Host.StepUntil(() => w.Level.Catapult?.AttachedBomb is not null, 240));
        var catapult = w.Level.Catapult!.Transform;
        var bomb = w.Level.Catapult.AttachedBomb!.Transform;
        w.Mesh.DamageMesh(w.Mesh.Transform.Position, 150f, null);
        var taken = w.Mesh.AffectedTriangles.ToList();
        Assert.True(w.App.Host.StepUntil(() => taken.Any(t => t.MeshRenderer!.Enabled), 60));

        var list = ((RecordingBackend)RenderSystem.Of(w.App.World).Backend).Last!;
        var pass = list.Passes.ToArray().Single(p => p.Camera == w.Level.GameCamera);
        int lastUnder = -1, firstShard = int.MaxValue;
        for (int i = 0; i < pass.OrderCount; i++)
        {
            if (list.SortedCommand(pass, i).Source is not Component c) continue;
            var t = c.Transform;
            if (c.GameObject.GetComponent<MeshTriangle>() is not null) firstShard = Math.Min(firstShard, i);
            else if (t.IsChildOf(catapult) || t.IsChildOf(bomb)) lastUnder = i;
        }
        Assert.True(lastUnder >= 0, "the catapult and its bomb are drawn");
        Assert.True(firstShard > lastUnder, $"first shard at {firstShard}, the catapult's or bomb's last draw at {lastUnder}");
    }
}
