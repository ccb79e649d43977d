using Prismfall.App;
using Prismfall.Framework;
using Prismfall.UI.Popups;

namespace Prismfall.Economy;

/// <summary>The gems every player may take once per local calendar day, offered on the result screen.</summary>
public sealed class DailyGemsReward : IDailyBonus
{
    public const string LastClaimKey = "last_daily_gems_reward_date";
    public const string RewardKey = "Daily_Gems_Reward";

    /// <summary>The time of the last claim; the smallest date-time when there was none, so a new player has the perk at once.</summary>
    public DateTime LastDailyGemsRewardDate
    {
        get => CustomPlayerPrefs.GetDateTime(LastClaimKey, DateTime.MinValue);
        set => CustomPlayerPrefs.SetDateTime(LastClaimKey, value, false);
    }

    public int Reward => FirebaseManager.GetRemoteSettingsInt(RewardKey);

    public bool IsAvailable => LocalCalendar.DaysSince(LastDailyGemsRewardDate) > 0;

    /// <summary>Opens the perk's popup; <paramref name="hidedCallback"/> runs once it has hidden.</summary>
    public void ShowPopup(Action? hidedCallback)
        => GuiPopupManager.Instance.ShowPopup(PopupType.DailyGemsReward, popup => popup.AddOnHideCallback(_ => hidedCallback?.Invoke()), null, false, true, 0);

    public void ClaimReward()
    {
        var wallet = StatisticsManager.Instance;
        // The gems and the claim are one step: both are saved with this frame.
        wallet.AddGems(Reward, GemsClaimPlaceKeys.DAILY_GEMS_REWARD_POPUP);
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.UpdateGemsCount(wallet.Gems, 0f);
        CustomPlayerPrefs.SetDateTime(LastClaimKey, DeviceClock.LocalNow, true);
    }
}
