using Prismfall.Economy;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The stored state of the daily offers, for tests that go through screens the offers would cover.</summary>
internal static class Offers
{
    /// <summary>
    /// Today's daily gift and daily gems are claimed, today's rate prompt was shown, the win streak's popups were seen
    /// and the free gems were just taken: no popup comes between the screens unasked, and a later launch opens on the
    /// bare result screen.
    /// </summary>
    public static void NoneWaiting()
    {
        CustomPlayerPrefs.SetDateTime(ProposalManager.LastDailyGiftClaimKey, DeviceClock.LocalNow, false);
        CustomPlayerPrefs.SetDateTime(DailyGemsReward.LastClaimKey, DeviceClock.LocalNow, false);
        CustomPlayerPrefs.SetDateTime(RateUsManager.LastPopupShowedDateKey, DeviceClock.LocalNow, false);
        CustomPlayerPrefs.SetBool(AccumulativeBonusManager.StartPopupShowedKey, true, false);
        CustomPlayerPrefs.SetBool(AccumulativeBonusManager.ProgressPopupShowedKey, true, false);
        CustomPlayerPrefs.SetDateTime(ShopItemFreeGems.FreeGemsOfferTimerKey + Prismfall.Economy.Timer.StartTimeSuffix, DeviceClock.UtcNow, false);
        CustomPlayerPrefs.SetDateTime(ShopItemFreeGems.FreeGemsOfferTimerKey + Prismfall.Economy.Timer.FinishTimeSuffix, DeviceClock.UtcNow.AddHours(4), false);
    }
}
