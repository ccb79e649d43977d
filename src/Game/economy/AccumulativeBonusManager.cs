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
}
