namespace Prismfall.Economy;

/// <summary>What a gems debit pays for; every debit is reported, "None" included.</summary>
public static class GemsSpendPlaceKeys
{
    public const string NONE = "None";
    public const string LAST_CHANCE = "LastChance";
    /// <summary>The buy-bomb popup; also the credit's placement when a bought bomb is handed back.</summary>
    public const string ADD_BOMBS = "AddBombs";
    public const string SAVE_PROGRESS = "SaveProgress";
}
