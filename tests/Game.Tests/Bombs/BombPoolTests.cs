/*
 * Checks the queue of bombs a level hands to the catapult, and that the authored settings and bomb
 * templates load. The pool tests need no world: they initialise a BombPool from authored counts
 * and a first bomb, then read the queue through BombPoolInfo or the NextAvailable properties.
 * Because the pool shuffles and inserts at random, those tests repeat many times and check what
 * must hold in each run. The settings tests do need a running app, which AppWorld sets up and
 * Dispose takes down.
 */
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Game.Tests.Framework;

namespace Prismfall.Game.Tests.Bombs;

public sealed class BombPoolTests
{
    private static List<BombInfo> Counts(params (BombType Type, int Count)[] entries)
    {
        var list = new List<BombInfo>();
        foreach (var (t, c) in entries) list.Add(new BombInfo(t, c));
        return list;
    }

    private static List<BombType> Types(BombPool pool) => pool.BombPoolInfo.bombsInfos.ConvertAll(e => e.bombType);

    [Fact]
    public void TheQueueIsBuiltShuffledFromTheAuthoredCountsWithTheFirstBombInFront()
    {
        var seen = new HashSet<string>();
        for (int run = 0; run < 60; run++)
        {
            var pool = new BombPool();
            // Two red, one green and one violet make four entries, and the blue first bomb comes
            // on top of them, which gives five.
            pool.Initialize(Counts((BombType.Red, 2), (BombType.Green, 1), (BombType.Violet, 1)), BombType.Blue);
            var types = Types(pool);
            Assert.Equal(5, types.Count);
            Assert.Equal(BombType.Blue, types[0]);
            Assert.Equal(BombType.Blue, pool.BombPoolInfo.firstBombType);
            // An authored count is spread out into single entries: two red bombs are two entries
            // of count 1, which is what lets the shuffle separate them.
            Assert.All(pool.BombPoolInfo.bombsInfos, e => Assert.True(e.count == 1 && e.comeInPlacement == BombComeInPlacement.Pool));
            var rest = types.GetRange(1, 4);
            Assert.Equal(2, rest.FindAll(t => t == BombType.Red).Count);
            // The two reds are interchangeable, so four bombs have 4! / 2! = 12 distinct orders.
            seen.Add(string.Join(",", rest));
        }
        // 12 orders are possible; a shuffle meets most of them in 60 builds.
        Assert.True(seen.Count >= 8, $"only {seen.Count} orders");
    }

    [Theory]
    [InlineData(BombType.None, BombType.Red, 2)]
    [InlineData(BombType.Green, BombType.Green, 1)]
    public void FirstBombAndEmptyPools(BombType first, BombType front, int count)
    {
        var pool = new BombPool();
        // Without a first bomb the front of the queue takes that role, so two reds stay two. With
        // a first bomb and no counts, that bomb alone makes the queue.
        pool.Initialize(first == BombType.None ? Counts((BombType.Red, 2)) : Counts(), first);
        Assert.Equal(count, pool.BombsCount);
        Assert.Equal(front, pool.NextAvailableBombType);
        Assert.Equal(front, pool.BombPoolInfo.firstBombType);
    }

    [Fact]
    public void AnEmptyPoolGivesOneRedBombWithALogLine()
    {
        using var log = new LogCapture(developer: true);
        var pool = new BombPool();
        // Zero and negative counts add no entries, so with no first bomb either the pool would be
        // empty and falls back to one red.
        pool.Initialize(Counts((BombType.Green, 0), (BombType.Red, -1)), BombType.None);
        Assert.Equal([BombType.Red], Types(pool));
        Assert.True(log.Has("Empty bomb pool"));
    }

    [Fact]
    public void EachShotDropsTheFrontUntilNoneIsLeft()
    {
        var pool = new BombPool();
        pool.Initialize(Counts((BombType.Red, 2)), BombType.Green);
        // Types builds a new list, so this copy keeps the full order while the pool shrinks.
        var order = Types(pool);
        for (int i = 0; i < order.Count; i++)
        {
            Assert.Equal(order[i], pool.NextAvailableBombType);
            pool.RemoveLastShootedBombsInfo();
        }
        Assert.Equal(0, pool.BombsCount);
        Assert.False(pool.IsAnyBombExists);
        Assert.Equal(BombType.None, pool.NextAvailableBombType);
        Assert.Equal(BombComeInPlacement.None, pool.NextAvailableBombPlacement);
        // Removing from an empty pool must neither throw nor push the count below zero.
        pool.RemoveLastShootedBombsInfo();
        Assert.Equal(0, pool.BombsCount);
    }

    [Fact]
    public void AddedBombsNeverTakeTheFirstTwoPlacesNorTheLast()
    {
        var one = new BombPool();
        one.Initialize(Counts(), BombType.Red);
        // With a single bomb queued there is no middle to insert into, so the added ones simply
        // follow it.
        one.AddBombs(new BombInfo(BombType.Blue, 3, BombComeInPlacement.LastChance));
        Assert.Equal([BombType.Red, BombType.Blue, BombType.Blue, BombType.Blue], Types(one));
        Assert.Equal(BombComeInPlacement.LastChance, one.BombPoolInfo.bombsInfos[1].comeInPlacement);

        for (int run = 0; run < 50; run++)
        {
            var pool = new BombPool();
            pool.Initialize(Counts((BombType.Red, 4)), BombType.Green);
            // The queue holds five entries, so the new one may go in at index 2, 3 or 4, which
            // leaves the old last entry at index 5. The entries are compared by reference because
            // several are red and their type alone would not show a swap.
            var head = pool.BombPoolInfo.bombsInfos.GetRange(0, 2);
            var last = pool.BombPoolInfo.bombsInfos[^1];
            pool.AddBombs(new BombInfo(BombType.Violet, 1));
            Assert.Same(head[0], pool.BombPoolInfo.bombsInfos[0]);
            Assert.Same(head[1], pool.BombPoolInfo.bombsInfos[1]);
            Assert.Same(last, pool.BombPoolInfo.bombsInfos[^1]);
        }

        var empty = new BombPool();
        empty.BombPoolInfo = new BombPoolInfo();
        // In an empty pool the added bomb becomes the front one and keeps the placement it came
        // with.
        empty.AddBombs(new BombInfo(BombType.Premium, 1, BombComeInPlacement.BuyBeforeLevel));
        Assert.Equal(BombType.Premium, empty.NextAvailableBombType);
        Assert.Equal(BombComeInPlacement.BuyBeforeLevel, empty.NextAvailableBombPlacement);
    }
}

public sealed class BombSettingsTests : IDisposable
{
    private readonly Prismfall.Game.Tests.App.AppWorld app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void TheAuthoredSettingsAndEveryBombTemplateLoad()
    {
        var storage = Prismfall.App.DataStorage.Instance;
        Assert.NotNull(storage.explosionSettings);
        Assert.Equal(BombWorldScale.ExplosionDelay, storage.explosionSettings!.explosionDelay);
        // If any link in this chain is missing the value is null, so the comparison fails instead
        // of throwing.
        Assert.Equal(0.25f, storage.ControllersSettings?.StoppedBombsControllerSettings?.scaleOutBombDuration);
        BombContent.Register();
        foreach (var row in BombContent.Rows)
        {
            var type = row.Type;
            // A missing template or component ends up as a null bomb, so the assertion below can
            // name the type that lacks it.
            var template = Prismfall.App.ContentStorage.Instance?.PrefabByType(type);
            var bomb = template?.GetComponent<SimpleBomb>();
            Assert.True(bomb is not null, "no template for " + type);
            Assert.Equal(type, bomb!.BombType);
            Assert.NotNull(bomb.radiusComponent);
            Assert.True(bomb.AffectedRadius > 0f);
        }
    }
}
