using Prismfall.Bombs;

namespace Prismfall.Fx;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public sealed class BombsTapticSettings
{
    public VibrationInfo ChooseBombVibrationInfo(BombType bombType) => new();
    public VibrationInfo ApplyBoosterVibrationInfo(BombType bombType) => new();
    public VibrationInfo ChainExplodeVibrationInfo { get; } = new();
    public VibrationInfo AddedBoosterVibrationInfo { get; } = new();
    public VibrationInfo BoosterSpawnVibrationInfo { get; } = new();
    public VibrationInfo BoosterDestroyVibrationInfo { get; } = new();
}
