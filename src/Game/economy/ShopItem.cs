
namespace Prismfall.Economy;

/// <summary>An item of the gems screen: its kind and the identifier analytics reports.</summary>
[Serializable]
public class ShopItem : Asset
{
    public ShopItemType type;
    public string ProductID = string.Empty;

    public ShopItemType Type => type;
}
