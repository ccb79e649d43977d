/*
 * Sells the level's bomb pack for gems and lets a purchase be undone while the popup stays open.
 * Initialize builds one element per pack entry and must run before Show, which restores earlier
 * purchases and listens to the elements it finds. A press then buys or discards according to the
 * element's state. Two lists record purchases: the controller's covers the whole level and decides
 * what is already bought, while the one here covers this showing and is handed to the level by the
 * controller when the popup hides.
 */
using Prismfall.UI.Popups;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.UI;

namespace Prismfall.Economy;

/// <summary>
/// The bombs on sale in this level: one element per type of the level's pack, bought for gems with one press and
/// handed back with a second during the same showing. Start or a press outside closes it; the bombs bought in the
/// showing then enter the level.
/// </summary>
public class BuyBombPopup : GuiPopup
{
    public Button? startButton;
    public Button? closeAreaButton;
    /// <summary>The element of pack entry i goes under root i.</summary>
    public List<Transform?> buttonsRoots = new();
    /// <summary>
    /// Entries that found no root or no element are left out, so an index here need not match the
    /// pack's index.
    /// </summary>
    public List<ChooseBombBeforeMatchElement> currentChooseBombElements = new();

    /// <summary>The bombs bought during this showing.</summary>
    public List<FreeBombInfo> BoughtBombsPerShow { get; set; } = new();

    /// <summary>
    /// Looked up at each use and null when there is no proposal manager, which is why callers use a
    /// null-conditional access.
    /// </summary>
    private static BombBeforeLevelController? Controller => ProposalManager.InstanceIfExist?.BombBeforeLevelController;

    public void Initialize(IReadOnlyList<FreeBombInfo> pack)
    {
        currentChooseBombElements.Clear();
        var controller = Controller;
        for (int i = 0; i < pack.Count; i++)
        {
            var entry = pack[i];
            var root = i < buttonsRoots.Count ? buttonsRoots[i] : null;
            if (root.IsNull())
            {
                CustomDebug.LogWarning("The buy-bombs popup has no place for pack entry " + i);
                continue;
            }
            var element = ContentManager.InstanceIfExist?.CreateChooseBombBeforeMatchElements(entry.bombType, root);
            if (element is null)
            {
                CustomDebug.LogWarning("No buy-bombs element for bomb type " + entry.bombType);
                continue;
            }
            // The controller gives the price's key for this type and the remote settings give the
            // number, so the price is fixed when the element is built.
            int price = FirebaseManager.GetRemoteSettingsInt(controller?.PriceKey(entry.bombType) ?? string.Empty);
            element.Initialize(ChooseBombElement.CostType.Gems, entry.bombsCount, price);
            // Every element starts as not bought; Show then marks those bought earlier in the
            // level.
            element.CancelElementBuying();
            currentChooseBombElements.Add(element);
        }
    }

    public override void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        // The element effects wait for the base showing to finish, and start before the caller's
        // callback.
        base.Show(popup =>
        {
            foreach (var element in currentChooseBombElements) if (element.IsAlive()) element.PlayEffect(SortingOrder);
            onFinished?.Invoke(popup);
        }, isImmediately, delay);
        // A new list instead of a cleared one: the list of the previous showing was passed to
        // listeners, who may still hold it.
        BoughtBombsPerShow = new List<FreeBombInfo>();
        var bought = Controller?.BoughtPerLevelBombInfos;
        foreach (var element in currentChooseBombElements)
        {
            if (element.IsNull()) continue;
            // Matched by type alone, the count being ignored, as the pack holds a type at most
            // once.
            if (bought is not null && bought.Exists(b => b.bombType == element.BombType))
            {
                // Bought in an earlier showing of this level: kept, and no longer refundable.
                element.BuyElement();
                element.AllowCancelBuying = false;
            }
            shownEvents.Add(element, e => e.OnButtonPressed += Element_OnButtonPressed, e => e.OnButtonPressed -= Element_OnButtonPressed);
            element.UpdateSortingOrder(SortingOrder);
        }
        shownEvents.Add(() => ViewManager.OnViewInfosChanged += ViewInfosChanged, () => ViewManager.OnViewInfosChanged -= ViewInfosChanged);
        if (startButton is not null) shownEvents.Add(startButton, b => b.OnPressed += HideButton_OnPressed, b => b.OnPressed -= HideButton_OnPressed);
        if (closeAreaButton is not null) shownEvents.Add(closeAreaButton, b => b.OnPressed += HideButton_OnPressed, b => b.OnPressed -= HideButton_OnPressed);
    }

    private void ViewInfosChanged()
    {
        foreach (var element in currentChooseBombElements)
            if (element.IsAlive()) element.UpdateSortingOrder(SortingOrder);
    }

    private void HideButton_OnPressed(object? sender, EventArgs args) => Hide();

    private void Element_OnButtonPressed(ChooseBombBeforeMatchElement element, BombType bombType, int count, int price)
    {
        // The element's state decides what a press means; in any state but these two it does
        // nothing.
        if (element.CurrentState == ChooseBombBeforeMatchElement.State.Bought) DiscardBombPurchase(element, bombType, count, price);
        else if (element.CurrentState == ChooseBombBeforeMatchElement.State.ReadyToBuy) BuyBomb(element, bombType, count, price);
    }

    public void BuyBomb(ChooseBombBeforeMatchElement element, BombType bombType, int count, int price)
    {
        var info = new FreeBombInfo { bombType = bombType, bombsCount = count, comeInPlacement = BombComeInPlacement.BuyBeforeLevel };
        var wallet = StatisticsManager.Instance;
        // The gems are taken first, and the bomb is recorded only if that succeeds. With too few
        // gems the shop opens and the element stays unbought.
        if (wallet.TryRemoveGems(price, GemsSpendPlaceKeys.ADD_BOMBS))
        {
            ApplyBombPurchase(element, info);
            CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.UpdateGemsCount(wallet.Gems, 0f);
        }
        else ShowShop();
        // Reports the press on buy, so it is sent both after a purchase and after the shop was
        // opened.
        SendPopupActionAnalytic(PopupType.BuyBombs, bombType + AnalyticsKeys.Value.BUY_BOMB_BUY_POSTFIX);
    }

    /// <summary>
    /// Records the purchase without touching the gems; the caller must have taken them. The same
    /// object goes into both lists.
    /// </summary>
    public void ApplyBombPurchase(ChooseBombBeforeMatchElement element, FreeBombInfo info)
    {
        Controller?.AddBombInList(info);
        BoughtBombsPerShow.Add(info);
        element.BuyElement();
    }

    public void DiscardBombPurchase(ChooseBombBeforeMatchElement element, BombType bombType, int count, int price)
    {
        // A fresh object works here because the controller compares only type and count, not the
        // reference or the placement.
        Controller?.RemoveBombFromList(new FreeBombInfo { bombType = bombType, bombsCount = count });
        int i = BoughtBombsPerShow.FindIndex(b => b.bombType == bombType && b.bombsCount == count);
        if (i >= 0) BoughtBombsPerShow.RemoveAt(i);
        element.CancelElementBuying();
        var wallet = StatisticsManager.Instance;
        // Returns the price the element passed in, under the same place key as the spending.
        wallet.AddGems(price, GemsSpendPlaceKeys.ADD_BOMBS);
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.UpdateGemsCount(wallet.Gems, 0f);
        SendPopupActionAnalytic(PopupType.BuyBombs, bombType + AnalyticsKeys.Value.BUY_BOMB_DISCARD_POSTFIX);
    }

    public void ShowShop() => GemsScreenEntry.Open(ScreenType.GameScreen, "BuyBeforeMatch");
}
