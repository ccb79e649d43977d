/*
 * Takes a loaded bomb away from the catapult, by destroying its object or by deinitialising it,
 * and follows the level until it has reloaded and can shoot. The bomb pool and the shot counter
 * are compared across the loss, since a bomb that was never shot must not be charged to the
 * player.
 */
using Prismfall.Game.Tests.Bombs;
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Controls;

/// <summary>A held bomb taken by anything but a shot leaves neither the catapult nor the level stuck.</summary>
public sealed class CatapultLostBombTests : IDisposable
{
    private readonly LevelWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCatapultDropsALostBombAndTheSameBombIsLoadedAgain(bool destroyed)
    {
        world.Level.RunNextLevel(LevelWorld.Settings(reds: 3));
        world.Level.StartLevel();
        world.StepUntilLoaded();
        var catapult = world.Level.Catapult!;
        Assert.True(world.App.Host.StepUntil(() => catapult.IsCatapultActive, 600));
        var held = catapult.AttachedBomb!;
        // Read while the first bomb is held, so the later comparison shows that reloading after a
        // loss costs nothing.
        int pool = world.Level.AvailableBombsCount;

        if (destroyed) EngineObject.Destroy(held.GameObject);
        else held.Deinitialize();
        // One step is enough for the catapult to notice the loss and clear both the reference and
        // the flag.
        world.Step();
        Assert.Null(catapult.AttachedBomb);
        Assert.False(catapult.IsBombAttach);

        Assert.True(world.App.Host.StepUntil(() => catapult.IsCatapultActive && catapult.AttachedBomb is { IsInitialized: true }, 600), "the catapult never loaded again");
        Assert.Equal(BombType.Red, catapult.AttachedBomb!.BombType);
        // The lost bomb was never shot: the pool still has it.
        Assert.Equal(pool, world.Level.AvailableBombsCount);
        Assert.Equal(0, world.Level.CatapultShotsCount);
        catapult.Shot(new Vector2(0f, 1200f));
        Assert.Equal(1, world.Level.CatapultShotsCount);
    }
}
