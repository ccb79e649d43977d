/*
 * Covers the explosion queue, the reach test between two bombs and the lists of active and stopped
 * bombs, in a world without picture or rules. A bomb enters the queue through
 * AddBombToExplosionQueue with a delay, a world step or a direct CustomUpdate runs the delays
 * down, and the world notes each explosion in Exploded. A blast in turn queues resting bombs
 * within its reach, which is how chains arise. BombStopped and Deinitialize feed the lists that
 * decide whether all bombs are at rest.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>
/// skip
/// </summary>
public sealed class ExplosionQueueTests : IDisposable
{
    private readonly BombWorld world = new(withPicture: false, withRules: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void ABombQueuedTwiceKeepsOneEntryWithTheShorterDelayAndExplodesOnce()
    {
        var bomb = world.Create(BombType.SmallGreen, Vector3.Zero);
        world.Explosions.AddBombToExplosionQueue(bomb, 2f);
        world.Explosions.AddBombToExplosionQueue(bomb, 0.5f);
        // A longer delay must not push the explosion back: the entry goes from 2 to 0.5 and stays
        // there when 1 is asked for.
        world.Explosions.AddBombToExplosionQueue(bomb, 1f);
        Assert.Single(world.Explosions.Queue);
        Assert.Equal(0.5f, world.Explosions.Queue[0].delay);

        // Two reports in one frame (a stop and a violet's reach) must not set it off twice.
        world.Explosions.AddBombToExplosionQueue(bomb, 0f);
        world.Explosions.AddBombToExplosionQueue(bomb, 0f);
        world.Step(3);
        Assert.Single(world.Exploded);
    }

    // A resting crowd's chains queue many bombs at once: with room made ahead, a new peak of queued bombs makes nothing.
    [Fact]
    public void AQueueWithRoomMadeAheadTakesItsBombsWithoutMakingAnything()
    {
        var bombs = new List<SimpleBomb>();
        // Five bombs fill the room made ahead and the sixth goes past it. They are created before
        // the measurement, so their own allocations stay out of it.
        for (int i = 0; i < 6; i++) bombs.Add(world.Create(BombType.SmallGreen, new Vector3(i * 150f - 400f, 300f, 0f)));
        world.Explosions.MakeQueueRoomAhead(5);

        // The counter covers the current thread alone, so work on other threads cannot disturb the
        // expected zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) world.Explosions.AddBombToExplosionQueue(bombs[i], 1f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);

        // Past the room the queue still takes a bomb, and every bomb goes off once.
        world.Explosions.AddBombToExplosionQueue(bombs[5], 1f);
        Assert.Equal(6, world.Explosions.Queue.Count);
        world.StepSeconds(1.5f);
        Assert.Equal(6, world.Exploded.Distinct().Count());
        // Six distinct bombs and six entries together mean that none went off twice and none was
        // left out.
        Assert.Equal(6, world.Exploded.Count);
    }

    [Fact]
    public void BombsInReachGoOffAfterTheExplosionDelayAndChainedOnesAfterTheWave()
    {
        var red = world.Create(BombType.Red, new Vector3(0f, 270f, 0f));
        var near = world.Create(BombType.SmallGreen, new Vector3(80f, 270f, 0f));
        var chained = world.Create(BombType.SmallGreen, new Vector3(180f, 270f, 0f));
        // Distances decide the outcome: near is 80 from red, chained is 180 from red but 100 from
        // near, and far is 170 from red and over 240 from the other two. So red sets off near,
        // near sets off chained, and far stays.
        var far = world.Create(BombType.SmallGreen, new Vector3(-150f, 350f, 0f));
        foreach (var b in new[] { red, near, chained, far }) b.BombStopped();
        world.Step();

        world.Explosions.AddBombToExplosionQueue(red, 0f);
        double t0 = world.Host.World.Time.ElapsedTime;
        var times = new Dictionary<SimpleBomb, float>();
        // The event is static and outlives the test, so the handler has to come off in the finally
        // even when a step throws.
        SimpleBomb.OnBombExploded += Note;
        try { world.StepSeconds(1f); }
        finally { SimpleBomb.OnBombExploded -= Note; }

        Assert.True(times.ContainsKey(red) && times.ContainsKey(near) && times.ContainsKey(chained));
        Assert.False(times.ContainsKey(far));
        // The check is a window and not an exact value because explosions can only fall on
        // simulation steps. The first link waits ExplosionDelay; the next one, checked below,
        // waits WaveDelay after near.
        Assert.InRange(times[near] - times[red], BombWorldScale.ExplosionDelay - 0.02f, BombWorldScale.ExplosionDelay + 0.04f);
        Assert.InRange(times[chained] - times[near], BombWorldScale.WaveDelay - 0.02f, BombWorldScale.WaveDelay + 0.04f);
        Assert.True(far.IsAlive());

        void Note(SimpleBomb b) => times[b] = (float)(world.Host.World.Time.ElapsedTime - t0);
    }

    [Fact]
    public void ADelayOfZeroGoesOffAtTheNextUpdateEvenWithNoTimePassing()
    {
        var bomb = world.Create(BombType.SmallGreen, Vector3.Zero);
        world.Explosions.AddBombToExplosionQueue(bomb, 0f);
        // The update is called directly with no time passed, so the entry has to be due at a delay
        // of exactly zero, not only below it.
        world.Explosions.CustomUpdate(0f);
        Assert.Single(world.Exploded);
    }

    [Theory]
    [InlineData(2f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.5f, 0.2f)]
    public void AQueuedRestingBombInReachKeepsTheShortestDelay(float queued, float explosionDelay, float expected)
    {
        // The settings belong to a shared instance, so the authored ones are kept here and put
        // back in the finally for the tests that follow.
        var authored = Prismfall.App.DataStorage.Instance.explosionSettings;
        Prismfall.App.DataStorage.Instance.explosionSettings = new ExplosionSettings { explosionDelay = explosionDelay, waveDelay = 1f };
        try
        {
            // Initialize runs again after the swap, so the controller is set up with the test's
            // settings in place.
            world.Explosions.Initialize(world.Stopped, world.Chains, new Vector2(-540f, -960f));
            var blast = world.Create(BombType.SmallGreen, Vector3.Zero);
            var resting = world.Create(BombType.SmallGreen, new Vector3(50f, 0f, 0f));
            resting.BombStopped();
            world.Explosions.AddBombToExplosionQueue(resting, queued);
            world.Explosions.AddBombToExplosionQueue(blast, 0f);
            // With no time passing, the blast goes off but the other entry loses nothing to the
            // clock, so its delay is the plain minimum: 2 against 0.5 gives 0.5, and 0.2 against
            // 0.5 stays 0.2.
            world.Explosions.CustomUpdate(0f);
            Assert.Contains(blast, world.Exploded);
            Assert.Single(world.Explosions.Queue);
            Assert.Equal(expected, world.Explosions.Queue[0].delay, 4);
        }
        finally { Prismfall.App.DataStorage.Instance.explosionSettings = authored; }
    }

    [Theory]
    [InlineData(BombType.Red, BombType.Red, 2f, 1.5f, 3f, false)]
    [InlineData(BombType.Blue, BombType.Red, 2f, 1.5f, 3f, true)]
    [InlineData(BombType.Red, BombType.Blue, 2f, 1.5f, 3f, true)]
    [InlineData(BombType.Red, BombType.Red, 2f, 1.5f, 2f, true)]
    public void TheNearTestAddsBothReachesWhenEitherBombIsBlue(BombType main, BombType other, float mainReach, float otherReach, float distance, bool near)
    {
        var a = world.Create(main, Vector3.Zero);
        // The offset of 5 in depth must not count: with it the distance for 3 would be about 5.8,
        // beyond even the summed reach. In the plane, 3 lies outside 2 and 1.5 taken singly but
        // inside their sum of 3.5, which applies once either bomb is blue. Two red bombs at 2 are
        // near, so a distance equal to the larger reach still counts.
        var b = world.Create(other, new Vector3(distance, 0f, 5f));
        a.SetAffectedRadius(mainReach);
        b.SetAffectedRadius(otherReach);
        Assert.Equal(near, ExplosionsController.IsBombsOnNearDistance(a, b));
        // The flag is cleared on b alone, yet the answer must be false in both argument orders, so
        // it shuts a bomb out as main and as other.
        b.canExplodedByOtherBombs = false;
        Assert.False(ExplosionsController.IsBombsOnNearDistance(a, b));
        Assert.False(ExplosionsController.IsBombsOnNearDistance(b, a));
    }

    [Fact]
    public void ARestingBombIsCountedOnceSoAllStoppedIsNeverTrueWhileOneFlies()
    {
        var resting = world.Create(BombType.SmallGreen, Vector3.Zero);
        var flying = world.Create(BombType.Red, new Vector3(0f, -300f, 0f));
        flying.MainRigidbody2D!.Velocity = new Vector2(0f, 200f);
        int stops = 0;
        world.Stopped.AddAllActiveBombsStoppedCallback((_, _) => stops++);
        resting.BombStopped();
        resting.BombStopped();
        // Both reports reach the callback, but the list holds the bomb once. Counted twice, it
        // would make two stopped entries against two active bombs while one is still flying.
        Assert.Equal(2, stops);
        Assert.Single(world.Stopped.StoppedBombs);
        Assert.False(world.Stopped.IsAllBombsStopped);

        int turns = world.TurnsEnded;
        world.Step(5);
        Assert.Equal(turns, world.TurnsEnded);

        // With the flying bomb gone, the one active bomb left is the stopped one. Further down, an
        // empty field counts as all stopped too.
        flying.Deinitialize();
        Assert.True(world.Stopped.IsAllBombsStopped);
        resting.Deinitialize();
        Assert.True(world.Stopped.IsAllBombsStopped);
        Assert.Empty(world.Stopped.ActiveBombs);
    }

    [Fact]
    public void ARemovedBombRunsTheRemovedCallbackOnceAndLeavesBothLists()
    {
        var bomb = world.Create(BombType.SmallGreen, Vector3.Zero);
        int removed = 0;
        world.Stopped.AddRemovedActiveBombCallback(_ => removed++);
        bomb.BombStopped();
        bomb.Deinitialize();
        // A repeated removal must have no effect, so the callback count stays at one.
        bomb.Deinitialize();
        Assert.Equal(1, removed);
        Assert.Empty(world.Stopped.ActiveBombs);
        Assert.Empty(world.Stopped.StoppedBombs);
    }

    [Fact]
    public void DestroyingAllBombsScaledLeavesTheLiveListEmptyAtOnceAndTheBombsGoLater()
    {
        var a = world.Create(BombType.SmallGreen, Vector3.Zero);
        var b = world.Create(BombType.SmallGreen, new Vector3(200f, 0f, 0f));
        world.Stopped.DestroyAllActiveBombs(false);
        // The list empties within the call while the bomb objects live on for a while, so an empty
        // ActiveBombs does not mean that the bombs are gone.
        Assert.Empty(world.Stopped.ActiveBombs);
        Assert.True(a.IsAlive() && b.IsAlive());
        world.StepSeconds(1f);
        Assert.True(a.IsGone() && b.IsGone());
    }
}
