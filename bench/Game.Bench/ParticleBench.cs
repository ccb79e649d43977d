using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Bench;

public static class ParticleBench
{
    private const int Effects = 20;
    private const int LivePerEffect = 200;

    /// <summary>20 looping effects held at 200 live particles each, simulated and recorded into the frame's draw list.</summary>
    [BenchCase("particles")]
    private static BenchResult Particles() => Run(wholeFrame: false);

    /// <summary>The same scene timed as whole headless frames (the world's frame around the particle work).</summary>
    [BenchCase("particles-frame")]
    private static BenchResult ParticlesFrame() => Run(wholeFrame: true);

    private static BenchResult Run(bool wholeFrame)
    {
        using var host = new HeadlessHost();
        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(0f, 0f, -10f);
        camGo.AddComponent<Camera>().OrthographicSize = 960f;

        var material = new Material(Shader.Unlit) { Blend = BlendMode.Additive };
        var systems = new ParticleSystem[Effects];
        for (int i = 0; i < Effects; i++)
        {
            var go = new GameObject($"fx{i}");
            go.Transform.Position = new Vector3(-400f + i % 5 * 200f, -700f + i / 5 * 400f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            var main = ps.Main;
            main.Loop = true;
            main.Duration = 2f;
            main.MaxParticles = LivePerEffect;
            main.StartLifetime = new MinMaxCurve(0.6f, 1f);
            main.StartSpeed = new MinMaxCurve(50f, 250f);
            main.StartSize = new MinMaxCurve(6f, 18f);
            main.StartRotation = new MinMaxCurve(0f, 360f);
            main.StartColor = new MinMaxGradient(new Color(1f, 0.8f, 0.3f), new Color(1f, 0.4f, 0.2f));
            main.GravityModifier = 0.2f;
            main.SimulationSpace = i % 2 == 0 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            ps.Emission.RateOverTime = LivePerEffect * 2f; // more than dies: the system stays full
            ps.Shape.ShapeType = ParticleSystemShapeType.Circle;
            ps.Shape.Radius = 20f;
            ps.ColorOverLifetime.Enabled = true;
            ps.ColorOverLifetime.Color = new MinMaxGradient(Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f)));
            ps.SizeOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.2f));
            ps.Renderer.SharedMaterial = material;
            ps.Renderer.RenderMode = i % 4 == 3 ? ParticleSystemRenderMode.Stretch : ParticleSystemRenderMode.Billboard;
            ps.Renderer.SortingOrder = i;
            systems[i] = ps;
        }
        host.StepSeconds(1.5f);

        // The particle work of a frame: every system simulated, then the frame's draw list built with their quads.
        // (Measured apart from the rest of the world frame, whose own costs other cases cover.)
        var updater = host.World.GetSystem<ParticleSystemUpdater>();
        var render = RenderSystem.Of(host.World);
        float dt = host.FrameDelta;
        var r = wholeFrame
            ? FrameTimer.Measure(host.Step, warmup: 600)
            : FrameTimer.Measure(() =>
            {
                updater.Step(dt, dt);
                render.BuildFrame();
            }, warmup: 600);

        foreach (var ps in systems)
            if (ps.ParticleCount < LivePerEffect * 9 / 10) throw new InvalidOperationException($"{ps.Name} holds {ps.ParticleCount} particles");
        var frame = RenderSystem.Of(host.World).FrameList;
        if (frame.CommandCount < Effects) throw new InvalidOperationException($"only {frame.CommandCount} draws recorded");
        return r;
    }
}
