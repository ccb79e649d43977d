/*
 * Drives bombs through a simulated level and checks how they launch, brake, stick, rest, ask to
 * explode, look and bounce. Tests build a BombWorld, create or launch bombs in it, advance time in
 * fixed steps, then read velocities, the world's recorded events and lists filled by static event
 * handlers. The first class normally runs without rules, so a stop or a request can be seen on its
 * own; WithRules swaps in a level that acts on them. The later two classes leave the picture out,
 * so that drawing, reach and wall bounces are tested apart from triangle contacts.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Game.Tests.Bombs;

public sealed class BombComponentTests : IDisposable
{
    /// <summary>
    /// Not readonly because WithRules replaces it; Dispose releases whichever world is current at
    /// the end of the test.
    /// </summary>
    private BombWorld world = new(withRules: false);
    /// <summary>
    /// Bombs that asked to explode, in order and with repeats kept, so a second request from the
    /// same bomb shows up as a second entry.
    /// </summary>
    private readonly List<SimpleBomb> asked = new();

    public BombComponentTests() => CheckTriangleUnderBombComponent.OnShouldExplodeBomb += Ask;

    // A fresh level whose rules queue stops and requests.
    private void WithRules()
    {
        // The old world goes before its replacement is built, so the two never overlap and Dispose
        // has just the new one left to release.
        world.Dispose();
        world = new BombWorld();
        CheckTriangleUnderBombComponent.OnShouldExplodeBomb += Ask;
    }

    public void Dispose() => world.Dispose();

    private void Ask(SimpleBomb bomb) => asked.Add(bomb);

    /// <summary>
    /// Single throws when the bomb has no such component or more than one. OfType also matches
    /// subclasses, so asking for a base type fails if two of its subclasses are on the bomb.
    /// </summary>
    private static T Component<T>(SimpleBomb bomb) where T : LogicBombComponent => bomb.logicBombComponents!.OfType<T>().Single();

    [Fact]
    public void TheShotVariantsGiveTheirVelocities()
    {
        // The common shot scales the launch vector by its multiplier: (10, 5) times 1.5 gives (15,
        // 7.5).
        var common = world.Create(BombType.Red, new Vector3(-300f, -600f, 0f));
        Component<BombShotCommonComponent>(common).velocityMultiplier = 1.5f;
        common.Shot(new Vector2(10f, 5f));
        Assert.Equal(15f, common.Velocity.X, 3);
        Assert.Equal(7.5f, common.Velocity.Y, 3);

        // The constant shot keeps the direction of the launch and drops its length: (10, 5) points
        // about 26.6 degrees up, so a speed of 20 gives roughly (17.89, 8.94).
        var constant = world.Create(BombType.Violet, new Vector3(300f, -600f, 0f));
        Component<BombShotConstComponent>(constant).constVelocity = 20f;
        constant.Shot(new Vector2(10f, 5f));
        float a = MathF.Atan2(5f, 10f);
        Assert.Equal(20f * MathF.Cos(a), constant.Velocity.X, 3);
        Assert.Equal(20f * MathF.Sin(a), constant.Velocity.Y, 3);

        // A launch with X at exactly zero leans to neither side, and the spin direction must then
        // come out as -1.
        var straightUp = world.Create(BombType.Red, new Vector3(0f, -600f, 0f));
        straightUp.Shot(new Vector2(0f, 100f));
        Assert.Equal(-1f, Component<BombRotateComponent>(straightUp).rotateDirection);
    }

    [Fact]
    public void BrakingInThePictureUsesTheConstantDecelerationAndReportsOnce()
    {
        var edge = world.PictureCenter.Y - 200f;
        // The bomb's top starts 0.2 below the edge, taken as 200 under the picture's centre. At
        // speed 30 it crosses that gap in under 0.01 s, so nearly the whole run is spent braking.
        var bomb = world.Create(BombType.Green, new Vector3(10f, edge - BombWorldScale.BombRadius - 0.2f, 0f));
        var slowdown = Component<SlowdownBombOnEnterTrianglePowerableComponent>(bomb);
        slowdown.flyDistance = 2f;
        int stops = 0;
        // The event is static and outlives this test, so the handler comes off in the finally
        // block even when a step throws.
        SimpleBomb.OnBombStopped += Stop;
        try
        {
            bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 30f);
            world.StepSeconds(0.5f);
        }
        finally { SimpleBomb.OnBombStopped -= Stop; }
        // Stopping from speed v over distance d needs v² / (2d): 30² / (2 × 2) = 225. That takes
        // 30 / 225, about 0.13 s, well within the half second stepped.
        Assert.Equal(225f, slowdown.Acceleration, 2);
        Assert.Equal(1, stops);
        Assert.True(slowdown.IsStoped);
        // A braked bomb counts as stopped while it still creeps. Its speed must be above zero, so
        // code that waits for a velocity of exactly zero would not notice this kind of rest.
        Assert.InRange(bomb.Velocity.Length(), 0.01f, SlowdownBombOnEnterTriangleComponent.MinAbsSpeedValue);

        void Stop(SimpleBomb b) { if (b == bomb) stops++; }
    }

    [Fact]
    public void EveryTriangleContactTellsItsOwnTriangleAndTheRecordKeepsNoneOnceTold()
    {
        var seen = new List<(SimpleBomb Bomb, MeshTriangle? Triangle, MeshTriangle? OfCollider)>();
        EnterTriangleMeshInfo? last = null;
        // The triangle and the collider's own triangle are read inside the callback, because the
        // record is emptied once the event has been told. The reference kept in last serves to
        // show that emptying afterwards.
        void Entered(SimpleBomb b, EnterTriangleMeshInfo? info)
        {
            last = info;
            seen.Add((b, info?.meshTrianle, info?.collider2d?.GetComponent<MeshTriangle>()));
        }
        EnterTriggerBombComponent.OnEnterTriangle += Entered;
        SimpleBomb left, right;
        try
        {
            // Two bombs fly at each other from opposite sides at different heights, so contacts of
            // both fall into the same short run and a mix-up between their triangles would show.
            left = world.Create(BombType.Red, world.PictureCenter + new Vector3(-300f, -100f, 0f));
            right = world.Create(BombType.Red, world.PictureCenter + new Vector3(300f, 100f, 0f));
            left.MainRigidbody2D!.Velocity = new Vector2(1500f, 0f);
            right.MainRigidbody2D!.Velocity = new Vector2(-1500f, 0f);
            world.StepSeconds(0.3f);
        }
        finally { EnterTriggerBombComponent.OnEnterTriangle -= Entered; }

        // Assert.All passes on an empty list, so both bombs must first be shown to have touched
        // something.
        Assert.Contains(seen, s => s.Bomb == left);
        Assert.Contains(seen, s => s.Bomb == right);
        Assert.All(seen, s => Assert.Same(s.OfCollider, s.Triangle));
        // Two nulls would also count as the same object in the check above, so the triangle must
        // be proved present as well.
        Assert.All(seen, s => Assert.NotNull(s.Triangle));
        Assert.NotNull(last);
        Assert.Null(last!.meshTrianle);
        Assert.Null(last.collider2d);
    }

    [Fact]
    public void ABombRestingOffThePictureAsksToExplodeAfterItsDelayAndOnlyOnce()
    {
        var bomb = world.Create(BombType.Red, new Vector3(-400f, -300f, 0f));
        bomb.BombStopped();
        // Stops 0.1 s short of the delay, where nothing may have been asked; the next 0.2 s
        // carries time to 0.1 s past it.
        world.StepSeconds(BombWorldScale.CheckAfterStopDelay - 0.1f);
        Assert.Empty(asked);
        world.StepSeconds(0.2f);
        Assert.Equal([bomb], asked);
        // Reporting the stop again must not start a second request; if it did, the list would hold
        // the bomb twice.
        bomb.BombStopped();
        world.StepSeconds(0.5f);
        Assert.Single(asked);
    }

    [Fact]
    public void ABombRestingOnThePictureAsksOnlyOnceThePictureUnderItIsGone()
    {
        var bomb = world.Create(BombType.Red, world.PictureCenter);
        bomb.BombStopped();
        world.StepSeconds(0.5f);
        Assert.Empty(asked);
        // Takes away the picture within 150 of the resting bomb. The bomb named as the cause sits
        // far off and is not told to stop here, so the expected list can hold exactly the first
        // bomb.
        world.Mesh!.DamageMesh(world.PictureCenter, 150f, world.Create(BombType.Red, new Vector3(400f, -600f, 0f)));
        world.StepSeconds(2f);
        Assert.Equal([bomb], asked);
    }

    [Fact]
    public void ABombRemovedBeforeItsDelayedCheckLeavesNothingBehind()
    {
        var bomb = world.Create(BombType.Red, new Vector3(-400f, -300f, 0f));
        bomb.BombStopped();
        // One step after the stop, the bomb is destroyed while its delayed check is still to come.
        world.Step();
        int deinitialized = 0;
        SimpleBomb.OnBombDeinitialized += Count;
        try
        {
            // Destroys the object directly instead of calling Deinitialize on the bomb; the
            // deinitialized event must still be raised exactly once.
            EngineObject.Destroy(bomb.GameObject);
            world.StepSeconds(1f);
        }
        finally { SimpleBomb.OnBombDeinitialized -= Count; }
        Assert.Empty(asked);
        Assert.Equal(1, deinitialized);
        Assert.Empty(world.Stopped.ActiveBombs);

        void Count(SimpleBomb b) => deinitialized++;
    }

    [Fact]
    public void ABombDestroyedWhileItBrakesNeverReportsTheRest()
    {
        WithRules();
        var bomb = world.Launch(BombType.Red, new Vector2(0f, 2000f));
        // The bomb has to be stuck in the picture but not yet reported as stopped. Destroying it
        // in that gap must cancel the report, the explosion that would follow and any tween still
        // running.
        Assert.True(world.Host.StepUntil(() => world.Events.Contains("stick Red"), 200));
        EngineObject.Destroy(bomb.GameObject);
        world.StepSeconds(0.5f);
        Assert.DoesNotContain("stopped Red", world.Events);
        Assert.Empty(world.Exploded);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    // A sticky wall across the field on layer 16 with its tag.
    private static T AddWall<T>(ObstacleType type, float y) where T : BoxObstacle, new()
    {
        var go = new GameObject("Wall") { Layer = 16 };
        go.Transform.Position = new Vector3(0f, y, 0f);
        var collider = go.AddComponent<BoxCollider2D>();
        // Spans X from -300 to 300 and 15 to each side of y, so a wall at -300 covers -315 to
        // -285. As a trigger it does not push a bomb back, so a halt has to come from the wall's
        // own logic.
        collider.Size = new Vector2(600f, 30f);
        collider.IsTrigger = true;
        var wall = go.AddComponent<T>();
        wall.obstacleType = type;
        wall.obstacleTrigger = collider;
        wall.hasCollider = false;
        var tag = go.AddComponent<CollidableObject>();
        tag.type = CollidableObjectType.Obstacle;
        tag.collidableObject = wall;
        return wall;
    }

    [Fact]
    public void AStickyWallHaltsTheBombAndReportsOneRestAfterItsDelay()
    {
        WithRules();
        AddWall<BoxObstacle>(ObstacleType.Sticky, -300f);
        var bomb = world.Launch(BombType.Red, new Vector2(0f, 1500f));
        Assert.True(world.Host.StepUntil(() => bomb.Velocity == Vector2.Zero, 120));
        // Simulated time at the halt. The report is due about one second later, and the accepted
        // range leaves room for time advancing in whole steps.
        double halted = world.Host.World.Time.ElapsedTime;
        Assert.True(world.Host.StepUntil(() => world.Events.Contains("stopped Red"), 200));
        Assert.InRange(world.Host.World.Time.ElapsedTime - halted, 0.95, 1.1);
        // A few more steps let the rules set the bomb off and would expose a repeated report. The
        // request list stays empty because this explosion follows from the rest itself.
        world.Step(3);
        Assert.Single(world.Events.FindAll(e => e == "stopped Red"));
        Assert.Single(world.Exploded);
        Assert.Empty(asked);
    }

    // Each halt made its delayed report's task and delegate: the second bomb's halt makes nothing.
    [Fact]
    public void TheSecondBombHaltedOnAStickyWallMakesNothing()
    {
        WithRules();
        AddWall<BoxObstacle>(ObstacleType.Sticky, -300f);
        // The first bomb goes through the whole halt and report beforehand, so that one-time
        // allocations are already made when the second is measured.
        world.Launch(BombType.Red, new Vector2(0f, 1500f));
        Assert.True(world.Host.StepUntil(() => world.Events.Contains("stopped Red"), 300));
        world.Step(3);
        var second = world.Launch(BombType.Red, new Vector2(0f, 1500f));

        // Starts at -1 so that a loop that never runs fails the test. Each pass overwrites the
        // value, which leaves the bytes of the step in which the velocity became zero.
        long haltBytes = -1;
        for (int i = 0; i < 120 && second.Velocity != Vector2.Zero; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1);
            haltBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Tells a real halt from a loop that ran out of its 120 steps, where the byte count would
        // belong to ordinary flight.
        Assert.Equal(Vector2.Zero, second.Velocity);
        Assert.Equal(0, haltBytes);
        // Saving the allocation must not lose the report: the second bomb's rest still has to
        // arrive.
        Assert.True(world.Host.StepUntil(() => world.Events.FindAll(e => e == "stopped Red").Count == 2, 200));
    }

    [Fact]
    public void CuttingTheDestructibleWallUnderAHaltedBombReportsTheRestAtOnceAndOnlyOnce()
    {
        var wall = AddWall<DestructibleStickyWall>(ObstacleType.DestructibleSticky, -300f);
        var bomb = world.Launch(BombType.Red, new Vector2(0f, 1500f));
        Assert.True(world.Host.StepUntil(() => bomb.Velocity == Vector2.Zero, 120));
        world.StepSeconds(0.3f);
        Assert.DoesNotContain("stopped Red", world.Events);
        // The cut is staged by hand, trigger off and then damage. No step follows before the
        // assert, so the report has to be raised within ApplyDamage.
        wall.obstacleTrigger!.Enabled = false;
        wall.ApplyDamage(bomb);
        Assert.Single(world.Events.FindAll(e => e == "stopped Red"));
        // Runs past the moment when the wall's delayed report would have come, so one left pending
        // would appear as a second entry.
        world.StepSeconds(1.5f);
        Assert.Single(world.Events.FindAll(e => e == "stopped Red"));
    }

    [Fact]
    public void SmallBombsShrinkAwayOnPlainStickyWallsAndNeverCountAsResting()
    {
        AddWall<BoxObstacle>(ObstacleType.Sticky, -300f);
        var bomb = world.Launch(BombType.SmallGreen, new Vector2(0f, 1500f));
        // The collider going off is the first sign of the shrink. From then on the bomb may not be
        // listed as active, and it must be gone half a second later.
        Assert.True(world.Host.StepUntil(() => !bomb.MainCollider!.Enabled, 120));
        Assert.Empty(world.Stopped.ActiveBombs);
        world.StepSeconds(0.5f);
        Assert.True(bomb.IsGone());
        Assert.DoesNotContain("stopped SmallGreen", world.Events);
    }

    // Every wall contact of every listening bomb made the shrink's closure before its checks, and a shrink its steps.
    [Fact]
    public void TheSecondSmallBombShrinkingAwayMakesNothing()
    {
        AddWall<BoxObstacle>(ObstacleType.Sticky, -300f);
        // Past the level's start (its placed bombs come after a moment).
        world.StepSeconds(1f);
        // Created in the middle of the wall, so contact comes without a flight. This bomb lives
        // out its whole shrink first and takes the one-time allocations with it.
        var first = world.Create(BombType.SmallGreen, new Vector3(0f, -300f, 0f));
        Assert.True(world.Host.StepUntil(() => first.IsGone(), 200));
        world.Step(3);
        var second = world.Create(BombType.SmallGreen, new Vector3(0f, -300f, 0f));

        long bytes = 0;
        // Sums the steps from contact to removal, unlike the halt test, which keeps the last step
        // alone. Creating the bomb stays outside the measurement.
        for (int i = 0; i < 200 && !second.IsGone(); i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(second.IsGone());
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void APlacedBombReportsItsRestInTheStepItIsCreated()
    {
        // The test takes no step of its own, so the rest must already be reported when Create
        // returns.
        var bomb = world.Create(BombType.StaticSmallGreen, world.PictureCenter);
        Assert.Contains(bomb, world.Stopped.StoppedBombs);
        Assert.Single(world.Events.FindAll(e => e == "stopped StaticSmallGreen"));
    }
}

public sealed class BombLookAndReachTests : IDisposable
{
    private readonly BombWorld world = new(withPicture: false);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(BombType.Red, BombWorldScale.BombRadius)]
    [InlineData(BombType.Premium, BombWorldScale.PremiumRadius)]
    [InlineData(BombType.SmallGreen, BombWorldScale.SmallBombRadius)]
    public void ABombIsDrawnAsARoundSpriteOfItsSizeAboveThePicture(BombType type, float radius)
    {
        var bomb = world.Create(type, new Vector3(100f, 0f, 0f));
        var body = bomb.Transform.Find("Graphics")!.Find("Picture")!.Find("Body")!.GetComponent<SpriteRenderer>()!;
        // The drawn size is compared to one decimal and the collider to three; both must equal the
        // diameter, so that what the player sees matches what touches.
        Assert.Equal(2f * radius, body.Bounds.Size.X, 1);
        Assert.Equal(2f * radius, body.Bounds.Size.Y, 1);
        Assert.True(body.SortingOrder >= BombWorldScale.BombSortingOrder);
        Assert.Equal(1f, body.Color.A);
        Assert.Equal(2f * radius, ((CircleCollider2D)bomb.MainCollider!).Radius * 2f, 3);
    }

    [Fact]
    public void AVioletBombReportsTheRestingBombsInItsReachUntilTheyExplodeButNeverItself()
    {
        var resting = world.Create(BombType.SmallGreen, new Vector3(50f, 0f, 0f));
        var far = world.Create(BombType.SmallGreen, new Vector3(300f, 0f, 0f));
        // Both small bombs are at rest before the violet one exists, so it must find bombs already
        // lying in its reach. That reach has to include the one at 50 and leave out the one at
        // 300.
        resting.BombStopped();
        far.BombStopped();
        var violet = world.Create(BombType.Violet, Vector3.Zero);
        var reported = new List<SimpleBomb>();
        // Adding and removing each build a new delegate from the list's Add method; the two
        // compare equal, so the removal takes effect.
        BombEnterExplodeController.OnBombExplodeTrigger += reported.Add;
        try { world.Step(3); }
        finally { BombEnterExplodeController.OnBombExplodeTrigger -= reported.Add; }
        // The rules queue it at the first report and the queue sets it off in the same update.
        Assert.Equal([resting], reported);
        Assert.Contains(resting, world.Exploded);
        Assert.True(far.IsAlive() && violet.IsAlive());
    }
}

public sealed class WallBounceTests : IDisposable
{
    private readonly BombWorld world = new(withPicture: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void ABombBouncingStraightBetweenTwoWallsIsTurnedOnItsThirdBounce()
    {
        foreach (var y in new[] { -150f, 150f })
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0f, y, 0f);
            // Walls centred at -150 and 150 and 40 thick leave inner faces at -130 and 130, with
            // the bomb starting midway.
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(1000f, 40f);
        }
        var bomb = world.Create(BombType.Red, Vector3.Zero);
        var angles = new List<float>();
        // Headings in degrees at the moment of each bounce. Straight up is 90 and straight down is
        // -90, which is why the vertical bounces are compared by absolute value.
        bomb.OnCustomCollisionEnter2D += _ => angles.Add(MathF.Atan2(bomb.Velocity.Y, bomb.Velocity.X) * 57.29578f);
        bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 1000f);
        Assert.True(world.Host.StepUntil(() => angles.Count >= 3, 300));
        // The final heading is read one step after the third bounce instead of inside its
        // callback, so a turn applied after the callback is included.
        world.Step();
        var v = bomb.Velocity;
        float heading = MathF.Atan2(v.Y, v.X) * 57.29578f;
        // The first two bounces stay vertical; the third sets the heading to |135 - 90| = 45 degrees.
        Assert.InRange(MathF.Abs(angles[0]), 85f, 95f);
        Assert.InRange(MathF.Abs(angles[1]), 85f, 95f);
        Assert.InRange(heading, 40f, 50f);
    }
}
