using Prismfall.Framework;

namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>The win-streak bonus; inactive until the economy exists.</summary>
public class AccumulativeBonusManager : SingletonMonoBehaviour<AccumulativeBonusManager>
{
    public bool isBonusActive;

    public bool IsBonusActive => isBonusActive;
    public int CurrentIterationValue => CustomPlayerPrefs.GetInt("accumulative_bonus_index", 0);
    public AccumulativeBonusSettings BonusSettings { get; } = new();

    /// <summary>Raised when the bonus can be offered; nothing raises it until the economy exists.</summary>
    public static event Action? OnBonusBecomeAvailable;

    public static void RaiseBonusBecomeAvailable() => OnBonusBecomeAvailable?.Invoke();

    /// <summary>The bonus's start popup is due (never until the economy exists, unless set).</summary>
    public bool IsStartPopupAvailable { get; set; }
    public bool IsProgressPopupAvailable { get; set; }

    public void MarkStartPopupShowed() => IsStartPopupAvailable = false;
    public void MarkProgressPopupShowed() => IsProgressPopupAvailable = false;
}
