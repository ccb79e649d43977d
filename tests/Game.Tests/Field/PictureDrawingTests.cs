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

    [Fact]
    public void TheRestingPictureIsOneDrawInItsVertexColours()
    {
        using var w = PictureWorld.Grid(50, 50);
        var backend = Camera(w);
        w.Host.Step(1);
        var list = backend.Last!;
        var commands = list.Commands.ToArray().Where(c => c.Source is PictureTrianglesRenderer).ToList();
        Assert.Single(commands);
        Assert.Equal(5000 * 3, commands[0].VertexCount);
        Assert.Equal(1, backend.LastDrawCalls);

        // Each triangle's corners and colours, clamped to bytes.
        var triangle = w.Mesh.CurrenteMeshTriangles[1234];
        triangle.MeshColor = new Color(2f, 0.5f, -1f, 1f);
        w.Host.Step(1);
        var vertices = backend.Last!.Vertices.ToArray();
        Assert.Contains(vertices, v => v.Color.Equals(new Color32(255, 128, 0, 255)));
        Assert.Equal(2f, triangle.MeshColor.R);
    }

    [Fact]
    public void AFlyingTriangleLeavesTheBatchAndHidingHidesTheLiveOnes()
    {
        using var w = PictureWorld.Grid(10, 10, m => m.animatingChanceSettings = PictureWorld.Chances(48, minTaken: 1));
        var backend = Camera(w);
        w.Mesh.DamageMesh(Vector3.Zero, 15f, null);
        var flying = w.Mesh.AffectedTriangles.ToList();
        w.Host.Step(12);
        Assert.All(flying, t => Assert.True(t.MeshRenderer!.Enabled));
        var list = backend.Last!;
        int batched = list.Commands.ToArray().Where(c => c.Source is PictureTrianglesRenderer).Sum(c => c.VertexCount) / 3;
        Assert.Equal(200 - flying.Count, batched);
        Assert.All(flying, t => Assert.Equal("Overlayer", t.MeshRenderer!.SortingLayerName));

        w.Mesh.IsMeshVisible = false;
        w.Host.Step(1);
        Assert.DoesNotContain(backend.Last!.Commands.ToArray(), c => c.Source is PictureTrianglesRenderer);
        w.Mesh.IsMeshVisible = true;
        w.Host.Step(1);
        Assert.Contains(backend.Last!.Commands.ToArray(), c => c.Source is PictureTrianglesRenderer);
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
