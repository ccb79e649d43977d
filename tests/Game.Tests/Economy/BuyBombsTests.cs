/*
 * Plays the pre-level bomb offer through its buttons and checks the gems, the state of each
 * element and the analytics. The constructor hands the controller a pack of three bombs and sets
 * the balance to 100; Open then builds a popup over that same pack. The shared `added` list is
 * written from two sides, the controller's event and the popup's hide callback. What is bought is
 * seen both in the controller, which outlives a popup, and in the popup's own list for one
 * showing.
 */
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.UI;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The bombs on sale in a level: buying, handing back, and a purchase kept across showings.</summary>
public sealed class BuyBombsTests : IDisposable
{
    private readonly ServicesWorld world = new();
    private readonly BombBeforeLevelController controller;
    private readonly List<FreeBombInfo> pack =
    [
        new() { bombType = BombType.Red, bombsCount = 2 },
        new() { bombType = BombType.Green, bombsCount = 2 },
        new() { bombType = BombType.Blue, bombsCount = 2 },
    ];
    private readonly List<string> added = new();

    public BuyBombsTests()
    {
        ContentManager.Instance.chooseBombBeforeMatchElements = Prismfall.Content.EconomyContent.BuyBombElements();
        controller = ProposalManager.Instance.BombBeforeLevelController;
        controller.LastGeneratedPack = pack;
        // One call makes one entry, however many bombs it carries: red and green together read
        // "Redx2:BuyBeforeLevel Greenx2:BuyBeforeLevel".
        controller.OnShouldAddBoughtBombs += bought => added.Add(string.Join(" ", bought.Select(b => $"{b.bombType}x{b.bombsCount}:{b.comeInPlacement}")));
        StatisticsManager.Instance.Gems = 100;
    }

    public void Dispose() => world.Dispose();

    // A showing of the offer with the level's pack; hiding it hands the purchases to the level.
    private BuyBombPopup Open()
    {
        var popup = new GameObject("BuyBombs").AddComponent<BuyBombPopup>();
        for (int i = 0; i < 3; i++) popup.buttonsRoots.Add(new GameObject("Slot" + i).Transform);
        popup.Initialize(pack);
        popup.AddOnHideCallback(p => added.Add(string.Join(" ", ((BuyBombPopup)p).BoughtBombsPerShow.Select(b => $"{b.bombType}x{b.bombsCount}:{b.comeInPlacement}"))));
        popup.Show(null, true, 0f);
        return popup;
    }

    /// <summary>
    /// Single throws when no element, or more than one, has the type, so each lookup also checks
    /// that the pack gave exactly one.
    /// </summary>
    private static ChooseBombBeforeMatchElement Element(BuyBombPopup popup, BombType type) => popup.currentChooseBombElements.Single(e => e.BombType == type);

    [Fact]
    public void BoughtTwoOfThreeTheyStayBoughtAndLockedWhenTheOfferOpensAgain()
    {
        var first = Open();
        Element(first, BombType.Red).buyButton!.Press(false);
        Element(first, BombType.Green).buyButton!.Press(false);
        // Red costs 5, green 10.
        Assert.Equal(85, StatisticsManager.Instance.Gems);
        first.Hide(null, true, 0f);
        world.Step(2);
        // A single entry is expected, so the same bombs must not also arrive through the
        // controller's event.
        Assert.Equal(["Redx2:BuyBeforeLevel Greenx2:BuyBeforeLevel"], added);
        Assert.False(controller.IsAllBombsPerLevelBought);

        // This is a new popup object, so red can only be shown as bought because the controller
        // remembered it.
        var second = Open();
        var red = Element(second, BombType.Red);
        Assert.Equal(ChooseBombBeforeMatchElement.State.Bought, red.CurrentState);
        Assert.False(red.AllowCancelBuying);
        red.cancelBuyButton!.Press(false);
        Assert.Equal(ChooseBombBeforeMatchElement.State.Bought, red.CurrentState);
        Assert.Equal(85, StatisticsManager.Instance.Gems);
        Assert.Equal(ChooseBombBeforeMatchElement.State.ReadyToBuy, Element(second, BombType.Blue).CurrentState);
        // Blue is the third of the three bombs, and red and green still count from the first
        // showing, so this purchase completes the pack.
        Element(second, BombType.Blue).buyButton!.Press(false);
        Assert.True(controller.IsAllBombsPerLevelBought);
    }

    [Fact]
    public void BoughtThenHandedBackTheWalletIsWholeAndNothingEntersTheLevel()
    {
        var popup = Open();
        var green = Element(popup, BombType.Green);
        green.buyButton!.Press(false);
        Assert.Equal(90, StatisticsManager.Instance.Gems);
        green.cancelBuyButton!.Press(false);
        Assert.Equal(100, StatisticsManager.Instance.Gems);
        Assert.Empty(controller.BoughtPerLevelBombInfos);
        Assert.Empty(popup.BoughtBombsPerShow);
        popup.Hide(null, true, 0f);
        world.Step(2);
        // One empty entry, not an empty list: the hide callback still runs, with no bombs to name.
        Assert.Equal([""], added);
        Assert.Equal(["Green_buy", "Green_discard"], world.Analytics.DescribedOf("popup_done").Select(p => p.Split("content_type=")[1]));
    }

    [Fact]
    public void WithTooFewGemsNothingIsChargedNoElementChangesAndTheBuyIsStillReported()
    {
        // One gem short of red's price of 5.
        StatisticsManager.Instance.Gems = 4;
        var popup = Open();
        var red = Element(popup, BombType.Red);
        red.buyButton!.Press(false);
        Assert.Equal(4, StatisticsManager.Instance.Gems);
        Assert.Equal(ChooseBombBeforeMatchElement.State.ReadyToBuy, red.CurrentState);
        Assert.Empty(controller.BoughtPerLevelBombInfos);
        Assert.Equal(["Red_buy"], world.Analytics.DescribedOf("popup_done").Select(p => p.Split("content_type=")[1]));
    }

    [Fact]
    public void APurchaseIsSavedWithItsGems()
    {
        var popup = Open();
        // Flushed first so that the save request seen below comes from the purchase and not from
        // the set-up.
        SettingsStore.Shared.Flush();
        Element(popup, BombType.Red).buyButton!.Press(false);
        Assert.True(SettingsStore.Shared.SaveRequested);
    }
}
