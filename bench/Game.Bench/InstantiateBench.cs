/*
 * Times frames that clone a parent-and-child particle template 20 times, step the host once and
 * destroy the clones, with Fill giving both systems the same settings before the timer starts.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Bench;

public static class InstantiateBench
{
    /// <summary>20 clones of an effect template (a particle system with its module records, a child with a second one)
    /// made and destroyed per frame: what explosions and shots cost in cloning.</summary>
    [BenchCase("instantiate-effect")]
    private static BenchResult InstantiateEffect()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("fx");
        Fill(template.AddComponent<ParticleSystem>());
        var child = GameObject.CreateTemplate("sparks");
        // The child joins the template before the first clone is made, so each Instantiate call
        // copies both objects and both particle systems.
        child.Transform.SetParent(template.Transform, false);
        Fill(child.AddComponent<ParticleSystem>());
        // One list with room for all 20 clones serves every frame: Clear keeps its capacity, so
        // the list itself adds no allocation to the measured frames.
        var made = new List<GameObject>(20);
        return FrameTimer.Measure(() =>
        {
            for (int i = 0; i < 20; i++) made.Add(EngineObject.Instantiate(template, new Vector3(i, 0f, 0f), Quaternion.Identity));
            // The step comes between making and destroying, so the clones are present for one host
            // step in each timed frame.
            host.Step();
            foreach (var go in made) EngineObject.Destroy(go);
            made.Clear();
        }, warmup: 30, frames: 300);
    }

    private static void Fill(ParticleSystem ps)
    {
        var main = ps.Main;
        main.Loop = false;
        main.Duration = 0.5f;
        main.MaxParticles = 50;
        main.StartLifetime = new MinMaxCurve(0.3f, 0.6f);
        main.StartSpeed = new MinMaxCurve(100f, 300f);
        main.StartColor = new MinMaxGradient(Color.White, new Color(1f, 0.5f, 0.2f));
        ps.Emission.RateOverTime = 0f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new MinMaxGradient(Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f)));
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.2f));
    }
}
