using Prismfall.Framework;

namespace Prismfall.Economy;

/// <summary>The gems screen's item records by their type.</summary>
public class ShopManager : SingletonMonoBehaviour<ShopManager>
{
    /// <summary>The authored records, one per type; the first of a type wins.</summary>
    public List<ShopItem> items = new();

    private readonly Dictionary<ShopItemType, ShopItem> byType = new();
    private int indexedCount = -1;

    public ShopItem? ShopItemByType(ShopItemType type)
    {
        // The list is authored after the component wakes (templates, tests), so it is indexed on first use.
        if (indexedCount != items.Count) Index();
        if (byType.TryGetValue(type, out var item)) return item;
        CustomDebug.LogWarning("ShopManager does not contain item with type " + type);
        return null;
    }

    private void Index()
    {
        byType.Clear();
        foreach (var item in items)
            if (item is not null) byType.TryAdd(item.Type, item);
        indexedCount = items.Count;
    }
}
