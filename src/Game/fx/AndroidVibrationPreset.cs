namespace Prismfall.Fx;

/// <summary>What one pulse type becomes on Android: how long, how strong, whether on the soft motor, or nothing.</summary>
[Serializable]
public struct AndroidVibrationPreset
{
    public VibrationType type;
    /// <summary>Milliseconds the motor runs.</summary>
    public long milliseconds;
    /// <summary>1..255.</summary>
    public int amplitude;
    public bool lowAmplitude;
    /// <summary>A disabled preset plays nothing.</summary>
    public bool disabled;

    public AndroidVibrationPreset(VibrationType type, long milliseconds, int amplitude, bool lowAmplitude, bool disabled)
    {
        this.type = type;
        this.milliseconds = milliseconds;
        this.amplitude = amplitude;
        this.lowAmplitude = lowAmplitude;
        this.disabled = disabled;
    }
}
