using Prismfall.App;
using Prismfall.Content;
using Prismfall.Economy;
using Prismfall.Framework;
using Prismfall.UI.Popups;
using Timer = Prismfall.Economy.Timer;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The gems screen's free gems: taken, waited for across a restart, back when the wait is over.</summary>
public sealed class ShopTests : IDisposable
{
    private readonly ServicesWorld world = new();

    public ShopTests()
    {
        UiContent.Register();
        world.StartApplication();
        world.Analytics.Remote["Free_Gems_Amount"] = "20";
        world.Analytics.Remote["Free_Gems_Restore_Seconds"] = "60";
        new GameObject("Shop").AddComponent<ShopManager>().items = [EconomyContent.FreeGemsItem()];
        StatisticsManager.Instance.Gems = 7;
    }

    public void Dispose() => world.Dispose();

    private static GuiShopItemFreeGems Cell()
    {
        var cell = ObjectCreator.CreateObject<GuiShopItemFreeGems>(Resources.Load<GameObject>(EconomyContent.FreeGemsCellPath), null)!;
        cell.Initialize(ShopItemType.FreeGems, SortingLayerKeys.UIPopup, 0);
        return cell;
    }

    private static bool ButtonShown(GuiShopItemFreeGems cell) => cell.getForFreeButton!.GameObject.ActiveSelf;

    private static bool CountdownShown(GuiShopItemFreeGems cell) => cell.timerParent!.ActiveSelf;

    [Fact]
    public void AvailableGemsShowTheButtonAndLeavingThemUntakenAsksForThePopupOnce()
    {
        var cell = Cell();
        Assert.True(cell.IsRewardAvailable);
        Assert.True(ButtonShown(cell));
        Assert.False(CountdownShown(cell));
        Assert.Equal("20 free gems", cell.amountText!.Value);
        cell.Deinitialize();
        Assert.True(ProposalManager.Instance.ShouldShowFreeGemsPopup);

        var popups = GuiPopupManager.Instance;
        ProposalManager.Instance.ProposeFreeGemsPopup();
        ProposalManager.Instance.ProposeFreeGemsPopup();
        Assert.False(ProposalManager.Instance.ShouldShowFreeGemsPopup);
        Assert.Single(popups.ActivePopups, p => p.popupType == PopupType.FreeGemsPopup);
    }

    [Fact]
    public void TakenGemsGoToTheWalletWithTheirWaitAndTheCountdownStartsAtTheFullWait()
    {
        var cell = Cell();
        var received = new List<bool>();
        cell.ShouldReceiveReward += (_, ok) => received.Add(ok);
        SettingsStore.Shared.Flush();
        cell.getForFreeButton!.Press(false);
        Assert.Equal(27, StatisticsManager.Instance.Gems);
        // The gems and the wait are stored together.
        Assert.True(SettingsStore.Shared.SaveRequested);
        Assert.True(new Timer(ShopItemFreeGems.FreeGemsOfferTimerKey).IsTimerActive);
        Assert.Equal([true], received);
        Assert.False(ButtonShown(cell));
        Assert.True(CountdownShown(cell));
        Assert.Equal("00:01:00", cell.delayText!.Value);
        // A second press while it waits takes nothing.
        cell.ReceiveReward();
        Assert.Equal(27, StatisticsManager.Instance.Gems);
        cell.Deinitialize();
        Assert.False(ProposalManager.Instance.ShouldShowFreeGemsPopup);
    }

    [Fact]
    public void AfterARestartTheCountdownGoesOnFromTheStoredFinishAndTheOfferComesBackByItself()
    {
        Cell().ReceiveReward();
        world.Clock.Pass(TimeSpan.FromSeconds(45));
        world.Restart();
        world.StartApplication();
        new GameObject("Shop").AddComponent<ShopManager>().items = [EconomyContent.FreeGemsItem()];
        world.Analytics.Remote["Free_Gems_Restore_Seconds"] = "60";

        var cell = Cell();
        Assert.Equal("00:00:15", cell.delayText!.Value);
        Assert.False(cell.ShouldShowFreeGemsPopup);
        // The cell counts real frames; the stored finish stops the timer.
        world.Step(16 * 60);
        Assert.Equal("00:00:00", cell.delayText.Value);
        world.Clock.Pass(TimeSpan.FromSeconds(16));
        world.Step(70);
        Assert.False(new Timer(ShopItemFreeGems.FreeGemsOfferTimerKey).IsTimerActive);
        Assert.True(cell.IsRewardAvailable);
        Assert.True(ButtonShown(cell));
        // It came back while the screen was open: no popup is asked for on leaving.
        cell.Deinitialize();
        Assert.False(ProposalManager.Instance.ShouldShowFreeGemsPopup);
    }

    [Fact]
    public void TheCountdownRunsOnWhileTheGameIsPaused()
    {
        var cell = Cell();
        cell.ReceiveReward();
        Time.TimeScale = 0f;
        try
        {
            world.Step(10 * 60);
            // The text refreshes about once a second.
            Assert.InRange(TimeSpan.Parse(cell.delayText!.Value, System.Globalization.CultureInfo.InvariantCulture).TotalSeconds, 50, 52);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void ThePopupPaysOnceAndStartsTheWait()
    {
        var popup = Resources.Load<GameObject>(UiContent.PopupsFolder + "FreeGemsPopup")!;
        var shown = ObjectCreator.CreateObject<FreeGemsPopup>(popup, null)!;
        shown.Show(null, true, 0f);
        Assert.Equal([20], shown.gemsCountLocalization!.Parameters!);
        shown.getForFreeButton!.Press(false);
        shown.getForFreeButton.Press(false);
        Assert.Equal(27, StatisticsManager.Instance.Gems);
        Assert.Single(world.Analytics.DescribedOf("earn_ingame_currency"));
        Assert.True(new Timer(ShopItemFreeGems.FreeGemsOfferTimerKey).IsTimerActive);
    }

    [Theory]
    // a cell's index → its stagger row
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void CellsAreStaggeredTwoARow(int index, int row) => Assert.Equal(row, ShopScreen.RowOf(index));
}
