using System.Globalization;
using Prismfall.Economy;
using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>
/// The main library: its levels play once, in an order that remote settings may rearrange. The remote order is
/// untrusted: anything that is not a list of valid indices into <see cref="levelsCache"/> gives way to the authored
/// default order.
/// </summary>
public sealed class SequentLevelLibrary : LevelLibrary, ILoadable
{
    public const string LevelsOrderJsonKey = "levels_order_json";

    public readonly string[] FirebaseRemoteLevelsOrdersKeys =
        ["LEVELS_ORDER_PART_0", "LEVELS_ORDER_PART_1", "LEVELS_ORDER_PART_2", "LEVELS_ORDER_PART_3"];

    public int maxLevelIndex;
    [AssetReference] public List<LevelSettings?> levelsCache = new();
    public string defaultLevelsOrderJson = string.Empty;

    public string LevelsOrderJson
    {
        get => CustomPlayerPrefs.GetString(LevelsOrderJsonKey, string.Empty);
        set => CustomPlayerPrefs.SetString(LevelsOrderJsonKey, value, true);
    }

    /// <summary>The stored order; none when it is not a valid order.</summary>
    public int[]? LevelsOrder => ParseOrder(LevelsOrderJson);

    public void Load()
    {
        var remote = string.Empty;
        foreach (var key in FirebaseRemoteLevelsOrdersKeys) remote += FirebaseManager.GetRemoteSettingsString(key);
        var chosen = ParseOrder(remote) is not null ? remote : defaultLevelsOrderJson;
        if (ParseOrder(chosen) is null)
        {
            // Even the authored order is unusable: play the cache as it stands rather than nothing.
            CustomDebug.LogError("Default levels order is not a valid order: " + defaultLevelsOrderJson);
            chosen = IdentityOrder();
        }
        if (LevelsOrderJson != chosen) LevelsOrderJson = chosen;
    }

    public LevelSettings? LevelAtIndex(int globalIndex)
    {
        // No entry to fall back to: answer nothing, as an empty endless pool does.
        if (levelsCache is null || levelsCache.Count == 0)
        {
            CustomDebug.LogError("The main level library has no levels");
            return null;
        }
        if (maxLevelIndex >= globalIndex) Load();
        if (maxLevelIndex < globalIndex) CustomDebug.LogError("Level index is higher than max available!");

        var order = LevelsOrder ?? ParseOrder(IdentityOrder())!;
        int listIndex;
        if (globalIndex >= 0 && globalIndex < order.Length) listIndex = order[globalIndex];
        else
        {
            CustomDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Wrong clamped index. Using default value ->[{0}]", globalIndex));
            listIndex = 0;
        }
        if (listIndex < 0 || listIndex >= levelsCache.Count)
        {
            CustomDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Wrong list level index ->[{0}] ", listIndex));
            listIndex = 0;
        }
        ProgressManager.Instance.LastPlayedLevelSettingsIndex = globalIndex;
        return levelsCache[listIndex];
    }

    /// <summary>A JSON array of indices, each inside the cache; anything else is none.</summary>
    public int[]? ParseOrder(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        int[]? order;
        try { order = System.Text.Json.JsonSerializer.Deserialize<int[]>(text); }
        catch (System.Text.Json.JsonException) { return null; }
        if (order is null || order.Length == 0) return null;
        foreach (var i in order)
            if (i < 0 || i >= levelsCache.Count) return null;
        return order;
    }

    private string IdentityOrder()
    {
        var parts = new string[Math.Max(1, levelsCache.Count)];
        for (int i = 0; i < parts.Length; i++) parts[i] = i.ToString(CultureInfo.InvariantCulture);
        return "[" + string.Join(",", parts) + "]";
    }
}
