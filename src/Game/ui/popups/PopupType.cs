namespace Prismfall.UI.Popups;

/// <summary>The kinds of popup; the template registered under a kind carries the popup class of that kind.</summary>
public enum PopupType
{
    None = 0,
    SimpleDialog = 1,
    LastChance = 2,
    DailyGemsReward = 3,
    LoadingPopup = 4,
    FreeGemsPopup = 5,
    RateUsPopUp = 8,
    BuyBombs = 11,
    MultiplyRewardBoosterLevel = 12,
    TryAgainBoosterLevel = 13,
    AccumulativeBonus = 14,
    SaveAccumulativeBonus = 15,
    ContentUnlock = 20,
}
