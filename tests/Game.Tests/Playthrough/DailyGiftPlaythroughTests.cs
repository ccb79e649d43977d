/*
 * Follows one player through a whole day's turn on a headless host: a boot with stored sessions,
 * the clock moved on a day, a level won, the calendar cell claimed, then a quit and a second boot
 * that must show the same gems. The single test drives it through Settle and Press, which hand
 * their work to the app world. Order matters: the pointer exists only after the first boot, and
 * the second boot comes after the quit and the reset of the shared settings.
 */
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Field;
using Prismfall.Game.Tests.App;
using Prismfall.Game.Tests.Economy;
using Prismfall.Game.Tests.Platform;
using Prismfall.UI.Screens;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>The next day's gift as a player meets it: a level won, the calendar, the claim, the gems flying home.</summary>
[Trait("Category", "Playthrough")]
public sealed class DailyGiftPlaythroughTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly TestClock clock = TestClock.Install();
    /// <summary>
    /// Stays null until the test reaches its restart, so a failure before that leaves nothing here
    /// to dispose.
    /// </summary>
    private HeadlessHost? relaunched;
    /// <summary>
    /// Null until the first boot has run; Press relies on it and would throw if called earlier.
    /// </summary>
    private ScriptedPointer? pointer;

    public void Dispose()
    {
        relaunched?.Dispose();
        app.Dispose();
    }

    /// <summary>
    /// Looked up on each use, since a field initialiser would run before the boot.
    /// </summary>
    private CustomSceneManager Scenes => CustomSceneManager.Instance;

    private void Settle(Func<bool> until, string what) => app.Settle(until, what);

    private void Press(GameObject target) => pointer!.PressOn(app, target);

    [Fact]
    public void TheNextDayAWonLevelOpensTheCalendarWhoseGemsFlyToTheCounterThatKeepsThemAfterARestart()
    {
        // A player of a few sessions who took today's gift and gems.
        Prefs.SetInt(StatisticsManager.SessionsCountKey, 3);
        Offers.NoneWaiting();
        GameEntry.Boot(app.World);
        pointer = InputSystem.Current.UseScriptedPointer();
        Settle(() => Scenes.IsScreenExist(ScreenType.ResultScreen), "the result screen at launch");
        var level = LevelsManager.Instance.ActiveLevel!;
        // A balance other than zero tells a reward that is added from one that overwrites the
        // gems.
        StatisticsManager.Instance.Gems = 7;

        // A day later the player plays on and wins.
        clock.MoveWallClock(TimeSpan.FromDays(1));
        Press(GameObject.Find("StartButton")!);
        Assert.True(app.Host.StepUntil(() => level.IsLevelActive && !level.IsLevelEnded && InputSystem.Current.TouchesEnabled, 900), "the level did not start");
        ((LevelMeshHandler)level.LevelContentHandler!).WinLevel();

        Settle(() => Scenes.IsScreenExist(ScreenType.DailyGiftScreen), "no calendar after the win");
        // The calendar takes the result screen's place after the win; the result comes only once
        // the gift is claimed.
        Assert.False(Scenes.IsScreenExist(ScreenType.ResultScreen));
        var calendar = Scenes.LoadedScreen<DailyGiftScreen>(ScreenType.DailyGiftScreen)!;
        Assert.Equal(31, calendar.CurrentCells.Count);
        // Single also fails when two cells call themselves today's. Days count from 0, so the
        // first gift is day 0.
        var today = calendar.CurrentCells.Single(c => c.State == DailyGiftCell.TimeType.Today);
        Assert.Equal(0, today.Day);
        // Read before the claim, which moves the day number on to 1.
        int reward = ProposalManager.Instance.GetDailyGiftInfo(0)!.RewardValue;

        Press(today.claimButton!.GameObject);
        var header = Scenes.CachedUniversalScreen!;
        var flights = header.moveItemsToLabelController!;
        // Stops at the first step with a gem in the air, because the next two checks hold only
        // during the flight.
        Assert.True(app.Host.StepUntil(() => flights.ExistedGemsTransforms.Count > 0, 60), "no gems flew");
        // The stored balance is paid at once while the header lags behind: with a reward of 10 the
        // balance reads 17 and the counter still less.
        Assert.Equal(7 + reward, StatisticsManager.Instance.Gems);
        Assert.True(header.GemsCount < 7 + reward, "the counter jumped before the gems arrived");

        Settle(() => Scenes.IsScreenExist(ScreenType.ResultScreen) && !Scenes.IsScreenExist(ScreenType.DailyGiftScreen), "no result screen after the claim");
        Assert.Equal(7 + reward, header.GemsCount);
        Assert.False(ProposalManager.Instance.IsDailyGiftAvailable);
        Assert.Equal(1, ProposalManager.Instance.DailyGiftDayNumber);

        // The first game has to quit and the shared settings be dropped before the new host boots,
        // so that the gems come from what was stored and not from memory.
        GameEntry.Quit();
        SettingsStore.ResetShared();
        relaunched = new HeadlessHost();
        GameEntry.Boot(relaunched.World);
        Assert.True(relaunched.StepUntil(() => CustomSceneManager.Instance.IsScreenExist(ScreenType.ResultScreen), 900), "no result screen after the restart");
        relaunched.Step(30);
        // Asks for the header again, as the one held above belongs to the game that has quit.
        Assert.Equal(7 + reward, CustomSceneManager.Instance.CachedUniversalScreen!.GemsCount);
    }
}
