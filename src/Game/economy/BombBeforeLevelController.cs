namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>The pre-level bomb offer.</summary>
public sealed class BombBeforeLevelController
{
    public event Action<List<FreeBombInfo>>? OnShouldAddBoughtBombs;

    public int GeneratedPacks { get; private set; }

    public void GeneratePack() => GeneratedPacks++;

    public void ResetBoughtPerLevelBombs() { }

    internal void RaiseBought(List<FreeBombInfo> bought) => OnShouldAddBoughtBombs?.Invoke(bought);
}
