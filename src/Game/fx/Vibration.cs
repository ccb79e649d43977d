namespace Prismfall.Fx;

/// <summary>An authored vibration, one per platform; the game runs on Android, so that entry is the one read.</summary>
[Serializable]
public class Vibration
{
    public VibrationInfo vibrationIOS;
    public VibrationInfo vibrationAndroid;

    public VibrationInfo CurrentPlatformVibrationInfo => vibrationAndroid;
}
