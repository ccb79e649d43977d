namespace Prismfall.Bombs;

/// <summary>How a bomb type turns the catapult's shot into its flight.</summary>
public enum BombShotKind
{
    /// <summary>Not shot: the bomb is placed where it plays.</summary>
    None = 0,
    /// <summary>The catapult's velocity as it is.</summary>
    Common = 1,
    /// <summary>The shot's direction at the type's own speed.</summary>
    Constant = 2,
}
