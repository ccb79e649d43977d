/*
 * Checks how the engine's clock turns frame lengths into scaled time, unscaled time and fixed
 * steps. A headless host supplies frames of 0.02 s, and a behaviour that counts its FixedUpdate
 * calls shows how many fixed steps ran. The tests change the time scale, the fixed step or the
 * frame length between steps and compare the counts with worked-out numbers.
 */
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class TimeTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.02f);
    public void Dispose() => host.Dispose();

    private sealed class FixedCounter : Behaviour
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
    }

    [Fact]
    public void TimeScaleZeroStopsScaledTimeAndFixedStepsWhileUnscaledTimeRuns()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        host.Step(10);
        int fixedBefore = counter.Count;
        double scaledBefore = host.World.Time.ElapsedTime;
        Assert.True(fixedBefore > 0);

        Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(fixedBefore, counter.Count);
        Assert.Equal(scaledBefore, host.World.Time.ElapsedTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.02f, Time.UnscaledDeltaTime, 5);
        // Unscaled time covers both halves: 20 frames of 0.02 s make 0.4 s.
        Assert.Equal(0.4, host.World.Time.UnscaledTime, 3);
    }

    [Fact]
    public void FixedStepZeroDoesNotHangAndRunsNoSteps()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        Time.FixedDeltaTime = 0f;
        host.Step(5);
        Assert.Equal(0, counter.Count);
        Time.FixedDeltaTime = 0.01f;
        host.Step(2);
        // Two frames of 0.02 s hold four steps of 0.01 s. The five frames passed with a zero step
        // are not made up for, or the count would be higher.
        Assert.Equal(4, counter.Count);
    }

    [Fact]
    public void FixedStepsFollowScaledTimeAndAreCappedPerFrame()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        host.Step();
        // Clears what the first frame added, so only the five scaled frames are counted.
        counter.Count = 0;
        Time.TimeScale = 2f;
        host.Step(5); // 0.2 s of scaled time
        // 0.2 s gives ten steps at the default fixed step of 0.02 s, which this test leaves alone.
        Assert.Equal(10, counter.Count);

        counter.Count = 0;
        host.FrameDelta = 1f; // a stall: clamped to 1/3 s, and at most five steps
        host.Step();
        // Even 1/3 s would hold 16 steps of 0.02 s, so the cap decides the count.
        Assert.Equal(host.World.Time.MaxFixedStepsPerFrame, counter.Count);
    }

    [Fact]
    public void DeltasAreClampedToTheMaximum()
    {
        host.FrameDelta = 5f;
        host.Step();
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
    }
}
