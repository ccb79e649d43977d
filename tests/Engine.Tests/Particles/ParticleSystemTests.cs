/*
 * Drives ParticleSystem through a headless host and checks its state, particle counts, quads,
 * trails and allocations. Most tests take a stopped, empty system from Burst, set its modules,
 * call Play and step the host; particles from bursts and rates appear during a step, while Emit
 * and Simulate act at once. A step is a sixtieth of a second, and many expected counts and ages
 * are worked out from that. Results are read back from the system itself or, for idle systems,
 * from the ParticleSystemUpdater of the host's world.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one has a host and world of its own,
    /// ended by Dispose.
    /// </summary>
    private readonly HeadlessHost host = new();

    public ParticleSystemTests() => Log.WriteToConsole = false;

    public void Dispose() => host.Dispose();

    /// <summary>A system that bursts <paramref name="burst"/> particles at once and emits nothing else.</summary>
    private static ParticleSystem Burst(string name = "fx", int burst = 10, float lifetime = 1f, bool loop = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        Configure(ps, burst, lifetime, loop);
        // Systems play on awake by default, and this one woke when it was added to an active
        // object, before it was configured. Stopping with clear gives the tests one known start:
        // stopped, with no particles, until Play.
        ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        return ps;
    }

    /// <summary>
    /// Also called directly by tests that need the modules set before the system wakes. It appends
    /// its burst, so a second call on one system would leave two. A burst of 0 gives a system that
    /// plays but shows nothing until a rate or Emit adds particles, and zero speed leaves particles
    /// where they were born.
    /// </summary>
    private static void Configure(ParticleSystem ps, int burst, float lifetime, bool loop)
    {
        ps.Main.Duration = 1f;
        ps.Main.Loop = loop;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = 0f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new Burst(0f, burst));
    }

    [Fact]
    public void PlayEmitsThenANonLoopingSystemStopsWhenItsLastParticleDies()
    {
        // The lifetime is shorter than the 1 s cycle, so there is a stretch with no particles in
        // which the system must still count as alive.
        var ps = Burst(burst: 10, lifetime: 0.5f);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsAlive());
        ps.Play();
        Assert.True(ps.IsPlaying);
        host.Step();
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        host.StepSeconds(0.5f); // the particles die; the cycle (1 s) still runs
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        Assert.True(ps.IsEmitting);
        // One frame, 0.5 s and 0.55 s make about 1.07 s, just past the end of the cycle.
        host.StepSeconds(0.55f);
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsAlive());
        Assert.True(ps.IsStopped);
    }

    [Theory]
    [InlineData(100, 0)]     // a small system has all its room from the first play
    [InlineData(2000, -1)]   // a large one grows with use (any bytes)
    public void ASmallSystemReachingANewPeakLaterAllocatesNothing(int max, long expected)
    {
        var ps = Burst(burst: 4, lifetime: 5f);
        ps.Main.MaxParticles = max;
        ps.Play();
        host.Step();
        Assert.Equal(4, ps.ParticleCount);
        // This counter covers only the current thread, so allocations by tests running on other
        // threads don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Emit adds its particles before it returns, on top of the live ones: 4 + 80 = 84, under
        // both limits. No step lies between the two readings, so the difference is the cost of
        // Emit alone.
        ps.Emit(80);
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(84, ps.ParticleCount);
        // An expected value of -1 means that some allocation must show up, which also proves that
        // the measurement can see one.
        if (expected >= 0) Assert.Equal(expected, grown);
        else Assert.True(grown > 0);
    }

    [Theory]
    [InlineData(true, 0)]    // a copy made ahead and prepared plays and draws from what it already has
    [InlineData(false, -1)]  // without, its first play and draw make storage and tables (any bytes)
    public void APreparedSystemsFirstPlayAndDrawAllocateNothing(bool prepared, long expected)
    {
        // Builds the same system for the warm-up and for the measured run, so both go through the
        // same code, with colour and size tables included.
        static ParticleSystem Faded()
        {
            var ps = Burst(burst: 6, lifetime: 2f);
            ps.Main.MaxParticles = 50;
            ps.ColorOverLifetime.Enabled = true;
            ps.ColorOverLifetime.Color = new MinMaxGradient(Gradient.Between(Color.White, new Color(1f, 0f, 0f, 0f)));
            ps.SizeOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
            return ps;
        }
        // Another system's play and draw first, so only this one's own first time is counted.
        Faded().Play();
        host.Step(3);
        var ps = Faded();
        // Prepare runs after the modules are set, because the storage and tables it makes ahead
        // depend on the particle limit, the gradient and the curve.
        if (prepared) ps.Prepare();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        // Three steps take in the birth of the burst and its first drawn frames, so storage or
        // tables made late would be counted.
        host.Step(3);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(6, ps.ParticleCount);
        if (expected >= 0) Assert.Equal(expected, made);
        else Assert.True(made > 0);
    }

    [Fact]
    public void ASystemWokenWithItsFadesSetMakesNoTablesWhenItFirstDrawsLater()
    {
        static void Fades(ParticleSystem ps)
        {
            ps.Main.MaxParticles = 50;
            ps.ColorOverLifetime.Enabled = true;
            ps.ColorOverLifetime.Color = new MinMaxGradient(Gradient.Between(Color.White, new Color(1f, 0f, 0f, 0f)));
            ps.SizeOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        }
        // Another system's play and draw first, so only this one's own first draw is counted.
        var warm = Burst(burst: 6, lifetime: 2f);
        Fades(warm);
        warm.Play();
        host.Step(3);

        // As a copy of a template wakes: its modules set before it is first switched on; it plays with nothing to show.
        var go = new GameObject("halo");
        // The object is switched off before the component is added, so the system wakes only at
        // SetActive(true), with its modules in place. The Burst helper would not do here, as it
        // adds the component to an active object.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // A looping system with a burst of 0 keeps playing without ever drawing, so its first draw
        // can be put off until after the first reading.
        Configure(ps, 0, 2f, loop: true);
        Fades(ps);
        go.SetActive(true);
        ps.Play();
        host.Step(3);
        Assert.Equal(0, ps.ParticleCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The six particles are the first this system ever shows. Since the reading before them
        // comes after waking and playing, a table made only at the first draw would break the zero
        // below.
        ps.Emit(6);
        host.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(6, ps.ParticleCount);
        Assert.Equal(0, made);
    }

    [Fact]
    public void StopEndsEmissionAndLetsLiveParticlesFinish()
    {
        var ps = Burst(burst: 0, lifetime: 0.5f, loop: true);
        // At 120 a second and 0.5 s of life, about 60 particles are live once births and deaths
        // balance, which is after 30 frames.
        ps.Emission.RateOverTime = 120f;
        ps.Play();
        host.Step(30);
        int live = ps.ParticleCount;
        Assert.InRange(live, 55, 61);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying); // still going while particles live
        Assert.True(ps.IsAlive());
        host.Step();
        // Nothing is born after Stop, so the count can't rise, but one frame must not end them all
        // either.
        Assert.InRange(ps.ParticleCount, 1, live);
        // Longer than the 0.5 s lifetime, so even the particle born last before Stop has died.
        host.StepSeconds(0.55f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void ParticlesKeepBirthOrderAsOthersDie()
    {
        var ps = Burst(burst: 0, lifetime: 1f, loop: true);
        // With lifetimes from 0.2 to 1 s, later particles often die before earlier ones and leave
        // gaps in the middle of the list. Filling a gap with the last particle would break the
        // order checked below.
        ps.Main.StartLifetime = new MinMaxCurve(0.2f, 1f);
        ps.Emission.RateOverTime = 120f;
        ps.Play();
        // 90 frames are 1.5 s, longer than the longest lifetime, so births and deaths overlap for
        // much of the run.
        for (int f = 0; f < 90; f++)
        {
            host.Step();
            var live = ps.Particles;
            // Born earlier means older: ages never rise along the list.
            for (int i = 1; i < live.Length; i++) Assert.True(live[i - 1].Age >= live[i].Age, $"frame {f}, place {i}");
        }
    }

    [Fact]
    public void StopWithClearEndsEverythingAtOnce()
    {
        var ps = Burst(burst: 20, lifetime: 5f);
        ps.Play();
        host.Step();
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        // The count and state must be right as soon as Stop returns; the vertices are looked at
        // only after another frame.
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsAlive());
        host.Step();
        Assert.Empty(ps.Vertices.ToArray());
    }

    [Fact]
    public void ClearDropsParticlesButAPlayingSystemGoesOnEmitting()
    {
        var ps = Burst(burst: 0, lifetime: 5f, loop: true);
        ps.Emission.RateOverTime = 60f;
        ps.Play();
        host.Step(10);
        Assert.True(ps.ParticleCount > 0);
        // The lifetime is 5 s and only about 20 frames run, so the drop to zero can come only from
        // Clear, not from particles dying.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        host.Step(10);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void PauseFreezesParticlesAndPlayResumes()
    {
        var ps = Burst(burst: 5, lifetime: 1f);
        // The particles move, so a pause that stopped ageing but not motion would also be caught
        // by comparing whole particles.
        ps.Main.StartSpeed = 100f;
        ps.Play();
        host.Step(3);
        ps.Pause();
        Assert.True(ps.IsPaused);
        Assert.True(ps.IsAlive());
        // Copied, so that the comparison is with the state at the pause and not with whatever the
        // system holds later.
        var before = ps.Particles.ToArray();
        host.Step(30);
        Assert.Equal(before, ps.Particles.ToArray());
        // Six indices make a quad of four vertices: 5 particles give 30 indices, and 30 / 6 * 4 =
        // 20.
        Assert.Equal(20, ps.Indices.Length / 6 * 4); // paused particles are still drawn
        ps.Play();
        Assert.True(ps.IsPlaying);
        host.Step();
        Assert.True(ps.Particles[0].Age > before[0].Age);
    }

    [Fact]
    public void ControlCallsReachChildSystemsUnlessToldOtherwise()
    {
        // The three burst sizes differ, so the counts below show which system emitted. The
        // children's particles live 2 s against the root's 1 s, so they outlast it.
        var root = Burst("root", burst: 3, lifetime: 1f);
        var child = Burst("child", burst: 4, lifetime: 2f, parent: root.Transform);
        var grandchild = Burst("grandchild", burst: 5, lifetime: 2f, parent: child.Transform);

        root.Play(withChildren: false);
        Assert.True(root.IsPlaying);
        Assert.True(child.IsStopped);
        // Puts the root back to the start, so that the next Play begins all three together and
        // their times can be compared exactly.
        root.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);

        root.Play();
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        host.Step();
        Assert.Equal(new[] { 3, 4, 5 }, new[] { root.ParticleCount, child.ParticleCount, grandchild.ParticleCount });
        Assert.Equal(root.Time, grandchild.Time); // started together, in step

        root.Pause();
        Assert.True(child.IsPaused && grandchild.IsPaused);
        root.Play();
        // With the frame before the pause, about 1.22 s have been played: past the root's lifetime
        // and the 1 s cycles, but short of the children's 2 s.
        host.StepSeconds(1.2f); // the root's particles are gone and its cycle is over, the children's live on
        Assert.False(root.IsAlive(withChildren: false));
        Assert.True(root.IsAlive());
        // Clear reaches the children too. Their cycles are over and don't loop, so without
        // particles nothing is left to keep the tree alive.
        root.Clear();
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void AnInactiveSystemNeitherSimulatesNorDrawsAndPlaysOnAwakeWhenActivated()
    {
        var ps = Burst(burst: 8, lifetime: 5f);
        ps.Main.PlayOnAwake = true;
        ps.Play();
        host.Step();
        var updater = host.World.GetSystem<ParticleSystemUpdater>();
        Assert.Equal(1, updater.Count);

        // Switching the object off takes the system out of the updater and drops its particles at
        // once, with no step in between.
        ps.GameObject.SetActive(false);
        Assert.Equal(0, updater.Count);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play(); // refused while inactive
        Assert.True(ps.IsStopped);
        host.Step(5);
        Assert.Equal(0, ps.ParticleCount);

        ps.GameObject.SetActive(true);
        // Waking starts the system inside SetActive, but its burst comes only with the next step.
        Assert.True(ps.IsPlaying);
        host.Step();
        Assert.Equal(8, ps.ParticleCount);
    }

    // The updater walks only systems with work: one that went idle must be walked again by whatever gives it work.
    [Theory]
    [InlineData("play")]
    [InlineData("emit")]
    [InlineData("simulate")]
    [InlineData("pause-then-emit")]
    [InlineData("pause-then-play")]
    public void AnIdleSystemRunsAgainWhenGivenWork(string how)
    {
        // The 0.2 s life and 1 s cycle both end well within the 1.5 s stepped below, which leaves
        // the system idle.
        var ps = Burst(burst: 4, lifetime: 0.2f);
        var updater = host.World.GetSystem<ParticleSystemUpdater>();
        ps.Play();
        host.StepSeconds(1.5f); // burst, died, cycle over: stopped, nothing drawn
        host.Step();
        Assert.True(ps.IsStopped);
        // Count is the systems registered and LiveCount those being walked: an idle one stays in
        // the first and leaves the second.
        Assert.Equal(0, updater.LiveCount);
        Assert.Equal(1, updater.Count);

        switch (how)
        {
            case "play": ps.Play(); break;
            case "emit": ps.Emit(3); break;
            // Simulate leaves the system paused, so Play is needed for it to go on.
            case "simulate": ps.Simulate(0.05f); ps.Play(); break;
            case "pause-then-emit":
            case "pause-then-play":
                // Looping with no bursts, the system plays without particles. It can then be
                // paused while empty, which is a different way to go idle from running to its end.
                ps.Main.Loop = true;
                ps.Emission.Bursts.Clear();
                ps.Play();
                ps.Pause();
                host.Step(2); // paused and empty: dropped from the walk
                Assert.Equal(0, updater.LiveCount);
                ps.Emission.Bursts.Add(new Burst(0f, 4));
                if (how == "pause-then-emit") ps.Emit(3);
                else { ps.Stop(); ps.Play(); }
                break;
        }
        // Checked before the step, so the call itself must have put the system back in the walk;
        // the updater would not visit it otherwise.
        Assert.Equal(1, updater.LiveCount);
        host.Step();
        Assert.True(ps.ParticleCount > 0);
        Assert.True(ps.VertexCount > 0);
        // Particles emitted into a paused system don't age, so it must be resumed before they can
        // die.
        if (ps.IsPaused) ps.Play();
        // The pause cases loop and would not end by themselves, so emission is stopped before
        // waiting for the system to go idle again.
        ps.Stop();
        host.StepSeconds(1.5f);
        host.Step();
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, ps.VertexCount);
        Assert.Equal(0, updater.LiveCount);
    }

    [Fact]
    public void SimulateRunsAheadAtOnceAndLeavesTheSystemPaused()
    {
        var ps = Burst(burst: 0, lifetime: 2f, loop: true);
        ps.Emission.RateOverTime = 30f;
        // One second at 30 a second gives about 30 particles, give or take one. The first in the
        // list is the oldest, and its age in seconds is close to the whole second simulated.
        ps.Simulate(1f);
        Assert.True(ps.IsPaused);
        Assert.InRange(ps.ParticleCount, 29, 31);
        Assert.InRange(ps.Particles[0].Age, 0.95f, 1.01f);
        Assert.Equal(ps.ParticleCount * 4, ps.Vertices.Length); // ready to draw before any frame
        ps.Simulate(float.PositiveInfinity); // bounded: returns
        Assert.True(ps.IsPaused);
    }

    [Fact]
    public void StartDelayHoldsTheFirstEmission()
    {
        var ps = Burst(burst: 6, lifetime: 1f);
        ps.Main.StartDelay = 0.25f;
        ps.Play();
        // 14 frames are 0.233 s, just short of the 0.25 s delay; two more make 0.267 s, just past
        // it. While it waits, the system has no particles but still counts as alive.
        host.Step(14);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        host.Step(2);
        Assert.Equal(6, ps.ParticleCount);
    }

    [Theory]
    [InlineData(60f, 0, 1, 1f, 60)]      // rate over time
    [InlineData(0f, 5, 3, 0.2f, 15)]     // a burst repeated three times
    [InlineData(1000f, 0, 1, 1f, 50)]    // capped by max particles
    public void EmissionCounts(float rate, int burst, int cycles, float interval, int expected)
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Duration = 1f;
        ps.Main.Loop = false;
        // Longer than the run, so no particle dies and the live count equals the number emitted.
        ps.Main.StartLifetime = 10f;
        ps.Main.MaxParticles = rate >= 1000f ? 50 : 1000;
        ps.Emission.RateOverTime = rate;
        if (burst > 0) ps.Emission.Bursts.Add(new Burst(0f, burst, cycles, interval));
        ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.Play();
        // Runs a little past the 1 s cycle. The system doesn't loop, so the extra time adds
        // nothing: 60 from the rate, 5 * 3 = 15 from bursts at 0, 0.2 and 0.4 s, or the cap of 50.
        host.StepSeconds(1.05f);
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void RateOverDistanceEmitsAsTheSystemMoves()
    {
        var ps = Burst(burst: 0, lifetime: 10f, loop: true);
        ps.Emission.RateOverDistance = 0.1f; // one per ten units
        ps.Play();
        // The system stands still for two frames first, so neither starting nor the passing of
        // time may emit.
        host.Step(2);
        Assert.Equal(0, ps.ParticleCount);
        for (int i = 0; i < 10; i++)
        {
            // Ten moves of 10 units make 100 units, and 0.1 a unit gives 10 particles; the check
            // allows one fewer for rounding.
            ps.Transform.Position += new Vector3(10f, 0f, 0f);
            host.Step();
        }
        Assert.InRange(ps.ParticleCount, 9, 10);
    }

    [Theory]
    [InlineData(false, 1f, false)]
    [InlineData(true, 1f, true)]
    [InlineData(true, 0f, false)]
    public void UnscaledSystemsRunAtTimeScaleZero(bool unscaled, float simulationSpeed, bool expectMove)
    {
        var ps = Burst(burst: 1, lifetime: 10f);
        ps.Main.UseUnscaledTime = unscaled;
        ps.Play();
        host.Step();
        // Speed and time scale are changed only after the first step, so that the particle has
        // been born and has an age to compare.
        ps.Main.SimulationSpeed = simulationSpeed;
        host.World.Time.TimeScale = 0f;
        float age = ps.Particles[0].Age;
        host.Step(10);
        Assert.Equal(expectMove, ps.Particles[0].Age > age);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 100f)]
    public void WorldSpaceParticlesStayWhereTheyWereBornLocalOnesFollow(ParticleSystemSimulationSpace space, float expectedX)
    {
        var ps = Burst(burst: 1, lifetime: 10f);
        ps.Main.SimulationSpace = space;
        // A point shape and zero speed put the particle exactly on the system, so the centre of
        // the draw bounds shows its place without an offset.
        ps.Shape.ShapeType = ParticleSystemShapeType.Point;
        ps.Play();
        host.Step();
        // Moved after the birth: a world particle keeps x = 0, while a local one goes along to x =
        // 100.
        ps.Transform.Position = new Vector3(100f, 0f, 0f);
        host.Step();
        Assert.Equal(expectedX, ps.DrawBounds.Center.X, 3);
    }

    [Theory]
    [InlineData(ParticleSystemScalingMode.Hierarchy, 8f)]
    [InlineData(ParticleSystemScalingMode.Local, 4f)]
    [InlineData(ParticleSystemScalingMode.Shape, 1f)]
    public void QuadSizeFollowsTheHierarchyScaleAsTheModeSays(ParticleSystemScalingMode mode, float expectedSize)
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var ps = Burst(burst: 1, lifetime: 10f, parent: parent.Transform);
        ps.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        // The parent's scale is 2, the system's own is 4 and the start size is 1. Hierarchy
        // multiplies both for 8, Local takes only its own for 4, and Shape leaves the quad at 1.
        ps.Main.ScalingMode = mode;
        ps.Main.StartSize = 1f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Point;
        ps.Play();
        host.Step();
        Assert.Equal(expectedSize, ps.DrawBounds.Size.X, 3);
    }

    [Theory]
    // gravity modifier, velocity over lifetime (x, y) and its space, system rotation (deg), simulation space -> where the particle is after 1 s
    [InlineData(1f, 0f, 0f, ParticleSystemSimulationSpace.Local, 0f, ParticleSystemSimulationSpace.World, 0f, -490.5f)]
    [InlineData(1f, 0f, 0f, ParticleSystemSimulationSpace.Local, 90f, ParticleSystemSimulationSpace.Local, 0f, -490.5f)] // gravity stays down in a turned local system
    [InlineData(0f, 100f, 0f, ParticleSystemSimulationSpace.Local, 90f, ParticleSystemSimulationSpace.World, 0f, 100f)] // local +x turned by the system
    [InlineData(0f, 100f, 0f, ParticleSystemSimulationSpace.World, 90f, ParticleSystemSimulationSpace.Local, 100f, 0f)] // world +x whatever the turn
    [InlineData(0f, 0f, 50f, ParticleSystemSimulationSpace.Local, 0f, ParticleSystemSimulationSpace.Local, 0f, 50f)]
    public void GravityAndVelocityOverLifetimeMoveParticlesInTheirSpace(float gravity, float vx, float vy, ParticleSystemSimulationSpace volSpace,
        float systemRotation, ParticleSystemSimulationSpace simSpace, float expectX, float expectY)
    {
        var ps = Burst(burst: 1, lifetime: 10f);
        ps.Shape.ShapeType = ParticleSystemShapeType.Point;
        // A quarter turn takes the system's local +x to world +y, so the rows can tell the two
        // spaces apart.
        ps.Transform.LocalRotation = MathUtil.ZRotation(systemRotation);
        ps.Main.SimulationSpace = simSpace;
        ps.Main.GravityModifier = gravity;
        ps.VelocityOverLifetime.Enabled = vx != 0f || vy != 0f;
        ps.VelocityOverLifetime.X = vx;
        ps.VelocityOverLifetime.Y = vy;
        ps.VelocityOverLifetime.Space = volSpace;
        ps.Play();
        host.Step(61); // born on the first frame, then one second
        // The draw bounds are in world space whichever space the system simulates in, so one
        // expected position serves both.
        var world = ps.DrawBounds.Center;
        // Gravity is integrated per frame: allow the half-step difference from the exact parabola.
        Assert.Equal(expectX, world.X, 0);
        // A fall of 490.5 in 1 s from rest means 981 units per second squared. Adding it up over
        // 60 frames gives about 8.2 more or less than that, depending on whether speed or position
        // is moved first, so 10 is enough room.
        Assert.InRange(world.Y, expectY - 10f, expectY + 10f);
    }

    [Fact]
    public void ColourAndSizeOverLifetimeShapeTheQuads()
    {
        var ps = Burst(burst: 1, lifetime: 1f);
        ps.Main.StartColor = new Color(1f, 1f, 1f, 1f);
        ps.Main.StartSize = 10f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Point;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new MinMaxGradient(Gradient.Between(Color.White, new Color(1f, 0f, 0f, 0f)));
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        ps.Play();
        host.Step();
        host.StepSeconds(0.5f);
        // Age is in seconds and the lifetime is 1 s, so here it is also the fraction of life at
        // which both curves are read. Taking it from the particle avoids guessing the exact frame
        // time.
        float u = ps.Particles[0].Age;
        var v = ps.Vertices[0];
        Assert.Equal(10f * (1f - u), ps.DrawBounds.Size.X, 2);
        // Green falls from 1 to 0 along the gradient, and the two steps either way leave room for
        // table sampling and rounding. Red is 1 at both ends, so it must stay at 255.
        Assert.InRange(v.Color.G, (byte)((1f - u) * 255f - 2f), (byte)((1f - u) * 255f + 2f));
        Assert.Equal(255, v.Color.R);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ColourAndSizeCurvesEditedWhilePlayingAreSampledAgain(bool replaceKeys)
    {
        var ps = Burst(burst: 1, lifetime: 4f);
        ps.Main.StartColor = new Color(1f, 1f, 1f, 1f);
        ps.Main.StartSize = 10f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Point;
        // Gradient and curve start flat, at white and 1, and are flat again after the edit, so the
        // expected values don't depend on the particle's age.
        var gradient = Gradient.Between(Color.White, Color.White);
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new MinMaxGradient(gradient);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, curve);
        ps.Play();
        host.Step(3);
        Assert.Equal(255, ps.Vertices[0].Color.G);
        Assert.Equal(10f, ps.DrawBounds.Size.X, 2);

        // Red all along and half the size: edited in place, or given new keys.
        if (replaceKeys)
        {
            gradient.SetKeys([new GradientColorKey(new Color(1f, 0f, 0f), 0f), new GradientColorKey(new Color(1f, 0f, 0f), 1f)], gradient.AlphaKeys);
            curve.Keys = [new Keyframe(0f, 0.5f), new Keyframe(1f, 0.5f)];
        }
        else
        {
            // The objects and their key arrays stay the same here and only values inside them
            // change, so a check by reference would go on drawing from the old tables.
            gradient.ColorKeys[0].Color = gradient.ColorKeys[1].Color = new Color(1f, 0f, 0f);
            curve.Keys[0].Value = curve.Keys[1].Value = 0.5f;
        }
        // A single step must be enough for the edit to reach the quads.
        host.Step();
        Assert.Equal(0, ps.Vertices[0].Color.G);
        Assert.Equal(5f, ps.DrawBounds.Size.X, 2);
    }

    [Fact]
    public void TextureSheetFramesPickTheirTile()
    {
        var ps = Burst(burst: 1, lifetime: 1f);
        ps.TextureSheetAnimation.Enabled = true;
        ps.TextureSheetAnimation.TilesX = 2;
        ps.TextureSheetAnimation.TilesY = 2;
        ps.TextureSheetAnimation.FrameOverTime = 0f;
        // Frames count from 0, row by row from the top, so 3 is the last of the 2 by 2 tiles. V
        // grows upwards, which gives U from 0.5 to 1 and V from 0 to 0.5; vertices 0 and 2 are
        // opposite corners of that tile.
        ps.TextureSheetAnimation.StartFrame = 3f; // bottom-right tile
        ps.Play();
        host.Step();
        var uvs = ps.Vertices.ToArray().Select(v => v.Uv).ToArray();
        Assert.Equal(new Vector2(0.5f, 0f), uvs[0]);
        Assert.Equal(new Vector2(1f, 0.5f), uvs[2]);
    }

    [Fact]
    public void StretchedQuadsLieAlongTheMotion()
    {
        var ps = Burst(burst: 1, lifetime: 1f);
        ps.Shape.ShapeType = ParticleSystemShapeType.Edge;
        // An edge without length starts the particle at the system's place, and its motion is
        // along +y.
        ps.Shape.Radius = 0f;
        ps.Main.StartSpeed = 60f;
        ps.Main.StartSize = 2f;
        ps.Renderer.RenderMode = ParticleSystemRenderMode.Stretch;
        // The length is the size times this scale, 2 * 5 = 10, while the width stays at 2.
        ps.Renderer.LengthScale = 5f;
        ps.Play();
        host.Step();
        var size = ps.DrawBounds.Size;
        Assert.Equal(2f, size.X, 3);  // the width across the motion (+y)
        Assert.Equal(10f, size.Y, 3); // the length along it
    }

    /// <summary>
    /// The box a system vouches for its drawing holds every vertex it wrote, in each way of writing quads: the draw
    /// list trusts it when it lets a draw join an earlier batch past others, so a corner outside would let a draw
    /// change places with one it covers.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("rotated")]
    [InlineData("stretched")]
    [InlineData("sheet")]
    [InlineData("trails")]
    public void TheDrawBoxHoldsEveryVertex(string kind)
    {
        var ps = Burst(burst: 12, lifetime: 2f);
        ps.Shape.ShapeType = ParticleSystemShapeType.Circle;
        ps.Shape.Radius = 40f;
        ps.Main.StartSpeed = 300f;
        // Mixed sizes, outward speed and a position away from the origin on all three axes make
        // the box differ on every side and change from frame to frame.
        ps.Main.StartSize = new MinMaxCurve(4f, 30f);
        ps.Transform.Position = new Vector3(100f, -50f, 3f);
        if (kind == "rotated") ps.Main.StartRotation = new MinMaxCurve(0f, 6f);
        if (kind == "stretched")
        {
            ps.Renderer.RenderMode = ParticleSystemRenderMode.Stretch;
            ps.Renderer.LengthScale = 3f;
            ps.Renderer.VelocityScale = 0.1f;
        }
        if (kind == "sheet")
        {
            ps.TextureSheetAnimation.Enabled = true;
            ps.TextureSheetAnimation.TilesX = 2;
            ps.TextureSheetAnimation.TilesY = 2;
        }
        if (kind == "trails")
        {
            ps.Trails.Enabled = true;
            ps.Trails.Lifetime = 1f;
            ps.Trails.MinVertexDistance = 1f;
        }
        ps.Play();
        for (int frame = 0; frame < 12; frame++)
        {
            host.Step();
            // Without vertices the loop below would check nothing and pass.
            Assert.NotEmpty(ps.Vertices.ToArray());
            foreach (var v in ps.Vertices)
            {
                var p = v.Position;
                // The slack of 0.001 allows for float rounding only.
                Assert.True(p.X >= ps.DrawMin.X - 1e-3f && p.Y >= ps.DrawMin.Y - 1e-3f && p.Z >= ps.DrawMin.Z - 1e-3f
                    && p.X <= ps.DrawMax.X + 1e-3f && p.Y <= ps.DrawMax.Y + 1e-3f && p.Z <= ps.DrawMax.Z + 1e-3f,
                    $"{kind}, frame {frame}: {p} outside {ps.DrawMin}..{ps.DrawMax}");
            }
        }
    }

    [Fact]
    public void TrailsFollowTheirParticleAndDieWithIt()
    {
        var ps = Burst(burst: 2, lifetime: 0.5f);
        ps.Shape.ShapeType = ParticleSystemShapeType.Edge;
        ps.Shape.Radius = 0f;
        // 600 a second is 10 units a frame, well over the minimum distance of 1, so the trail can
        // gain a point each frame and is some 90 units long after ten.
        ps.Main.StartSpeed = 600f;
        ps.Trails.Enabled = true;
        ps.Trails.Lifetime = 1f;
        ps.Trails.MinVertexDistance = 1f;
        ps.Play();
        host.Step(10);
        // Two quads and two ribbons with several points each.
        Assert.True(ps.Vertices.Length > 2 * 4 + 2 * 4, $"{ps.Vertices.Length} vertices");
        Assert.True(ps.DrawBounds.Size.Y > 50f);
        // Together with the ten frames this passes the 0.5 s lifetime. No vertex may be left, so
        // the ribbons must go along with the quads.
        host.StepSeconds(0.5f);
        Assert.Equal(0, ps.Vertices.Length);
    }

    [Fact]
    public void TrailWidthAndColourFollowTheirCurvesAlongEveryLengthAndAnEditShowsNextFrame()
    {
        var ps = Burst(burst: 1, lifetime: 2f);
        ps.Shape.ShapeType = ParticleSystemShapeType.Edge;
        ps.Shape.Radius = 0f;
        ps.Main.StartSpeed = 600f;
        ps.Main.StartSize = 10f;
        ps.Trails.Enabled = true;
        ps.Trails.Lifetime = 1f;
        ps.Trails.MinVertexDistance = 1f;
        ps.Trails.WidthOverTrail = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        ps.Trails.ColorOverTrail = new MinMaxGradient(Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f)));
        ps.Play();

        // The trail grows a point a frame: each length is checked against the curves (the quad is the first four).
        void Check(Func<float, float> width, Func<float, float> alpha)
        {
            var v = ps.Vertices;
            Assert.True(v.Length > 6, $"{v.Length} vertices");
            // After the quad, the vertices come in pairs, one on each side of the ribbon. The U of
            // a pair is its place along the trail, from 0 to 1, and the distance between the two
            // is the width there: the start size of 10 times the curve, so 5 at U = 0.5.
            for (int i = 4; i + 1 < v.Length; i += 2)
            {
                float w = v[i].Uv.X;
                Assert.Equal(10f * width(w), Vector3.Distance(v[i].Position, v[i + 1].Position), 2);
                Assert.InRange(v[i].Color.A, alpha(w) * 255f - 1f, alpha(w) * 255f + 1f);
            }
        }
        for (int frame = 0; frame < 20; frame++)
        {
            host.Step();
            Check(w => 1f - w, w => 1f - w);
        }

        // Edited in place: the next frame follows the new curve, not what was worked out for the old one.
        ps.Trails.WidthOverTrail.CurveMax!.Keys = AnimationCurve.Linear(0f, 3f, 1f, 3f).Keys;
        // Both curves are now flat, so every pair must be 30 wide and fully opaque, wherever it
        // lies on the trail.
        ps.Trails.ColorOverTrail.GradientMax = Gradient.Between(Color.White, Color.White);
        host.Step();
        Check(_ => 3f, _ => 1f);
    }

    [Fact]
    public void SystemsSharingTheFrameBufferKeepTheirOwnQuadsWhenItGrows()
    {
        // The small system builds first; the big one then outgrows the shared buffer within the same frame.
        var small = Burst("small", burst: 3, lifetime: 5f);
        // The systems stand 2000 units apart and each is checked to within 50 of its own place, so
        // a vertex read from the other's part of the buffer would show at once.
        small.Transform.Position = new Vector3(-1000f, 0f, 0f);
        var big = Burst("big", burst: 2000, lifetime: 5f);
        // Set before Play, so that the limit lets the whole burst of 2000 through.
        big.Main.MaxParticles = 2000;
        big.Transform.Position = new Vector3(1000f, 0f, 0f);
        small.Play();
        big.Play();
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step();
            Assert.Equal(3 * 4, small.Vertices.Length);
            Assert.Equal(2000 * 4, big.Vertices.Length);
            foreach (var v in small.Vertices) Assert.InRange(v.Position.X, -1050f, -950f);
            foreach (var v in big.Vertices) Assert.InRange(v.Position.X, 950f, 1050f);
            // Indices count from the system's own first vertex, not from the start of the shared
            // buffer, so both systems begin at 0.
            Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, small.Indices[..6].ToArray());
            // The last of 2000 quads starts at vertex 1999 * 4 = 7996.
            const int lastQuad = 1999 * 4;
            Assert.Equal(new[] { lastQuad, lastQuad + 1, lastQuad + 2, lastQuad, lastQuad + 2, lastQuad + 3 }, big.Indices[^6..].ToArray());
        }
        // With the small system gone, the big one may get another place in the buffer and must
        // still read back its own vertices.
        small.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        host.Step();
        Assert.Equal(0, small.Vertices.Length);
        foreach (var v in big.Vertices) Assert.InRange(v.Position.X, 950f, 1050f);
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.25f)]
    [InlineData(-0.5f, 1.5f, float.MaxValue, float.MinValue)]
    [InlineData(0.5f / 255f, 0.4999f / 255f, 254.5f / 255f, 254.4999f / 255f)] // either side of a rounding step
    [InlineData(1e-9f, 0.99999f, 0.0019607f, 0.5019608f)]
    public void QuadColoursRoundAsColour32Does(float r, float g, float b, float a)
    {
        // The rows take in values below 0 and above 1, the float extremes, and pairs such as 0.5 /
        // 255 and 0.4999 / 255, where a different way of rounding would give a different byte.
        var c = new Color(r, g, b, a);
        // The two conversions are compared with each other, so the test holds them together
        // without fixing the bytes themselves.
        Assert.Equal(Color32.FromColor(c), Color32.FromVector(new Vector4(r, g, b, a)));
    }

    [Fact]
    public void ClonesOfATemplatePlayOnAwakeWithTheirOwnModules()
    {
        var template = GameObject.CreateTemplate("fx");
        var tps = template.AddComponent<ParticleSystem>();
        // The template is configured before it is copied, so the clones wake with their modules
        // already set.
        Configure(tps, 7, 1f, false);
        var a = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        var b = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        // Written to one clone only: the other must still have the default of 1.
        a.Main.StartSize = 3f;
        Assert.Equal(1f, b.Main.StartSize.Constant);
        // The burst list is a reference type, so copying just the reference would let an edit to
        // one clone reach the other.
        Assert.NotSame(a.Emission.Bursts, b.Emission.Bursts);
        // Both play as soon as Instantiate returns, before a step; the template itself stays
        // stopped to the end.
        Assert.True(a.IsPlaying && b.IsPlaying);
        // Only ParticleSystem was added to the template, so its renderer must come with it and be
        // cloned too.
        Assert.NotNull(a.GetComponent<ParticleSystemRenderer>());
        host.Step();
        Assert.Equal(7, a.ParticleCount);
        Assert.True(tps.IsStopped);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Point, 0f, 0f)]
    [InlineData(ParticleSystemShapeType.Circle, 0f, 5f)]
    [InlineData(ParticleSystemShapeType.Circle, 1f, 5f)]
    [InlineData(ParticleSystemShapeType.Sphere, 0f, 5f)]
    [InlineData(ParticleSystemShapeType.Edge, 1f, 5f)]
    [InlineData(ParticleSystemShapeType.Box, 1f, 5f)]
    public void ShapesPlaceParticlesInsideThemselves(ParticleSystemShapeType type, float thickness, float maxDistance)
    {
        var ps = Burst(burst: 200, lifetime: 10f);
        ps.Main.MaxParticles = 200;
        ps.Shape.ShapeType = type;
        ps.Shape.Radius = 5f;
        ps.Shape.RadiusThickness = thickness;
        // The corners of a 7 by 7 box lie 3.5 * 1.414 = 4.95 from its middle, just inside the
        // limit of 5 used for the other shapes.
        ps.Shape.BoxSize = new Vector3(7f, 7f, 0f);
        ps.Play();
        host.Step();
        Assert.Equal(200, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            // The system is at the origin and the particles have no speed, so the length of the
            // position is the distance at birth.
            float d = p.Position.Length();
            Assert.True(d <= maxDistance + 1e-3f, $"{type}: {p.Position}");
            // The "or" belongs to the pattern, so the thickness test applies to circle and sphere
            // alike. With thickness 0 they must place particles exactly on the rim, at 5.
            if (type is ParticleSystemShapeType.Circle or ParticleSystemShapeType.Sphere && thickness == 0f) Assert.Equal(5f, d, 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MeshVerticesAreTheOnlyBirthPlaces(bool fromMesh)
    {
        var ps = Burst(burst: 50, lifetime: 10f);
        ps.Shape.ShapeType = ParticleSystemShapeType.Mesh;
        // Contains compares exactly, which works because the particles don't move and the vertices
        // are taken over unchanged.
        var verts = new[] { new Vector3(1, 2, 0), new Vector3(-3, 0, 0), new Vector3(0, -4, 0) };
        // The points can come from a Mesh or from a plain array, and both must give the same birth
        // places.
        if (fromMesh) ps.Shape.Mesh = new Mesh { Vertices = verts };
        else ps.Shape.MeshVertices = verts;
        ps.Play();
        host.Step();
        foreach (var p in ps.Particles) Assert.Contains(p.Position, verts);
    }
}
