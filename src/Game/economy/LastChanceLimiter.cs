using Prismfall.Framework;

namespace Prismfall.Economy;

/// <summary>The stored cooldowns of the last-chance offer, after a taken and after a declined one.</summary>
public sealed class LastChanceLimiter
{
    public const string LastAcceptTimeKey = "last_chance_last_accept_time";
    public const string LastRejectTimeKey = "last_chance_last_reject_time";
    public const string CooldownAcceptKey = "Last_Chance_Cooldown_Accept";
    public const string CooldownRejectKey = "Last_Chance_Cooldown_Reject";

    public DateTime LastAcceptTime => CustomPlayerPrefs.GetDateTime(LastAcceptTimeKey, DateTime.MinValue);

    public DateTime LastRejectTime => CustomPlayerPrefs.GetDateTime(LastRejectTimeKey, DateTime.MinValue);

    public void SetLastAcceptTime() => CustomPlayerPrefs.SetDateTime(LastAcceptTimeKey, DeviceClock.UtcNow, false);

    public void SetLastRejectTime() => CustomPlayerPrefs.SetDateTime(LastRejectTimeKey, DeviceClock.UtcNow, false);

    /// <summary>
    /// Both cooldowns have passed. The distance is taken either way (an absolute value), so a clock set back still
    /// lets the cooldown pass.
    /// </summary>
    public bool CanPropose
    {
        get
        {
            var now = DeviceClock.UtcNow;
            return Math.Abs((now - LastAcceptTime).TotalSeconds) > FirebaseManager.GetRemoteSettingsFloat(CooldownAcceptKey)
                && Math.Abs((now - LastRejectTime).TotalSeconds) > FirebaseManager.GetRemoteSettingsFloat(CooldownRejectKey);
        }
    }
}
