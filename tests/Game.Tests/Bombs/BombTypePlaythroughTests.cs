/*
 * Plays one real level per bomb type, from launch to the level's end, and checks what the bomb's
 * ability left behind. Shots turns the type into a launch list that also fills the level's queue,
 * so list and queue run out together. Seen counts ability events while the loop aims, fires and
 * waits for each shot to settle. It hears static events, so it has to be subscribed before the
 * first bomb is made. Its counts are judged after the level has ended.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>
/// Every bomb type on the real templates in a real picture level whose queue holds just the bombs of the scene: its
/// ability fires, and the level then goes on to its end (won or lost) with every bomb gone and nothing logged as an error.
/// </summary>
[Trait("Category", "Playthrough")]
public sealed class BombTypePlaythroughTests
{
    /// <summary>
    /// Built from the enum, so a type added there is launched here by itself, through the default
    /// arm of Shots unless it gets its own.
    /// </summary>
    public static TheoryData<BombType> EveryBombType()
    {
        var data = new TheoryData<BombType>();
        foreach (var type in Enum.GetValues<BombType>())
            if (type != BombType.None) data.Add(type);
        return data;
    }

    /// <summary>
    /// The events are static and outlive a level, so each += in the constructor needs its -= in
    /// Dispose, or a later test's bombs would still be counted here. The test declares it after the
    /// world, so it is disposed first.
    /// </summary>
    private sealed class Seen : IDisposable
    {
        public int Cuts, Drops, Volley, Chains, Stops;
        public List<(BombType Type, int Count)> Splits = new();
        private readonly BombWorld world;

        public Seen(BombWorld world)
        {
            this.world = world;
            BombVioletSurikenComponent.OnBombTriggered += Cut;
            SpawnBombBySpeedComponent.OnMiniBombWasSpawned += Drop;
            SpawnBombsOnEnterTrianglesComponent.OnMiniBombWasSpawned += Drop;
            BombMultiplyAfterExplodeComponent.OnBombWasMultiplied += Split;
            SimpleBomb.OnBombInitialized += Made;
            SimpleBomb.OnBombStopped += Stopped;
        }

        private void Cut(SimpleBomb b, Vector3 at, float r) => Cuts++;
        private void Drop(SimpleBomb b) => Drops++;
        private void Split(BombType t, IReadOnlyList<SimpleBomb> bombs) => Splits.Add((t, bombs.Count));
        private void Made(SimpleBomb b) { if (b.BombType == BombType.PremiumSmallBomb) Volley++; }
        /// <summary>
        /// Samples the number of chains whenever a bomb stops and keeps the highest, so a chain
        /// that has gone off before the test looks still counts.
        /// </summary>
        private void Stopped(SimpleBomb b)
        {
            Stops++;
            Chains = Math.Max(Chains, world.Chains.BombsChains.Count);
        }

        public void Dispose()
        {
            BombVioletSurikenComponent.OnBombTriggered -= Cut;
            SpawnBombBySpeedComponent.OnMiniBombWasSpawned -= Drop;
            SpawnBombsOnEnterTrianglesComponent.OnMiniBombWasSpawned -= Drop;
            BombMultiplyAfterExplodeComponent.OnBombWasMultiplied -= Split;
            SimpleBomb.OnBombInitialized -= Made;
            SimpleBomb.OnBombStopped -= Stopped;
        }
    }

    // The bombs each scene launches, in order; the queue holds exactly these.
    private static BombType[] Shots(BombType type) => type switch
    {
        BombType.SmallGreen or BombType.SmallViolet => [type, type, BombType.Red],
        BombType.StaticSmallGreen => [BombType.Red],
        _ => [type],
    };

    [Theory]
    [MemberData(nameof(EveryBombType))]
    public void EachBombTypesAbilityFiresAndTheLevelGoesOnToItsEnd(BombType type)
    {
        var shots = Shots(type);
        // Equal shots are merged into one entry with a count: [SmallGreen, SmallGreen, Red]
        // becomes SmallGreen x 2 and Red x 1.
        var pool = new LevelBombPool { firstBombType = BombType.None, bombsInfo = shots.GroupBy(t => t).Select(g => new BombInfo(g.Key, g.Count())).ToList() };
        using var world = new BombWorld(pool: pool);
        _ = ParticleSystemManager.Instance;
        using var seen = new Seen(world);
        var center = world.PictureCenter;
        float destroyedBefore = world.DestroyedArea;

        // This type is never launched: two are placed 120 units apart, at x -60 and 60, and the
        // single red is then aimed at the left one.
        if (type == BombType.StaticSmallGreen)
        {
            var placed = world.Controllers.staticBombs;
            placed.ClearBombsList(); // the level's own spawn of its (empty) records is still waiting
            placed.AddStaticBombsInfo([new StaticBombInfo { offset = new Vector3(-60f, -130f, 0f) }, new StaticBombInfo { offset = new Vector3(60f, -130f, 0f) }]);
            placed.SpawnBombsOnLevel(true, null);
            world.StepSeconds(0.5f);
        }

        for (int i = 0; i < shots.Length; i++)
        {
            var shot = shots[i];
            // The small bombs land side by side on the picture; the red goes where they rest.
            var aim = shot switch
            {
                BombType.SmallGreen or BombType.SmallViolet => center + new Vector3(i == 0 ? -50f : 50f, -150f, 0f),
                BombType.Red when shots.Length > 1 || type == BombType.StaticSmallGreen => center + new Vector3(type == BombType.StaticSmallGreen ? -60f : 0f, -120f, 0f),
                _ => center,
            };
            // The start shares the aim's X, so the shot goes straight up: from y -600 the velocity
            // is (0, 1500) and the angle passed on below is 90 degrees. An aim at the start point
            // itself would leave nothing to normalize.
            var from = new Vector3(aim.X, BombWorld.CatapultPosition.Y + 100f, 0f);
            var velocity = Vector2.Normalize(new Vector2(aim.X - from.X, aim.Y - from.Y)) * 1500f;
            var bomb = world.Create(shot, from);
            // Nobody drags the catapult here, so a premium bomb is told the same 90 and 1 that the
            // shot uses. Bombs without the component give null and are skipped.
            bomb.logicBombComponents!.OfType<PremiumBombComponent>().SingleOrDefault()?.DragController_OnCatapultPositionChanged(90f, 1f);
            world.Catapult.IsBombAttach = false;
            world.Catapult.AttachBomb(bomb, false);
            world.Catapult.maxForce = velocity.Length();
            world.Catapult.Shot(MathF.Atan2(velocity.Y, velocity.X) * 57.29578f, 1f);
            world.Level.CalculateShot(shot);
            // The next shot waits for the turn: nothing flies and nothing is queued.
            Assert.True(world.Host.StepUntil(() => world.Level.IsLevelEnded || (world.Stopped.IsAllBombsStopped && !world.Explosions.IsExplode), 900),
                $"shot {i} of {type} never settled: " + string.Join("; ", world.Stopped.ActiveBombs.Select(b => $"{b.BombType} at {b.Transform.Position} v {b.Velocity} resting {world.Stopped.IsStopped(b)}")));
            world.StepSeconds(0.3f);
            // The level may end before the list does; the remaining shots are then not fired.
            if (world.Level.IsLevelEnded) break;
        }

        Assert.True(world.Host.StepUntil(() => world.Level.IsLevelEnded, 900), $"the level with {type} never ended");
        // Runs on past the end, so the checks for living bombs and logged errors also cover what
        // happens after it.
        world.StepSeconds(1.5f);

        // There is no default case: a type without one here is checked only by the two assertions
        // after the switch.
        switch (type)
        {
            case BombType.Red:
                Assert.True(world.DestroyedArea > destroyedBefore);
                break;
            case BombType.Green:
                // Exactly one split, and it made three bombs; a second split would fail Single.
                Assert.Equal((BombType.Green, 3), Assert.Single(seen.Splits));
                break;
            case BombType.Blue:
            case BombType.Violet:
                Assert.True(seen.Drops >= 1, $"{type} dropped nothing");
                // Blue only has to drop small bombs; violet must also cut at least three times and
                // have had a chain.
                if (type == BombType.Violet) Assert.True(seen.Cuts >= 3 && seen.Chains >= 1, $"{seen.Cuts} cuts, {seen.Chains} chains");
                break;
            case BombType.Premium:
                Assert.Equal(6, seen.Volley);
                break;
            case BombType.SmallGreen:
            case BombType.SmallViolet:
            case BombType.StaticSmallGreen:
                Assert.True(seen.Chains >= 1, "no chain formed");
                // Two bombs of the type were launched or placed, so both must explode. The red
                // that sets them off is of another type and does not count.
                Assert.True(world.Exploded.Count(b => b.BombType == type) >= 2, "the chain did not go off: " + string.Join(",", world.Events));
                break;
            case BombType.PremiumSmallBomb:
                Assert.Contains(world.Exploded, b => b.BombType == type);
                break;
        }
        // The list may still hold bombs that are gone; only a living one fails.
        Assert.DoesNotContain(world.Stopped.ActiveBombs, b => b.IsAlive());
        Assert.DoesNotContain(world.App.Lines, l => l.Level >= LogLevel.Error);
    }
}
