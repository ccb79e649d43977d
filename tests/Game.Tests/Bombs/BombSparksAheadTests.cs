using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Common;
using Prismfall.Controls;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Bombs;

public sealed class BombSparksAheadTests
{
    // A crowd of bouncing bombs hitting walls and the picture at once outran the authored few sparks and cloned more
    // (some 38 KB a copy) in the middle of play: the level parks a copy for each of its bombs that can be out. Each bomb
    // out may strike a wall while its burst on the picture still plays; the cutter keeps its speed, and pinned against
    // a held bomb or a sticky wall's cores it strikes again every frame or two, and so does any bomb a destructible
    // sticky wall holds (the red's authored 40 were outrun by one held red).
    [Theory]
    [InlineData(BombType.Violet, "FxCollisionWallVioletBomb", false, 2 * Level.BombsOutAtOnce + Level.PinnedSparks)]
    [InlineData(BombType.Blue, "FxCollisionWallBlueBomb", false, 2 * Level.BombsOutAtOnce)]
    [InlineData(BombType.Red, "FxCollisionWall", true, 40 + Level.PinnedSparks)]
    public void TheLevelParksSparksForEveryBombItCanHaveOutAndTheirPeakMakesNothing(BombType type, string sparks, bool holdingWall, int atLeast)
    {
        var queue = new LevelBombPool { firstBombType = type, bombsInfo = [new BombInfo(type, 10)] };
        List<BoxObstacleSettings>? walls = holdingWall
            ? [new BoxObstacleSettings { type = ObstacleType.DestructibleSticky, offset = new Vector3(0f, 300f, 0f), width = 300f, height = 40f }]
            : null;
        using var world = new BombWorld(withRules: false, pool: queue, walls: walls);
        world.Catapult.State = CatapultState.Ready;
        Assert.True(world.Host.StepUntil(() => world.Level.IsMadeAhead, 1200), "the level never finished making ahead");
        int peak = ParticleSystemManager.Instance.ParkedCopies(sparks);
        Assert.True(peak >= atLeast, $"{peak} parked");

        long before = GC.GetAllocatedBytesForCurrentThread();
        ParticleSystemHandler? last = null;
        for (int i = 0; i < peak; i++) last = BombEffects.PlayInLevel(sparks, new Vector3(-400f + 10f * i, -600f, 0f), world.Level);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(last);
        Assert.Equal(0, made);
    }
}
