using System.Numerics;
using Prismfall.Engine;
using Prismfall.Engine.Tests.Rendering;

namespace Prismfall.Engine.Tests.Particles;

public sealed class ParticleDrawingTests : IDisposable
{
    private readonly RenderFixture fx = new();

    public void Dispose() => fx.Dispose();

    private static ParticleSystem Make(string name, Material material, int order)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 5f;
        ps.Main.StartSize = 10f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new Burst(0f, 25));
        ps.Renderer.SharedMaterial = material;
        ps.Renderer.SortingOrder = order;
        return ps;
    }

    [Fact]
    public void SystemsDrawAsOneCommandEachSortedAndBatchedInactiveOnesNot()
    {
        fx.MakeCamera();
        var mat = new Material(Shader.Unlit);
        var a = Make("a", mat, 2);
        var b = Make("b", mat, 1);
        fx.Host.Step();
        Assert.Equal(new[] { "b", "a" }, fx.DrawOrder(0));
        var cmd = fx.Frame.SortedCommand(fx.Frame.Passes[0], 0);
        Assert.Equal(25 * 4, cmd.VertexCount);
        Assert.Equal(25 * 6, cmd.IndexCount);
        Assert.Equal(1, fx.Frame.Passes[0].BatchCount); // same material, neighbours: one draw

        a.GameObject.SetActive(false);
        fx.Host.Step();
        Assert.Equal(new[] { "b" }, fx.DrawOrder(0));

        b.Renderer.Enabled = false; // a hidden renderer draws nothing, the system still runs
        fx.Host.Step();
        Assert.Empty(fx.DrawOrder(0));
        Assert.Equal(25, b.ParticleCount);
    }

    /// <summary>
    /// A system no camera of its layer can see (its view, 540 by 960 each side of the middle, with a quarter of its
    /// length to spare: out past x = 1020) writes no quads but keeps its particles; one whose quads reach back into
    /// sight, or that a camera comes to, writes them.
    /// </summary>
    [Theory]
    [InlineData(3000f, 10f, false, false)]
    [InlineData(1200f, 10f, false, false)]
    [InlineData(1150f, 400f, false, true)]   // the middle is out, a corner is in
    [InlineData(800f, 10f, false, true)]     // in the spare quarter
    [InlineData(0f, 10f, true, false)]       // in the middle, but the camera does not draw its layer
    public void ASystemOutOfEveryCamerasSightWritesNoQuadsUntilOneCanSeeIt(float x, float size, bool otherLayer, bool written)
    {
        var cam = fx.MakeCamera();
        var ps = Make("far", new Material(Shader.Unlit), 0);
        ps.Main.StartSize = size;
        ps.Transform.Position = new Vector3(x, 0f, 0f);
        if (otherLayer) cam.CullingMask = ~(1 << ps.GameObject.Layer);
        fx.Host.Step();
        Assert.Equal(25, ps.ParticleCount);
        Assert.Equal(written ? 25 * 4 : 0, ps.Vertices.Length);
        Assert.Empty(fx.DrawOrder(0));

        cam.CullingMask = LayerMask.Everything;
        cam.Transform.Position = new Vector3(x, 0f, -10f);
        fx.Host.Step();
        Assert.Equal(25 * 4, ps.Vertices.Length);
        Assert.Equal(new[] { "far" }, fx.DrawOrder(0).ToArray());
    }

    [Fact]
    public void ASystemThatRanEmptyIsPassedOverAndDrawsAgainInItsPlaceWhenItHasParticles()
    {
        fx.MakeCamera();
        var mat = new Material(Shader.Unlit);
        var a = Make("a", mat, 1);
        var b = Make("b", mat, 2);
        fx.Host.Step();
        Assert.Equal(new[] { "a", "b" }, fx.DrawOrder(0));

        a.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        fx.Host.Step();
        fx.Host.Step();
        Assert.Equal(new[] { "b" }, fx.DrawOrder(0));

        a.Play();
        fx.Host.Step();
        Assert.Equal(new[] { "a", "b" }, fx.DrawOrder(0));
        Assert.Equal(25 * 4, fx.Frame.SortedCommand(fx.Frame.Passes[0], 0).VertexCount);
    }
}
