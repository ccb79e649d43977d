namespace Prismfall.Fx;

// The least of the vibrations until the effects, sound and haptics subsystem exists. The desktop has no vibration
// motor: a pulse that passes the switch and the cooldown is only remembered (tests read it) and felt nowhere.

public enum VibrationType
{
    None = 0,
    Standard = 1,
    Alert = 2,
    Peek = 10,
    Pop = 11,
    Cancel = 12,
    TryAgain = 13,
    Failed = 14,
    NotificationSuccess = 100,
    NotificationWarning = 101,
    NotificationError = 102,
    ImpactLight = 103,
    ImpactMedium = 104,
    ImpactHeavy = 105,
    Selection = 106,
}
