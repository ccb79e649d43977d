namespace Prismfall.Field;

// A stand-in until its subsystem replaces it.

public enum AreaType
{
    None = 0,
    BombsCount = 1,
    AbilityArea = 2,
}
