/*
 * Tests the win-streak cycle of AccumulativeBonusManager: an open window, a wait, then the next
 * window. The stored start date decides the state, so most tests write it with StartedSecondsAgo,
 * step the world and compare the manager's properties with the raised events. The constructor
 * gathers those events as texts in one list, which also shows their order. Level starts, level
 * ends, suspends and the quit are called directly in place of the game raising them.
 */
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The win-streak window on the validated clock (offline here: the test clock's UTC), its steps and its guard.</summary>
public sealed class WinStreakTests : IDisposable
{
    // The authored defaults: a window of 1800 s, then a wait of 3600 s.
    private const int A = 1800;
    private const int R = 3600;

    private readonly ServicesWorld world = new();
    private readonly List<string> events = new();
    private readonly AccumulativeBonusManager bonus;

    public WinStreakTests()
    {
        // Makes the mechanic usable, and comes before the manager is first reached; with index 1
        // no window opens.
        ProgressManager.Instance.LastCompletedLevelIndex = 5;
        bonus = AccumulativeBonusManager.Instance;
        AccumulativeBonusManager.OnBonusBecomeAvailable += () => events.Add("open");
        AccumulativeBonusManager.OnBonusEnded += () => events.Add("ended");
        AccumulativeBonusManager.OnIterationChanged += (from, to) => events.Add($"step {from}>{to}");
        // These texts come with the passing seconds, so tests that care only about the window's
        // own events filter out whatever starts with "left".
        AccumulativeBonusManager.OnActiveTimerValueChanged += s => events.Add($"left {s}");
    }

    public void Dispose() => world.Dispose();

    private DateTime Now => world.Clock.Utc;

    /// <summary>
    /// A negative number puts the start in the future, as after a clock set back.
    /// </summary>
    private void StartedSecondsAgo(double seconds) => CustomPlayerPrefs.SetDateTime(AccumulativeBonusManager.LastStartKey, Now.AddSeconds(-seconds), false);

    [Fact]
    public void TheFirstUsableFrameOpensTheFirstWindowAndReportsItOnce()
    {
        Assert.False(bonus.WasStartedOnce);
        world.Step();
        Assert.Equal(Now, bonus.LastDateTimeBonusActivation);
        // More frames inside the same window must not report it again.
        world.Step(3);
        Assert.True(bonus.IsBonusActive);
        Assert.Equal(["open"], events.Where(e => !e.StartsWith("left", StringComparison.Ordinal)));
    }

    [Fact]
    public void BeforeTheMechanicIsUsableNothingOpens()
    {
        ProgressManager.Instance.LastCompletedLevelIndex = 1;
        world.Step(3);
        Assert.False(bonus.WasStartedOnce);
        Assert.False(bonus.IsBonusActive);
    }

    /// <summary>
    /// Both limits belong to the later state: 1799.5 s is still open and 1800 s is waiting, 5399 s
    /// is waiting and 5400 s is neither, so the next window is due. A start 30 s in the future
    /// counts as open.
    /// </summary>
    [Theory]
    // seconds since the window's start → open, restart wait
    [InlineData(0, true, false)]
    [InlineData(A - 1, true, false)]
    [InlineData(A - 0.5, true, false)]
    [InlineData(A, false, true)]
    [InlineData(A + R - 1, false, true)]
    [InlineData(A + R, false, false)]
    [InlineData(-30, true, false)]
    public void TheWindowsStateFollowsTheSecondsSinceItStarted(double since, bool open, bool restoring)
    {
        StartedSecondsAgo(since);
        Assert.Equal(open, bonus.CheckIsBonusActive());
        Assert.Equal(restoring, bonus.CheckIsBonusRestoring());
    }

    [Fact]
    public void AWindowFoundOpenOrWaitingAtLaunchRaisesNothing()
    {
        // Ten seconds into the wait. The manager never saw this window run out, so it raises no
        // end and leaves the stored step at 2.
        StartedSecondsAgo(A + 10);
        CustomPlayerPrefs.SetInt(AccumulativeBonusManager.IterationKey, 2, false);
        world.Step(3);
        Assert.Empty(events);
        Assert.Equal(2, bonus.CurrentIterationValue);
    }

    [Fact]
    public void RunningOutClearsTheStepOnceThenTheNextWindowOpensAfterTheWait()
    {
        StartedSecondsAgo(A - 1);
        CustomPlayerPrefs.SetInt(AccumulativeBonusManager.IterationKey, 2, false);
        // The window has to be seen open first; its end is raised on going from open to run out,
        // one second later.
        world.Step();
        Assert.True(bonus.IsBonusActive);
        world.Clock.Pass(TimeSpan.FromSeconds(1));
        world.Step(3);
        Assert.Equal(["ended", "step 2>0"], events.Where(e => !e.StartsWith("left", StringComparison.Ordinal)));
        Assert.Equal(0, bonus.CurrentIterationValue);

        events.Clear();
        // 1800 s and 3600 s more make 5400 s, where the wait is over. The new window is dated now
        // and has its full length.
        world.Clock.Pass(TimeSpan.FromSeconds(R));
        world.Step(3);
        Assert.Equal(Now, bonus.LastDateTimeBonusActivation);
        Assert.Equal(["open"], events.Where(e => !e.StartsWith("left", StringComparison.Ordinal)));
        Assert.Equal(A, bonus.BonusSecondsRemaining);
    }

    [Fact]
    public void AWindowThatComesDuringALevelWaitsForItsEndAndThenOpensWholeWithoutRewritingTheFileEveryFrame()
    {
        StartedSecondsAgo(A + R + 5);
        bonus.Level_OnLevelStarted(null);
        world.Step(2);
        for (int i = 0; i < 5; i++)
        {
            world.Clock.Pass(TimeSpan.FromSeconds(10));
            world.Step();
            // While the level lasts, the start date moves along with the clock, so none of the
            // window is used up. Zero seconds since the start would otherwise read as open, yet
            // the bonus must stay inactive until the level ends.
            Assert.Equal(Now, bonus.LastDateTimeBonusActivation);
            Assert.False(bonus.IsBonusActive);
            // Moved in memory only: no save is asked for while the level goes on.
            Assert.False(SettingsStore.Shared.SaveRequested);
        }
        bonus.Level_OnLevelEnd();
        // The opening is expected from the first frame after the level, not from the level's end
        // itself.
        world.Step();
        Assert.True(bonus.IsBonusActive);
        Assert.Equal(A, bonus.BonusSecondsRemaining);
        Assert.Contains("open", events);
    }

    // Re-dated once a second through a level while the window is due: the stored date made a new text each time.
    [Fact]
    public void AWindowDueDuringALevelIsReDatedWithoutAllocating()
    {
        StartedSecondsAgo(A + R + 5);
        bonus.Level_OnLevelStarted(null);
        // These frames take the one-time costs before the count starts. The clock then moves on,
        // so the measured call has a new date to store.
        world.Step(2);
        world.Clock.Pass(TimeSpan.FromSeconds(2));
        long before = GC.GetAllocatedBytesForCurrentThread();
        bonus.CheckParams();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Now, bonus.LastDateTimeBonusActivation);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// A win at step 3 stays there, as 3 is the reward table's last step. A loss keeps the step
    /// instead of clearing it.
    /// </summary>
    [Theory]
    // the step before, won → the step after
    [InlineData(2, true, 3)]
    [InlineData(3, true, 3)]
    [InlineData(0, true, 1)]
    [InlineData(2, false, 2)]
    public void AWinInsideTheWindowRaisesTheStepUpToTheRewardTable(int before, bool won, int after)
    {
        StartedSecondsAgo(10);
        CustomPlayerPrefs.SetInt(AccumulativeBonusManager.IterationKey, before, false);
        world.Step();
        bonus.Level_OnLevelStarted(null);
        // Set before the level's end is announced, because the manager judges the win at that
        // moment.
        ProgressManager.Instance.IsLastLevelCompleted = won;
        bonus.Level_OnLevelEnd();
        Assert.Equal(after, bonus.CurrentIterationValue);
        Assert.Equal(3, bonus.BonusSettings.MaxIterationValue);
    }

    /// <summary>
    /// Going back 5 s is tolerated and 6 s is not. The window started 100 s ago and would have long
    /// to run either way, so an end here can come only from the guard.
    /// </summary>
    [Theory]
    // seconds the validated clock went back while away → the window was ended
    [InlineData(6, true)]
    [InlineData(5, false)]
    [InlineData(0, false)]
    public void AClockSetBackWhileAwayEndsTheWindow(int back, bool ended)
    {
        StartedSecondsAgo(100);
        world.Step();
        // The order matters: the suspend comes before the clock moves and the resume after, so the
        // manager can compare the two times.
        bonus.OnApplicationSuspend(true, TimeSpan.Zero);
        world.Clock.MoveWallClock(TimeSpan.FromSeconds(-back));
        bonus.OnApplicationSuspend(false, TimeSpan.Zero);
        world.Step(2);
        Assert.Equal(!ended, bonus.IsBonusActive);
        Assert.Equal(ended, bonus.IsBonusRestoring);
    }

    [Fact]
    public void TheSecondsLeftAreReportedOnlyAsTheirWholeValueChanges()
    {
        StartedSecondsAgo(0);
        world.Step();
        Assert.DoesNotContain(events, e => e.StartsWith("left", StringComparison.Ordinal));
        // 1799.7 s and then 1799.3 s are left. Both have the whole value 1799, so only the first
        // is reported.
        world.Clock.Pass(TimeSpan.FromSeconds(0.3));
        world.Step();
        world.Clock.Pass(TimeSpan.FromSeconds(0.4));
        world.Step();
        Assert.Equal(["left 1799"], events.Where(e => e.StartsWith("left", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheRewardOfAStepIsItsEntryAndStepZeroHasNone()
    {
        var settings = bonus.BonusSettings;
        Assert.Empty(settings.GetRewardData(0));
        Assert.Null(settings.GetPopupContentSprite(0));
        // One past the last step gives an empty reward, not an exception.
        Assert.Empty(settings.GetRewardData(4));
        Assert.Equal([(BombType.Red, 1)], settings.GetRewardData(1).Select(b => (b.bombType, b.count)));
        Assert.Equal(2, settings.GetRewardData(2).Length);
    }

    [Fact]
    public void QuittingWhileAStreakIsAtStakeClearsIt()
    {
        StartedSecondsAgo(10);
        CustomPlayerPrefs.SetInt(AccumulativeBonusManager.IterationKey, 2, false);
        // Arms the clearing on quit. The handler list below is private and found by its name, so
        // renaming that field breaks this test only when it runs.
        bonus.ResetOnGameQuitStartListener();
        // The application's unload event, as the platform raises it when the game quits.
        var unload = (EventList<Action>)typeof(ApplicationManager).GetField("applicationUnloadHandlers", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null)!;
        unload.Raise();
        // Cleared before the quit's save, with no frame after it.
        Assert.Equal(0, bonus.CurrentIterationValue);
        // Without a save request the cleared step would exist only in memory and the old one would
        // return at the next launch.
        Assert.True(SettingsStore.Shared.SaveRequested);
    }
}
