/*
 * Drives the tutorial manager by calling its level-start, bomb-attached and level-end handlers
 * directly, then checks which tutorials are in its active list. The constructor adds a hint
 * template and the bomb and level mappings to what TutorialWorld has set up, so a test only picks
 * a level with StartLevel and loads bombs. The level index is held by the ProgressManager
 * singleton, and both the tutorial that starts and the answer to whether one is completed follow
 * it. A removed tutorial leaves the list at once, but its object is checked for being gone only
 * after a host step.
 */
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Economy;
using Prismfall.Engine;
using Prismfall.Game.Tests.Platform;

namespace Prismfall.Game.Tests.Controls;

public sealed class TutorialManagerTests : IDisposable
{
    private readonly TutorialWorld t = new();

    public TutorialManagerTests()
    {
        // A plain Tutorial, so each loaded bomb brings a new copy; the reuse test swaps in a
        // HintTutorial, whose one copy is kept.
        var hint = GameObject.CreateTemplate("TestHint");
        hint.AddComponent<Tutorial>();
        t.Manager.tutorialsByType.Add(new TutorialByTutorialType { tutorialType = TutorialType.Hint, tutorialPrefab = hint.GetComponent<Tutorial>() });
        t.Manager.tutorialTypeByBombType.Add(new TutorialTypeByBombType { BombType = BombType.Blue, tutorialType = TutorialType.BlueBomb });
        t.Manager.tutorialTypeByBombType.Add(new TutorialTypeByBombType { BombType = BombType.Green, tutorialType = TutorialType.TrioBomb });
        t.Manager.tutorialTypeByLevelIndex.Add(new TutorialTypeByLevelIndexContainer { levelIndex = 4, tutorialType = TutorialType.BlueBomb });
    }

    public void Dispose()
    {
        t.Dispose();
    }

    private TutorialManager M => t.Manager;

    private void StartLevel(int index)
    {
        // Set before the handler runs: the Level passed in is the same object for every index, so
        // only this value tells the levels apart.
        ProgressManager.Instance.LastPlayedLevelIndex = index;
        M.Level_OnLevelStarted(t.World.Level);
    }

    /// <summary>
    /// Builds a new array on each read, so keep it out of the stretches where allocated bytes are
    /// counted.
    /// </summary>
    private TutorialType[] Kinds => M.ActiveTutorials.Select(i => i.tutorialType).ToArray();

    [Fact]
    public void ALevelStartReplacesTheLivingTutorialAndAReplayedLevelStartsItsTutorialAgain()
    {
        StartLevel(0);
        var first = t.Active;
        Assert.Equal([TutorialType.SimpleShot], Kinds);
        StartLevel(0);
        Assert.Equal([TutorialType.SimpleShot], Kinds);
        Assert.NotSame(first, t.Active);
        t.World.Host.Step();
        Assert.False(first.IsAlive());
        // Having been started does not count as completed. Moving the index from 0 to 1 does, with
        // no call to TutorialComplete.
        Assert.False(M.IsTutorialCompleted(TutorialType.SimpleShot));
        ProgressManager.Instance.LastPlayedLevelIndex = 1;
        Assert.True(M.IsTutorialCompleted(TutorialType.SimpleShot));
    }

    /// <summary>
    /// The hint shows while the level index is below the limit: with "3", indices 1 and 2 show it
    /// and 3 does not, and "0" leaves no index below it.
    /// </summary>
    [Theory]
    [InlineData(1, "3", true)]
    [InlineData(2, "3", true)]
    [InlineData(3, "3", false)]
    [InlineData(1, "0", false)]
    public void TheHintShowsFromTheFirstLoadedBombBelowTheRemoteLimit(int level, string limit, bool shows)
    {
        RecordingAnalytics.Current.Remote[TutorialManager.HideHintAfterLevelIndexKey] = limit;
        StartLevel(level);
        Assert.Empty(Kinds);
        M.Catapult_OnBombAttached(BombType.Red);
        Assert.Equal(shows, M.IsTutorialActive(TutorialType.Hint));
        // The next bomb replaces the hint; the level's end removes it.
        var hint = t.Active;
        M.Catapult_OnBombAttached(BombType.Red);
        Assert.Equal(shows ? 1 : 0, Kinds.Length);
        // Without a hint both references are null, and NotSame would fail on two nulls.
        if (shows) Assert.NotSame(hint, t.Active);
        M.Level_OnLevelEnd();
        Assert.Empty(Kinds);
    }

    // The drag hint comes back at every loaded bomb of the early levels: the one copy is parked and started afresh.
    [Fact]
    public void AReusableHintIsParkedWhenItGoesAndStartedAfreshForTheNextBomb()
    {
        var reusable = GameObject.CreateTemplate("TestReusableHint");
        reusable.AddComponent<HintTutorial>();
        M.tutorialsByType.Clear();
        M.tutorialsByType.Add(new TutorialByTutorialType { tutorialType = TutorialType.Hint, tutorialPrefab = reusable.GetComponent<Tutorial>() });
        RecordingAnalytics.Current.Remote[TutorialManager.HideHintAfterLevelIndexKey] = "3";
        StartLevel(1);
        M.Catapult_OnBombAttached(BombType.Red);
        var first = t.Active!;
        // Its end comes at a shot, in play: parking it, the first time too, makes nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        first.TutorialComplete();
        // Read before the asserts, so that their own allocations are not counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Empty(Kinds);
        Assert.False(first.GameObject.ActiveSelf);
        // A pending destruction would take effect in this step, so being alive after it shows that
        // the copy was parked.
        t.World.Host.Step();
        Assert.True(first.IsAlive());

        M.Catapult_OnBombAttached(BombType.Red);
        Assert.Same(first, t.Active);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(first.IsCompleted);
        // Replaced by the next bomb's while it shows: parked again, not made twice, and given back without allocating.
        before = GC.GetAllocatedBytesForCurrentThread();
        M.Catapult_OnBombAttached(BombType.Red);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, t.Active);
        Assert.Equal(0, bytes);
        M.Level_OnLevelEnd();
        Assert.Empty(Kinds);
    }

    /// <summary>
    /// The level's end takes a hint away but leaves a scripted tutorial, which here leaves the list
    /// only through its own completion.
    /// </summary>
    [Fact]
    public void AScriptedTutorialBlocksTheHintAndOutlivesTheLevelsEndAndItsCompletionDestroysIt()
    {
        StartLevel(0);
        M.Catapult_OnBombAttached(BombType.Red);
        Assert.Equal([TutorialType.SimpleShot], Kinds);
        M.Level_OnLevelEnd();
        Assert.Equal([TutorialType.SimpleShot], Kinds);
        var tutorial = t.Active!;
        tutorial.TutorialComplete();
        Assert.Empty(Kinds);
        t.World.Host.Step();
        Assert.False(tutorial.IsAlive());
    }

    [Fact]
    public void BombTutorialsCountAsDoneOnceALaterLevelWasPlayedAndTheListIsKeptPerIndex()
    {
        ProgressManager.Instance.LastPlayedLevelIndex = 4;
        var list = M.CompletedTutorialBombs;
        // Green's tutorial has no level entry, so it counts as done; Blue's runs now.
        Assert.Equal([BombType.Red, BombType.Green, BombType.Violet, BombType.Premium], list);
        Assert.Equal([BombType.Blue], M.CurrentLevelTutorialBombs);
        Assert.Same(list, M.CompletedTutorialBombs);
        ProgressManager.Instance.LastPlayedLevelIndex = 5;
        // The list is updated in place: the reference taken at index 4 now holds Blue as well, so
        // a caller that keeps it sees it change.
        Assert.Same(list, M.CompletedTutorialBombs);
        Assert.Contains(BombType.Blue, list);
        Assert.Empty(M.CurrentLevelTutorialBombs);
    }
}
