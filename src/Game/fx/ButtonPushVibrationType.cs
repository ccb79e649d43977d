namespace Prismfall.Fx;

/// <summary>The kind of vibration a button asks for when it is pressed.</summary>
public enum ButtonPushVibrationType
{
    None = 0,
    SimpleVibtation = 1,
    LightVibration = 2,
    TapticSettingsButton = 3,
}
