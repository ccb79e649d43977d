/*
 * Carries one achievement from the service's JSON list to ZNSocialGPGS.ParseAchievements, which
 * wraps each entry in a ZNAchievementGPGS.
 */
using System.Globalization;

namespace Prismfall.Platform.GamesServices;

/// <summary>An achievement as the games service sends it.</summary>
[Serializable]
public sealed class ZNNativeAchievement
{
    /// <summary>
    /// The texts start empty, not null, so one that is never filled in can be used without a null
    /// check.
    /// </summary>
    public string id = string.Empty;
    public string name = string.Empty;
    public string description = string.Empty;
    public long xpValue;
    public ZNAchievementState state;
    public ZNAchievementType type;
    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public long lastUpdatedTimestamp;
    public int currentSteps;
    public int totalSteps;
    public string revealedImageUri = string.Empty;
    public string unlockedImageUri = string.Empty;

    /// <summary>
    /// A timestamp of 0 gives the epoch itself, 86,400,000 gives one day later, both as UTC; a
    /// value outside DateTime's range throws.
    /// </summary>
    public DateTime LastReportedDate => DateTime.UnixEpoch.AddMilliseconds(lastUpdatedTimestamp);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[ZNNativeAchievement] id={0}, name={1}, desc={2}, xpValue={3}, state={4}, type={5}, lastUpdatedTimestamp={6}, steps={7}/{8}, revealedImageUri={9}, unlockedImageUri={10}",
        id, name, description, xpValue, state, type, lastUpdatedTimestamp, currentSteps, totalSteps, revealedImageUri, unlockedImageUri);
}
