/*
 * Runs the bombs' special abilities in a simulated world and checks what they announce and which
 * bombs they leave behind. A test creates or launches bombs in a BombWorld, steps it by frames or
 * seconds, and reads the results from lists filled by handlers on the components' static events.
 * Those handlers outlive a test unless removed, so both classes subscribe in the constructor and
 * unsubscribe in Dispose before the world goes. AbilityTests covers splits and drops in a world
 * without a picture, building a second world where one is needed; VioletCutterTests flies the
 * cutter through a picture.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.Field;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>The abilities on the real templates: the split, the drops by speed and in the picture, and their activation.</summary>
public sealed class AbilityTests : IDisposable
{
    /// <summary>
    /// With neither a picture nor rules, bombs can be placed and set off freely. Tests that need
    /// something to stick in or fly through build another world.
    /// </summary>
    private readonly BombWorld world = new(withPicture: false, withRules: false);
    private readonly List<SimpleBomb> activated = new();
    private readonly List<(BombType Type, List<SimpleBomb> Bombs)> multiplied = new();

    public AbilityTests()
    {
        // These events are static, so the handlers hear bombs of any world a test builds, not just
        // this one's.
        BombActivateComponent.OnBombActivated += Activated;
        BombMultiplyAfterExplodeComponent.OnBombWasMultiplied += Multiplied;
    }

    public void Dispose()
    {
        BombActivateComponent.OnBombActivated -= Activated;
        BombMultiplyAfterExplodeComponent.OnBombWasMultiplied -= Multiplied;
        world.Dispose();
    }

    private void Activated(SimpleBomb bomb) => activated.Add(bomb);
    /// <summary>
    /// The list is copied at the moment of the announcement, so later changes to the list that was
    /// passed cannot alter what the test compares.
    /// </summary>
    private void Multiplied(BombType type, IReadOnlyList<SimpleBomb> bombs) => multiplied.Add((type, bombs.ToList()));

    private static readonly Vector3 Spot = new(0f, 200f, 0f);

    private void Explode(SimpleBomb bomb)
    {
        // A delay of 0 lets the single step that follows set the bomb off, so callers can check
        // the result at once.
        world.Explosions.AddBombToExplosionQueue(bomb, 0f);
        world.Step();
    }

    /// <summary>
    /// Turns a direction into degrees, 57.29578 being 180 / pi. Atan2 gives results from -180 to
    /// 180, so directions below the X axis come out negative.
    /// </summary>
    private static float AngleOf(Vector2 v) => MathF.Atan2(v.Y, v.X) * 57.29578f;

    // ---- activation ----

    [Fact]
    public void OnlyItsOwnBombsExplosionActivatesASplitAndTheActivationIsAnnouncedOnce()
    {
        var green = world.Create(BombType.Green, Spot);
        var red = world.Create(BombType.Red, Spot + new Vector3(400f, 0f, 0f));
        // The red bomb goes first: if a split answered to any explosion, the waiting green one
        // would already have been announced here.
        Explode(red);
        Assert.Empty(activated);
        Assert.Empty(multiplied);

        Explode(green);
        Assert.Same(green, Assert.Single(activated));
    }

    // ---- the split ----

    [Fact]
    public void ASplitThatNeverStuckFansItsBombsAroundTheWorldXAxisAndShootsThemAfterItsDelay()
    {
        var green = world.Create(BombType.Green, Spot);
        Explode(green);
        // The small bombs exist as soon as the green one goes off; the announcement comes only
        // with the delayed shot.
        var split = world.Stopped.ActiveBombs.Where(b => b.BombType == BombType.SmallGreen).ToList();
        Assert.Equal(3, split.Count);
        Assert.All(split, b => Assert.InRange(b.Velocity.Length(), 0.9f, 1.1f)); // drifting until the real shot
        Assert.Empty(multiplied);

        world.StepSeconds(0.15f);
        var (type, bombs) = Assert.Single(multiplied);
        Assert.Equal(BombType.Green, type);
        Assert.Equal(split, bombs);
        // Adding 360 and taking the remainder brings the angles into 0 to 360 before sorting: -150
        // becomes 210 and -30 becomes 330. The three bombs then lie 120 degrees apart.
        var angles = bombs.Select(b => (AngleOf(b.Velocity) + 360f) % 360f).OrderBy(a => a).ToList();
        Assert.Equal([90f, 210f, 330f], angles.Select(a => MathF.Round(a)));
        // A precision of 0 compares the speeds rounded to whole units, which absorbs small float
        // errors.
        Assert.All(bombs, b => Assert.Equal(950f, b.Velocity.Length(), 0));
    }

    [Fact]
    public void ASplitBombTakenAwayAndHandedOutAgainBeforeTheShotIsNotShotInItsNewLife()
    {
        var green = world.Create(BombType.Green, Spot);
        Explode(green);
        var split = world.Stopped.ActiveBombs.Where(b => b.BombType == BombType.SmallGreen).ToList();
        var gone = split[0];
        // Released between the split and its shot, while the split still has the bomb in its fan.
        gone.Release();
        var again = world.Create(BombType.SmallGreen, Spot + new Vector3(300f, 0f, 0f));
        Assert.Same(gone, again); // the pool hands the same object out as a new bomb

        world.StepSeconds(0.15f);
        var (_, bombs) = Assert.Single(multiplied);
        // The reused object is alive and of the right type, so neither test would reveal the
        // change; the pending shot must still leave it out.
        Assert.Equal(split.Skip(1), bombs);
        // The shot would have given it 950, so a speed below 1 shows that it was passed over.
        Assert.True(again.Velocity.Length() < 1f);
    }

    // Each split waits for its second shot with a fan of its own: several at once past the spares made them in play.
    // Empty fans, so only the splits' own making is measured.
    [Fact]
    public void SplitsOfCopiesMadeAheadGoingOffTogetherMakeNothing()
    {
        // Twelve bombs stand 60 apart, from -360 to 300 beside Spot, and all their splits are
        // pending at the same time.
        const int AtOnce = 12;
        var splits = new List<BombMultiplyAfterExplodeComponent>();
        for (int i = 0; i < AtOnce; i++)
        {
            var red = world.Create(BombType.Red, Spot + new Vector3(i * 60f - 360f, 0f, 0f));
            var split = BombWorld.AddComponent(red, new BombMultiplyAfterExplodeComponent { multiplyEffectName = "" });
            // Preparation belongs before the measurement: MakeAhead for each split and MakeRoom
            // for the twelve waiting shots. Whatever they allocate stays out of the count.
            split.MakeAhead(red);
            splits.Add(split);
        }
        Prismfall.Framework.Scheduler.Instance.MakeRoom(AtOnce);

        // The counter covers only this thread and rises with every managed allocation, so a single
        // closure or grown list inside the loop would make the difference nonzero. Nothing but the
        // activations may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var split in splits) split.ActivateAbility(Vector3.Zero);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        world.StepSeconds(0.3f);
        // Shows that the measured calls did real work: each of the twelve splits announces its
        // shot once the delay has passed.
        Assert.Equal(AtOnce, multiplied.Count);
    }

    [Fact]
    public void ASplitThatStuckFansAroundItsFlightAtTheMomentOfSticking()
    {
        // The shared world has no picture to stick in, so this test needs one that does.
        using var picture = new BombWorld(withRules: false);
        var red = picture.Create(BombType.Red, picture.PictureCenter + new Vector3(-400f, -400f, 0f));
        BombWorld.AddComponent(red, new BombMultiplyAfterExplodeComponent
        {
            multiplyDelay = 0.05f,
            bombsInfo = [new(0f, 500f, BombType.SmallGreen), new(90f, 500f, BombType.SmallGreen)],
        });
        red.MainRigidbody2D!.Velocity = new Vector2(1000f, 1000f); // 45 degrees, into the picture
        // Waits at most 120 steps for the stick. Setting the bomb off earlier would test the fan
        // of a split that never stuck.
        Assert.True(picture.Host.StepUntil(() => picture.Events.Contains("stick Red"), 120));
        var angles = new List<float>();
        void Shot(BombType _, IReadOnlyList<SimpleBomb> bombs) => angles.AddRange(bombs.Select(b => AngleOf(b.Velocity)));
        // Subscribed by hand for this test alone, and removed in the finally block so that a
        // failure leaves no handler on the static event.
        BombMultiplyAfterExplodeComponent.OnBombWasMultiplied += Shot;
        try
        {
            picture.Explosions.AddBombToExplosionQueue(red, 0f);
            picture.StepSeconds(0.1f);
        }
        finally { BombMultiplyAfterExplodeComponent.OnBombWasMultiplied -= Shot; }
        Assert.Equal(2, angles.Count);
        // The flight was at 45 degrees, so the fan's 0 and 90 come out as 45 + 0 = 45 and 45 + 90
        // = 135. The bomb no longer flies when it goes off, so the direction has to be kept from
        // the stick.
        Assert.Equal(45f, angles[0], 0);
        Assert.Equal(135f, angles[1], 0);
    }

    [Fact]
    public void ASplitThatTouchedAStickyWallGoesOffWithoutSplittingButStillAnnouncesItsActivation()
    {
        using var field = new FieldElementsWorld();
        // Removing the handler before adding it leaves exactly one subscription, whether or not it
        // is still attached after the second world was built; removing an absent handler does
        // nothing.
        BombActivateComponent.OnBombActivated -= Activated;
        BombActivateComponent.OnBombActivated += Activated;
        field.Spawn(field.Box(ObstacleType.Sticky, new Vector2(0f, 300f), 500f, 40f));
        var green = field.Bombs.Create(BombType.Green, new Vector3(0f, 0f, 0f));
        // At 1200 units/s the wall at height 300 is about a quarter of a second away, so the half
        // second below covers the touch.
        green.MainRigidbody2D!.Velocity = new Vector2(0f, 1200f);
        field.StepSeconds(0.5f);
        var split = green.logicBombComponents!.OfType<BombMultiplyAfterExplodeComponent>().Single();
        // Checked before the explosion: the touch itself has switched the split off.
        Assert.False(split.ShouldActivate);

        field.Bombs.Explosions.AddBombToExplosionQueue(green, 0f);
        field.StepSeconds(0.3f);
        // The wait outlasts the split's delay, so neither the first small bombs nor a late shot
        // can slip past the check.
        Assert.DoesNotContain(field.Bombs.Stopped.ActiveBombs, b => b.IsAlive() && b.BombType == BombType.SmallGreen);
        Assert.Contains(green, activated);
    }

    [Fact]
    public void ASplitThatPassedAnAbilityAreaUsesItsSecondFan()
    {
        BombWorld.AddArea(Spot + new Vector3(0f, 150f, 0f), AreaType.AbilityArea);
        var green = world.Create(BombType.Green, Spot);
        // At 900 units/s the bomb covers 270 units in 0.3 s and so passes the area 150 above its
        // start before it is set off.
        green.MainRigidbody2D!.Velocity = new Vector2(0f, 900f);
        world.StepSeconds(0.3f);
        Explode(green);
        world.StepSeconds(0.15f);
        // Five bombs instead of the three of the first fan show which fan was used.
        Assert.Equal(5, Assert.Single(multiplied).Bombs.Count);
    }

    [Fact]
    public void TheSecondShotSkipsTheBombsGoneMeanwhileAndHearsOnlyTheSurvivors()
    {
        var green = world.Create(BombType.Green, Spot);
        Explode(green);
        var split = world.Stopped.ActiveBombs.Where(b => b.BombType == BombType.SmallGreen).ToList();
        // The middle bomb is taken so that the result also shows the survivors keeping their
        // order. Here the object is destroyed, unlike the release to the pool tested above.
        split[1].Deinitialize();
        EngineObject.Destroy(split[1].GameObject);
        world.StepSeconds(0.15f);
        Assert.Equal([split[0], split[2]], Assert.Single(multiplied).Bombs);
    }

    [Fact]
    public void AnEmptyFanSplitsIntoNothingAndStillAnnouncesTheSplit()
    {
        var red = world.Create(BombType.Red, Spot);
        // No bombsInfo is given, so the fan has nothing to shoot.
        BombWorld.AddComponent(red, new BombMultiplyAfterExplodeComponent { multiplyDelay = 0.05f });
        Explode(red);
        world.StepSeconds(0.1f);
        // Single demands one announcement, and the list it carries must be empty: listeners have
        // to cope with a split of no bombs.
        Assert.Empty(Assert.Single(multiplied).Bombs);
    }

    [Fact]
    public void TheTeardownOfTheLevelsControllersBeforeTheDelayCancelsTheSecondShot()
    {
        var green = world.Create(BombType.Green, Spot);
        Explode(green);
        // Called while the shot is still pending. The 0.3 s that follow are twice the wait after
        // which other tests see the shot, so an uncancelled one would show.
        world.Level.DeinitializeControllers();
        world.StepSeconds(0.3f);
        Assert.Empty(multiplied);
    }

    // ---- drops by speed ----

    private readonly List<float> dropRatios = new();

    // A blue bomb shot from the catapult at 1000, then slowed by hand a little every frame.
    private SimpleBomb SlowBlue(Func<int, float> speedAtFrame, int frames, bool fromCatapult = true)
    {
        // Both branches send the bomb off at 1000; only Launch goes by way of the catapult, which
        // is the difference the fromCatapult tests rely on.
        var blue = fromCatapult
            ? world.Launch(BombType.Blue, new Vector2(0f, 1000f), new Vector3(0f, -200f, 0f))
            : world.Create(BombType.Blue, new Vector3(0f, -200f, 0f));
        if (!fromCatapult) blue.Shot(new Vector2(0f, 1000f));
        // Records the speed at the moment of a drop as a share of the launch speed, so 580 is
        // stored as 0.58.
        void Dropped(SimpleBomb _) => dropRatios.Add(blue.Velocity.Length() / 1000f);
        SpawnBombBySpeedComponent.OnMiniBombWasSpawned += Dropped;
        try
        {
            for (int f = 0; f < frames; f++)
            {
                // Speed and position are set anew before each step, so the bomb stays in place and
                // its speed follows the given function, whatever the last step did to it.
                blue.MainRigidbody2D!.Velocity = new Vector2(0f, speedAtFrame(f));
                blue.Transform.Position = new Vector3(0f, -200f, 0f);
                world.Step();
            }
        }
        finally { SpawnBombBySpeedComponent.OnMiniBombWasSpawned -= Dropped; }
        return blue;
    }

    // Each drop waited for its rest with a closure of its own: a second drop of the same copy makes nothing.
    [Fact]
    public void ADropOfACopyThatHasDroppedBeforeMakesNothing()
    {
        var owner = world.Create(BombType.Blue, new Vector3(0f, -200f, 0f));
        // Two full rounds of drop, rest and release fill the pools and whatever a drop makes on
        // first use, so the measured drop meets only reused objects.
        for (int round = 0; round < 2; round++)
        {
            var warm = SpawnBombBySpeedComponent.SpawnAt(owner, BombType.SmallGreen, world.Level)!;
            world.StepSeconds(0.5f);
            warm.Release();
            world.Step();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var drop = SpawnBombBySpeedComponent.SpawnAt(owner, BombType.SmallGreen, world.Level)!;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        world.StepSeconds(0.5f);
        // The drop must still come to rest as usual; making nothing is no gain if it never stops.
        Assert.Contains(drop, world.Stopped.StoppedBombs);
    }

    [Fact]
    public void ASteadilySlowingBombDropsOnceAtEachThresholdItFallsThrough()
    {
        SlowBlue(f => MathF.Max(0f, 1000f - f * 20f), 60);
        // The speed falls by 20 a frame: frame 20 has 600 and frame 21 has 580, the first below 60
        // %. The second range, 0.25 to 0.3, is passed around frames 35 to 37, and the last frames
        // stand at 0 without a third drop.
        Assert.Equal(2, dropRatios.Count);
        Assert.InRange(dropRatios[0], 0.55f, 0.6f); // the first as the speed falls below 60 %
        Assert.InRange(dropRatios[1], 0.25f, 0.3f);
        var drops = world.Stopped.ActiveBombs.Where(b => b.BombType == BombType.SmallGreen).ToList();
        Assert.Equal(2, drops.Count);
        // A drop rests where it fell, after as long as a stick takes, with or without a triangle to stick in.
        world.StepSeconds(BombWorldScale.RedStoppingTime + 0.05f);
        Assert.All(drops, b => Assert.True(world.Stopped.IsStopped(b)));
    }

    [Fact]
    public void ABombThatSpeedsUpAgainDropsAgainEachTimeItFallsThrough()
    {
        // Down to 50 %, back up to full, down to 50 % again: the 60 % threshold is crossed twice.
        SlowBlue(f => f < 30 ? 1000f - f * 17f : f < 40 ? 1000f : 1000f - (f - 40) * 17f, 70);
        // Each descent goes below 600 at its 24th frame, 1000 - 24 * 17 = 592, and ends at 507,
        // well above the second threshold. So the two drops both belong to the first one, which
        // the return to full speed has armed again.
        Assert.Equal(2, dropRatios.Count);
    }

    [Fact]
    public void ABombShotByAnythingButTheCatapultHasNoLaunchSpeedAndDropsNothing()
    {
        var blue = SlowBlue(f => MathF.Max(0f, 1000f - f * 20f), 60, fromCatapult: false);
        Assert.Empty(dropRatios);
        // A launch speed of zero gives no share to fall through, so slowing down has no effect.
        Assert.Equal(Vector2.Zero, blue.logicBombComponents!.OfType<SpawnBombBySpeedComponent>().Single().StartFlyVelocity);
    }

    [Fact]
    public void ABombThatIsNeverShotNeverDropsBySpeed()
    {
        var blue = world.Create(BombType.Blue, new Vector3(0f, -200f, 0f));
        // The velocity is set on the body directly, with neither Launch nor Shot, so the component
        // hears of no launch.
        blue.MainRigidbody2D!.Velocity = new Vector2(0f, 500f);
        world.Step(30);
        Assert.DoesNotContain(world.Stopped.ActiveBombs, b => b.BombType == BombType.SmallGreen);
    }

    // ---- drops in the picture ----

    [Fact]
    public void InThePictureABombDropsAtOnceAndThenEveryDistanceItFliesTheExcessOfAStepDropped()
    {
        using var picture = new BombWorld(withRules: false);
        // A red bomb that neither sticks nor brakes, carrying the drop at 90 units; at 1000 units/s a physics step of
        // 0.02 s is 20 units, so the drops come every 100.
        var bomb = picture.Create(BombType.Red, picture.PictureCenter + new Vector3(-350f, 0f, 0f));
        // ToList takes a copy first, because removing from the list while enumerating it would
        // throw.
        foreach (var c in bomb.logicBombComponents!.OfType<BombStickinessComponent>().ToList())
        {
            // The component is shut down before it leaves the list, since nothing would reach it
            // through the bomb's list afterwards.
            c.Deinitialize();
            bomb.logicBombComponents!.Remove(c);
        }
        var drop = BombWorld.AddComponent(bomb, new SpawnBombsOnEnterTrianglesComponent { spawnBombType = BombType.SmallViolet, distanceBetweenBombs = 90f });
        var at = new List<float>();
        void Dropped(SimpleBomb b) => at.Add(b.Transform.Position.X);
        SpawnBombsOnEnterTrianglesComponent.OnMiniBombWasSpawned += Dropped;
        try
        {
            bomb.MainRigidbody2D!.Velocity = new Vector2(1000f, 0f);
            // At 1000 units/s this is about 550 units of flight, from 350 left of the centre to
            // about 200 right of it.
            picture.StepSeconds(0.55f);
        }
        finally { SpawnBombsOnEnterTrianglesComponent.OnMiniBombWasSpawned -= Dropped; }

        // At least four drops are needed for the exact comparison below to cover two or more
        // spacings.
        Assert.True(at.Count >= 4, $"{at.Count} drops");
        Assert.InRange(at[0], picture.PictureCenter.X - 240f, picture.PictureCenter.X - 190f); // at the picture's edge
        // The first drop is placed from inside the physics step, the others from before it (where the drawn position
        // trails the body), so only the later spacings are exact.
        Assert.InRange(at[1] - at[0], 60f, 110f);
        // Five steps of 20 make 100, the first total to reach 90. If the extra 10 were carried
        // over, the next drop would come after four steps, at 80, so equal gaps of 100 show that
        // the count restarts from zero.
        for (int i = 2; i < at.Count; i++) Assert.Equal(100f, at[i] - at[i - 1], 0);
        Assert.All(picture.Stopped.ActiveBombs.Where(b => b.BombType == BombType.SmallViolet), b => Assert.Equal(Vector2.Zero, b.Velocity));

        // The level's end stops the drops.
        int before = at.Count;
        // The first finally block took the handler off, so it is added again to catch any drop
        // after the level's end.
        SpawnBombsOnEnterTrianglesComponent.OnMiniBombWasSpawned += Dropped;
        try
        {
            picture.Level.IsLevelEnded = true;
            // Sent back through the same picture for about 300 units, enough for several drops if
            // the ability were still working.
            bomb.MainRigidbody2D!.Velocity = new Vector2(-1000f, 0f);
            picture.StepSeconds(0.3f);
        }
        finally { SpawnBombsOnEnterTrianglesComponent.OnMiniBombWasSpawned -= Dropped; }
        Assert.Equal(before, at.Count);
        Assert.NotNull(drop);
    }
}

/// <summary>The violet cutter on the real template, flying through the test picture.</summary>
public sealed class VioletCutterTests : IDisposable
{
    /// <summary>
    /// The defaults are kept here, since the cutter needs a picture to cut.
    /// </summary>
    private readonly BombWorld world = new();
    private readonly List<(SimpleBomb Bomb, Vector3 At, float Radius)> cuts = new();
    private readonly List<SimpleBomb> entries = new();

    public VioletCutterTests()
    {
        BombVioletSurikenComponent.OnBombTriggered += Cut;
        EnterTriggerBombComponent.OnEnterTriangle += Entered;
    }

    public void Dispose()
    {
        BombVioletSurikenComponent.OnBombTriggered -= Cut;
        EnterTriggerBombComponent.OnEnterTriangle -= Entered;
        world.Dispose();
    }

    private void Cut(SimpleBomb bomb, Vector3 at, float radius) => cuts.Add((bomb, at, radius));
    private void Entered(SimpleBomb bomb, EnterTriangleMeshInfo? info) => entries.Add(bomb);

    [Fact]
    public void TheCutterCutsOnceForEveryTriangleItEntersEachAroundItselfAndOtherBombsEntriesCutNothing()
    {
        float before = world.DestroyedArea;
        var violet = world.Launch(BombType.Violet, new Vector2(0f, 1f));
        // The red bomb crosses the picture too and raises the same entry event, which tells a
        // cutter that answers to its own entries from one that answers to any.
        var red = world.Create(BombType.Red, world.PictureCenter + new Vector3(-300f, -150f, 0f));
        red.MainRigidbody2D!.Velocity = new Vector2(1500f, 0f);
        world.StepSeconds(0.5f);

        int violetEntries = entries.Count(b => b == violet);
        // A minimum number of entries keeps the comparison of cuts with entries from passing on 0
        // = 0.
        Assert.True(violetEntries >= 3, $"{violetEntries} entries");
        Assert.Contains(red, entries);
        Assert.All(cuts, c => Assert.Same(violet, c.Bomb));
        Assert.Equal(violetEntries, cuts.Count);
        // No two cuts share a centre: each is made where the cutter is at that entry, not at a
        // place fixed once.
        Assert.Equal(cuts.Count, cuts.Select(c => c.At).Distinct().Count());
        Assert.All(cuts, c => Assert.Equal(BombWorldScale.VioletCutRadius, c.Radius));
        Assert.True(world.DestroyedArea > before, "the cuts took nothing out of the picture");
    }

    [Fact]
    public void AnAbilityAreaWidensTheCuttersBodyOnceAndASecondKeepsTheWidth()
    {
        // Both areas lie straight above the start at -550, so the bomb flies up into one and then
        // the other.
        BombWorld.AddArea(new Vector3(0f, -450f, 0f), AreaType.AbilityArea);
        BombWorld.AddArea(new Vector3(0f, -250f, 0f), AreaType.AbilityArea);
        var violet = world.Launch(BombType.Violet, new Vector2(0f, 1f), new Vector3(0f, -550f, 0f));
        var body = (CircleCollider2D)violet.MainCollider!;
        Assert.Equal(BombWorldScale.VioletRadius, body.Radius);
        world.StepSeconds(0.2f);
        Assert.Equal(BombWorldScale.VioletPoweredBodyRadius, body.Radius);
        // Only the body grows; the radius it cuts with stays as it was.
        Assert.Equal(BombWorldScale.VioletCutRadius, violet.logicBombComponents!.OfType<BombVioletSurikenComponent>().Single().surikenRadius);
    }

    [Fact]
    public void OnceItHasGoneOffTheCutterNeitherCutsNorSetsOffRestingBombs()
    {
        var violet = world.Create(BombType.Violet, world.PictureCenter + new Vector3(0f, -400f, 0f));
        var resting = world.Create(BombType.SmallGreen, world.PictureCenter + new Vector3(300f, -400f, 0f));
        // Marks the small bomb as resting, the state in which a passing cutter could set it off.
        // It starts 300 units away, out of the violet's place.
        resting.BombStopped();
        var triggered = new List<SimpleBomb>();
        void Trigger(SimpleBomb b) => triggered.Add(b);
        BombEnterExplodeController.OnBombExplodeTrigger += Trigger;
        try
        {
            world.Explosions.AddBombToExplosionQueue(violet, 0f);
            world.Step();
            // Makes sure the cutter is gone before the resting bomb is moved; otherwise a trigger
            // would be legitimate.
            Assert.True(violet.IsGone());
            // Where the violet was, the resting bomb now is; nothing is tracked there any more.
            resting.Transform.Position = world.PictureCenter + new Vector3(0f, -400f, 0f);
            world.Step(3);
        }
        finally { BombEnterExplodeController.OnBombExplodeTrigger -= Trigger; }
        // Three steps with the bomb on the old spot must bring no trigger, and no cut may have
        // been made at any point, the explosion included.
        Assert.Empty(triggered);
        Assert.Empty(cuts);
    }
}
