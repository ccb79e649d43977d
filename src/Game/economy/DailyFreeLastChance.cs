using Prismfall.Framework;

namespace Prismfall.Economy;

/// <summary>One free last-chance bomb per local calendar day.</summary>
public sealed class DailyFreeLastChance : IDailyBonus
{
    public const string LastFreeClaimKey = "last_free_last_chance_claim_date";

    /// <summary>The last daily claim; a player who never claimed is taken to have claimed yesterday.</summary>
    public DateTime LastFreeClaim
    {
        get => CustomPlayerPrefs.GetDateTime(LastFreeClaimKey, LocalCalendar.YesterdayStart);
        set => CustomPlayerPrefs.SetDateTime(LastFreeClaimKey, value, false);
    }

    public bool IsAvailable => LocalCalendar.DaysSince(LastFreeClaim) > 0;

    public void ClaimReward() => LastFreeClaim = DeviceClock.LocalNow;
}
