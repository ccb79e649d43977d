/*
 * Separates gem items from free-gem items, with None as zero.
 */
namespace Prismfall.Common;

public enum GuiShopItemType
{
    None = 0,
    Gems = 1,
    FreeGems = 2,
}
