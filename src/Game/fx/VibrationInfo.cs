namespace Prismfall.Fx;

// The least of the vibrations until the effects, sound and haptics subsystem exists. The desktop has no vibration
// motor: a pulse that passes the switch and the cooldown is only remembered (tests read it) and felt nowhere.

[Serializable]
public sealed class VibrationInfo
{
    public VibrationType vibrationType;
    public float cooldown;
}
