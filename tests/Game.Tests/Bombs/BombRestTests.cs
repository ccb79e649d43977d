using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>Every bomb comes to rest somewhere, and the bomb in the catapult's holder is not in the field.</summary>
public sealed class BombRestTests : IDisposable
{
    // Where a shot that missed the picture ends: against a side wall just under the top one, its speed gone.
    private static readonly Vector3 TopCorner = new(-509f, 930f, 0f);

    private readonly BombWorld world = new();

    public void Dispose() => world.Dispose();

    public static TheoryData<BombType> EveryBombType()
    {
        var data = new TheoryData<BombType>();
        foreach (var type in Enum.GetValues<BombType>())
            if (type != BombType.None) data.Add(type);
        return data;
    }

    private int Stops(BombType type) => world.Events.FindAll(e => e == "stopped " + type).Count;

    [Theory]
    [MemberData(nameof(EveryBombType))]
    public void ABombThatLostItsSpeedInATopCornerRestsOnceAndKeepsNoTurnGoing(BombType type)
    {
        var bomb = world.Create(type, TopCorner);
        world.StepSeconds(BombWorldScale.RestTime + 0.5f);

        Assert.Equal(1, Stops(type));
        Assert.True(bomb.IsGone() || world.Stopped.IsStopped(bomb), $"{type} neither rests nor went off");
        // A type that goes off and splits keeps the turn going only until its split bombs have come to rest themselves.
        Assert.True(world.Host.StepUntil(() => world.Stopped.IsAllBombsStopped && !world.Explosions.IsExplode, 600),
            $"a resting {type} still keeps its turn going");
        world.StepSeconds(1f);
        Assert.Equal(1, Stops(type));
    }

    [Fact]
    public void TheRestCountsOnlyAfterTheWholeRestTimeSlowAndStartsAgainWhenTheBombSpeedsUp()
    {
        var bomb = world.Create(BombType.Red, TopCorner);
        world.StepSeconds(BombWorldScale.RestTime * 0.8f);
        Assert.Equal(0, Stops(BombType.Red));

        // Knocked along the top wall, well away from where it sat: the slow time so far no longer counts.
        bomb.MainRigidbody2D!.Velocity = new Vector2(1500f, 0f);
        world.Step(20);
        bomb.MainRigidbody2D.Velocity = Vector2.Zero;
        world.StepSeconds(BombWorldScale.RestTime * 0.8f);
        Assert.Equal(0, Stops(BombType.Red));

        world.StepSeconds(BombWorldScale.RestTime * 0.3f);
        Assert.Equal(1, Stops(BombType.Red));
    }

    // Kept moving every frame as the field would move it: creeping up the left wall (just over the rest speed),
    // wandering on at a fraction of a shot's speed, rattling round a small pocket at a shot's speed, flying on at half
    // the weakest shot, or round and round the field at a shot's speed, which only the longest flight ends.
    [Theory]
    [InlineData("straight", 24f, BombWorldScale.RestTime, BombWorldScale.WanderRestTime)]
    [InlineData("straight", 250f, BombWorldScale.RestTime, BombWorldScale.WanderRestTime)]
    [InlineData("circling", 900f, BombWorldScale.RestTime, BombWorldScale.WanderRestTime)]
    [InlineData("straight", 450f, BombWorldScale.LongestFlight, BombWorldScale.LongestFlight)]
    [InlineData("round the field", 1200f, BombWorldScale.LongestFlight, BombWorldScale.LongestFlight)]
    public void ABombThatCoversLittleGroundOrWandersOrFliesOnRestsWithinAFewSecondsWhateverItsSpeed(string how, float speed, float earliest, float latest)
    {
        // Circling round 120 units, far from either wall; round the field's lower part, 380 units, clear of the picture.
        float radius = how == "circling" ? 120f : 380f;
        var bomb = world.Create(BombType.Red, how switch
        {
            "straight" => new Vector3(-509f, -800f, 0f),
            "circling" => new Vector3(0f, -800f, 0f),
            _ => new Vector3(radius, -540f, 0f),
        });
        float t = 0f, up = 1f;
        const float dt = 1f / 60f;
        for (int frame = 0; frame < 60 * (BombWorldScale.LongestFlight + 1f) && world.Events.All(e => e != "stopped Red"); frame++, t += dt)
        {
            if (!bomb.IsAlive() || world.Stopped.IsStopped(bomb)) break;
            // Up and down the wall, turned back short of the top and bottom walls.
            float y = bomb.Transform.Position.Y;
            if (y > 800f) up = -1f;
            else if (y < -800f) up = 1f;
            bomb.MainRigidbody2D!.Velocity = how == "straight"
                ? new Vector2(0f, up * speed)
                : new Vector2(-MathF.Sin(speed / radius * t), MathF.Cos(speed / radius * t)) * speed;
            world.Step();
        }
        Assert.True(Stops(BombType.Red) == 1, $"after {t:F2} s at {bomb.Transform.Position}: {string.Join(", ", world.Events)}");
        Assert.InRange(t, earliest - 0.1f, latest + 0.5f);
    }

    [Fact]
    public void ABombInTheCatapultsHolderIsNeverStoppedQueuedOrSetOffByTheField()
    {
        var held = Hold(BombType.Red, BombWorld.CatapultPosition);

        held.BombStopped();
        world.Explosions.AddBombToExplosionQueue(held, 0f);
        Assert.Empty(world.Explosions.Queue);
        Assert.False(world.Stopped.IsStopped(held));
        Assert.True(world.Stopped.IsAllBombsStopped);

        // A resting bomb goes off beside it; it has no speed, for longer than a rest takes; it is pulled past the
        // bottom edge.
        var beside = world.Create(BombType.Red, BombWorld.CatapultPosition + new Vector3(40f, 0f, 0f));
        beside.BombStopped();
        world.Explosions.AddBombToExplosionQueue(beside, 0f);
        world.StepSeconds(BombWorldScale.RestTime + 0.5f);
        held.Transform.Position = new Vector3(0f, -960f - ExplosionsController.bombOffsetToDeinitialize - 30f, 0f);
        world.Step(2);

        Assert.Contains(beside, world.Exploded);
        Assert.True(held.IsAlive() && held.IsInitialized);
        Assert.DoesNotContain(held, world.Exploded);
        Assert.Equal(1, Stops(BombType.Red));
        Assert.Same(held, world.Catapult.AttachedBomb);
    }

    [Fact]
    public void AShotComingBackPassesTheHeldBombWithoutMovingIt()
    {
        var held = Hold(BombType.Red, BombWorld.CatapultPosition);
        var shot = world.Create(BombType.Red, BombWorld.CatapultPosition + new Vector3(0f, 400f, 0f));
        shot.MainRigidbody2D!.Velocity = new Vector2(0f, -1500f);
        world.StepSeconds(1f);

        Assert.Equal(BombWorld.CatapultPosition, held.Transform.Position);
        Assert.Equal(Vector2.Zero, held.Velocity);
        Assert.True(shot.IsGone(), "the shot flies on through the holder and out of the field");

        // Once shot, the bomb is in the field like any other.
        world.Catapult.maxForce = 1500f;
        world.Catapult.Shot(90f, 1f);
        world.Step(2);
        Assert.False(held.IsHeld);
        Assert.True(held.Velocity.Y > 1400f, $"the shot's velocity is kept (velocity {held.Velocity})");
    }

    // Loads a bomb into the bare catapult of the test level, which leaves it where it was made.
    private SimpleBomb Hold(BombType type, Vector3 at)
    {
        var bomb = world.Create(type, at);
        world.Catapult.IsBombAttach = false;
        world.Catapult.AttachBomb(bomb, false);
        Assert.True(bomb.IsHeld);
        return bomb;
    }
}
