/*
 * Show fixes the amount once from freeGemsItem, and a press on the button credits that amount,
 * restarts the offer's timer and hides the popup.
 */
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.UI;
using Prismfall.UI.Localisation;
using Prismfall.UI.Popups;

namespace Prismfall.Economy;

/// <summary>The free gems offered once more over the next screen when the player left the gems screen without them.</summary>
public class FreeGemsPopup : GuiPopup
{
    /// <summary>The amount as the text's first parameter.</summary>
    public LocalizationTextComponent? gemsCountLocalization;
    public Button? getForFreeButton;
    public ShopItemFreeGems? freeGemsItem;
    public int gemsCount;

    /// <summary>
    /// Lets one showing pay out through the button once; Show resets it for the next.
    /// </summary>
    private bool isTaken;

    public override void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        base.Show(onFinished, isImmediately, delay);
        isTaken = false;
        // Kept in a field so the credited amount matches the displayed one; without an item it is
        // 0.
        gemsCount = freeGemsItem?.Amount ?? 0;
        gemsCountLocalization?.SetParams(gemsCount);
        CommonUtility.SetObjectActive(getForFreeButton?.GameObject, true);
        if (getForFreeButton is not null) shownEvents.Add(getForFreeButton, b => b.OnPressed += GetButton_OnPressed, b => b.OnPressed -= GetButton_OnPressed);
    }

    private void GetButton_OnPressed(object? sender, EventArgs args)
    {
        if (isTaken) return;
        isTaken = true;
        ReceiveReward();
        Hide(null, false, 0f);
    }

    public void ReceiveReward()
    {
        var wallet = StatisticsManager.Instance;
        wallet.AddGems(gemsCount, GemsClaimPlaceKeys.FREE_GEMS_POPUP);
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.UpdateGemsCount(wallet.Gems, 0f);
        var timer = new Timer(ShopItemFreeGems.FreeGemsOfferTimerKey);
        // Stopping before starting makes the wait run anew from RestoreSeconds, or from 0 without
        // an item. The save follows once both the credit and the restart are done.
        timer.Stop();
        timer.Start(freeGemsItem?.RestoreSeconds ?? 0);
        CustomPlayerPrefs.Save();
    }
}
