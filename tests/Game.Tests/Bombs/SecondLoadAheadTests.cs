using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Bombs;

public sealed class SecondLoadAheadTests
{
    // A grant's landing loads the next bomb while the shot's own attach still waits; that attach makes the same type's
    // bomb and lets it go. With one of the type in the queue, the second was cloned with its looks in the middle of play
    // (50 KB). What is left is a second live bomb's room in its parts' shared lists, a hundred-odd bytes.
    [Fact]
    public void TheShotsAttachAfterAGrantHasLoadedClonesNoBomb()
    {
        const BombType type = BombType.Violet;
        var queue = new LevelBombPool { firstBombType = type, bombsInfo = [new BombInfo(type, 1), new BombInfo(BombType.Red, 10)] };
        using var world = new BombWorld(withRules: false, pool: queue);
        world.Catapult.State = CatapultState.Ready;
        Assert.True(world.Host.StepUntil(() => world.Level.IsMadeAhead, 1200), "the level never finished making ahead");
        if (!world.Catapult.IsBombAttach) world.Level.AttachBombToCatapult(type, default, false);
        var loaded = world.Catapult.AttachedBomb;
        Assert.Equal(type, loaded?.BombType);
        var pool = PoolManager.Instance.PoolForObject(ContentStorage.Instance!.PrefabByType(type)!);
        int copies = pool.MadeCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Level.AttachBombToCatapult(type, default, false);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(loaded, world.Catapult.AttachedBomb);
        Assert.Equal(copies, pool.MadeCount);
        Assert.True(made < 1024, $"{made} B");
    }
}
