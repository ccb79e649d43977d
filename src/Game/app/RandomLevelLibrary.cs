using Prismfall.Framework;

namespace Prismfall.App;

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
