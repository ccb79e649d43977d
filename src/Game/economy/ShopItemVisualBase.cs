using Prismfall.UI.Localisation;

namespace Prismfall.Economy;

/// <summary>An item with a title (a localisation key whose text takes the amount).</summary>
[Serializable]
public class ShopItemVisualBase : ShopItem
{
    public string title = string.Empty;

    public string LocalizedTitle => LocalisationManager.Instance.LocalizedStringOrSource(title);
}
