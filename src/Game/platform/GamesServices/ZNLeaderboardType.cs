/*
 * Selects which scores LoadScores requests; CurrentPlayer makes ParseScores expect a single
 * object.
 */
namespace Prismfall.Platform.GamesServices;

public enum ZNLeaderboardType
{
    CurrentPlayer = 0,
    Centered = 1,
    Top = 2,
}
