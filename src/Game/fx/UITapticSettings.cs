namespace Prismfall.Fx;

/// <summary>The vibrations of the interface: by the kind of button pressed, and by claimed star.</summary>
public class UITapticSettings
{
    public const string AssetPath = "Settings/UITapticSettings";

    [Serializable]
    public class PushVibrationSettingsContainer
    {
        public ButtonPushVibrationType pushType;
        public VibrationType vibrationType;
    }

    [Serializable]
    public class TapticByStarContainer
    {
        public int starNumber;
        public VibrationType vibrationType;
    }

    /// <summary>Authored for the other platform; not read.</summary>
    public List<PushVibrationSettingsContainer> pushVibrationSettingsIOS = new();
    /// <summary>Authored for the other platform; not read.</summary>
    public List<TapticByStarContainer> starClaimSettingsIOS = new();
    public List<PushVibrationSettingsContainer> pushVibrationSettingsAndroid = new();
    public List<TapticByStarContainer> starClaimSettingsAndroid = new();

    /// <summary>The first entry for that kind of button, else None.</summary>
    public VibrationType VibrationTypeByPushType(ButtonPushVibrationType pushType)
    {
        foreach (var entry in pushVibrationSettingsAndroid)
            if (entry is not null && entry.pushType == pushType) return entry.vibrationType;
        return VibrationType.None;
    }

    /// <summary>The first entry for that star, else None.</summary>
    public VibrationType StarClaimVibrationType(int starNumber)
    {
        foreach (var entry in starClaimSettingsAndroid)
            if (entry is not null && entry.starNumber == starNumber) return entry.vibrationType;
        return VibrationType.None;
    }
}
