using System.Numerics;
using Prismfall.Engine.Rendering;

namespace Prismfall.Engine.Particles;

/// <summary>
/// Runs every enabled particle system of the world once per frame, in the render phase ahead of drawing, so that
/// systems moved in Update or LateUpdate emit from where they are now.
/// </summary>
public sealed class ParticleSystemUpdater : WorldSystem
{
    private readonly List<ParticleSystem> systems = new();
    // The registered systems that have something to do: most of the others are parked or finished effects, which
    // would only be visited to find them idle. A system joins when it is given work and leaves once it is idle.
    private readonly List<ParticleSystem> live = new();

    /// <summary>Before the render system collects what to draw.</summary>
    public override int Order => 900;

    /// <summary>Enabled systems, idle or not.</summary>
    public int Count => systems.Count;

    /// <summary>Systems walked each frame: playing, paused with particles, or still showing their last drawing.</summary>
    public int LiveCount => live.Count;

    /// <summary>Particles alive in the live systems (for measures: it walks them).</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            foreach (var ps in live) n += ps.ParticleCount;
            return n;
        }
    }

    /// <summary>Every system's drawing of this frame.</summary>
    internal ParticleDrawBuffer DrawBuffer { get; } = new();

    private int parked;

    /// <summary>
    /// Makes room for <paramref name="count"/> more systems kept aside (pooled copies made ahead) beside those
    /// registered, so that a busy moment playing them all grows neither list.
    /// </summary>
    public void ReserveParked(int count)
    {
        if (count <= 0) return;
        parked += count;
        systems.EnsureCapacity(systems.Count + parked);
        live.EnsureCapacity(live.Count + parked);
    }

    // What each enabled camera may see, taken once as the walk begins: nothing the walk runs moves a camera, and
    // hundreds of systems would otherwise each work out every camera's view again.
    private CameraSight[] sights = new CameraSight[4];
    private int sightCount;
    private bool walking;

    internal void Add(ParticleSystem ps)
    {
        ps.RegisteredIndex = systems.Count;
        systems.Add(ps);
        if (!ps.IsIdle) Wake(ps);
    }

    internal void Remove(ParticleSystem ps)
    {
        RemoveAt(systems, ps.RegisteredIndex, ps);
        ps.RegisteredIndex = -1;
        if (ps.LiveIndex >= 0) { RemoveAt(live, ps.LiveIndex, ps); ps.LiveIndex = -1; }
    }

    /// <summary>A registered system was given work (played, emitted into, simulated): it is walked from now on.</summary>
    internal void Wake(ParticleSystem ps)
    {
        if (ps.LiveIndex >= 0 || ps.RegisteredIndex < 0) return;
        ps.LiveIndex = live.Count;
        live.Add(ps);
    }

    // Order among systems does not matter: fill the hole from the end. Each system knows its place in either list.
    private void RemoveAt(List<ParticleSystem> list, int i, ParticleSystem ps)
    {
        if (i < 0 || i >= list.Count || list[i] != ps) return;
        var last = list[^1];
        list[i] = last;
        if (list == live) last.LiveIndex = i; else last.RegisteredIndex = i;
        list.RemoveAt(list.Count - 1);
    }

    protected internal override void Render()
    {
        var t = World.Time;
        long mark = RenderStageTimes.Start();
        Step(t.FrameDeltaTime, t.UnscaledDeltaTime);
        RenderStageTimes.Add(RenderStage.Particles, mark);
    }

    /// <summary>Runs every system by one frame of the given times (the frame does it; tools and the bench may too).</summary>
    public void Step(float scaled, float unscaled)
    {
        // Last frame's drawing has been drawn; every system that draws this frame builds again below.
        DrawBuffer.Reset();
        TakeSights();
        walking = true;
        try { Walk(scaled, unscaled); }
        finally { walking = false; }
    }

    private void Walk(float scaled, float unscaled)
    {
        for (int i = 0; i < live.Count;)
        {
            var ps = live[i];
            // The systems coming next are fetched in stages while this one runs (see PrefetchSelf).
            int n = live.Count;
            if (i + 4 < n) ParticleSystem.PrefetchSelf(live[i + 4]);
            if (i + 3 < n) live[i + 3].PrefetchModules();
            if (i + 2 < n) live[i + 2].PrefetchCurves();
            if (i + 1 < n) live[i + 1].PrefetchKeys();
            try { ps.Tick(scaled, unscaled); }
            catch (Exception ex) { Log.Exception(ex); }
            if (ps.IsIdle && ps.LiveIndex == i)
            {
                // Idle now: drop it, and look at the system moved into its place.
                RemoveAt(live, i, ps);
                ps.LiveIndex = -1;
            }
            else i++;
        }
    }

    private void TakeSights()
    {
        sightCount = 0;
        var cameras = World.GetSystem<RenderSystem>().Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (sightCount == sights.Length) Array.Resize(ref sights, sightCount * 2);
            sights[sightCount++] = new CameraSight(c);
        }
    }

    /// <summary>
    /// Whether an enabled camera drawing <paramref name="layer"/> may see the box, as <see cref="RenderSystem.MaySee"/>
    /// answers; from the views taken for this walk while it runs, else asked of the render system.
    /// </summary>
    internal bool MaySee(RenderSystem render, Vector3 min, Vector3 max, int layer)
    {
        if (!walking) return render.MaySee(min, max, layer);
        int bit = CameraSight.LayerBit(layer);
        for (int i = 0; i < sightCount; i++)
        {
            ref readonly var s = ref sights[i];
            if ((s.Mask & bit) != 0 && s.Overlaps(min, max)) return true;
        }
        return false;
    }
}
