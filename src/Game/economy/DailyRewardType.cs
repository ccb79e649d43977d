namespace Prismfall.Economy;

/// <summary>What a day of the gift calendar gives.</summary>
public enum DailyRewardType
{
    None = 0,
    Gems = 1,
}
