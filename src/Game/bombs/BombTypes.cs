namespace Prismfall.Bombs;

// The values are stored in level data and settings: the gaps are part of the format.
public enum BombType
{
    None = 0,
    Red = 1,
    Green = 2,
    SmallGreen = 3,
    Violet = 4,
    SmallViolet = 5,
    Blue = 6,
    Premium = 7,
    StaticSmallGreen = 23,
    PremiumSmallBomb = 25,
}

/// <summary>Where a bomb came from; a bomb keeps the value it was created with.</summary>
public enum BombComeInPlacement
{
    None = 0,
    Pool = 1,
    LastChance = 2,
    BuyBeforeLevel = 3,
    AccumulativeBonus = 4,
}

public enum BombEventType
{
    None = 0,
    Ricochet = 1,
    Explosion = 2,
}
