namespace Prismfall.Economy;

/// <summary>Where a gems credit comes from; "None" sends no event.</summary>
public static class GemsClaimPlaceKeys
{
    public const string NONE = "None";
    public const string FREE_GEMS_POPUP = "FreeGemsPopup";
    public const string DAILY_GEMS_REWARD_POPUP = "DailyGemsRewardPopup";
    public const string DAILY_REWARD = "DailyReward";
}
