using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>The Android pulse of every vibration type, and the module's master switch.</summary>
public class ZNVibrationSettings : ScriptableSingleton<ZNVibrationSettings>
{
    [NonSerialized] private Dictionary<VibrationType, AndroidVibrationPreset>? defaultAndroidPresets;

    /// <summary>Off: nothing is sent, whatever the player's switch.</summary>
    public bool isVibrationOn = true;

    /// <summary>One preset per type; an authored list replaces this one.</summary>
    public List<AndroidVibrationPreset> vibrationSettingsList =
    [
        new(VibrationType.Pop, 15, 10, true, false),
        new(VibrationType.Peek, 15, 10, true, false),
        new(VibrationType.NotificationError, 15, 20, true, false),
        new(VibrationType.NotificationSuccess, 15, 20, true, false),
        new(VibrationType.NotificationWarning, 15, 20, true, false),
        new(VibrationType.ImpactLight, 10, 25, true, false),
        new(VibrationType.ImpactMedium, 15, 100, false, false),
        new(VibrationType.ImpactHeavy, 35, 200, false, false),
        new(VibrationType.Selection, 15, 15, true, false),
        new(VibrationType.Failed, 150, 70, false, false),
        new(VibrationType.Cancel, 50, 70, false, false),
        new(VibrationType.TryAgain, 150, 50, false, false),
        new(VibrationType.Standard, 150, 50, false, false),
        new(VibrationType.Alert, 150, 50, false, false),
    ];

    public bool IsVibrationOn() => isVibrationOn;

    /// <summary>The presets by type, built from the list on first use.</summary>
    public Dictionary<VibrationType, AndroidVibrationPreset> DefaultAndroidPresets
    {
        get
        {
            if (defaultAndroidPresets is null) SetDefaultAndroidPresets();
            return defaultAndroidPresets!;
        }
    }

    /// <summary>Rebuilds the map from the list; a type listed twice keeps its first preset.</summary>
    public void SetDefaultAndroidPresets()
    {
        var map = new Dictionary<VibrationType, AndroidVibrationPreset>();
        foreach (var preset in vibrationSettingsList ?? new List<AndroidVibrationPreset>()) map.TryAdd(preset.type, preset);
        defaultAndroidPresets = map;
    }

    /// <summary>The preset of a type; null when the type has none (such a pulse plays nothing).</summary>
    public AndroidVibrationPreset? GetAndroidVibrationPreset(VibrationType type)
        => DefaultAndroidPresets.TryGetValue(type, out var preset) ? preset : null;
}
