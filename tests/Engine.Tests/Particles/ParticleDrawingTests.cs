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
