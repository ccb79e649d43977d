using System.Runtime.CompilerServices;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Framework.Assets;
using Prismfall.UI;

namespace Prismfall.App;

public enum CustomPrefabType
{
    None = 0, TutorialFinger = 1, PreviewButton = 2, PreviewFrames = 3, NewLabel = 4, PremiumLabel = 5, VideoLabel = 6,
    SocialLabel = 7, DeleteArtwork = 8, GemsLabel = 9, ButtonWaiter = 10, PopupMessage = 11, NoWorksMessage = 12,
    PolygonGlare = 13, PolygonGlow = 14, Tutorial = 15, Announcer = 16, CategoryFrame = 17, CategoryCaption = 18,
    PackCaptionContainer = 19, BundleFrame = 20, GemsHint = 21, FloatingText = 22, Trail = 23, GoldenAimDot = 24,
}

public enum LevelType
{
    None = 0,
    Common = 1,
}

public enum AnnouncerType
{
    None = 0, YouGotIt = 1, SuperB = 2, Perfect = 3, Outstanding = 4, Excelent = 5, Wow = 6, Wonderful = 7,
    Delightful = 8, Impressive = 9, Splendid = 10, HardLevel = 11,
}

public enum MaterialType
{
    None = 0,
    Wireframe = 1,
    Puzzle = 2,
    MaskedBundle = 3,
}

public enum GuiShopItemType
{
    None = 0,
    Gems = 1,
    FreeGems = 2,
}

public enum BackgroundType
{
    None = 0,
    Violet = 1,
    Blue = 2,
    Green = 3,
}

/// <summary>A registry entry: a template by link, and whether its objects are pooled (with a pre-fill count).</summary>
[Serializable]
public sealed class AssetLinkWrapper
{
    public AssetLink? link;
    public bool shouldUsePool;
    public int preInstantiateCount;

    public AssetLinkWrapper() { }

    public AssetLinkWrapper(AssetLink link, bool shouldUsePool = false, int preInstantiateCount = 0)
    {
        this.link = link;
        this.shouldUsePool = shouldUsePool;
        this.preInstantiateCount = preInstantiateCount;
    }
}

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
        if (Unsafe.SizeOf<T>() != sizeof(int)) return null;
        int value = Unsafe.As<T, int>(ref key);
        var type = typeof(T);
        AssetLinkWrapper? wrapper = null;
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
