/*
 * Checks which level the player is given next and how progress is stored, repaired and read back.
 * Most tests put a small main or endless library into DataStorage, make wins with Win and look at
 * LevelsManager.CurrentLevelSettings: it follows the main order until all those levels are won,
 * then deals from the endless library's shuffled pool. The constructor keeps the libraries it
 * finds and Dispose puts them back, since the tests replace them. The second class checks the
 * authored level files, the defaults of a level and the camera size.
 */
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Economy;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Game.Tests.Platform;

namespace Prismfall.Game.Tests.App;

public sealed class LevelProgressTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly SequentLevelLibrary? savedMain;
    private readonly RandomLevelLibrary? savedEndless;

    public LevelProgressTests()
    {
        savedMain = DataStorage.Instance.sequentLibrary;
        savedEndless = DataStorage.Instance.randomLevelLibrary;
    }

    public void Dispose()
    {
        DataStorage.Instance.sequentLibrary = savedMain;
        DataStorage.Instance.randomLevelLibrary = savedEndless;
        app.Dispose();
    }

    private static ProgressManager Progress => ProgressManager.Instance;

    /// <summary>
    /// The background is set because a level left at None logs a warning when its background is
    /// read.
    /// </summary>
    private static LevelSettings Named(string name, DifficultyType difficulty = DifficultyType.Common)
        => new() { AssetName = name, difficultyType = difficulty, backgroundType = BackgroundType.Green };

    /// <summary>
    /// Levels(3, "m") gives m0, m1 and m2, so a level's name tells its index in the library.
    /// </summary>
    private static List<LevelSettings?> Levels(int n, string prefix)
    {
        var list = new List<LevelSettings?>();
        for (int i = 0; i < n; i++) list.Add(Named(prefix + i));
        return list;
    }

    /// <summary>
    /// Also installs the library, so callers may ignore the result. maxLevelIndex is the last
    /// index, 2 for three levels, and levels and levelsCache are one and the same list.
    /// </summary>
    private static SequentLevelLibrary MainLibrary(int count, string defaultOrder)
    {
        var levels = Levels(count, "m");
        var lib = new SequentLevelLibrary { maxLevelIndex = count - 1, levelsCache = levels, levels = levels, defaultLevelsOrderJson = defaultOrder };
        DataStorage.Instance.sequentLibrary = lib;
        return lib;
    }

    /// <summary>
    /// Installs the endless library as well. The exclude count says how many levels from the end of
    /// one cycle are kept out of the next.
    /// </summary>
    private static RandomLevelLibrary Endless(int count, int exclude)
    {
        var lib = new RandomLevelLibrary { levels = Levels(count, "e"), lastPlayedCountToExclude = exclude };
        DataStorage.Instance.randomLevelLibrary = lib;
        return lib;
    }

    /// <summary>
    /// The parts are numbered from 0, and the game joins them into one JSON array of library
    /// indices.
    /// </summary>
    private static void Remote(params string[] parts)
    {
        for (int i = 0; i < parts.Length; i++) RecordingAnalytics.Current.Remote["LEVELS_ORDER_PART_" + i] = parts[i];
    }

    // The picture rules' steps after a won level.
    private static void Win()
    {
        // The order matters: saving the pass first lets the check below see the win just made. The
        // win that closes the main stage therefore counts as an endless one too. The per-cycle
        // count goes up on main-stage wins as well, and is set back when a pool is dealt.
        Progress.SavePassedLevel();
        DataStorage.Instance.RandomLevelLibrary!.IncrementPlayedLevelsCountPerCycle();
        if (Progress.IsAllLibraryLevelsCompleted) Progress.IncrementBlackHoleLevelsPlayed();
    }

    /// <summary>
    /// Played and completed indices differ by one: 0 is the first level to play, while -1 says that
    /// none is completed.
    /// </summary>
    [Fact]
    public void AFreshInstallStartsAtTheFirstLevelWithNothingCompleted()
    {
        MainLibrary(3, "[0,1,2]");
        Assert.Equal(0, Progress.LastPlayedLevelIndex);
        Assert.Equal(-1, Progress.LastCompletedLevelIndex);
        Assert.Equal(0, Progress.LastPlayedLevelSettingsIndex);
        Assert.Equal(0, Progress.LastPlayedBlackHoleLibraryLevelIndex);
        Assert.Equal("none", Progress.LastPlayedLevelName);
        Assert.False(Progress.IsLastLevelCompleted);
        Assert.False(Progress.WasFreeLastChanceAccepted);
        Assert.False(Progress.IsAllLibraryLevelsCompleted);
        Assert.Equal("None", Progress.LastBankEnterPlacement);
        Assert.True(LevelsManager.Instance.IsOnGlobalMap);
        LevelsManager.Instance.IsFirstLevelInSession = false;
        Assert.False(LevelsManager.Instance.IsOnGlobalMap);
    }

    [Fact]
    public void ProgressSurvivesARestart()
    {
        MainLibrary(3, "[0,1,2]");
        Progress.SavePassedLevel();
        Progress.LastPlayedLevelName = "Heart";
        Progress.IsLastLevelCompleted = true;
        Progress.WasFreeLastChanceAccepted = true;
        // The end of a frame writes the settings to disk.
        app.Step();

        // Drops the store held in memory, so the values below have to come from the file.
        SettingsStore.ResetShared();
        Assert.Equal(1, Progress.LastPlayedLevelIndex);
        Assert.Equal(0, Progress.LastCompletedLevelIndex);
        Assert.Equal("Heart", Progress.LastPlayedLevelName);
        Assert.True(Progress.IsLastLevelCompleted);
        Assert.True(Progress.WasFreeLastChanceAccepted);
    }

    [Fact]
    public void ProgressIsOnDiskAsSoonAsTheWindowLosesFocus()
    {
        MainLibrary(3, "[0,1,2]");
        GameEntry.Boot(app.World);
        // Both managers must exist before the focus is lost, or the index could not be set and
        // saved through them.
        Assert.True(app.Host.StepUntil(() => ApplicationManager.InstanceIfExist is not null && ProgressManager.InstanceIfExist is not null, 200));
        Progress.LastPlayedLevelIndex = 7;
        // No frame end yet: only the pause can have written it.
        GameEntry.OnForegroundChanged(false);
        var file = Path.Combine(DataPaths.DataDirectory, "settings.json");
        Assert.Contains(ProgressManager.LastPlayedLevelIndexKey, File.ReadAllText(file));
        SettingsStore.ResetShared();
        Assert.Equal(7, Progress.LastPlayedLevelIndex);
    }

    [Fact]
    public void TheRemoteOrderIsJoinedFromItsFourParts()
    {
        var main = MainLibrary(3, "[0,1,2]");
        // The parts join to "[2,0,1]": the first level played is library entry 2 and the third is
        // entry 1.
        Remote("[2,", "0", ",1", "]");
        Assert.Same(main.levelsCache[2], main.LevelAtIndex(0));
        Assert.Same(main.levelsCache[1], main.LevelAtIndex(2));
        // This is the index in the library, 2, and not the place in the order, which is still 0.
        Assert.Equal(2, Progress.LastPlayedLevelSettingsIndex);
        Assert.Equal("[2,0,1]", CustomPlayerPrefs.GetString(SequentLevelLibrary.LevelsOrderJsonKey, ""));
    }

    /// <summary>
    /// Among the rows are broken JSON, an index past the last level (5 of three), a negative index,
    /// an object in place of an array and an array without entries. One bad index rejects the whole
    /// order, even when the others are good.
    /// </summary>
    [Theory]
    [InlineData("[1,0,", "x]")]
    [InlineData("[0,1,", "5]")]
    [InlineData("[-1,", "0]")]
    [InlineData("{\"a\":", "1}")]
    [InlineData("", "")]
    [InlineData("[", "]")]
    public void AnUnusableRemoteOrderFallsBackToTheAuthoredOne(string first, string second)
    {
        // The authored order differs from plain 0, 1, 2, so the fallback cannot be mistaken for
        // the library's own sequence.
        var main = MainLibrary(3, "[1,2,0]");
        Remote(first, second);
        Assert.Same(main.levelsCache[1], main.LevelAtIndex(0));
        Assert.Same(main.levelsCache[0], main.LevelAtIndex(2));
        Assert.Equal("[1,2,0]", main.LevelsOrderJson);
    }

    [Fact]
    public void AShortOrderGivesTheFirstLevelWithAMessage()
    {
        var main = MainLibrary(3, "[0,1,2]");
        // A valid order, so it is used, but it covers place 0 alone. Place 1 gets library entry 0
        // and a warning, not the authored order.
        Remote("[2]");
        Assert.Same(main.levelsCache[0], main.LevelAtIndex(1));
        Assert.True(app.Logged(LogLevel.Warning, "Wrong clamped index. Using default value ->[1]"));
    }

    [Fact]
    public void AfterTheLastMainLevelTheEndlessStageDealsFromAFreshPool()
    {
        var main = MainLibrary(3, "[0,1,2]");
        var endless = Endless(5, 2);
        var levels = LevelsManager.Instance;
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(main.levelsCache[i], levels.CurrentLevelSettings);
            Win();
        }
        Assert.Equal(3, Progress.LastPlayedLevelIndex);
        Assert.True(Progress.IsAllLibraryLevelsCompleted);
        // 1 and not 0, because the third main win was already counted for the endless stage.
        Assert.Equal(1, Progress.LastPlayedBlackHoleLibraryLevelIndex);

        // Reading the settings is what deals the pool, so it has to come before the pool is looked
        // at.
        var next = levels.CurrentLevelSettings;
        var pool = endless.GeneratedLevelsIndexPool!;
        // The first pool holds all five levels: with no cycle before it there is nothing to leave
        // out. The deal also sets the per-cycle count, raised to 3 by the main wins, back to 0.
        Assert.Equal(5, pool.Count);
        Assert.Equal(0, endless.PlayedLevelsCountPerCycle);
        Assert.Same(endless.levels[pool[0]], next);
        // A lost level replays the same entry.
        Assert.Same(next, levels.CurrentLevelSettings);
    }

    /// <summary>
    /// With five levels and two left out, the first pool has five entries and the later ones three.
    /// If a cycle ran 3, 0, 4, 1, 2, the next would be dealt from 0, 3 and 4, so that no level
    /// comes back straight after it was played.
    /// </summary>
    [Fact]
    public void EndlessCyclesLeaveOutTheLevelsThatClosedThePreviousCycle()
    {
        MainLibrary(1, "[0]");
        var endless = Endless(5, 2);
        Win();
        _ = LevelsManager.Instance.CurrentLevelSettings;
        for (int cycle = 0; cycle < 4; cycle++)
        {
            var pool = endless.GeneratedLevelsIndexPool!;
            Assert.Equal(cycle == 0 ? 5 : 3, pool.Count);
            Assert.Equal(pool.Count, pool.Distinct().Count());
            // Copied before the cycle is played, for comparison with the pool that replaces this
            // one.
            var lastTwo = pool.Skip(pool.Count - 2).ToArray();
            for (int k = 0; k < pool.Count; k++)
            {
                Assert.Same(endless.levels[pool[k]], LevelsManager.Instance.CurrentLevelSettings);
                Win();
            }
            // The pool is used up after the last win, and this read deals the next one.
            _ = LevelsManager.Instance.CurrentLevelSettings;
            var nextPool = endless.GeneratedLevelsIndexPool!;
            Assert.Empty(nextPool.Intersect(lastTwo));
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 40)]
    [InlineData(1, 3)]
    public void AnExclusionAsLargeAsTheLibraryStillLeavesALevel(int count, int exclude)
    {
        var endless = Endless(count, exclude);
        // The first deal has no earlier cycle to leave out, so it takes the later ones to put the
        // exclusion to work. Leaving out 40 of five levels would empty the pool, yet an entry must
        // remain.
        for (int cycle = 0; cycle < 3; cycle++)
        {
            endless.GenerateLevelsIndexOrder();
            Assert.NotEmpty(endless.GeneratedLevelsIndexPool!);
        }
        Assert.NotNull(endless.NextAvailableLevelSettings);
    }

    [Fact]
    public void AStoredPoolThatNoLongerFitsTheLibraryIsDealtAfresh()
    {
        var endless = Endless(3, 1);
        // Index 7 does not exist in a library of three, and with one level played it is the next
        // one due. The whole pool is dealt again and the count returns to 0, instead of the bad
        // entry being skipped.
        endless.GeneratedLevelsIndexPool = [0, 7, 1];
        endless.PlayedLevelsCountPerCycle = 1;
        Assert.NotNull(endless.NextAvailableLevelSettings);
        var pool = endless.GeneratedLevelsIndexPool!;
        Assert.All(pool, i => Assert.InRange(i, 0, 2));
        Assert.Equal(0, endless.PlayedLevelsCountPerCycle);
    }

    [Fact]
    public void AnEndlessCycleDealsOnlyTheLevelsWhoseFilesLoaded()
    {
        var endless = Endless(4, 0);
        endless.levels[0] = null;
        endless.levels[2] = null;
        var dealt = new HashSet<LevelSettings?>();
        // Two levels are left, so four draws run through two cycles. The set keeps each level
        // once, and a null dealt on the way would show up in it.
        for (int i = 0; i < 4; i++)
        {
            dealt.Add(endless.NextAvailableLevelSettings);
            endless.IncrementPlayedLevelsCountPerCycle();
        }
        // Sorted by name, e1 before e3, because the dealt order is random.
        Assert.Equal([endless.levels[1], endless.levels[3]], dealt.OrderBy(l => l!.AssetName));
    }

    [Fact]
    public void AnEmptyEndlessLibraryAnswersNothingWithAMessage()
    {
        var endless = Endless(0, 0);
        // An empty library gives null and a logged error, not an exception, so callers have to
        // expect null.
        Assert.Null(endless.NextAvailableLevelSettings);
        Assert.True(app.Logged(LogLevel.Error, "Pool is empty"));
    }

    [Fact]
    public void TheEndlessStageStoresTheDealtIndexSoHardnessNamesTheLevelPlayed()
    {
        MainLibrary(1, "[0]");
        var endless = Endless(5, 0);
        Win();
        // A stale index from the main stage must not be what the hardness test reads.
        Progress.LastPlayedLevelSettingsIndex = 0;
        // Set after Win, which raises the count. With the count at 0 the first entry is due,
        // library index 3, and that is the one marked hard.
        var pool = new List<int> { 3, 1, 4, 0, 2 };
        endless.GeneratedLevelsIndexPool = pool;
        endless.PlayedLevelsCountPerCycle = 0;
        endless.levels[3]!.difficultyType = DifficultyType.Hard;

        Assert.Same(endless.levels[3], LevelsManager.Instance.CurrentLevelSettings);
        Assert.Equal(3, Progress.LastPlayedLevelSettingsIndex);
        Assert.True(Progress.IsCurrentLevelHard);
    }

    [Fact]
    public void AMainLibraryWithoutLevelsAnswersNothingWithAMessage()
    {
        // The order is usable but there are no levels for it to point at.
        DataStorage.Instance.sequentLibrary = new SequentLevelLibrary { maxLevelIndex = 2, defaultLevelsOrderJson = "[0,1,2]" };
        Assert.Null(LevelsManager.Instance.CurrentLevelSettings);
        Assert.True(app.Logged(LogLevel.Error, "The main level library has no levels"));
    }

    /// <summary>
    /// The stage decides both where the name is stored and which bomb pool counts. After the win
    /// "Rocket" is read back through the property, while the main stage's key still holds "Heart",
    /// and the first bomb changes from red to blue.
    /// </summary>
    [Fact]
    public void TheEndlessStageKeepsTheMainStagesLastNameAndHandsOutTheSecondPool()
    {
        MainLibrary(1, "[0]");
        Endless(2, 0);
        var settings = new LevelSettings
        {
            bombPool = new LevelBombPool { firstBombType = BombType.Red },
            bombPoolForRandomLibrary = new LevelBombPool { firstBombType = BombType.Blue },
        };
        Progress.LastPlayedLevelName = "Heart";
        Assert.Equal(BombType.Red, settings.CurrentFirstBombType);
        Win();
        Progress.LastPlayedLevelName = "Rocket";
        Assert.Equal("Heart", CustomPlayerPrefs.GetString(ProgressManager.LastPlayedLevelNameKey, ""));
        Assert.Equal("Rocket", Progress.LastPlayedLevelName);
        Assert.Equal(BombType.Blue, settings.CurrentFirstBombType);
    }

    [Fact]
    public void HardnessIsAskedOfTheLibraryOfTheStage()
    {
        var main = MainLibrary(2, "[0,1]");
        main.levels[1]!.difficultyType = DifficultyType.Hard;
        Assert.False(Progress.IsLevelHard(0));
        Assert.True(Progress.IsLevelHard(1));
        // An index outside the library counts as not hard and is logged.
        Assert.False(Progress.IsLevelHard(9));
        Assert.True(app.Logged(LogLevel.Warning, "Levels is null or empty or index out of range"));
    }

    [Theory]
    [InlineData(ProgressManager.LastPlayedLevelIndexKey, -7, 0)]
    // Nothing completed is stored: the played index goes to the first level, not to the end of the range.
    [InlineData(ProgressManager.LastPlayedLevelIndexKey, int.MaxValue, 0)]
    [InlineData(ProgressManager.LastCompletedLevelIndexKey, -5, -1)]
    [InlineData(ProgressManager.LastCompletedLevelIndexKey, 9, 2)]
    [InlineData(ProgressManager.LastPlayedLevelSettingsIndexKey, -2, 0)]
    [InlineData(ProgressManager.LastPlayedBlackHoleLibraryLevelIndexKey, -1, 0)]
    [InlineData(RandomLevelLibrary.PlayedLevelsCountPerCycleKey, -3, 0)]
    public void AStoredIndexOutsideItsRangeIsBroughtIntoItAtStart(string key, int stored, int expected)
    {
        MainLibrary(12, "[0,1,2,3,4,5,6,7,8,9,10,11]");
        // The other rows need a good played index, since it bounds the completed one: with 3
        // stored, a completed 9 comes down to 2, the level before it.
        if (key != ProgressManager.LastPlayedLevelIndexKey) Prefs.SetInt(ProgressManager.LastPlayedLevelIndexKey, 3);
        Prefs.SetInt(key, stored);
        GameEntry.Boot(app.World);
        Assert.True(app.Host.StepUntil(() => ApplicationManager.InstanceIfExist is { IsStarted: true }, 60));

        // The unusual default makes a deleted key fail: the corrected value itself must be in the
        // store.
        Assert.Equal(expected, Prefs.GetInt(key, int.MinValue));
        // Exactly one warning has to name the key and the value it replaced.
        Assert.Single(app.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"\"{key}\" was {stored}", StringComparison.Ordinal));
    }

    // A player at level 4 (three levels won) whose played index is damaged stays at level 4.
    [Theory]
    [InlineData(-7, 3, 4, 3)]
    [InlineData(int.MaxValue, 3, 4, 3)]
    [InlineData(int.MinValue, -1, 0, -1)]
    [InlineData(-7, -9, 0, -1)]
    public void ADamagedPlayedIndexIsRepairedWithoutCostingAGoodCompletedIndex(int storedPlayed, int storedCompleted, int played, int completed)
    {
        MainLibrary(12, "[0,1,2,3,4,5,6,7,8,9,10,11]");
        Prefs.SetInt(ProgressManager.LastPlayedLevelIndexKey, storedPlayed);
        Prefs.SetInt(ProgressManager.LastCompletedLevelIndexKey, storedCompleted);
        // The played index is rebuilt as completed plus one: -7 with 3 completed gives 4. If the
        // completed index is out of range too, -9 becomes -1 and play starts at 0.
        Progress.BringStoredIndicesIntoRange();
        Assert.Equal(played, Progress.LastPlayedLevelIndex);
        Assert.Equal(completed, Progress.LastCompletedLevelIndex);
    }

    /// <summary>
    /// From the repaired index 0 one win leads to 1, the second level. Counted on from -7 it would
    /// still be negative.
    /// </summary>
    [Fact]
    public void AfterANegativeStoredIndexOneWinMovesOnToTheSecondLevel()
    {
        var main = MainLibrary(3, "[0,1,2]");
        Prefs.SetInt(ProgressManager.LastPlayedLevelIndexKey, -7);
        Progress.BringStoredIndicesIntoRange();
        Assert.Same(main.levelsCache[0], LevelsManager.Instance.CurrentLevelSettings);
        Win();
        Assert.Same(main.levelsCache[1], LevelsManager.Instance.CurrentLevelSettings);
    }

    /// <summary>
    /// The jump takes level numbers from 1: level 5 means index 4 to play and index 3 completed,
    /// and level 1 leaves nothing completed.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 0)]
    [InlineData(5, 3, 4)]
    public void TheDeveloperJumpSetsTheIndices(int level, int completed, int played)
    {
        Progress.SavePassedDebugLevel(level);
        Assert.Equal(completed, Progress.LastCompletedLevelIndex);
        Assert.Equal(played, Progress.LastPlayedLevelIndex);
    }

    /// <summary>
    /// Level numbers start at 1, so 0 names no level and must leave the progress as it was.
    /// </summary>
    [Fact]
    public void AJumpToLevelZeroDoesNothing()
    {
        LevelsManager.Instance.ChangeLevel(0);
        Assert.Equal(0, Progress.LastPlayedLevelIndex);
        Assert.False(Progress.IsLastLevelCompleted);
    }
}

/// <summary>
/// Uses the libraries as the game loads them from its files, where the class above puts in small
/// ones.
/// </summary>
public sealed class LevelSettingsTests : IDisposable
{
    private readonly AppWorld app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void TheAuthoredLibrariesReadTheLevelFiles()
    {
        var main = DataStorage.Instance.SequentLibrary!;
        int count = ContentSources.MainLevels.Count;
        Assert.Equal(count - 1, main.maxLevelIndex);
        Assert.Equal(count, main.levelsCache.Count);
        Assert.All(main.levelsCache, l => Assert.NotNull(l));
        // ParseOrder gives null for an order it cannot use, so this proves that the authored order
        // fits the library.
        Assert.NotNull(main.ParseOrder(main.defaultLevelsOrderJson));
        var names = main.levelsCache.Select(l => l!.LevelName).ToList();
        Assert.All(names, n => Assert.False(string.IsNullOrEmpty(n)));
        Assert.Equal(count, names.Distinct().Count());
        foreach (var level in main.levelsCache)
        {
            Assert.NotEqual(BackgroundType.None, level!.backgroundType);
            Assert.NotEmpty(level.bombPool!.bombsInfo);
            Assert.Equal(0.64f, level.levelFieldRelativePosition.Y, 3);
            Assert.StartsWith("Levels/Level_", level.AssetName);
        }
        var endless = DataStorage.Instance.RandomLevelLibrary!;
        Assert.NotEmpty(endless.levels);
        Assert.All(endless.levels, l => Assert.NotNull(l));
        // At least one level has to remain after the exclusion, so the count must be below the
        // number of levels.
        Assert.InRange(endless.lastPlayedCountToExclude, 0, endless.levels.Count - 1);
    }

    [Fact]
    public void ALevelWithoutAuthoringHasTheDefaults()
    {
        var level = new LevelSettings();
        Assert.Equal(1f, level.meshScale);
        Assert.Equal(DifficultyType.Common, level.difficultyType);
        Assert.Equal(new System.Numerics.Vector2(1f, 1f), level.levelFieldRelativePosition);
    }

    /// <summary>
    /// The field stays at None; it is the BackgroundType property that answers Blue and logs the
    /// asset name.
    /// </summary>
    [Fact]
    public void ANoneBackgroundReadsAsBlueWithAMessage()
    {
        var level = new LevelSettings { AssetName = "Levels/Level_99" };
        Assert.Equal(BackgroundType.Blue, level.BackgroundType);
        Assert.True(app.Logged(LogLevel.Warning, "Background type None for Levels/Level_99."));
    }

    /// <summary>
    /// The size is half the visible height, the larger of two needs. The width needs refWidth * h /
    /// w / 2, the field (levelHeight + drag + extra) / 2. At 1080 x 2340 the width asks for 1170
    /// and the field for 960, so 1170 wins. At 1536 x 2048 the width asks for 720 and the field for
    /// (1600 + 320 + 200) / 2 = 1060.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 10, 20, 2, 0, 11)]
    [InlineData(1920, 1080, 10, 20, 2, 0, 11)]
    [InlineData(1080, 1920, 1080, 1600, 320, 0, 960)]
    [InlineData(1080, 2340, 1080, 1600, 320, 0, 1170)]
    [InlineData(1080, 2400, 1080, 1600, 320, 0, 1200)]
    [InlineData(1536, 2048, 1080, 1600, 320, 200, 1060)]
    public void TheCameraFitsTheWidthOrTheFieldWhicheverNeedsMore(int w, int h, float refWidth, float levelHeight, float drag, float extra, float size)
        => Assert.Equal(size, CameraSizeController.CameraSize(refWidth, w, h, levelHeight, drag, extra), 2);

    /// <summary>
    /// One call has to size all cameras in the list, not just the first.
    /// </summary>
    [Fact]
    public void ResizingSetsEveryCameraOfTheController()
    {
        var go = new GameObject("Sizer");
        var sizer = go.AddComponent<CameraSizeController>();
        var a = new GameObject("A").AddComponent<Camera>();
        var b = new GameObject("B").AddComponent<Camera>();
        sizer.mainCameras.AddRange([a, b]);
        sizer.ResizeCamera();
        Assert.Equal(960f, a.OrthographicSize, 2);
        Assert.Equal(960f, b.OrthographicSize, 2);
    }
}
