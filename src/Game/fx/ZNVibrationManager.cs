using System.Globalization;
using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>
/// Turns a vibration type into an Android pulse and hands it to the support library's vibration service. The desktop
/// has neither, so the native call is its stand-in: a log line in developer builds.
/// </summary>
public static class ZNVibrationManager
{
    public const string METHOD_PLAY_VIBRATION = "ZNVibrationManagerPlayVibration";
    public const string VIBRATION_KEY = "Vibration";

    private static bool? isAnyVibrationAvailable;

    /// <summary>Every pulse as it leaves for the native side (tests listen here).</summary>
    internal static event Action<AndroidVibrationPreset>? PulseSent;

    /// <summary>Nothing to start.</summary>
    public static void Initialize() { }

    /// <summary>The native module's own switch, apart from the game's.</summary>
    public static bool IsVibrationEnabled
    {
        get => CustomPlayerPrefs.GetBool(VIBRATION_KEY, true);
        set => CustomPlayerPrefs.SetBool(VIBRATION_KEY, value, false);
    }

    public static bool IsAnyVibrationAvailable => isAnyVibrationAvailable ??= true;

    public static bool IsVibrationAvailable(VibrationType vibrationType) => false;

    public static void PlayVibration(VibrationType vibrationType)
    {
        if (!IsVibrationEnabled) return;
        var settings = ZNVibrationSettings.Instance;
        if (vibrationType == VibrationType.None || !settings.IsVibrationOn()) return;
        if (settings.GetAndroidVibrationPreset(vibrationType) is not { disabled: false } preset) return;
        CallNative(preset);
    }

    private static void CallNative(AndroidVibrationPreset preset)
    {
        // The line is written only with the developer's log: every bomb's stick pulses, so it is not made otherwise.
        if (CustomDebug.Enable)
            CustomDebug.Log(string.Create(CultureInfo.InvariantCulture,
                $"{METHOD_PLAY_VIBRATION}({preset.milliseconds}, {preset.amplitude}, {(preset.lowAmplitude ? "true" : "false")}) [{preset.type}]"));
        PulseSent?.Invoke(preset);
    }
}
