namespace Prismfall.Economy;

/// <summary>The kinds of cell the gems screen can show (stored in item records and the screen's list).</summary>
public enum ShopItemType
{
    None = 0,
    FreeGems = 5,
}
