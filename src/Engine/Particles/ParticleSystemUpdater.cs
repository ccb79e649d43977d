namespace Prismfall.Engine.Particles;

/// <summary>
/// Runs every enabled particle system of the world once per frame, in the render phase ahead of drawing, so that
/// systems moved in Update or LateUpdate emit from where they are now.
/// </summary>
public sealed class ParticleSystemUpdater : WorldSystem
{
    private readonly List<ParticleSystem> systems = new();

    /// <summary>Before the render system collects what to draw.</summary>
    public override int Order => 900;

    public int Count => systems.Count;

    /// <summary>Every system's drawing of this frame.</summary>
    internal ParticleDrawBuffer DrawBuffer { get; } = new();

    internal void Add(ParticleSystem ps) => systems.Add(ps);

    internal void Remove(ParticleSystem ps)
    {
        int i = systems.IndexOf(ps);
        if (i < 0) return;
        // Order among systems does not matter: fill the hole from the end.
        systems[i] = systems[^1];
        systems.RemoveAt(systems.Count - 1);
    }

    protected internal override void Render()
    {
        var t = World.Time;
        Step(t.FrameDeltaTime, t.UnscaledDeltaTime);
    }

    /// <summary>Runs every system by one frame of the given times (the frame does it; tools and the bench may too).</summary>
    public void Step(float scaled, float unscaled)
    {
        // Last frame's drawing has been drawn; every system that draws this frame builds again below.
        DrawBuffer.Reset();
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].Tick(scaled, unscaled); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
