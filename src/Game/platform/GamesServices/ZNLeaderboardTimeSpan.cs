/*
 * Numbers the leaderboard periods 0, 1 and 2, the values GetNativeTimeSpan returns.
 */
namespace Prismfall.Platform.GamesServices;

public enum ZNLeaderboardTimeSpan
{
    Daily = 0,
    Weekly = 1,
    AllTime = 2,
}
