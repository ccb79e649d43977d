/*
 * Plays whole levels through LevelWorld to check what the catapult is left holding once play
 * stops. A level is brought up by RunNextLevel, StartLevel and StepUntilLoaded, in that order,
 * before its catapult is read; a shot then empties the holder. The two tests stop the level on
 * either side of the next attach: one before the new bomb arrives, the other with it already held.
 */
using Prismfall.Game.Tests.Bombs;
using System.Numerics;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Controls;

public sealed class CatapultFinaleTests : IDisposable
{
    private readonly LevelWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void APictureGoneRightAfterAShotLeavesTheCatapultHiddenAndEmptyThroughTheFinale()
    {
        world.Level.RunNextLevel(LevelWorld.Settings(reds: 3));
        world.Level.StartLevel();
        world.StepUntilLoaded();
        var catapult = world.Level.Catapult!;
        catapult.Shot(new Vector2(0f, 600f));
        // The picture is gone before the next bomb's attach delay has run out: the level stops its interactions.
        world.Level.StopAllInteractions(true);
        // The wait covers the attach delay, the show delay and the scale-in plus half a second, so
        // a reload still pending from the shot would have shown itself by now.
        world.StepSeconds(catapult.DelayBetweenBombsAttach + catapult.ShowHideSettings.showDelay + catapult.ShowHideSettings.showDuration + 0.5f);
        Assert.True(catapult.IsHided);
        Assert.False(catapult.GameObject.ActiveSelf);
        Assert.Null(catapult.AttachedBomb);
    }

    [Fact]
    public void ALevelsEndHidesTheCatapultEmptyAndTheNextLevelLoadsItAgain()
    {
        world.Level.RunNextLevel(LevelWorld.Settings(reds: 3));
        world.Level.StartLevel();
        world.StepUntilLoaded();
        var catapult = world.Level.Catapult!;
        var first = catapult.AttachedBomb!;
        catapult.Shot(new Vector2(0f, 600f));
        Assert.True(world.App.Host.StepUntil(() => catapult.AttachedBomb is not null, 120));
        var held = catapult.AttachedBomb!;
        first.BombStopped();
        // The last bomb is still in the holder when the level stops play: it is dropped with the field.
        world.Level.StopAllInteractions(false);
        world.Level.IsLevelEnded = true;
        world.Level.DestroyElements();
        world.StepSeconds(1f);
        Assert.True(held.IsGone());
        Assert.Null(catapult.AttachedBomb);
        Assert.False(catapult.IsBombAttach);
        Assert.False(catapult.GameObject.ActiveSelf);

        world.Level.RunNextLevel(LevelWorld.Settings(reds: 2));
        world.Level.StartLevel();
        world.StepUntilLoaded();
        // The variable still refers to the catapult of the ended level, so these checks prove that
        // the same object is shown and loaded again.
        Assert.NotNull(catapult.AttachedBomb);
        Assert.False(catapult.IsHided);
        Assert.True(world.App.Host.StepUntil(() => catapult.IsCatapultActive, 120));
    }
}
