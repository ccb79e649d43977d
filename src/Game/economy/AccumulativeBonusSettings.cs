namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public sealed class AccumulativeBonusSettings
{
    public List<BombInfo[]> rewards = new();

    public BombInfo[] GetRewardData(int iterationValue)
        => iterationValue <= 0 || iterationValue > rewards.Count ? Array.Empty<BombInfo>() : rewards[iterationValue - 1];
}
