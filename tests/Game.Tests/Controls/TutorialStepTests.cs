/*
 * Exercises single tutorial steps on a live tutorial: time scale changes, switched screen elements
 * and the aim window. The constructor starts a level, so a test can fetch a step by name, adjust
 * its fields, subscribe to its completion event and only then initialise it. Time-based steps move
 * on only as the host is stepped, while switching elements completes inside Initialize. Dispose
 * removes the tutorial before the world, so that its steps can give back what they changed.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.Controls;

public sealed class TutorialStepTests : IDisposable
{
    private readonly TutorialWorld t = new();

    /// <summary>
    /// Step&lt;T&gt; searches the active tutorial, so without this start it would have nothing to
    /// search.
    /// </summary>
    public TutorialStepTests() => t.Manager.Level_OnLevelStarted(t.World.Level);

    public void Dispose()
    {
        t.Manager.TryDestroyAllTutorials();
        t.Dispose();
    }

    private HeadlessHost Host => t.World.Host;

    [Fact]
    public void AnImmediateFreezeToZeroStopsTheGameAtOnceAndKeepsTheBasePhysicsStep()
    {
        float baseStep = Time.FixedDeltaTime;
        var step = t.Step<ChangeTimeScaleTutorialComponent>("Freeze");
        step.toTimeScale = 0f;
        bool completed = false;
        // Also records that the step no longer counts as initialised by the time it reports its
        // completion.
        step.OnTutorialComponentCompleted += () => completed = !step.IsInitialized;
        step.Initialize();
        Host.StepSeconds(0.1f);
        Assert.True(completed);
        Assert.Equal(0f, Time.TimeScale);
        // An immediate change leaves the fixed step alone even at scale 0; the gradual one below
        // takes it down to 0.
        Assert.Equal(baseStep, Time.FixedDeltaTime);
    }

    [Fact]
    public void AGradualSlowDownToZeroTakesItsDurationOfRealTimeAndAPullAtAZeroStepStillWorks()
    {
        t.World.ShowReady();
        float baseStep = Time.FixedDeltaTime;
        var step = t.Step<ChangeTimeScaleTutorialComponent>("SlowDown");
        bool completed = false;
        step.OnTutorialComponentCompleted += () => completed = true;
        step.Initialize();
        // The change from 1 to 0 takes 0.5 s: at 0.35 s it is under way, and at 0.35 + 0.3 = 0.65
        // s it is over.
        Host.StepSeconds(0.35f);
        Assert.False(completed);
        Assert.InRange(Time.TimeScale, 0.01f, 0.99f);
        Assert.Equal(baseStep * Time.TimeScale, Time.FixedDeltaTime, 1e-5f);
        Host.StepSeconds(0.3f);
        Assert.True(completed);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, Time.FixedDeltaTime);

        // The frozen game: the player pulls and lets go; the delay line keeps one entry and nothing turns NaN.
        t.World.Pull(new Vector2(0f, -300f));
        Assert.Equal(CatapultState.Dragging, t.World.Catapult.State);
        Assert.False(float.IsNaN(t.World.Catapult.DragController.DragTransform!.Position.Y));
        t.World.Release();
        Assert.NotEqual(CatapultState.Dragging, t.World.Catapult.State);
    }

    // A tutorial's slow-down wakes and starts at a shot, in play: its calls are made with the tutorial, not then.
    [Fact]
    public void ASlowDownStartedInPlayMakesNothingOnceAwakeAndStillEnds()
    {
        // As in a level: the tweens' and the scheduler's room made, the step's class learnt by an earlier wake.
        Tweens.Reserve(4);
        Prismfall.Framework.Scheduler.Instance.MakeRoom(4);
        t.Step<ChangeTimeScaleTutorialComponent>("Freeze").Initialize();
        Host.Step(3);
        var step = t.Step<ChangeTimeScaleTutorialComponent>("SlowDown");
        bool completed = false;
        step.OnTutorialComponentCompleted += () => completed = true;
        step.Initialize();
        // Its wake is the engine's; from its start on, the step's own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The slow-down begins at the 0.25 that Freeze left, not at 1. Six frames have to end
        // before it does, or the range check below would meet 0.
        Host.Step(6);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the measured frames did include the start, so that zero bytes cannot come
        // from a step that had not begun.
        Assert.True(step.HasChangedTime);
        Assert.InRange(Time.TimeScale, 0.01f, 0.99f);
        Assert.Equal(0, bytes);
        Host.StepSeconds(0.7f);
        Assert.True(completed);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void ASlowDownToTheCurrentScaleCompletesWithoutWaitingAndASecondInitialisationDoesNotAnimateAgain()
    {
        var step = t.Step<ChangeTimeScaleTutorialComponent>("SlowDown");
        // Time already runs at 1, so there is nothing to animate and three frames are enough,
        // where a real change would take up to 0.5 s.
        step.toTimeScale = 1f;
        int completions = 0;
        step.OnTutorialComponentCompleted += () => completions++;
        step.Initialize();
        Host.Step(3);
        Assert.Equal(1, completions);
        // A new target makes a second animation visible if one ran: a full second would bring the
        // scale to 0 and the count to 2.
        step.toTimeScale = 0f;
        step.Initialize();
        Host.StepSeconds(1f);
        Assert.Equal(1, completions);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void SwitchingElementsSendsEachInOrderAndAnEmptyListOnlyCompletes()
    {
        var step = t.Step<EnableOrDisableGameScreenElementsTutorialComponent>("Disable");
        var sent = new List<(GameScreenElementsType, bool)>();
        void Record(GameScreenElementsType e, bool on) => sent.Add((e, on));
        EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged += Record;
        try
        {
            bool completed = false;
            step.OnTutorialComponentCompleted += () => completed = true;
            step.Initialize();
            // No host step comes between Initialize and this check, so completion has to be raised
            // within the call.
            Assert.True(completed);
            // The order is that of gameScreenElementInfos. The template leaves isNeedDisable unset
            // on both entries, and they go out as switched off.
            Assert.Equal([(GameScreenElementsType.PauseButton, false), (GameScreenElementsType.CatapultInput, false)], sent);

            sent.Clear();
            var empty = t.Step<EnableOrDisableGameScreenElementsTutorialComponent>("EnablePause");
            empty.gameScreenElementInfos.Clear();
            completed = false;
            empty.OnTutorialComponentCompleted += () => completed = true;
            empty.Initialize();
            Assert.True(completed);
            Assert.Empty(sent);
        }
        finally { EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged -= Record; }
    }

    /// <summary>
    /// The first case lies on the entry window's edge, 5° and 0.1 away, and the edge counts. 98°
    /// and 0.85 are 8° and 0.15 away: too far to enter, near enough to stay. A force of 0.79 is
    /// 0.21 away, which loses the aim even at the perfect angle.
    /// </summary>
    [Theory]
    // angle, force, was good → good; entry window ±5°/±0.1, out-window ±10°/±0.2 around (90, 1)
    [InlineData(95f, 0.9f, false, true)]
    [InlineData(95.5f, 1f, false, false)]
    [InlineData(98f, 0.85f, true, true)]
    [InlineData(100.5f, 1f, true, false)]
    [InlineData(90f, 0.79f, true, false)]
    public void TheAimWindowIsEnteredNarrowAndLeftWide(float angle, float force, bool wasGood, bool good)
    {
        var step = t.Step<AimTutorialComponent>("Aim");
        Assert.Equal(good, step.IsAimGood(angle, force, wasGood));
    }
}
