/*
 * Follows stored progress through wins, developer jumps and damaged values. Progress lives in the
 * player preferences under keys built from each object's name, such as C1_star_index and
 * C1_complete, plus one key naming the active object. The library reads these on demand, so a test
 * can write a key or set a property and see the effect at once. A win moves the current star, or
 * on the last star completes the constellation and activates the next object. The app world is
 * created for each test case and disposed after it.
 */
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Game.Tests.App;
using Prismfall.Map;

namespace Prismfall.Game.Tests.Map;

/// <summary>The stored progress through the map: a 3-star and a 7-star constellation, then the black hole.</summary>
public sealed class MapProgressTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly ConstellationLibrary library = Library(3, 7);

    public void Dispose() => app.Dispose();

    /// <summary>Constellations "C0", "C1", ... of the given star counts, then "Hole".</summary>
    public static ConstellationLibrary Library(params int[] stars)
    {
        var library = new ConstellationLibrary();
        for (int i = 0; i < stars.Length; i++)
            library.playableObjects.Add(new ConstellationData { objectName = "C" + i, starsCount = stars[i] });
        library.playableObjects.Add(new BlackHoleData { objectName = "Hole" });
        return library;
    }

    /// <summary>
    /// Only valid for constellations: the cast throws on the last entry, which is the black hole.
    /// </summary>
    private ConstellationData C(int i) => (ConstellationData)library.playableObjects[i];

    /// <summary>
    /// The first object and star 0 are defaults worked out while reading. Reading must not write
    /// them, so the active key stays absent.
    /// </summary>
    [Fact]
    public void AFreshInstallPlaysTheFirstStarOfTheFirstConstellationAndStoresNothing()
    {
        Assert.Same(C(0), library.ActiveData);
        Assert.Equal(0, C(0).CurrentStarIndex);
        Assert.False(library.IsAnyComplete);
        Assert.False(CustomPlayerPrefs.HasKey(ConstellationLibrary.ActiveGalaxyObjectKey));
        Assert.Equal("<color=white>0 / 3</color>", C(0).LabelText);
    }

    [Fact]
    public void AWinMidConstellationMovesOnlyItsStar()
    {
        library.ActiveDataName = "C1";
        // Star index 2 is the third star. The win moves it to 3, so three of seven stars count as
        // done in the label.
        C(1).CurrentStarIndex = 2;

        library.FindNextConstellation();

        Assert.Equal(3, CustomPlayerPrefs.GetInt("C1_star_index"));
        Assert.Equal("<color=white>3 / 7</color>", C(1).LabelText);
        Assert.Same(C(1), library.ActiveData);
        Assert.False(CustomPlayerPrefs.HasKey("C1_complete"));
        Assert.False(library.IsAnyComplete);
    }

    /// <summary>
    /// The last index is 2 for C0 and 6 for C1. A win there sets the complete flag and leaves the
    /// index on that star, since one more would lie outside the figure.
    /// </summary>
    [Theory]
    [InlineData(0, "C1")]
    [InlineData(1, "Hole")]
    public void TheWinOnTheLastStarCompletesTheConstellationAndActivatesTheNextObject(int constellation, string next)
    {
        library.ActiveDataName = "C" + constellation;
        int last = C(constellation).StarsCount - 1;
        C(constellation).CurrentStarIndex = last;

        library.FindNextConstellation();

        Assert.True(CustomPlayerPrefs.GetBool("C" + constellation + "_complete"));
        Assert.Equal(last, C(constellation).CurrentStarIndex);
        Assert.Equal(next, CustomPlayerPrefs.GetString(ConstellationLibrary.ActiveGalaxyObjectKey));
        Assert.True(library.IsAnyComplete);
    }

    [Fact]
    public void WinsOnTheBlackHoleChangeNoKeyAndItsLabelCountsTheEndlessLevels()
    {
        library.ActiveDataName = "Hole";
        // Compares the set of key names before and after, which catches a star or complete key
        // created for the black hole.
        var before = StoredKeys();
        for (int i = 0; i < 5; i++) library.FindNextConstellation();
        Assert.Equal(before, StoredKeys());
        Assert.Equal("Hole", library.ActiveData!.Name);

        CustomPlayerPrefs.SetInt(Prismfall.App.ProgressManager.LastPlayedBlackHoleLibraryLevelIndexKey, 12, true);
        Assert.Equal("12", library.ActiveData.LabelText);
    }

    /// <summary>
    /// There is no object after this one, so completing it must leave the active name as it was.
    /// </summary>
    [Fact]
    public void ACompletedLastObjectStaysActive()
    {
        var only = new ConstellationLibrary { playableObjects = { new ConstellationData { objectName = "Solo", starsCount = 2 } } };
        only.ActiveDataName = "Solo";
        ((ConstellationData)only.playableObjects[0]).CurrentStarIndex = 1;
        only.FindNextConstellation();
        Assert.True(only.playableObjects[0].IsComplete);
        Assert.Equal("Solo", only.ActiveData!.Name);
    }

    /// <summary>
    /// Targets count stars across the whole library. C0 covers 0 to 2 and C1 covers 3 to 9, so
    /// target 9 is star 9 - 3 = 6. From 10 on the black hole is active; -1 marks these rows, which
    /// have no star to check.
    /// </summary>
    [Theory]
    [InlineData(0, "C0", 0)]
    [InlineData(2, "C0", 2)]
    [InlineData(3, "C1", 0)]
    [InlineData(9, "C1", 6)]
    [InlineData(10, "Hole", -1)]
    [InlineData(37, "Hole", -1)]
    public void TheDeveloperJumpMakesTheTargetStarCurrent(int target, string active, int star)
    {
        library.FindNextDebugConstellation(target);
        Assert.Equal(active, library.ActiveDataName);
        if (star >= 0) Assert.Equal(star, ((ConstellationData)library.ActiveData!).CurrentStarIndex);
        else Assert.False(CustomPlayerPrefs.HasKey("Hole_star_index"));
    }

    [Fact]
    public void TheDeveloperJumpToALevelLightsThatLevelsStar()
    {
        // The storage instance is shared, so the authored library is kept here and put back in the
        // finally block even if a check fails.
        var authored = Prismfall.App.DataStorage.Instance.constellationLibrary;
        Prismfall.App.DataStorage.Instance.constellationLibrary = library;
        try
        {
            // Level 4 (counted from 1) is the first star of the second constellation.
            Prismfall.App.ProgressManager.Instance.SavePassedDebugLevel(4);
            Assert.Equal(3, Prismfall.App.ProgressManager.Instance.LastPlayedLevelIndex);
            Assert.Same(C(1), library.ActiveData);
            Assert.Equal(0, C(1).CurrentStarIndex);
        }
        finally { Prismfall.App.DataStorage.Instance.constellationLibrary = authored; }
    }

    [Fact]
    public void AStaleStoredNameIsToldOnceAndTheFirstIncompleteObjectTakesOver()
    {
        // With C0 complete, the first incomplete object is C1, which tells this fallback apart
        // from simply taking the first entry.
        C(0).MarkComplete();
        CustomPlayerPrefs.SetString(ConstellationLibrary.ActiveGalaxyObjectKey, "Renamed", true);

        Assert.Same(C(1), library.ActiveData);
        // The first read replaces the unknown name with C1, so this second read finds a valid name
        // and adds no further warning.
        Assert.Same(C(1), library.ActiveData);
        Assert.Equal("C1", CustomPlayerPrefs.GetString(ConstellationLibrary.ActiveGalaxyObjectKey));
        Assert.Single(app.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Renamed' names no map object", StringComparison.Ordinal));
    }

    /// <summary>
    /// Indices are brought into range on reading. For seven stars the range is 0 to 6, so -4 reads
    /// as 0 and 99 as 6.
    /// </summary>
    [Theory]
    [InlineData(-4, 0)]
    [InlineData(99, 6)]
    public void AStoredStarOutsideTheFigureReadsAsTheNearestStar(int stored, int read)
    {
        CustomPlayerPrefs.SetInt("C1_star_index", stored, true);
        Assert.Equal(read, C(1).CurrentStarIndex);
    }

    /// <summary>
    /// With no objects to choose from, both a win and a jump must return without throwing or
    /// storing an active name.
    /// </summary>
    [Fact]
    public void AnEmptyLibraryHasNoActiveObjectAndAWinDoesNothing()
    {
        var empty = new ConstellationLibrary();
        Assert.Null(empty.ActiveData);
        empty.FindNextConstellation();
        empty.FindNextDebugConstellation(4);
        Assert.False(CustomPlayerPrefs.HasKey(ConstellationLibrary.ActiveGalaxyObjectKey));
    }

    private static List<string> StoredKeys()
    {
        // Sorts a copy in ordinal order, so two lists with the same keys compare equal whatever
        // order the store gives them in.
        var keys = new List<string>(SettingsStore.Shared.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }
}
