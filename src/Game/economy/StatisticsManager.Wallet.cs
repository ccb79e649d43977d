using Prismfall.Framework;

namespace Prismfall.Economy;

public partial class StatisticsManager
{
    public const string GemsCountKey = "gems_count";
    public const string TotalSpendGemsKey = "total_spend_gems";

    /// <summary>Raised with the new balance and whether it grew, only when the balance really changes.</summary>
    public static event Action<int, bool>? OnGemsChanged;

    /// <summary>The player's gems, as stored.</summary>
    public int Gems
    {
        get => CustomPlayerPrefs.GetInt(GemsCountKey, 0);
        set
        {
            int previous = Gems;
            if (value == previous) return;
            // Earned gems are saved with the frame, so a crash right after a reward does not take it back.
            CustomPlayerPrefs.SetInt(GemsCountKey, value, true);
            OnGemsChanged?.Invoke(value, value > previous);
        }
    }

    /// <summary>Lifetime gems spent; every write is saved at once.</summary>
    public int TotalSpendGems
    {
        get => CustomPlayerPrefs.GetInt(TotalSpendGemsKey, 0);
        set => CustomPlayerPrefs.SetInt(TotalSpendGemsKey, value, true);
    }

    /// <summary>Credits gems; a placement other than "None" reports the credit.</summary>
    public void AddGems(int addedGems, string placement)
    {
        if (addedGems < 0)
        {
            CustomDebug.LogWarning("Added gems shouldn't have negative value!");
            return;
        }
        if (placement != GemsClaimPlaceKeys.NONE)
        {
            var parameters = LevelTrio();
            parameters[AnalyticsKeys.Param.CURRENCY_AMOUNT] = addedGems;
            parameters[AnalyticsKeys.Param.PLACEMENT] = placement;
            SendGameEvent(AnalyticsKeys.Ingame.EARN_INGAME_CURRENCY, parameters);
        }
        Gems = SaturatingAdd(Gems, addedGems);
    }

    /// <summary>Debits gems when the balance covers the price (an equal balance does); false changes nothing.</summary>
    public bool TryRemoveGems(int gemsToRemove, string placement)
    {
        // A negative price would credit the wallet through the debit's door: a bad remote price must never add gems.
        if (gemsToRemove < 0)
        {
            CustomDebug.LogWarning("Removed gems shouldn't have negative value!");
            return false;
        }
        if (Gems < gemsToRemove) return false;
        Gems -= gemsToRemove;
        TotalSpendGems = SaturatingAdd(TotalSpendGems, gemsToRemove);
        SetUserProperty(UserProperties.TOTAL_SPEND_GEMS, TotalSpendGems.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var parameters = LevelTrio();
        parameters[AnalyticsKeys.Param.CURRENCY_AMOUNT] = gemsToRemove;
        parameters[AnalyticsKeys.Param.CONTENT_TYPE] = placement;
        SendGameEvent(AnalyticsKeys.Ingame.SPEND_INGAME_CURRENCY, parameters);
        return true;
    }

    // Both operands are never negative here.
    private static int SaturatingAdd(int a, int b) => a > int.MaxValue - b ? int.MaxValue : a + b;
}
