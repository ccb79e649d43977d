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
    // wandering on at a fraction of a shot's speed, rattling round a small pocket at a shot's speed, or flying on.
    [Theory]
    [InlineData("straight", 24f, true)]
    [InlineData("straight", 250f, true)]
    [InlineData("circling", 900f, true)]
    [InlineData("straight", 450f, false)]
    public void ABombThatCoversLittleGroundOrWandersSlowlyRestsWithinAFewSecondsWhateverItsSpeed(string how, float speed, bool rests)
    {
        var bomb = world.Create(BombType.Red, new Vector3(how == "straight" ? -509f : 0f, -800f, 0f));
        float t = 0f;
        const float dt = 1f / 60f;
        for (int frame = 0; frame < 60 * 3.5f && world.Events.All(e => e != "stopped Red"); frame++, t += dt)
        {
            if (!bomb.IsAlive() || world.Stopped.IsStopped(bomb)) break;
            // Circling: round a circle of 120 units, far from either wall.
            bomb.MainRigidbody2D!.Velocity = how == "straight"
                ? new Vector2(0f, speed)
                : new Vector2(-MathF.Sin(speed / 120f * t), MathF.Cos(speed / 120f * t)) * speed;
            world.Step();
        }
        Assert.True(rests == (Stops(BombType.Red) == 1), $"after {t:F2} s at {bomb.Transform.Position}: {string.Join(", ", world.Events)}");
        if (rests) Assert.InRange(t, BombWorldScale.RestTime - 0.1f, BombWorldScale.WanderRestTime + 0.5f);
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
