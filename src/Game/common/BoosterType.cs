namespace Prismfall.Common;

/// <summary>What a bubble holds; stored in level data.</summary>
public enum BoosterType
{
    None = 0,
    RedBomb = 1,
    GreenBomb = 2,
    BlueBomb = 3,
    VioletBomb = 4,
    Gem = 5,
    PremiumBomb = 6,
}
