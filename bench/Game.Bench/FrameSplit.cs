/*
 * Splits each frame of a world into times per phase, physics part and render stage by acting as
 * the world's phase probe. The constructor installs the probe and turns both stage timers on;
 * after that the calls to Entered drive everything. Leaving Idle opens a frame and zeroes its
 * counters, each later call charges the elapsed ticks to the phase just left, and the return to
 * Idle closes the frame. Report prints what was kept, and Dispose takes the probe and timers off
 * again.
 */
using System.Diagnostics;
using System.Globalization;
using Prismfall.Engine.Particles;
using Prismfall.Engine.Rendering;

namespace Prismfall.Bench;

/// <summary>
/// Where a case's frames go: the world's phases, the physics step's parts and the render phase's steps, each frame
/// taken while <see cref="Recording"/> is on, with the particle load beside them. Printed as `-phase`, `-physics`,
/// `-stage` and `-particles` lines whose means add up to the frame's. Its room is taken up front, so the case's bytes
/// stay its own.
/// </summary>
internal sealed class FrameSplit : IFramePhaseProbe, IDisposable
{
    /// <summary>
    /// Idle is the gap between frames, so it gets no series. The order here is also the index into
    /// phaseTicks and phases.
    /// </summary>
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>().Where(p => p != FramePhase.Idle).ToArray();
    private static readonly PhysicsStage[] PhysicsStages = Enum.GetValues<PhysicsStage>();
    private static readonly RenderStage[] RenderStages = Enum.GetValues<RenderStage>();

    private readonly World world;
    private readonly long[] phaseTicks = new long[Phases.Length];
    private readonly Series[] phases, physics, stages;
    private readonly Series liveSystems, particles;
    private FramePhase current = FramePhase.Idle;
    private long mark;

    public FrameSplit(World world, int frames)
    {
        this.world = world;
        phases = Phases.Select(_ => new Series(frames)).ToArray();
        physics = PhysicsStages.Select(_ => new Series(frames)).ToArray();
        stages = RenderStages.Select(_ => new Series(frames)).ToArray();
        liveSystems = new Series(frames);
        particles = new Series(frames);
        world.PhaseProbe = this;
        PhysicsStepTimes.Enabled = true;
        RenderStageTimes.Enabled = true;
    }

    /// <summary>Whether the frames now running are kept (the warm-up's are not).</summary>
    public bool Recording { get; set; }

    /// <summary>
    /// Only the phase being entered is told, so the time goes to the one before it: entered at tick
    /// 100 and left at 350, a phase gains 250. A phase entered twice in a frame gets the sum.
    /// </summary>
    public void Entered(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        if (current == FramePhase.Idle)
        {
            Array.Clear(phaseTicks);
            PhysicsStepTimes.Reset();
            RenderStageTimes.Reset();
        }
        else phaseTicks[Array.IndexOf(Phases, current)] += now - mark;
        current = phase;
        mark = now;
        // Recording is looked at only here, so its value at the frame's end decides for the whole
        // frame. The stage timers still hold this frame's times, as they are reset when the next
        // one begins.
        if (phase == FramePhase.Idle && Recording) Keep();
    }

    private void Keep()
    {
        // The ticks are already a duration, so measuring from 0 just converts them to
        // milliseconds.
        for (int i = 0; i < Phases.Length; i++) phases[i].Add(Stopwatch.GetElapsedTime(0, phaseTicks[i]).TotalMilliseconds);
        for (int i = 0; i < PhysicsStages.Length; i++) physics[i].Add(PhysicsStepTimes.Milliseconds(PhysicsStages[i]));
        for (int i = 0; i < RenderStages.Length; i++) stages[i].Add(RenderStageTimes.Milliseconds(RenderStages[i]));
        var updater = world.GetSystem<ParticleSystemUpdater>();
        liveSystems.Add(updater.LiveCount);
        particles.Add(updater.ParticleCount);
    }

    public void Report(string caseName)
    {
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < Phases.Length; i++)
            Console.WriteLine(string.Create(inv, $"bench {caseName}-phase phase={Phases[i]} mean_ms={phases[i].Mean:F4} median_ms={phases[i].Median:F4}"));
        for (int i = 0; i < PhysicsStages.Length; i++)
            Console.WriteLine(string.Create(inv, $"bench {caseName}-physics part={PhysicsStages[i]} mean_ms={physics[i].Mean:F4} median_ms={physics[i].Median:F4}"));
        // A stage that took no time in any kept frame gets no line.
        for (int i = 0; i < RenderStages.Length; i++)
            if (stages[i].Max > 0)
                Console.WriteLine(string.Create(inv, $"bench {caseName}-stage stage={RenderStages[i]} mean_ms={stages[i].Mean:F4} median_ms={stages[i].Median:F4}"));
        Console.WriteLine(string.Create(inv, $"bench {caseName}-particles live_systems={liveSystems.Mean:F0} particles={particles.Mean:F0}"));
    }

    // Frames past the room taken are not kept.
    private sealed class Series(int capacity)
    {
        private readonly double[] values = new double[capacity];
        private int count;

        /// <summary>
        /// The array never grows, so adding allocates nothing. With room for 300, later frames are
        /// dropped and the figures cover the first 300.
        /// </summary>
        public void Add(double v)
        {
            if (count < values.Length) values[count++] = v;
        }

        public double Max => count == 0 ? 0.0 : values.AsSpan(0, count).ToArray().Max();
        public double Mean => count == 0 ? 0.0 : values.AsSpan(0, count).ToArray().Average();

        public double Median
        {
            get
            {
                if (count == 0) return 0.0;
                var sorted = values.AsSpan(0, count).ToArray();
                Array.Sort(sorted);
                // An even count gives the lower middle value: index 1 of 4, index 2 of 5.
                return sorted[(count - 1) / 2];
            }
        }
    }

    public void Dispose()
    {
        // A probe set by someone else since then stays in place, but the static timers are turned
        // off either way.
        if (world.PhaseProbe == this) world.PhaseProbe = null;
        PhysicsStepTimes.Enabled = false;
        RenderStageTimes.Enabled = false;
    }
}
