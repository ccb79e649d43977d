/*
 * Tests the premium bomb from its random spray angles through its volley to the flight of the
 * small homing bombs. LaunchPremium shoots a premium bomb from the catapult, and its magazine then
 * releases small bombs as the world steps. SmallBomb skips the magazine and shoots one homing bomb
 * directly, after which the bomb takes a zone of the picture from zonesInfo, steers to it and goes
 * off. Static events and the shared random source outlast a test, so handlers are removed in
 * finally blocks and Dispose seeds the source anew.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>The premium bomb's volley and its homing bombs, on the real templates over the test picture.</summary>
public sealed class PremiumBombTests : IDisposable
{
    private readonly BombWorld world = new();

    public void Dispose()
    {
        world.Dispose();
        // The seeded spray tests must not leave the random source repeating itself for the tests after them.
        GameRandom.InitState(Environment.TickCount);
    }

    // ---- the spray ----

    // Each spray angle keeps at least D from the one before and stays within ±S while D ≤ S; with D > S both sides are
    // used up and the first angle comes from [−S, L − D].
    [Theory]
    [InlineData(30f, 10f, 1)]
    [InlineData(30f, 10f, 2)]
    [InlineData(45f, 15f, 3)]
    [InlineData(30f, 0f, 4)]
    [InlineData(10f, 30f, 5)]
    public void EverySprayAngleKeepsItsDistanceFromTheLastOnASideWithRoom(float spray, float minDelta, int seed)
    {
        // A fixed seed makes each case run the same sequence of angles, so a failure can be
        // repeated.
        GameRandom.InitState(seed);
        float last = 0f;
        for (int i = 0; i < 300; i++)
        {
            float a = PremiumBombComponent.NextSprayAngle(last, spray, minDelta);
            // With a spray of 30, a distance of 10 and a last angle of 25, the upper side would
            // need 35 and has no room, so the next angle must lie in [-30, 15]. With a spray of 10
            // and a distance of 30, the first angle falls in [-30, -10], and later ones are not
            // checked. The 1e-4 allows for float rounding.
            if (minDelta <= spray)
            {
                Assert.True(MathF.Abs(a - last) >= minDelta - 1e-4f, $"{a} after {last}");
                Assert.InRange(a, -spray, spray);
            }
            else if (i == 0) Assert.InRange(a, last - minDelta, -spray);
            last = a;
        }
    }

    [Fact]
    public void TheFirstBombOfAVolleyFliesTenToThirtyDegreesToOneSideOfTheAim()
    {
        // From a last angle of 0 both sides have room, [-30, -10] and [10, 30]; the absolute value
        // folds them into one range, tried over 50 seeds.
        for (int seed = 0; seed < 50; seed++)
        {
            GameRandom.InitState(seed);
            float a = MathF.Abs(PremiumBombComponent.NextSprayAngle(0f, 30f, 10f));
            Assert.InRange(a, 10f, 30f);
        }
    }

    // ---- the volley ----

    private readonly List<SimpleBomb> fired = new();

    /// <summary>
    /// Creates a premium bomb above the catapult, lets the caller tune its magazine before the
    /// launch, and shoots it straight up. It leaves Fired attached to the static OnBombInitialized
    /// event, so a caller must remove it in a finally block. The placement is the bomb's origin,
    /// which its small bombs take over.
    /// </summary>
    private (SimpleBomb Premium, PremiumBombComponent Magazine) LaunchPremium(Action<PremiumBombComponent>? tune = null,
        BombComeInPlacement placement = BombComeInPlacement.Pool)
    {
        var premium = ContentManager.Instance.CreateBomb(BombType.Premium, BombWorld.CatapultPosition + new Vector3(0f, 100f, 0f), Quaternion.Identity,
            world.Level.Transform, placement, world.Level)!;
        var magazine = premium.logicBombComponents!.OfType<PremiumBombComponent>().Single();
        tune?.Invoke(magazine);
        SimpleBomb.OnBombInitialized += Fired;
        // The player's pull aims straight up; the release report after the launch must not move the aim.
        magazine.DragController_OnCatapultPositionChanged(80f, 0.8f);
        // The later of the two pull reports wins, so the aim is 90 and not 80. The reports after
        // the shot, with -1 and with an angle of 10, must leave it at 90.
        magazine.DragController_OnCatapultPositionChanged(90f, 1f);
        world.Catapult.IsBombAttach = false;
        world.Catapult.AttachBomb(premium, false);
        world.Catapult.maxForce = 1200f;
        world.Catapult.Shot(90f, 1f);
        magazine.DragController_OnCatapultPositionChanged(90f, -1f);
        magazine.DragController_OnCatapultPositionChanged(10f, 0.5f);
        return (premium, magazine);
    }

    /// <summary>
    /// The event tells of bombs of other types too, the premium bomb among them, so only small ones
    /// are kept, in the order of their initialization.
    /// </summary>
    private void Fired(SimpleBomb bomb)
    {
        if (bomb.BombType == BombType.PremiumSmallBomb) fired.Add(bomb);
    }

    [Fact]
    public void AMagazineOfFiveFiresEveryTenthOfASecondAroundTheAimAndReportsItsRestWithTheLast()
    {
        try
        {
            double launched = world.Host.World.Time.ElapsedTime;
            double? rested = null;
            var (premium, magazine) = LaunchPremium(m => { m.magazineCapacity = 5; m.delayBetweenBombs = 0.1f; });
            void Stopped(SimpleBomb b)
            {
                // Keeps the first report only, so repeated rests cannot move the measured time.
                if (b == premium) rested ??= world.Host.World.Time.ElapsedTime - launched;
            }
            SimpleBomb.OnBombStopped += Stopped;
            var directions = new List<float>();
            try
            {
                // Stops at the fifth bomb, or after one second of world time if the volley falls
                // short.
                while (fired.Count < 5 && world.Host.World.Time.ElapsedTime - launched < 1.0)
                {
                    int before = fired.Count;
                    world.Step();
                    // The direction is taken in the very step in which the bomb appears, because
                    // homing may turn it later. The factor turns radians into degrees.
                    for (int i = before; i < fired.Count; i++) directions.Add(MathF.Atan2(fired[i].Velocity.Y, fired[i].Velocity.X) * 57.29578f);
                }
            }
            finally { SimpleBomb.OnBombStopped -= Stopped; }

            Assert.Equal(5, fired.Count);
            Assert.Equal(90f, magazine.LastCatapultAngle);
            Assert.NotNull(rested);
            // Five bombs at 0.1 seconds apart put the last at about 0.5, since the first also
            // waits one delay after the launch.
            Assert.InRange(rested!.Value, 0.48, 0.55);
            Assert.True(magazine.IsAllBombsShoted);
            // Each small bomb leaves within the spray around straight up, at its own speed.
            Assert.All(directions, d => Assert.InRange(d, 60f - 0.5f, 120f + 0.5f));
            Assert.All(fired, b => Assert.Equal(BombWorldScale.PremiumSmallShotSpeed, b.Velocity.Length(), 0));
            Assert.All(fired, b => Assert.Same(world.Level.Transform, b.Transform.Parent)); // out of the magazine at its shot
        }
        finally { SimpleBomb.OnBombInitialized -= Fired; }
    }

    // A premium bomb whose origin has no radius entry of its own takes the level's bombs' one, with a warning.
    [Fact]
    public void AnOriginWithoutItsOwnRadiusEntryFallsBackToThePoolEntryWithAWarning()
    {
        try
        {
            // The only entry is for Pool while the bomb comes in as LastChance, so the lookup by
            // origin must miss.
            LaunchPremium(m => m.shotBombAffectedRadiusInfos =
                [new AffectedRadiusInfo { comeInPlacement = BombComeInPlacement.Pool, targetAffectedRadius = 55f }], BombComeInPlacement.LastChance);
            world.StepSeconds(0.2f);
            Assert.NotEmpty(fired);
            Assert.All(fired, b => Assert.Equal(55f, b.AffectedRadius));
            // Only the radius is borrowed from the Pool entry; the small bombs still carry the
            // origin of their premium bomb.
            Assert.All(fired, b => Assert.Equal(BombComeInPlacement.LastChance, b.ComeInPlacement));
            Assert.True(world.App.Logged(LogLevel.Warning, "no small bomb radius for LastChance"));
        }
        finally { SimpleBomb.OnBombInitialized -= Fired; }
    }

    /// <summary>
    /// Counts how often zonesInfo is registered among the mesh's progress handlers. The test
    /// compares differences, so registrations that were there before do not matter.
    /// </summary>
    private int ZoneRebuilds() => LevelMeshHandler.progressHandlers.CountOf(world.Controllers.zonesInfo);

    // Each magazine starts the zones' rebuilding; one that goes without firing (its level ended while it was loaded)
    // must stop it again, or every later damage rebuilds the zones once more for it.
    [Fact]
    public void AMagazineThatNeverFiredStopsTheZonesRebuildingItStarted()
    {
        int before = ZoneRebuilds();
        var premium = world.Create(BombType.Premium, BombWorld.CatapultPosition + new Vector3(0f, 100f, 0f));
        // Creating the bomb is enough to register; no launch is needed.
        Assert.Equal(before + 1, ZoneRebuilds());
        premium.Deinitialize();
        Assert.Equal(before, ZoneRebuilds());
    }

    // ---- the homing bombs ----

    private SimpleBomb SmallBomb(Vector3 at, Vector2 direction)
    {
        var bomb = world.Create(BombType.PremiumSmallBomb, at);
        bomb.Shot(direction);
        return bomb;
    }

    [Fact]
    public void AHomingBombTakesAFreeZoneAfterItsDelayAndGoesOffOnIt()
    {
        // No premium bomb exists in this test to start the zones' rebuilding, so they are worked
        // out by hand, for the small bombs' blast radius.
        world.Controllers.zonesInfo.RecalculateAreas(BombWorldScale.PremiumSmallBlastRadius);
        var bomb = SmallBomb(world.PictureCenter + new Vector3(-300f, -450f, 0f), new Vector2(1f, 0f));
        var homing = bomb.logicBombComponents!.OfType<PremiumSmallBombComponent>().Single();
        // No zone may be held at 0.08 seconds and one must be held by 0.18, which puts the bomb's
        // delay between the two.
        world.StepSeconds(0.08f);
        Assert.Null(homing.ActualZone);
        world.StepSeconds(0.1f);
        var zone = homing.ActualZone;
        Assert.NotNull(zone);
        // Taking a zone marks it as not free, which keeps GetFreeZone from handing it to another
        // bomb.
        Assert.False(zone!.isFree);
        // The centre is copied before the flight ends, so that the later comparison does not
        // depend on the zone after the blast.
        var target = zone.center;

        Assert.True(world.Host.StepUntil(() => bomb.IsGone(), 240), "the homing bomb never arrived");
        // ExplodedAt runs parallel to Exploded, so the bomb's index in one finds its place in the
        // other.
        var blast = world.ExplodedAt[world.Exploded.IndexOf(bomb)];
        Assert.True(Vector2.Distance(new Vector2(blast.X, blast.Y), new Vector2(target.X, target.Y)) < 80f,
            $"went off at {blast}, its zone was at {target}");
    }

    [Fact]
    public void ABombPointingAtItsZoneWithinADegreeHeadsStraightAtItAtOnceKeepingItsSpeed()
    {
        world.Controllers.zonesInfo.RecalculateAreas(BombWorldScale.PremiumSmallBlastRadius);
        var bomb = SmallBomb(world.PictureCenter + new Vector3(0f, -700f, 0f), new Vector2(0f, 1f));
        world.StepSeconds(0.14f);
        var zone = bomb.logicBombComponents!.OfType<PremiumSmallBombComponent>().Single().ActualZone!;
        // Aim it at the zone but for half a degree.
        var p = bomb.MainRigidbody2D!.Position;
        var to = new Vector2(zone.center.X, zone.center.Y) - p;
        // The factor turns degrees into radians, so half a degree is about 0.0087, inside the one
        // degree within which the bomb heads straight at its zone.
        float a = MathF.Atan2(to.Y, to.X) + 0.5f * 0.017453292f;
        bomb.MainRigidbody2D.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1500f;
        world.Step();
        var v = bomb.Velocity;
        // The bomb has moved during the step, so the wanted heading is worked out again from its
        // new position.
        var now = new Vector2(zone.center.X, zone.center.Y) - bomb.MainRigidbody2D.Position;
        Assert.Equal(1500f, v.Length(), 0);
        Assert.True(MathF.Abs(MathF.Atan2(v.Y, v.X) - MathF.Atan2(now.Y, now.X)) < 0.02f);
    }

    [Fact]
    public void WhenEveryZoneIsTakenTheNextBombsSteerAtPointsAroundTheLastChosenZone()
    {
        var zones = world.Controllers.zonesInfo;
        zones.RecalculateAreas(BombWorldScale.PremiumSmallBlastRadius);
        // Each call takes one zone, so the loop ends when none is free; the centre of the last one
        // taken is read after it.
        while (zones.GetFreeZone() is not null) { }
        var last = zones.LastChoosedZoneCenter;
        var bomb = SmallBomb(world.PictureCenter + new Vector3(0f, -500f, 0f), new Vector2(0f, 1f));
        world.StepSeconds(0.2f);
        var zone = bomb.logicBombComponents!.OfType<PremiumSmallBombComponent>().Single().ActualZone!;
        // The bomb still gets a zone, but one outside the current list, placed at the configured
        // distance from the last chosen centre.
        Assert.DoesNotContain(zone, zones.CurrentZones);
        float around = zones.GetSettings(s => s.bombComeInPlacement == BombComeInPlacement.Pool)!.distanceForHitNearLastChoosedZone;
        Assert.Equal(around, Vector3.Distance(zone.center, last), 1);
    }

    // A bomb at its zone reports its rest every step while it stays close; the rest, the queue and the explosion count
    // it once.
    [Fact]
    public void TheRepeatedRestReportsOfABombAtItsZoneAreCountedOnce()
    {
        // A world of its own, without rules, stands beside the one in the field; it is disposed at
        // the end of the test, before Dispose ends the other.
        using var quiet = new BombWorld(withRules: false);
        quiet.Controllers.zonesInfo.RecalculateAreas(BombWorldScale.PremiumSmallBlastRadius);
        var bomb = quiet.Create(BombType.PremiumSmallBomb, quiet.PictureCenter + new Vector3(0f, -500f, 0f));
        bomb.Shot(new Vector2(0f, 1f));
        quiet.StepSeconds(0.14f);
        var homing = bomb.logicBombComponents!.OfType<PremiumSmallBombComponent>().Single();
        int reports = 0;
        void Stopped(SimpleBomb b) { if (b == bomb) reports++; }
        SimpleBomb.OnBombStopped += Stopped;
        try
        {
            // Hold it on its zone.
            for (int i = 0; i < 10; i++)
            {
                // Put back before each step, so the bomb stays close enough to its zone to keep
                // reporting.
                bomb.MainRigidbody2D!.Position = new Vector2(homing.ActualZone!.center.X, homing.ActualZone.center.Y);
                quiet.Step();
            }
        }
        finally { SimpleBomb.OnBombStopped -= Stopped; }
        // More than one report is needed first, or counting the bomb once would prove nothing.
        Assert.True(reports > 1, $"{reports} reports");
        Assert.Equal(1, quiet.Stopped.StoppedBombs.Count(b => b == bomb));
        quiet.Explosions.AddBombToExplosionQueue(bomb, 0f);
        quiet.Explosions.AddBombToExplosionQueue(bomb, 0f);
        quiet.Step(2);
        Assert.Equal(1, quiet.Exploded.Count(b => b == bomb));
    }

    [Fact]
    public void WhenThePictureIsGoneAHomingBombRestsAfterItsDelay()
    {
        world.Controllers.zonesInfo.RecalculateAreas(BombWorldScale.PremiumSmallBlastRadius);
        var bomb = SmallBomb(world.PictureCenter + new Vector3(-400f, -600f, 0f), new Vector2(0f, 1f));
        world.StepSeconds(0.15f);
        int stops = 0;
        void Stopped(SimpleBomb b) { if (b == bomb) stops++; }
        SimpleBomb.OnBombStopped += Stopped;
        try
        {
            world.Mesh.DamageMesh(world.PictureCenter, 2000f, null);
            world.StepSeconds(0.2f);
            // Once the picture is gone the bomb must not rest at once: there is no report in the
            // first 0.2 seconds, and one is due within the next 0.2. A bomb that has already been
            // removed by then also passes.
            Assert.Equal(0, stops);
            world.StepSeconds(0.2f);
            Assert.True(stops >= 1 || bomb.IsNull());
        }
        finally { SimpleBomb.OnBombStopped -= Stopped; }
    }
}
