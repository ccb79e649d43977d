/*
 * Checks what remains of a tutorial's outside changes once it goes away. Each test starts a level
 * to bring TutorialWorld's template to life, initialises some of its steps by name to reach a
 * stage, and ends the tutorial through a new level start, TryDestroyAllTutorials or
 * TutorialComplete. Removed before completion, the tutorial must give its changes back; completed,
 * it leaves them. Time.TimeScale is static, so the completion test, which ends with time slowed,
 * sets it back itself.
 */
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.Controls;

/// <summary>A tutorial that goes away before it completes gives back everything its steps changed.</summary>
public sealed class TutorialRestoreTests : IDisposable
{
    private readonly TutorialWorld t = new();

    public void Dispose() => t.Dispose();

    private Level Level => t.World.Level;

    /// <summary>
    /// Each case stops the tutorial at another stage; "started" runs no step at all, and "all" runs
    /// every block below in order on the same copy.
    /// </summary>
    [Theory]
    [InlineData("started")]
    [InlineData("elements off")]
    [InlineData("preset and aim")]
    [InlineData("frozen")]
    [InlineData("half slowed")]
    [InlineData("all")]
    public void TheNextLevelStartingFirstRestoresTimeShotFlagsAndInput(string stage)
    {
        var catapult = t.World.Catapult;
        t.World.ShowReady();
        // Read while time still runs at full speed, because a gradual slow-down scales the fixed
        // step too.
        float baseStep = Time.FixedDeltaTime;
        t.Manager.Level_OnLevelStarted(Level);
        Assert.NotNull(t.Active);

        if (stage is "elements off" or "all") t.Step<EnableOrDisableGameScreenElementsTutorialComponent>("Disable").Initialize();
        if (stage is "preset and aim" or "all")
        {
            t.Step<CalculatedShotValueTutorialComponent>("Preset").Initialize();
            t.Step<AimTutorialComponent>("Aim").Initialize();
            // 100 is the angleValue the template gives its Preset step.
            Assert.Equal(100f, catapult.CatapultAim.PrefferedAngle);
            // Flipped by hand while the Aim step is live; the restart has to put both flags back.
            catapult.CanShot = false;
            catapult.IsInputDragBlocked = true;
        }
        if (stage is "frozen" or "all") t.Step<ChangeTimeScaleTutorialComponent>("Freeze").Initialize();
        if (stage is "half slowed" or "all") t.Step<ChangeTimeScaleTutorialComponent>("SlowDown").Initialize();
        // 0.3 s falls inside the SlowDown step's 0.5 s, so its tween is still running when the
        // level restarts.
        t.World.Host.StepSeconds(0.3f);
        if (stage is "frozen" or "half slowed" or "all") Assert.True(Time.TimeScale < 1f);
        if (stage is "elements off" or "all") Assert.False(t.Elements[GameScreenElementsType.CatapultInput]);

        // The level is played again (lost) before the tutorial finished.
        var first = t.Active;
        t.Manager.Level_OnLevelStarted(Level);
        Assert.NotSame(first, t.Active);
        // Lets the old copy's removal finish, and gives a late write from its unfinished slow-down
        // the chance to show.
        t.World.Host.Step(2);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(baseStep, Time.FixedDeltaTime);
        Assert.Null(catapult.CatapultAim.PrefferedAngle);
        Assert.Null(catapult.CatapultAim.PrefferedForceFactor);
        Assert.True(catapult.CanShot);
        Assert.False(catapult.IsInputDragBlocked);
        // Assert.All also passes on an empty dictionary, which covers the stages that switch no
        // element.
        Assert.All(t.Elements.Values, Assert.True);
    }

    [Fact]
    public void AnElementSwitchedBackOnByALaterStepIsNotSentAgainAndTheOtherIs()
    {
        t.Manager.Level_OnLevelStarted(Level);
        t.Step<EnableOrDisableGameScreenElementsTutorialComponent>("Disable").Initialize();
        t.Step<EnableOrDisableGameScreenElementsTutorialComponent>("EnablePause").Initialize();
        var sent = new List<(GameScreenElementsType, bool)>();
        void Record(GameScreenElementsType e, bool on) => sent.Add((e, on));
        // Subscribed after both steps have run, so the list holds only what the removal sends.
        // PauseButton is already on again by then, which leaves CatapultInput.
        EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged += Record;
        // The event is static: without the finally, a failing removal would leave this handler
        // attached for later tests.
        try { t.Manager.TryDestroyAllTutorials(); }
        finally { EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged -= Record; }
        Assert.Equal([(GameScreenElementsType.CatapultInput, true)], sent);
    }

    [Fact]
    public void ACompletedTutorialLeavesWhatItsLastStepsSet()
    {
        t.Manager.Level_OnLevelStarted(Level);
        var tutorial = t.Active!;
        t.Step<ChangeTimeScaleTutorialComponent>("Freeze").Initialize();
        t.World.Host.StepSeconds(0.1f);
        Assert.Equal(0.25f, Time.TimeScale);
        tutorial.TutorialComplete();
        Assert.Empty(t.Manager.ActiveTutorials);
        t.World.Host.Step(2);
        Assert.False(tutorial.IsAlive());
        // The authored resume step is the tutorial's own business once it completed.
        Assert.Equal(0.25f, Time.TimeScale);
        GameManager.SetTutorialTimeScale(1f);
    }

    [Fact]
    public void PausingDuringATutorialsSlowDownGivesTheTutorialsScaleBackAndItsTweenCannotUnpause()
    {
        var game = GameManager.Instance;
        var sender = new GameObject("PauseSender").AddComponent<Tutorial>();
        t.Manager.Level_OnLevelStarted(Level);
        t.Step<ChangeTimeScaleTutorialComponent>("SlowDown").Initialize();
        t.World.Host.StepSeconds(0.2f);
        game.PauseGame(true, sender);
        Assert.Equal(0f, Time.TimeScale);
        // The slow-down runs in real time and goes on writing its scale while the game is paused.
        t.World.Host.StepSeconds(0.1f);
        Assert.Equal(0f, Time.TimeScale);
        // About 0.3 s of the 0.5 s have passed, so the tutorial's own scale lies strictly between
        // 0 and 1 while the effective one stays 0.
        float tutorialScale = game.TutorialTimeScale;
        Assert.InRange(tutorialScale, 0.01f, 0.99f);
        game.PauseGame(false, sender);
        Assert.Equal(game.TutorialTimeScale, Time.TimeScale);
        Assert.True(Time.TimeScale < 1f);

        t.Manager.TryDestroyAllTutorials();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void APauseThatEndsAfterTheTutorialWentAwayGivesBackFullSpeed()
    {
        var game = GameManager.Instance;
        var sender = new GameObject("PauseSender").AddComponent<Tutorial>();
        t.Manager.Level_OnLevelStarted(Level);
        t.Step<ChangeTimeScaleTutorialComponent>("Freeze").Initialize();
        t.World.Host.StepSeconds(0.1f);
        game.PauseGame(true, sender);
        t.Manager.TryDestroyAllTutorials();
        // Removing the tutorial must not lift the pause; the restored full speed shows only when
        // the sender ends it.
        Assert.Equal(0f, Time.TimeScale);
        game.PauseGame(false, sender);
        Assert.Equal(1f, Time.TimeScale);
    }
}
