using Prismfall.Game.Tests.Bombs;
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Game.Tests.Field;

/// <summary>
/// One field with an element of every kind, made from the real templates by their controllers as a level makes them,
/// and bombs flown into each, side by side: off a moving wall, onto a sticky strip, into a destructible wall until it
/// breaks, through a portal and across an ability area.
/// </summary>
public sealed class FieldElementsTourTests : IDisposable
{
    private readonly FieldElementsWorld world = new();

    public void Dispose() => world.Dispose();

    private BoxObstacleSettings Moving(Vector2 at, Vector2 by, float width)
    {
        var r = world.Box(ObstacleType.Wall, at, width, ObstacleContent.WallThickness);
        r.canMove = true;
        r.endOffset = r.offset + new Vector3(by, 0f);
        r.moveDuration = 1f;
        return r;
    }

    private SimpleBomb Fly(BombType type, Vector2 from, Vector2 velocity)
    {
        var bomb = world.Bombs.Create(type, new Vector3(from, 0f));
        bomb.MainRigidbody2D!.Velocity = velocity;
        return bomb;
    }

    [Fact]
    public void BombsBounceStickBreakPassAndArePoweredAcrossAFieldOfEveryKind()
    {
        var sticks = new List<SimpleBomb>();
        AnimatedBoxObstacle.OnBombHoldBegin += (b, _, _) => sticks.Add(b);
        var teleported = new List<SimpleBomb>();
        PortalRoot.OnBombTeleported += teleported.Add;
        var powered = new List<(SimpleBomb, AreaType)>();
        EnterTriggerBombComponent.OnEnterArea += (b, a) => powered.Add((b, a.AreaType));
        // The level's own start fills and clears the field first.
        world.StepSeconds(1f);

        world.Obstacles.CreateLevelObstacles(
        [
            Moving(new Vector2(-420f, 100f), new Vector2(0f, -300f), 160f),
            world.Box(ObstacleType.Sticky, new Vector2(-170f, 100f), 180f, ObstacleContent.StickyThickness),
            world.Box(ObstacleType.DestructibleSticky, new Vector2(90f, 100f), 200f, ObstacleContent.DestructibleThickness),
        ], false);
        world.Controllers.levelPortals.CreateLevelPortals(
        [
            new PortalsSettings
            {
                firstPortalOffset = new Vector3(400f, -300f, 0f) - world.MeshPosition, firstPortalRotationAngle = 0f,
                secondPortalOffset = new Vector3(400f, 500f, 0f) - world.MeshPosition, secondPortalRotationAngle = 180f,
            },
        ], false);
        world.Controllers.multiplyArea.AddAllAreaInfo(
            [new AreaInfo { areaType = AreaType.AbilityArea, size = 70f, countTurnsForDisappear = 3, offset = new Vector3(-420f, 500f, 0f) - world.MeshPosition }]);
        world.StepSeconds(1.2f);
        var destructible = (DestructibleStickyWall)world.Obstacles.ExistedObstacles[2];

        var bouncer = Fly(BombType.Red, new Vector2(-420f, -400f), new Vector2(0f, 700f));
        var sticker = Fly(BombType.Red, new Vector2(-170f, -400f), new Vector2(0f, 1200f));
        var breaker = Fly(BombType.Red, new Vector2(90f, -400f), new Vector2(0f, 1200f));
        var traveller = Fly(BombType.Red, new Vector2(505f, -300f), new Vector2(-900f, 0f));
        var powerUp = Fly(BombType.Blue, new Vector2(-250f, 500f), new Vector2(-900f, 0f));

        float fastestBack = 0f;
        for (int frame = 0; frame < 50; frame++)
        {
            world.Step();
            if (bouncer.IsAlive()) fastestBack = MathF.Max(fastestBack, -bouncer.Velocity.Y);
        }
        // Off the wall coming down at it: faster back than it came (a still wall would give about half).
        Assert.True(fastestBack > 700f, $"bounced back at {fastestBack}");
        Assert.Contains(sticker, sticks);
        Assert.True(sticker.IsGone() || sticker.Velocity == Vector2.Zero);
        Assert.Contains(traveller, teleported);
        Assert.Contains((powerUp, AreaType.AbilityArea), powered);

        // The bomb held by the destructible wall goes off after its rest and takes the blocks under it.
        Assert.True(world.Bombs.Host.StepUntil(() => breaker.IsGone(), 200), "the held bomb went off");
        Assert.Contains(destructible.Colliders, c => !c.Enabled);
        Assert.Contains(destructible.physicsRoot!.Transform.Children, c => c.Name is "InnerMask" or "EdgeMask");
    }
}
