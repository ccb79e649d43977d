namespace Prismfall.Fx;

/// <summary>The look of a constellation's star effects.</summary>
public enum EffectType
{
    None = 0,
    SmallBlue = 1,
    SmallPink = 2,
    SmallYellow = 3,
    BigRed = 4,
    BigWhite = 5,
    BigYellow = 6,
    BigBlue = 7,
}
