namespace Prismfall.Platform.GamesServices;

/// <summary>What a leaderboard asks for when no more is said: its kind, its time span and how many rows.</summary>
public readonly record struct LeaderboardConfiguration(ZNLeaderboardType leaderboardType, TimeScope timeScope, int rowCount)
{
    public static readonly LeaderboardConfiguration Default = new(ZNLeaderboardType.CurrentPlayer, TimeScope.AllTime, 25);
}
