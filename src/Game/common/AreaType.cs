namespace Prismfall.Common;

/// <summary>The kind of an area; bombs react only to <see cref="AbilityArea"/>. Stored in level data and templates.</summary>
public enum AreaType
{
    None = 0,
    BombsCount = 1,
    AbilityArea = 2,
}
