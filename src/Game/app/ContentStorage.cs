/*
 * Resolves an enum key to an asset and, for pooled entries, to a pool. LinkWrapperByType picks the
 * dictionary by the enum's type, LoadOriginalObjectFromLinkWrapper gets the asset through the
 * wrapper's link, and LoadObjectFromLinkWrapper narrows it to a GameObject and asks PoolManager
 * for its pool. A missing key, wrapper or link comes out as null. InitializePools does the pool
 * step ahead of time for entries with a pre-fill count.
 */
using System.Runtime.CompilerServices;
using Prismfall.Framework;
using Prismfall.UI.Popups;

namespace Prismfall.App;

/// <summary>The content registry: templates by enumeration key, with optional pools pre-filled at start.</summary>
public sealed class ContentStorage : SerializedScriptableSingleton<ContentStorage>
{
    public Dictionary<CustomPrefabType, AssetLinkWrapper> prefabs = new();
    public Dictionary<BombType, AssetLinkWrapper> bombPrefabs = new();
    public Dictionary<LevelType, AssetLinkWrapper> levels = new();
    public Dictionary<AnnouncerType, AssetLinkWrapper> guiAnnouncers = new();
    public Dictionary<PopupType, AssetLinkWrapper> guiPopups = new();
    public Dictionary<MaterialType, AssetLinkWrapper> materials = new();
    public Dictionary<GuiShopItemType, AssetLinkWrapper> guiShopItems = new();
    public Dictionary<BackgroundType, AssetLinkWrapper> backgrounds = new();

    public GameObject? PrefabByType<T>(T key) where T : struct, Enum => LoadObjectFromLinkWrapper(LinkWrapperByType(key));

    public object? OriginalObjectByType<T>(T key) where T : struct, Enum => LoadOriginalObjectFromLinkWrapper(LinkWrapperByType(key));

    public AssetLinkWrapper? LinkWrapperByType<T>(T key) where T : struct, Enum
    {
        // The key's bytes are reinterpreted as an int without boxing, so an enum over byte or long
        // is turned away here; it would be read past its end or cut in half.
        if (Unsafe.SizeOf<T>() != sizeof(int)) return null;
        int value = Unsafe.As<T, int>(ref key);
        var type = typeof(T);
        AssetLinkWrapper? wrapper = null;
        // An enum type outside this chain gives null, the same answer as an absent key, so a new
        // dictionary needs its own branch.
        if (type == typeof(CustomPrefabType)) prefabs.TryGetValue((CustomPrefabType)value, out wrapper);
        else if (type == typeof(BombType)) bombPrefabs.TryGetValue((BombType)value, out wrapper);
        else if (type == typeof(LevelType)) levels.TryGetValue((LevelType)value, out wrapper);
        else if (type == typeof(AnnouncerType)) guiAnnouncers.TryGetValue((AnnouncerType)value, out wrapper);
        else if (type == typeof(PopupType)) guiPopups.TryGetValue((PopupType)value, out wrapper);
        else if (type == typeof(MaterialType)) materials.TryGetValue((MaterialType)value, out wrapper);
        else if (type == typeof(GuiShopItemType)) guiShopItems.TryGetValue((GuiShopItemType)value, out wrapper);
        else if (type == typeof(BackgroundType)) backgrounds.TryGetValue((BackgroundType)value, out wrapper);
        return wrapper;
    }

    public GameObject? LoadObjectFromLinkWrapper(AssetLinkWrapper? wrapper)
    {
        // The pattern also fails for a null wrapper, which is why the wrapper can be dereferenced
        // below. Callers get the template itself, not a pooled instance.
        if (LoadOriginalObjectFromLinkWrapper(wrapper) is not GameObject template) return null;
        if (wrapper!.shouldUsePool) PoolManager.Instance.PoolForObject(template);
        return template;
    }

    public object? LoadOriginalObjectFromLinkWrapper(AssetLinkWrapper? wrapper) => wrapper?.link?.GetAsset();

    /// <summary>Makes the pools of the pooled entries and sets their pre-fill counts (bombs and backgrounds excluded).</summary>
    public void InitializePools()
    {
        PreparePools(prefabs);
        PreparePools(levels);
        PreparePools(guiAnnouncers);
        PreparePools(materials);
        PreparePools(guiShopItems);
        PreparePools(guiPopups);
    }

    private static void PreparePools<TKey>(Dictionary<TKey, AssetLinkWrapper> entries) where TKey : notnull
    {
        foreach (var (key, wrapper) in entries)
        {
            // Pooled entries with a count of zero or less are passed over; their pool is requested
            // in LoadObjectFromLinkWrapper instead.
            if (wrapper is null || !wrapper.shouldUsePool || wrapper.preInstantiateCount <= 0) continue;
            if (wrapper.link?.GetAsset() is not GameObject template)
            {
                CustomDebug.LogError("ContentStorage: no template for pooled entry " + key);
                continue;
            }
            PoolManager.Instance.PoolForObject(template).preInstantiateCount = wrapper.preInstantiateCount;
        }
    }
}
