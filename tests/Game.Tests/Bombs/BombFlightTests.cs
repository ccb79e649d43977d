/*
 * Flies bombs through a whole test level and checks what the field does with them: sticking or
 * braking in the picture, the blast, the end of the turn and removal outside the field. A test
 * launches or creates a bomb in its BombWorld, steps the world until something happens, then reads
 * what was recorded, mainly the Events strings in the order they came. xUnit builds the class anew
 * for each test case, so each starts with its own world.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.Bombs;

public sealed class BombFlightTests : IDisposable
{
    private readonly BombWorld world = new();

    public void Dispose() => world.Dispose();

    private int Count(string e) => world.Events.FindAll(x => x == e).Count;

    [Fact]
    public void RedBombFliesSticksIntoThePictureStopsOnceAndBlowsAHole()
    {
        var bomb = world.Launch(BombType.Red, new Vector2(0f, 2000f));
        world.Step();
        Assert.True(bomb.Velocity.Y > 1900f, "the shot gives the body its velocity");
        Assert.Same(world.Level.Transform, bomb.Transform.Parent);

        Assert.True(world.Host.StepUntil(() => world.Exploded.Count > 0, 200));
        // Entries about explosions and turns ending share this list, so they are filtered out and
        // the rest is compared as a complete, ordered sequence.
        Assert.Equal(["stick Red", "stopped Red", "exploded Red"], world.Events.FindAll(e => !e.Contains("ended")));
        // It went into the picture before it stopped, and the blast took a hole of about its radius.
        var y = world.ExplodedAt[world.Exploded.IndexOf(bomb)].Y;
        // The shot rises from below, so the centre minus 200 is the edge it enters by, and the
        // blast must lie between that edge and the centre.
        Assert.InRange(y, world.PictureCenter.Y - 200f, world.PictureCenter.Y);
        float area = MathF.PI * BombWorldScale.RedBlastRadius * BombWorldScale.RedBlastRadius;
        // Near the picture's edge part of the circle falls outside it.
        Assert.InRange(world.DestroyedArea, area * 0.6f, area * 1.3f);
        Assert.True(bomb.IsGone());

        // The level hears that the explosions ended, then that the turn ended (nothing flies, nothing queued).
        Assert.Equal(1, world.AllExplosionsEnded);
        Assert.Equal(1, world.TurnsEnded);
        Assert.True(world.Events.IndexOf("all-explosions-ended") < world.Events.IndexOf("turn-ended"));
        // Idle steps after the end would show a turn that is reported twice.
        world.Step(30);
        Assert.Equal(1, world.TurnsEnded);
    }

    [Fact]
    public void GreenBombBrakesInsideThePictureAndRestsWithinItsDistance()
    {
        var bomb = world.Launch(BombType.Green, new Vector2(0f, 1800f));
        float entryY = world.PictureCenter.Y - 200f;
        Assert.True(world.Host.StepUntil(() => world.Events.Contains("stopped Green"), 200));
        var restY = world.StoppedAt[bomb].Y;
        // Measured from the edge of entry, with 40 units of leeway over the brake distance.
        Assert.InRange(restY - entryY, 100f, BombWorldScale.GreenBrakeDistance + 40f);
        Assert.True(bomb.Velocity.Length() <= SlowdownBombOnEnterTriangleComponent.MinAbsSpeedValue + 0.01f);
        Assert.DoesNotContain("stick Green", world.Events);

        world.Step(2);
        Assert.Equal(1, Count("stopped Green"));
        Assert.Single(world.Exploded);
    }

    [Theory]
    [InlineData(-960f - 101f, true)]
    [InlineData(-960f - 99f, false)]
    [InlineData(960f + 101f, true)]
    [InlineData(0f, false)]
    public void BombsFarOutsideTheFieldAreRemoved(float y, bool removed)
    {
        // The field ends at 960 either way and the margin lies between 99 and 101 units: at -1061
        // the bomb is removed, at -1059 it stays.
        var bomb = world.Create(BombType.Violet, new Vector3(0f, y, 0f));
        world.Step(2);
        Assert.Equal(removed, bomb.IsGone());
        Assert.Equal(removed ? 0 : 1, world.Stopped.ActiveBombs.Count);
    }

    [Fact]
    public void ABombThatLeavesTheFieldAndExplodesOnStoppingGoesOffBeforeItIsRemoved()
    {
        // This is 140 units below the field's edge, past the margin, so one step has to both set
        // the bomb off and remove it.
        var bomb = world.Create(BombType.Red, new Vector3(400f, -1100f, 0f));
        world.Step();
        Assert.Contains(bomb, world.Exploded);
        Assert.True(bomb.IsGone());
    }

    [Fact]
    public void ABombHeldByTheCatapultDoesNotKeepTheTurnGoing()
    {
        var bomb = world.Launch(BombType.Red, new Vector2(0f, 2000f));
        Assert.True(world.Host.StepUntil(() => world.TurnsEnded > 0, 200));
        Assert.True(bomb.IsGone());
        var next = world.Create(BombType.Red, BombWorld.CatapultPosition);
        world.Catapult.IsBombAttach = false;
        world.Catapult.AttachBomb(next, false);
        int turns = world.TurnsEnded;
        world.Step(10);
        Assert.True(world.Explosions.Queue.Count == 0 && !world.Explosions.IsExplode);
        Assert.Equal(turns, world.TurnsEnded);
        // The first bomb is gone, so the one active bomb is the held one: it is registered, yet
        // the turn count did not move.
        Assert.Single(world.Stopped.ActiveBombs);
    }
}
