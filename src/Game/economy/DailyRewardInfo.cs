using System.Globalization;

namespace Prismfall.Economy;

/// <summary>One day of the gift calendar: its kind and the amount as decimal text.</summary>
[Serializable]
public sealed class DailyRewardInfo
{
    public DailyRewardType type;
    public string reward = string.Empty;

    /// <summary>The amount; the calendar comes from remote text, so anything but a whole number counts as 0.</summary>
    public int RewardValue => int.TryParse(reward, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
