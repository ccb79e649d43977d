using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Bombs;

public sealed class BombSparksAheadTests
{
    // A crowd of bouncing bombs hitting walls and the picture at once outran the authored few sparks and cloned more
    // (some 38 KB a copy) in the middle of play: the level parks a copy for each of its bombs that can be out. Each bomb
    // out may strike a wall while its burst on the picture still plays; the cutter keeps its speed, and pinned against
    // a held bomb or a sticky wall's cores it strikes again every frame or two.
    [Theory]
    [InlineData(BombType.Violet, "FxCollisionWallVioletBomb", 2 * Level.BombsOutAtOnce + Level.PinnedSparks)]
    [InlineData(BombType.Blue, "FxCollisionWallBlueBomb", 2 * Level.BombsOutAtOnce)]
    public void TheLevelParksSparksForEveryBombItCanHaveOutAndTheirPeakMakesNothing(BombType type, string sparks, int atLeast)
    {
        var queue = new LevelBombPool { firstBombType = type, bombsInfo = [new BombInfo(type, 10)] };
        using var world = new BombWorld(withRules: false, pool: queue);
        world.Catapult.State = CatapultState.Ready;
        Assert.True(world.Host.StepUntil(() => world.Level.IsMadeAhead, 1200), "the level never finished making ahead");
        int peak = world.Level.SparksAhead(sparks);
        Assert.True(peak >= atLeast, $"{peak} parked");

        long before = GC.GetAllocatedBytesForCurrentThread();
        ParticleSystemHandler? last = null;
        for (int i = 0; i < peak; i++) last = BombEffects.PlayInLevel(sparks, new Vector3(-400f + 10f * i, -600f, 0f), world.Level);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(last);
        Assert.Equal(0, made);
    }
}
