/*
 * Flies a red bomb upwards at a wall and checks whether it passes, bounces or takes the wall away,
 * depending on the component added to it. The tests share one path: spawn the wall, create the
 * bomb below it, add the component, then let FlyUp set the speed and run the world. The component
 * has to be on the bomb before the flight, since the contact happens during it. Results are read
 * from the bomb's position and velocity, the physics ignore state of the two colliders and the
 * obstacle list.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Game.Tests.Field;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>The components by which a bomb passes through obstacles or takes them away.</summary>
public sealed class ObstacleContactTests : IDisposable
{
    private readonly FieldElementsWorld world = new();

    public void Dispose() => world.Dispose();

    private Obstacle WallAcross(float y) => world.Spawn(world.Box(ObstacleType.Wall, new Vector2(0f, y), 500f, 30f))[0];

    /// <summary>
    /// At 1000 units a second for 0.7 seconds, a bomb that nothing slows climbs about 700, from y
    /// -300 to near 400. That is well past walls at 0 or 100, so the height alone tells a pass from
    /// a bounce.
    /// </summary>
    private SimpleBomb FlyUp(SimpleBomb bomb)
    {
        bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 1000f);
        world.StepSeconds(0.7f);
        return bomb;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABombPassesThroughTheKindsItIgnoresFromItsStartAndBouncesOffTheRest(bool ignoresWalls)
    {
        var wall = WallAcross(0f);
        var bomb = world.Bombs.Create(BombType.Red, new Vector3(0f, -300f, 0f));
        BombWorld.AddComponent(bomb, new IgnoreObstacleComponent { ignoredTypes = ignoresWalls ? [ObstacleType.Wall] : [] });
        FlyUp(bomb);
        // The ignore state, the height beyond the wall and the upward speed must agree; an empty
        // list of kinds leaves all three false.
        Assert.Equal(ignoresWalls, Physics2D.GetIgnoreCollision(bomb.MainCollider!, wall.Collider2D!));
        Assert.Equal(ignoresWalls, bomb.Transform.Position.Y > 100f);
        Assert.Equal(ignoresWalls, bomb.Velocity.Y > 0f);
    }

    [Theory]
    [InlineData(AreaType.AbilityArea, true)]
    [InlineData(AreaType.BombsCount, false)]
    public void OnlyAnAbilityAreaLetsTheBombThroughTheKindsItIgnoresAndItsEndRestoresThem(AreaType area, bool passes)
    {
        // The area lies between the start at y -300 and the wall at y 100, so the bomb meets it
        // before the wall.
        BombWorld.AddArea(new Vector3(0f, -150f, 0f), area);
        var wall = WallAcross(100f);
        var bomb = world.Bombs.Create(BombType.Red, new Vector3(0f, -300f, 0f));
        BombWorld.AddComponent(bomb, new IgnoreObstacleOnPowerArea { ignoredTypes = [ObstacleType.Wall] });
        FlyUp(bomb);
        Assert.Equal(passes, bomb.Transform.Position.Y > 200f);
        Assert.Equal(passes, Physics2D.GetIgnoreCollision(bomb.MainCollider!, wall.Collider2D!));

        bomb.Deinitialize();
        // Read after the removal: the ignored pair must not outlast the bomb's stay in the field.
        Assert.False(Physics2D.GetIgnoreCollision(bomb.MainCollider!, wall.Collider2D!));
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void AnObstacleIsTakenOnlyByTheBombWhoseComponentIsPoweredAndListsItsKind(bool powered, bool listed, bool ownBomb)
    {
        var wall = WallAcross(0f);
        var bomb = world.Bombs.Create(BombType.Red, new Vector3(0f, -300f, 0f));
        // This bomb stands 300 to the side and is given no speed, so only the first one meets the
        // wall.
        var other = world.Bombs.Create(BombType.Red, new Vector3(300f, -600f, 0f));
        // Each case breaks exactly one of three conditions: power, a listed kind, or the component
        // being on the bomb that hits. None of them may take the wall.
        var damage = BombWorld.AddComponent(ownBomb ? bomb : other, new DamageObstaclePowerableComponent { damagedObstacleTypes = listed ? [ObstacleType.Wall] : [ObstacleType.Sticky] });
        if (powered) damage.EnterPowerAreaProcess();
        int taken = 0;
        DamageObstaclePowerableComponent.OnDamageObstacle += _ => taken++;
        FlyUp(bomb);
        Assert.Equal(0, taken);
        Assert.True(wall.IsAlive());
        Assert.Contains(wall, world.Obstacles.ExistedObstacles);
        Assert.True(bomb.Velocity.Y < 0f, "it bounced off the wall");
    }
}
