namespace Prismfall.Economy;

/// <summary>The user properties the analytics service keeps; values are texts.</summary>
public static class UserProperties
{
    public const string SESSIONS_COUNT = "sessions_count";
    public const string MATCHES_COUNT = "matches_count";
    public const string TOTAL_SPEND_GEMS = "total_spend_gems";
    public const string TOTAL_MINUTES_IN_GAME = "total_minutes_in_game";
    public const string CHEATERS = "cheaters";
}
