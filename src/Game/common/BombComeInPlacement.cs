namespace Prismfall.Common;

/// <summary>Where a bomb came from; a bomb keeps the value it was created with.</summary>
public enum BombComeInPlacement
{
    None = 0,
    Pool = 1,
    LastChance = 2,
    BuyBeforeLevel = 3,
    AccumulativeBonus = 4,
}
