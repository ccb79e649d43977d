using Prismfall.Framework;

namespace Prismfall.Fx;

// The least of the vibrations until the effects, sound and haptics subsystem exists. The desktop has no vibration
// motor: a pulse that passes the switch and the cooldown is only remembered (tests read it) and felt nowhere.

/// <summary>Vibration by type, gated by the stored switch and a running cooldown; silent on the desktop.</summary>
public class VibrationManager : SingletonMonoBehaviour<VibrationManager>
{
    public const string IsTapticEnabledKey = "is_taptic_enabled";

    private float currentCooldown;

    public BombsTapticSettings BombTapticSettings { get; } = new();

    public static bool IsTapticEnabled
    {
        get => CustomPlayerPrefs.GetInt(IsTapticEnabledKey, 1) == 1;
        set => CustomPlayerPrefs.SetInt(IsTapticEnabledKey, value ? 1 : 0, false);
    }

    /// <summary>The last pulse that passed the switch and the cooldown, and how many did.</summary>
    public VibrationType LastPlayed { get; private set; }
    public int PlayedCount { get; private set; }

    public void PlayVibration(VibrationInfo? info)
    {
        if (info is null) return;
        PlayVibration(info.vibrationType, 0f, 0f, info.cooldown);
    }

    /// <summary>With time 0, one pulse of the type.</summary>
    public void PlayVibration(VibrationType vibrationType, float time, float delay, float cooldown)
    {
        if (!IsTapticEnabled || vibrationType == VibrationType.None || currentCooldown > 0f) return;
        LastPlayed = vibrationType;
        PlayedCount++;
        currentCooldown = cooldown;
    }

    protected override void Update()
    {
        if (currentCooldown > 0f) currentCooldown -= Prismfall.Engine.Time.UnscaledDeltaTime;
    }
}
