using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Field;
using Prismfall.Game.Tests.App;
using Prismfall.Game.Tests.Economy;
using Prismfall.Game.Tests.Platform;
using Prismfall.UI;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>Out of bombs with the picture standing, as a player meets it: free once, then for gems, then the gems screen.</summary>
[Trait("Category", "Playthrough")]
public sealed class LastChancePlaythroughTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly TestClock clock = TestClock.Install();
    private ScriptedPointer? pointer;

    public void Dispose() => app.Dispose();

    private static CustomSceneManager Scenes => CustomSceneManager.Instance;

    private void Settle(Func<bool> until, string what) => app.Settle(until, what);

    private void Press(GameObject target) => pointer!.PressOn(app, target);

    // From the result screen into the next level, then every bomb spent with the picture standing.
    private LastChancePopup PlayUntilOutOfBombs()
    {
        // The card's one shown way on: the start button on the first card of a session, the next level's after a win.
        var result = Scenes.LoadedScreen<ResultScreen>(ScreenType.ResultScreen)!;
        Press(new[] { result.startButton, result.nextLevelButton }.First(b => b is { GameObject.ActiveInHierarchy: true })!.GameObject);
        var level = LevelsManager.Instance.ActiveLevel!;
        Assert.True(app.Host.StepUntil(() => level.IsLevelActive && !level.IsLevelEnded && InputSystem.Current.TouchesEnabled
            && level.Catapult?.AttachedBomb is not null, 900), "the level did not start");
        app.StepSeconds(1f);
        // The offer's copy is made in the level's first moments of play, and the offer opens with it.
        Assert.True(app.Host.StepUntil(() => GuiPopupManager.Instance.IsMadeAhead(PopupType.LastChance), 600), "the offer was not made ahead");
        level.BombPool?.BombPoolInfo.bombsInfos.Clear();
        level.Catapult?.DestroyAttachedBomb();
        level.LevelContentHandler!.TurnWasEnded();
        Settle(() => GuiPopupManager.Instance.ActivePopups.OfType<LastChancePopup>().Any(), $"no last chance on level {ProgressManager.Instance.LastPlayedLevelIndex}, ended {level.IsLevelEnded}");
        Assert.False(GuiPopupManager.Instance.IsMadeAhead(PopupType.LastChance));
        return GuiPopupManager.Instance.ActivePopups.OfType<LastChancePopup>().Single();
    }

    private void TakeAndWin(LastChancePopup popup, Button button)
    {
        var level = LevelsManager.Instance.ActiveLevel!;
        Press(button.GameObject);
        Assert.True(app.Host.StepUntil(() => level.Catapult?.AttachedBomb?.BombType == BombType.Premium, 600), "no premium bomb at the catapult");
        ((LevelMeshHandler)level.LevelContentHandler!).WinLevel();
        Settle(() => Scenes.IsScreenExist(ScreenType.ResultScreen) && !GuiPopupManager.Instance.IsAnyPopupShowing, "no result screen after the win");
    }

    [Fact]
    public void FreeTheFirstTimeAndOnceADayThenForGemsAndWithoutGemsTheGemsScreenKeepsTheOfferWaiting()
    {
        Prefs.SetInt(StatisticsManager.SessionsCountKey, 3);
        Prefs.SetInt(ProgressManager.LastCompletedLevelIndexKey, 1);
        Prefs.SetInt(ProgressManager.LastPlayedLevelIndexKey, 1);
        Prefs.SetInt(ProgressManager.IsLastLevelCompletedKey, 1);
        Offers.NoneWaiting();
        GameEntry.Boot(app.World);
        pointer = InputSystem.Current.UseScriptedPointer();
        Settle(() => Scenes.IsScreenExist(ScreenType.ResultScreen), "the result screen at launch");
        StatisticsManager.Instance.Gems = 100;

        var first = PlayUntilOutOfBombs();
        Assert.True(first.IsFreeAvailable);
        TakeAndWin(first, first.getForFreeButton!);
        Assert.Equal(100, StatisticsManager.Instance.Gems);

        // Past the cooldown: the day's own free one, then the same day it costs gems.
        clock.MoveWallClock(TimeSpan.FromMinutes(5));
        var daily = PlayUntilOutOfBombs();
        Assert.True(daily.IsFreeAvailable);
        TakeAndWin(daily, daily.getForFreeButton!);
        clock.MoveWallClock(TimeSpan.FromMinutes(5));
        var second = PlayUntilOutOfBombs();
        Assert.False(second.IsFreeAvailable);
        int price = second.Price;
        Assert.True(price > 0);
        TakeAndWin(second, second.spendGemsButton!);
        Assert.Equal(100 - price, StatisticsManager.Instance.Gems);

        clock.MoveWallClock(TimeSpan.FromMinutes(5));
        StatisticsManager.Instance.Gems = price - 1;
        var third = PlayUntilOutOfBombs();
        Press(third.spendGemsButton!.GameObject);
        Settle(() => Scenes.IsScreenExist(ScreenType.ShopScreen), "no gems screen");
        Assert.Equal(price - 1, StatisticsManager.Instance.Gems);
        Press(Scenes.CachedUniversalScreen!.closeElementData.button!.GameObject);
        Settle(() => !Scenes.IsScreenExist(ScreenType.ShopScreen), "the gems screen did not close");
        // Back in the level the offer is on top again and takes the press.
        Assert.True(third.SortingOrder > Scenes.LoadedScreen(ScreenType.GameScreen)!.SortingOrder);
        Assert.Same(third, GuiPopupManager.Instance.ActivePopups.OfType<LastChancePopup>().SingleOrDefault());
        StatisticsManager.Instance.Gems = price;
        TakeAndWin(third, third.spendGemsButton!);
        Assert.Equal(0, StatisticsManager.Instance.Gems);
    }
}
