namespace Prismfall.Common;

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

