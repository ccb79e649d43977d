/*
 * Time span of a leaderboard request; ZNLeaderboardGPGS starts with AllTime.
 */
namespace Prismfall.Platform.GamesServices;

public enum TimeScope
{
    Today = 0,
    Week = 1,
    AllTime = 2,
}
