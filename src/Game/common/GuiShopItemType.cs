using System.Runtime.CompilerServices;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Framework.Assets;

namespace Prismfall.Common;

public enum GuiShopItemType
{
    None = 0,
    Gems = 1,
    FreeGems = 2,
}
