/*
 * Checks how a retained mesh, a set of triangles addressed by slot, keeps its slots and reports
 * changes, and how it reaches a rendered frame. The first tests drive the mesh alone: they take
 * slots, write them through Fill, and read back counts, changed slots or the filled version. The
 * last two hand a mesh to the render system through the nested Contributor, step the host, then
 * inspect the frame and its recorder. AcceptChanges separates one round of changes from the next,
 * so tests call it after their setup when only later writes should show.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Rendering;

public sealed class RetainedMeshTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no frame, mesh or recorder
    /// count carries over from one case to another.
    /// </summary>
    private readonly RenderFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Only x and red vary, so a corner can be recognised by a single number; red defaults to 255,
    /// which keeps a written vertex different from the default one that marks an empty slot.
    /// </summary>
    private static DrawVertex V(float x, byte red = 255) => new(new Vector3(x, 0, 0), default, new Color32(red, 0, 0, 255));

    /// <summary>
    /// Corners get x, x + 1 and x + 2, so a read-back value tells both slot and corner: slot 4
    /// filled with 40 has 41 at corner 1.
    /// </summary>
    private static void Fill(RetainedMesh mesh, int slot, float x) => mesh.Set(slot, V(x), V(x + 1), V(x + 2));

    [Fact]
    public void RemovedSlotsAreEmptyAndHandedOutAgain()
    {
        var mesh = new RetainedMesh(2);
        // Five slots in a mesh created for two force it to grow while it already holds triangles.
        for (int i = 0; i < 5; i++) Fill(mesh, mesh.AddSlot(), i * 10);
        Assert.Equal(5, mesh.TriangleCount);
        Assert.True(mesh.Capacity >= 5);
        // Growing kept what was written.
        Assert.Equal(new Vector3(41, 0, 0), mesh.Triangle(4)[1].Position);
        Assert.Equal(new Vector3(2, 0, 0), mesh.Triangle(0)[2].Position);

        // Removing and clearing both empty a slot, so the triangle count falls from 5 to 3, but
        // SlotCount stays at 5 because slots never shift: the numbers callers hold stay valid.
        mesh.RemoveSlot(1);
        mesh.Clear(3);
        Assert.Equal(3, mesh.TriangleCount);
        Assert.Equal(5, mesh.SlotCount);
        // An empty slot is three points at the origin: it covers nothing.
        Assert.All(mesh.Triangle(1).ToArray(), v => Assert.Equal(default, v));
        Assert.All(mesh.Triangle(3).ToArray(), v => Assert.Equal(default, v));
        // A removed slot belongs to nobody until AddSlot returns it, so writing to it or removing
        // it a second time must throw.
        Assert.Throws<InvalidOperationException>(() => Fill(mesh, 1, 0));
        Assert.Throws<InvalidOperationException>(() => mesh.RemoveSlot(1));

        // A cleared slot is still held; a removed one comes back before the mesh grows.
        Fill(mesh, 3, 99);
        // Slot 1 is the only free one, so it comes first; the next call finds none free and
        // appends slot 5.
        Assert.Equal(1, mesh.AddSlot());
        Assert.Equal(5, mesh.AddSlot());
        // Filled are 0, 2, 3 and 4. The two slots just added hold no triangle yet and do not
        // count.
        Assert.Equal(4, mesh.TriangleCount);
    }

    [Fact]
    public void ChangesAreEachSlotOnceInOrderUntilAccepted()
    {
        var mesh = new RetainedMesh();
        for (int i = 0; i < 8; i++) mesh.AddSlot();
        // Slot 6 is written before slot 2 and then once more, to show that the list is sorted and
        // free of repeats.
        Fill(mesh, 6, 0);
        Fill(mesh, 2, 0);
        Fill(mesh, 6, 5);
        mesh.Clear(4); // already empty: nothing to rewrite
        // Slot 2 ends as empty as it began but stays listed: a write since the last AcceptChanges
        // counts, not a comparison with the old content. The eight added but unwritten slots are
        // not listed.
        mesh.Clear(2);
        Assert.Equal(new[] { 2, 6 }, mesh.ChangedSlots.ToArray());
        mesh.AcceptChanges();
        Assert.True(mesh.ChangedSlots.IsEmpty);
        Fill(mesh, 2, 1);
        Assert.Equal(new[] { 2 }, mesh.ChangedSlots.ToArray());
    }

    /// <summary>The window draws only the filled slots: each step that fills or empties a slot must say so, no other.</summary>
    [Theory]
    [InlineData("set empty", true)]
    [InlineData("set filled", false)]
    [InlineData("recolour", false)]
    [InlineData("clear filled", true)]
    [InlineData("clear empty", false)]
    [InlineData("remove filled", true)]
    [InlineData("remove empty", false)]
    [InlineData("add", false)]
    public void TheFilledVersionMovesExactlyWhenASlotFillsOrEmpties(string step, bool moves)
    {
        var mesh = new RetainedMesh(2);
        int empty = mesh.AddSlot(), full = mesh.AddSlot();
        Fill(mesh, full, 0);
        // The version is read after the setup, which itself fills a slot, so that only the step
        // under test can move it.
        long before = mesh.FilledVersion;
        switch (step)
        {
            case "set empty": Fill(mesh, empty, 1); break;
            case "set filled": Fill(mesh, full, 1); break;
            case "recolour": mesh.SetColors(full, Color32.White, Color32.White, Color32.White); break;
            case "clear filled": mesh.Clear(full); break;
            case "clear empty": mesh.Clear(empty); break;
            case "remove filled": mesh.RemoveSlot(full); break;
            case "remove empty": mesh.RemoveSlot(empty); break;
            case "add": mesh.AddSlot(); break;
        }
        // Only a difference is checked, not its size, so the version may move by any amount.
        Assert.Equal(moves, mesh.FilledVersion != before);
    }

    /// <summary>Few or many slots written in no order come out ascending, each once, and none of an earlier frame.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(700)]
    public void ChangedSlotsAreAscendingHoweverManyWereWritten(int writes)
    {
        var mesh = new RetainedMesh();
        for (int i = 0; i < 1000; i++) Fill(mesh, mesh.AddSlot(), i);
        // Filling marked all 1000 slots; accepting here leaves only the recolours below to be
        // reported.
        mesh.AcceptChanges();
        var rng = new Random(5);
        var written = new SortedSet<int>();
        // The second round shows that AcceptChanges really dropped the slots of the first.
        for (int frame = 0; frame < 2; frame++)
        {
            written.Clear();
            for (int i = 0; i < writes; i++)
            {
                // Draws may repeat a slot. The sorted set drops repeats and orders the rest, which
                // gives the exact list expected of the mesh; the fixed seed makes a failure
                // repeatable.
                int slot = rng.Next(1000);
                written.Add(slot);
                mesh.SetColors(slot, default, default, default);
            }
            Assert.Equal(written.ToArray(), mesh.ChangedSlots.ToArray());
            mesh.AcceptChanges();
        }
    }

    [Fact]
    public void ARecolourKeepsTheCornersAndCountsAsAChange()
    {
        var mesh = new RetainedMesh();
        for (int i = 0; i < 3; i++) mesh.AddSlot();
        Fill(mesh, 1, 7);
        mesh.AcceptChanges();
        // The red values 1, 5 and 9 differ, so a colour put on the wrong corner would show.
        mesh.SetColors(1, new Color32(1, 2, 3, 4), new Color32(5, 6, 7, 8), new Color32(9, 10, 11, 12));
        Assert.Equal(new[] { 1 }, mesh.ChangedSlots.ToArray());
        var t = mesh.Triangle(1);
        Assert.Equal(new[] { 7f, 8f, 9f }, t.ToArray().Select(v => v.Position.X));
        Assert.Equal(new byte[] { 1, 5, 9 }, t.ToArray().Select(v => v.Color.R));
        // An empty slot has no corners to colour: colouring it would draw a triangle at the origin later.
        Assert.Throws<InvalidOperationException>(() => mesh.SetColors(2, default, default, default));
        mesh.RemoveSlot(0);
        Assert.Throws<InvalidOperationException>(() => mesh.SetColors(0, default, default, default));
    }

    /// <summary>
    /// Submits one mesh for drawing at a fixed place and passes itself as the source of the draw.
    /// </summary>
    private sealed class Contributor(RetainedMesh mesh, Matrix4x4 place, Material material) : IRenderContributor
    {
        public void Contribute(RenderContext ctx)
        {
            // Without this return the mesh would also be submitted when an overlay context asks
            // for contributions, and the counts below would no longer hold.
            if (ctx.IsOverlay) return;
            ctx.AddRetained(mesh, place, material, null, new DrawKeys(0, 1, 0), this);
        }
    }

    [Fact]
    public void ARetainedMeshIsADrawOfItsOwnBetweenTrianglesOfItsMaterial()
    {
        fx.MakeCamera();
        var material = new Material(Shader.Unlit);
        fx.MakeTriangle("before", Vector3.Zero, material, order: 0);
        fx.MakeTriangle("after", Vector3.Zero, material, order: 2);
        var mesh = new RetainedMesh();
        for (int i = 0; i < 3; i++) Fill(mesh, mesh.AddSlot(), i);
        // Leaves a hole in the middle: three slots of three vertices still make the 9 checked
        // below.
        mesh.RemoveSlot(1);
        var place = Matrix4x4.CreateTranslation(5, 6, 0);
        // The contributor's key of 1 lies between the orders 0 and 2 of the two triangles, so
        // although all three share a material, the triangles cannot merge across it.
        fx.System.AddContributor(new Contributor(mesh, place, material));
        fx.Host.Step();

        var batches = fx.Frame.Batches.ToArray();
        Assert.Equal(new[] { DrawCommandKind.Triangles, DrawCommandKind.Retained, DrawCommandKind.Triangles }, batches.Select(b => b.Kind));
        // Every slot is drawn, the empty one too: the draw's size does not follow what is taken out.
        Assert.Equal(9, batches[1].VertexCount);
        var command = fx.Frame.Command(batches[1].Command);
        Assert.Same(mesh, command.Retained);
        Assert.Equal(place, command.Transform);
        Assert.Same(Texture2D.WhiteTexture, command.Texture);
        // The frame's own buffer holds the two triangles only: the retained vertices never go through it.
        Assert.Equal(6, fx.Frame.BatchVertices.Length);
        // The first frame writes all three slots. After that the cost follows the changes: none
        // for an untouched mesh, one for a single refilled slot.
        Assert.Equal(3, fx.Recorder.LastRetainedSlotsWritten);

        fx.Host.Step();
        Assert.Equal(0, fx.Recorder.LastRetainedSlotsWritten);
        Fill(mesh, 2, 7);
        fx.Host.Step();
        Assert.Equal(1, fx.Recorder.LastRetainedSlotsWritten);
    }

    [Fact]
    public void AMeshWithoutSlotsDrawsNothing()
    {
        fx.MakeCamera();
        fx.System.AddContributor(new Contributor(new RetainedMesh(), Matrix4x4.Identity, Material.Default));
        fx.Host.Step();
        // The contributor's command still enters the frame; it is the draw call that is skipped
        // when there are no vertices.
        Assert.Equal(1, fx.Frame.CommandCount);
        Assert.Equal(0, fx.Recorder.LastDrawCalls);
    }
}
