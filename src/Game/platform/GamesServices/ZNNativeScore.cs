/*
 * Carries one score from JSON into a ZNScoreGPGS. Its texts have no initial value, so they can be
 * null, and that constructor turns them into empty ones.
 */
using System.Globalization;

namespace Prismfall.Platform.GamesServices;

/// <summary>A score as the games service sends it.</summary>
[Serializable]
public struct ZNNativeScore
{
    public long score;
    public long timestampMillis;
    public string displayScore;
    public string playerId;
    public long rank;

    /// <summary>
    /// Computed from timestampMillis at each read, in UTC; 1,500 is 1.5 seconds after the epoch.
    /// </summary>
    public readonly DateTime Date => DateTime.UnixEpoch.AddMilliseconds(timestampMillis);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[ZNNativeScore] score = {0}, timestampMillis = {1}, displayScore = {2}, playerId = {3}, rank = {4}", score, timestampMillis, displayScore, playerId, rank);
}
