using System.Globalization;
using Prismfall.Economy;
using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>A library of levels, each a settings asset referenced by resource path.</summary>
public class LevelLibrary
{
    [AssetReference] public List<LevelSettings?> levels = new();

    public bool IsHardLevel(int index)
    {
        if (levels is null || levels.Count == 0 || index < 0 || index >= levels.Count)
        {
            CustomDebug.LogWarning("Levels is null or empty or index out of range");
            return false;
        }
        return levels[index]?.difficultyType == DifficultyType.Hard;
    }
}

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

/// <summary>
/// The endless library: its levels are dealt in shuffled cycles; each new cycle leaves out the levels that closed the
/// previous one.
/// </summary>
public sealed class RandomLevelLibrary : LevelLibrary
{
    public const string GeneratedLevelsIndexPoolKey = "generated_levels_index_for_random";
    public const string PlayedLevelsCountPerCycleKey = "random_levels_played_counter";

    public int lastPlayedCountToExclude;

    public bool WasPoolGenerated => CustomPlayerPrefs.HasKey(GeneratedLevelsIndexPoolKey);

    public List<int>? GeneratedLevelsIndexPool
    {
        get => CustomPlayerPrefs.GetObjectValue<List<int>>(GeneratedLevelsIndexPoolKey);
        set => CustomPlayerPrefs.SetObjectValue(GeneratedLevelsIndexPoolKey, value, true);
    }

    public int PlayedLevelsCountPerCycle
    {
        get => CustomPlayerPrefs.GetInt(PlayedLevelsCountPerCycleKey, 0);
        set => CustomPlayerPrefs.SetInt(PlayedLevelsCountPerCycleKey, value, true);
    }

    public void IncrementPlayedLevelsCountPerCycle() => PlayedLevelsCountPerCycle++;

    public LevelSettings? NextAvailableLevelSettings
    {
        get
        {
            var pool = GeneratedLevelsIndexPool;
            if (!WasPoolGenerated || !IsPoolValid(pool) || PlayedLevelsCountPerCycle >= pool!.Count)
            {
                GenerateLevelsIndexOrder();
                pool = GeneratedLevelsIndexPool;
            }
            if (pool is null || pool.Count == 0)
            {
                CustomDebug.LogError("Pool is empty");
                return null;
            }
            int position = Math.Clamp(PlayedLevelsCountPerCycle, 0, pool.Count - 1);
            // The hard-level announcement and the rate-us offer read the level by this index.
            ProgressManager.Instance.LastPlayedLevelSettingsIndex = pool[position];
            return levels[pool[position]];
        }
    }

    /// <summary>
    /// A new cycle: every level in shuffled order, without the last ones dealt in the cycle before (at most all but
    /// one, so a cycle always deals a level).
    /// </summary>
    public void GenerateLevelsIndexOrder()
    {
        var previous = GeneratedLevelsIndexPool;
        var excluded = new HashSet<int>();
        if (IsPoolValid(previous) && previous!.Count > 0)
        {
            int exclude = Math.Clamp(lastPlayedCountToExclude, 0, Math.Min(previous.Count, levels.Count - 1));
            for (int i = previous.Count - exclude; i < previous.Count; i++) excluded.Add(previous[i]);
        }
        // A level whose file did not load is never dealt (a pool naming one would be dealt afresh at every lookup).
        var pool = new List<int>();
        for (int i = 0; i < levels.Count; i++)
            if (!excluded.Contains(i) && levels[i] is not null) pool.Add(i);
        Shuffle(pool);
        GeneratedLevelsIndexPool = pool;
        PlayedLevelsCountPerCycle = 0;
    }

    public void Shuffle(List<int> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // A stored pool from an older library may name levels that are gone.
    private bool IsPoolValid(List<int>? pool)
    {
        if (pool is null || pool.Count == 0) return false;
        foreach (var i in pool)
            if (i < 0 || i >= levels.Count || levels[i] is null) return false;
        return true;
    }
}

/// <summary>An asset that refreshes itself before use.</summary>
public interface ILoadable
{
    void Load();
}
