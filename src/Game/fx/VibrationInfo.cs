namespace Prismfall.Fx;

/// <summary>A pulse and the seconds of game time during which no other pulse is accepted after it.</summary>
[Serializable]
public struct VibrationInfo
{
    public VibrationType vibrationType;
    /// <summary>Seconds of game time.</summary>
    public float cooldown;

    public VibrationInfo(VibrationType vibrationType, float cooldown)
    {
        this.vibrationType = vibrationType;
        this.cooldown = cooldown;
    }
}
