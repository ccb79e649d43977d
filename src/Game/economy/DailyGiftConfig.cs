using Prismfall.Framework;
using Prismfall.Framework.Json;
using System.Text.Json.Serialization;

namespace Prismfall.Economy;

/// <summary>
/// The gift calendar ("Settings/DailyGiftConfig"): the remote keys of its four parts, the level threshold of a first
/// session, the day pictures from the smallest reward to the largest, and the calendar used when the remote one
/// cannot be read.
/// </summary>
public sealed class DailyGiftConfig : Asset
{
    public const string AssetPath = "Settings/DailyGiftConfig";

    public string[] remotePartKeys = ["Daily_Gift_Reward_Infos_0_7", "Daily_Gift_Reward_Infos_8_16", "Daily_Gift_Reward_Infos_17_23", "Daily_Gift_Reward_Infos_24_30"];
    public string minLevelIndexForShowingKey = string.Empty;
    /// <summary>Made by the game's content, not read from the file.</summary>
    [JsonIgnore] public Sprite[] rewardSprites = [];
    /// <summary>The pictures drawn the first time a day's reward is shown (the first launch shows none).</summary>
    [JsonIgnore] public Prismfall.Framework.MadeWhenAsked<Sprite[]>? rewardSpritesWhenAsked;
    public DailyRewardInfo[] defaultRewardInfo = [];

    /// <summary>The calendar in use.</summary>
    [JsonIgnore] public DailyRewardInfo[] RewardInfos = [];

    public int MinLevelIndexForShowing => FirebaseManager.GetRemoteSettingsInt(minLevelIndexForShowingKey);

    /// <summary>The remote calendar, its parts joined; the default one when the text is not a calendar.</summary>
    public void LoadRemoteInfos()
    {
        var text = new System.Text.StringBuilder();
        foreach (var key in remotePartKeys ?? [])
            if (!string.IsNullOrEmpty(key)) text.Append(FirebaseManager.GetRemoteSettingsString(key));
        var infos = text.Length == 0 ? null : JsonConvert.DeserializeObject<DailyRewardInfo[]>(text.ToString());
        if (infos is null)
        {
            CustomDebug.LogWarning("The daily gift calendar from the remote settings is not readable; the built-in one is used");
            RewardInfos = defaultRewardInfo ?? [];
            return;
        }
        RewardInfos = infos;
    }

    /// <summary>The picture for a day's reward: larger rewards take later pictures; none without pictures.</summary>
    public Sprite? GetRewardSprite(int rewardValue)
    {
        if (rewardSprites.Length == 0 && rewardSpritesWhenAsked?.Value is { } drawn) rewardSprites = drawn;
        if (rewardSprites is not { Length: > 0 }) return null;
        int max = int.MinValue, min = int.MaxValue;
        foreach (var info in RewardInfos ?? [])
        {
            if (info is null) continue;
            int value = info.RewardValue;
            max = Math.Max(max, value);
            min = Math.Min(min, value);
        }
        if (max < min) max = min = 0;
        float t = rewardValue <= min ? 0f : (float)((double)rewardValue - min - 1) / (float)((double)max - min + 1);
        // A reward above the calendar's largest takes the last picture rather than one past the end.
        int index = (int)(t * rewardSprites.Length);
        return rewardSprites[Math.Clamp(index, 0, rewardSprites.Length - 1)];
    }
}
