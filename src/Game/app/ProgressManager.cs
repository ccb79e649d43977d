using Prismfall.Economy;
using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>
/// The player's progress through the levels: the stored indices, flags and the last level name, plus a few flags of
/// the run that the screens and the picture rules share. Every change is saved (coalesced to the end of the frame),
/// and the store is flushed when the game goes to the background or quits.
/// </summary>
public sealed class ProgressManager : SingletonMonoBehaviour<ProgressManager>, IInitializable
{
    public const int NONEXISTENT_INDEX_VALUE = -1;
    public const string NONE_STRING = "none";

    /// <summary>More wins than a lifetime of play: a stored index beyond it is a damaged value, not progress.</summary>
    public const int MaxStoredLevelIndex = 1_000_000;

    public const string LastPlayedLevelIndexKey = "last_played_level_index_qmv";
    public const string LastCompletedLevelIndexKey = "last_completed_level_index_qmv";
    public const string LastPlayedLevelSettingsIndexKey = "last_played_level_settings_index_qmv";
    public const string LastPlayedBlackHoleLibraryLevelIndexKey = "last_played_black_hole_library_level_index_qmv";
    public const string IsLastLevelCompletedKey = "is_last_level_completed";
    public const string LastPlayedLevelNameKey = "last_played_level_name";
    public const string BlackHoleNameSuffix = "_bh";
    public const string WasFreeLastChanceAcceptedKey = "was_free_last_chance_accepted";

    public string LastBankEnterPlacement { get; set; } = "None";
    public LastChanceLimiter? LastChanceLimiter { get; private set; }
    public bool WasReplayTransition { get; set; }

    public int LastPlayedLevelIndex
    {
        get => CustomPlayerPrefs.GetInt(LastPlayedLevelIndexKey, 0);
        set => CustomPlayerPrefs.SetInt(LastPlayedLevelIndexKey, value, true);
    }

    public int LastCompletedLevelIndex
    {
        get => CustomPlayerPrefs.GetInt(LastCompletedLevelIndexKey, NONEXISTENT_INDEX_VALUE);
        set => CustomPlayerPrefs.SetInt(LastCompletedLevelIndexKey, value, true);
    }

    public int LastPlayedLevelSettingsIndex
    {
        get => CustomPlayerPrefs.GetInt(LastPlayedLevelSettingsIndexKey, 0);
        set => CustomPlayerPrefs.SetInt(LastPlayedLevelSettingsIndexKey, value, true);
    }

    public int LastPlayedBlackHoleLibraryLevelIndex
    {
        get => CustomPlayerPrefs.GetInt(LastPlayedBlackHoleLibraryLevelIndexKey, 0);
        set => CustomPlayerPrefs.SetInt(LastPlayedBlackHoleLibraryLevelIndexKey, value, true);
    }

    public bool IsLastLevelCompleted
    {
        get => CustomPlayerPrefs.GetBool(IsLastLevelCompletedKey, false);
        set => CustomPlayerPrefs.SetBool(IsLastLevelCompletedKey, value, true);
    }

    /// <summary>In the endless stage the name has its own key, so the main stage's last name stays.</summary>
    public string LastPlayedLevelName
    {
        get => CustomPlayerPrefs.GetString(LastPlayedLevelNameStageKey, NONE_STRING);
        set => CustomPlayerPrefs.SetString(LastPlayedLevelNameStageKey, value, true);
    }

    private string LastPlayedLevelNameStageKey => IsAllLibraryLevelsCompleted ? LastPlayedLevelNameKey + BlackHoleNameSuffix : LastPlayedLevelNameKey;

    public bool WasFreeLastChanceAccepted
    {
        get => CustomPlayerPrefs.GetBool(WasFreeLastChanceAcceptedKey, false);
        set => CustomPlayerPrefs.SetBool(WasFreeLastChanceAcceptedKey, value, true);
    }

    public static SequentLevelLibrary? MainLibrary => DataStorage.Instance.SequentLibrary;
    public static RandomLevelLibrary? EndlessLibrary => DataStorage.Instance.RandomLevelLibrary;

    public bool IsAllLibraryLevelsCompleted
    {
        get
        {
            var main = MainLibrary;
            return main is not null && LastPlayedLevelIndex > main.maxLevelIndex;
        }
    }

    public bool IsCurrentLevelHard => IsLevelHard(LastPlayedLevelSettingsIndex);

    public bool IsLevelHard(int index)
    {
        LevelLibrary? library = IsAllLibraryLevelsCompleted ? EndlessLibrary : MainLibrary;
        return library?.IsHardLevel(index) ?? false;
    }

    public bool IsMapTransitionAllowed => DataStorage.Instance.ConstellationLibrary.IsAnyComplete;

    public void Initialize()
    {
        LastChanceLimiter = new LastChanceLimiter();
        BringStoredIndicesIntoRange();
    }

    /// <summary>
    /// A damaged or hand-edited store can hold indices no play reaches (a played index of −7 would have the player win
    /// the first level seven times over before progress resumed). Each stored index outside its range is brought into
    /// it, with one line; an absent one keeps its default. Each is repaired on its own: a played index out of range is
    /// set just past a completed index that is still good, so a good completed index is never lost with it.
    /// </summary>
    public void BringStoredIndicesIntoRange()
    {
        int completed = CustomPlayerPrefs.GetInt(LastCompletedLevelIndexKey, NONEXISTENT_INDEX_VALUE);
        int storedPlayed = CustomPlayerPrefs.GetInt(LastPlayedLevelIndexKey, 0);
        bool completedInRange = completed >= NONEXISTENT_INDEX_VALUE && completed < MaxStoredLevelIndex;
        int played = storedPlayed is < 0 or > MaxStoredLevelIndex && completedInRange
            ? Replace(LastPlayedLevelIndexKey, storedPlayed, 0, MaxStoredLevelIndex, completed + 1)
            : BringIntoRange(LastPlayedLevelIndexKey, 0, 0, MaxStoredLevelIndex);
        BringIntoRange(LastCompletedLevelIndexKey, NONEXISTENT_INDEX_VALUE, NONEXISTENT_INDEX_VALUE, played - 1);
        BringIntoRange(LastPlayedLevelSettingsIndexKey, 0, 0, MaxStoredLevelIndex);
        BringIntoRange(LastPlayedBlackHoleLibraryLevelIndexKey, 0, 0, MaxStoredLevelIndex);
        BringIntoRange(RandomLevelLibrary.PlayedLevelsCountPerCycleKey, 0, 0, MaxStoredLevelIndex);
    }

    private static int BringIntoRange(string key, int defaultValue, int min, int max)
    {
        int stored = CustomPlayerPrefs.GetInt(key, defaultValue);
        int value = Math.Clamp(stored, min, max);
        return value == stored ? value : Replace(key, stored, min, max, value);
    }

    private static int Replace(string key, int stored, int min, int max, int value)
    {
        CustomDebug.LogWarning($"Stored \"{key}\" was {stored}, outside {min}..{max}; it is now {value}");
        CustomPlayerPrefs.SetInt(key, value, true);
        return value;
    }

    /// <summary>A won level: the index moves on and the map lights the next star.</summary>
    public void SavePassedLevel()
    {
        LastCompletedLevelIndex = LastPlayedLevelIndex;
        LastPlayedLevelIndex = LastPlayedLevelIndex + 1;
        DataStorage.Instance.ConstellationLibrary.FindNextConstellation();
    }

    public void IncrementBlackHoleLevelsPlayed() => LastPlayedBlackHoleLibraryLevelIndex = LastPlayedBlackHoleLibraryLevelIndex + 1;

    /// <summary>The developer jump to a level counted from 1.</summary>
    public void SavePassedDebugLevel(int level)
    {
        if (level - 2 >= NONEXISTENT_INDEX_VALUE) LastCompletedLevelIndex = level - 2;
        LastPlayedLevelIndex = LastCompletedLevelIndex + 1;
        // The map's position is the level now played (counted from 0), so its star is that level's.
        DataStorage.Instance.ConstellationLibrary.FindNextDebugConstellation(LastPlayedLevelIndex);
    }
    private readonly Subscriptions applicationEvents = new();


    protected override void OnEnable()
    {
        applicationEvents.Add(() => ApplicationManager.OnApplicationPaused += ApplicationPaused,
            () => ApplicationManager.OnApplicationPaused -= ApplicationPaused);
        applicationEvents.Add(() => ApplicationManager.OnApplicationUnload += Flush,
            () => ApplicationManager.OnApplicationUnload -= Flush);
    }

    protected override void OnDisable() => applicationEvents.Clear();

    private void ApplicationPaused(bool isPaused)
    {
        if (isPaused) Flush();
    }

    private static void Flush() => Engine.Storage.Prefs.Flush();
}
