/*
 * Flies bomb images to the catapult and the HUD cells of a real level and checks where they land,
 * when they arrive and what becomes of them. An image goes through SpawnBomb, then MoveToHud,
 * which returns a paused sequence, then Play; on arrival its picture is hidden and the callback
 * runs, and once its trail has ended it is parked under the ContentManager for reuse. The
 * constructor prepares the level, the fly controller and the cells in that order, and the tests
 * share them. Waits are computed from the controller's settings, with small margins.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Fx;
using Prismfall.Game.Tests.App;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.Controls;

/// <summary>Bomb images flying to the HUD on the real level object: targets, order, arrivals and the level's end.</summary>
public sealed class BombFlyHudTests : IDisposable
{
    /// <summary>
    /// Screen pixels, not world units. The two cells lie far apart, so the place where an image
    /// lands tells which target it was given.
    /// </summary>
    private static readonly Vector2 NextCell = new(200f, 300f);
    private static readonly Vector2 LeftCell = new(420f, 300f);

    private readonly LevelWorld world = new();
    private readonly BombFlyHudController fly = new();
    private readonly GuiBombsInWorldPostionController cells;

    public BombFlyHudTests()
    {
        _ = ParticleSystemManager.Instance;
        ContentManager.Instance.boosterBombsView = Prismfall.Content.BombImageContent.Images();
        // The level is run, stepped once and then started, but its catapult is still empty
        // afterwards; tests that need a loaded one call StepUntilLoaded.
        world.Level.RunNextLevel(LevelWorld.Settings(2, BombType.Red));
        world.Step();
        world.Level.StartLevel();
        fly.Initialize();
        // Cells outside any canvas: their world corners are their screen pixels.
        cells = new GameObject("Cells").AddComponent<GuiBombsInWorldPostionController>();
        cells.nextRandomBombInPoolTransform = Cell("Next", NextCell);
        cells.leftInRandomPoolTransform = Cell("Left", LeftCell);
        cells.Initialize(world.Camera, null);
    }

    public void Dispose() => world.Dispose();

    private BombFlyHudController.Settings Settings => DataStorage.Instance.ControllersSettings!.BombFlyHudControllerSettings!;

    /// <summary>
    /// With the pivot in the middle, the cell's centre is exactly the given pixel, which is the
    /// point the expected landings are computed from.
    /// </summary>
    private static RectTransform Cell(string name, Vector2 screen)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(20f, 20f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Transform.Position = new Vector3(screen, 0f);
        return rect;
    }

    /// <summary>
    /// The expected landing for a pixel, converted by the level's camera and set to depth zero.
    /// </summary>
    private Vector3 World(Vector2 screen) => world.Camera.ScreenToWorldPoint(new Vector3(screen, 0f)) with { Z = 0f };

    /// <summary>
    /// The order of the list is the order in which MoveToHud starts the flights.
    /// </summary>
    private List<BoosterBombView> Spawn(int n, Vector3 at)
    {
        var list = new List<BoosterBombView>();
        for (int i = 0; i < n; i++) list.Add(fly.SpawnBomb(BombType.Blue, at)!);
        return list;
    }

    // Out of play: off under the content manager, its trail given back, until the next flight of its type.
    private static bool IsParked(BoosterBombView image)
        => image.IsAlive() && !image.GameObject.ActiveSelf && image.TrailEffectHandler is null
           && ReferenceEquals(image.Transform.Parent, ContentManager.Instance.Transform);

    [Fact]
    public void AnImageWhoseFlightIsOverServesTheNextFlightOfItsTypeAsANewOneWould()
    {
        var first = Spawn(1, new Vector3(-200f, 600f, 0f))[0];
        // The pose of a newly made image, kept for comparison because the flight changes it. A
        // reused image must come back with exactly this position, scale and parent.
        var fresh = (Position: first.Transform.LocalPosition, first.Transform.LocalScale, first.Transform.Parent);
        fly.MoveToHud([first], cells, false, () => { }).Play();
        world.StepSeconds(Settings.flyDuration + Settings.trailLifeTimeAfterDie + 0.1f);
        Assert.True(IsParked(first));

        // The parked image is Blue, so a Red request must not get it: images are reused within
        // their own type only.
        var red = fly.SpawnBomb(BombType.Red, Vector3.Zero)!;
        Assert.NotSame(first, red);
        var again = fly.SpawnBomb(BombType.Blue, new Vector3(-200f, 600f, 0f))!;
        Assert.Same(first, again);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.True(again.IsViewEnabled);
        Assert.True(again.TrailEffectHandler.IsAlive());
        Assert.Equal((fresh.Position, fresh.LocalScale, fresh.Parent), (again.Transform.LocalPosition, again.Transform.LocalScale, again.Transform.Parent));
    }

    [Fact]
    public void ImagesReservedAheadServeTheFirstFlightsOfTheirTypeAndOnlyLaterOnesAreMade()
    {
        var content = ContentManager.Instance;
        content.ReserveBombSprites(BombType.Blue, 2);
        // A reservation asks for a total and does not add to the last one: 2 and then 1 leave two
        // images parked, not three.
        content.ReserveBombSprites(BombType.Blue, 1);
        var parked = content.Transform.Children.Select(c => c.GameObject.GetComponent<BoosterBombView>()).OfType<BoosterBombView>().ToList();
        Assert.Equal(2, parked.Count);
        Assert.All(parked, p => Assert.True(IsParked(p)));

        var images = Spawn(3, new Vector3(0f, 500f, 0f));
        // Compared as sets, because the order in which parked images are handed out does not
        // matter. The third request finds none left and gets a new one.
        Assert.True(parked.ToHashSet().SetEquals(images.Take(2)));
        Assert.DoesNotContain(images[2], parked);
        Assert.All(images, i => Assert.True(i.GameObject.ActiveSelf && i.IsViewEnabled && i.TrailEffectHandler.IsAlive()));
    }

    /// <summary>
    /// With an empty catapult, three images go to the catapult, the next cell and the counter. With
    /// a loaded one, all three go to the counter's cell.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstBombGoesToAnEmptyCatapultTheSecondToTheNextCellTheRestToTheCounter(bool loaded)
    {
        if (loaded) world.StepUntilLoaded();
        var catapult = world.Level.Catapult!;
        Assert.Equal(loaded, catapult.IsBombAttached);
        var images = Spawn(3, new Vector3(0f, 500f, 0f));
        var ends = new List<Vector3>();
        fly.MoveToHud(images, cells, isFreeBombBooster: false, () => { }).Play();
        // Each flight ends where it was aimed; the picture goes, the image stays for its trail.
        world.StepSeconds(Settings.flyDuration + 2 * Settings.delayDetweenBombs + 0.05f);
        foreach (var image in images) ends.Add(image.Transform.Position);

        // The third flight starts two delays after the first, so the wait above covers all three
        // landings. The catapult's depth is dropped because landings are compared in the plane.
        Vector3[] expected = loaded
            ? [World(LeftCell), World(LeftCell), World(LeftCell)]
            : [catapult.Transform.Position with { Z = 0f }, World(NextCell), World(LeftCell)];
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(expected[i].X, ends[i].X, 2);
            Assert.Equal(expected[i].Y, ends[i].Y, 2);
        }
    }

    [Fact]
    public void FlightsStartOneAfterAnotherAndEachArrivalHidesItsPictureThenCallsBackThenTheTrailGoes()
    {
        var s = Settings;
        var images = Spawn(3, new Vector3(-200f, 600f, 0f));
        var arrived = new List<int>();
        var sequence = fly.MoveToHud(images, cells, false, () =>
        {
            // The picture is already hidden when the level hears of the arrival.
            int k = images.FindIndex(i => !i.IsViewEnabled && !arrived.Contains(images.IndexOf(i)));
            // The index is that of an image already hidden but not yet counted. If the picture
            // were still visible at the callback, it would be -1 and the lists compared below
            // would not match.
            arrived.Add(k);
        });
        // MoveToHud only prepares the flights; nothing moves until Play.
        Assert.False(sequence.IsPlaying);
        Assert.All(images, i => Assert.True(i.IsViewEnabled));
        sequence.Play();

        // The checks fall 0.05 s before and after the first arrival; each further wait of one
        // delay brings exactly one more arrival.
        world.StepSeconds(s.flyDuration - 0.05f);
        Assert.Empty(arrived);
        world.StepSeconds(0.1f);
        Assert.Equal([0], arrived);
        Assert.True(images[1].IsViewEnabled);
        world.StepSeconds(s.delayDetweenBombs);
        Assert.Equal([0, 1], arrived);
        world.StepSeconds(s.delayDetweenBombs);
        Assert.Equal([0, 1, 2], arrived);
        // All have landed, yet all are still listed: an image is let go only when its trail has
        // ended.
        Assert.Equal(3, fly.AllBombs.Count);

        world.StepSeconds(s.trailLifeTimeAfterDie + 0.05f);
        Assert.Empty(fly.AllBombs);
        Assert.All(images, i => Assert.True(IsParked(i)));
    }

    // The flights' steps are kept between flights: made of closures, each bomb's flight cost a few hundred bytes.
    [Fact]
    public void FlightsAfterTheFirstAreSetUpWithoutAllocatingAndStillArriveInTurn()
    {
        var s = Settings;
        int arrived = 0;
        // Made once outside the loop, so that the delegate's own allocation stays out of the
        // measurement.
        Action onArrived = () => arrived++;
        // The first pass creates whatever is kept between flights; only the second must allocate
        // nothing.
        foreach (bool measured in new[] { false, true })
        {
            var images = Spawn(2, new Vector3(-200f, 600f, 0f));
            // Measured after the spawn, so only setting up and starting the flights counts.
            long before = GC.GetAllocatedBytesForCurrentThread();
            fly.MoveToHud(images, cells, false, onArrived).Play();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (measured) Assert.Equal(0, bytes);
            world.StepSeconds(s.flyDuration + 0.02f);
            // The count runs on over both passes: 1 then 2 in the first, 3 then 4 in the second.
            // An odd total means that only the first of the pair has landed.
            Assert.Equal(measured ? 3 : 1, arrived);
            world.StepSeconds(s.delayDetweenBombs + s.trailLifeTimeAfterDie + 0.05f);
            Assert.Equal(measured ? 4 : 2, arrived);
            Assert.Empty(fly.AllBombs);
            Assert.All(images, i => Assert.True(IsParked(i)));
        }
    }

    // A grant (a burst bubble's) keeps its landing in a spare: made of a closure, its list and delegate, each cost a
    // few hundred bytes in the middle of play.
    [Fact]
    public void TheLevelsSecondGrantFliesWithoutAllocatingAndEachLandingCountsItsBomb()
    {
        world.StepUntilLoaded();
        int before = world.Level.AvailableBombsCount;
        int landed = 0;
        Action onLanded = () => landed++;
        // As with the flights, the first grant may allocate what is kept, and the second must not.
        foreach (bool measured in new[] { false, true })
        {
            var info = new BombInfo(BombType.Blue, 1);
            long start = GC.GetAllocatedBytesForCurrentThread();
            world.Level.AddBomb(new Vector3(-200f, 600f, 0f), 2, false, info, onLanded);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            if (measured) Assert.Equal(0, bytes);
            // Both bombs wait here until they land, and the list must be empty again before the
            // next grant.
            Assert.Equal(2, world.Level.BoostersToAdd.Count);
            world.StepSeconds(Settings.flyDuration + 2 * Settings.delayDetweenBombs + Settings.trailLifeTimeAfterDie + 0.1f);
            Assert.Empty(world.Level.BoostersToAdd);
        }
        // Two grants of two bombs: the landing callback runs once for each bomb, not once for each
        // grant, and the level's count rises by the same four.
        Assert.Equal(4, landed);
        Assert.Equal(before + 4, world.Level.AvailableBombsCount);
    }

    [Fact]
    public void AFreeBombJumpsToItsTargetAsItsFlightStartsAndStillArrives()
    {
        world.StepUntilLoaded();
        var image = Spawn(1, new Vector3(0f, 700f, 0f))[0];
        int arrived = 0;
        // A free bomb does not take the flight's duration: three steps are enough for it to be at
        // its target with its picture hidden.
        fly.MoveToHud([image], cells, isFreeBombBooster: true, () => arrived++).Play();
        world.Step(3);
        Assert.Equal(1, arrived);
        Assert.Equal(World(LeftCell).X, image.Transform.Position.X, 2);
        Assert.False(image.IsViewEnabled);
    }

    [Fact]
    public void ClearingBeforeInitializeDoesNothingAndAfterItNoUnfinishedFlightCallsBack()
    {
        // A controller that was never initialized must accept this call without throwing.
        new BombFlyHudController().ClearFlyBombs();

        var images = Spawn(2, Vector3.Zero);
        int arrived = 0;
        fly.MoveToHud(images, cells, false, () => arrived++).Play();
        // The first image has landed and the second is still under way, so clearing meets one of
        // each.
        world.StepSeconds(Settings.flyDuration + 0.02f);
        Assert.Equal(1, arrived);
        fly.ClearFlyBombs();
        // Gives the cancelled flight time to call back if it were still running.
        world.StepSeconds(2f);
        Assert.Equal(1, arrived);
        Assert.Empty(fly.AllBombs);
        Assert.All(images, i => Assert.True(IsParked(i)));
    }

    /// <summary>
    /// An effect needs other images, but none near. One image alone gives none, and neither do two
    /// that are 3 apart; two that are 8 apart give one each. With 0, 8 and 11, the last two are 3
    /// apart, so only the first gets an effect.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f }, 0)]
    [InlineData(new[] { 0f, 3f }, 0)]
    [InlineData(new[] { 0f, 8f }, 2)]
    [InlineData(new[] { 0f, 8f, 11f }, 1)]
    public void AtTheLevelsEndOnlyImagesWithNoOtherWithinFiveUnitsGetADestroyEffect(float[] xs, int effects)
    {
        var images = new List<BoosterBombView>();
        foreach (var x in xs) images.AddRange(Spawn(1, new Vector3(x, 100f, 0f)));
        // The sequence is not played, so the images stay at the given places while their distances
        // are judged.
        fly.MoveToHud(images, cells, false, null);
        int started = 0;
        void Started(ParticleSystemHandler _) => started++;
        // The event is static and outlives this test's world, so the handler must be removed even
        // when the call throws.
        BombFlyHudController.OnEffectStartPlaying += Started;
        try
        {
            fly.ExplodeAllBoosters();
        }
        finally { BombFlyHudController.OnEffectStartPlaying -= Started; }
        Assert.Equal(effects, started);
    }

    [Fact]
    public void AnArrivalPopsTheCounterOnlyWhileTheGameScreenIsLoaded()
    {
        var root = new GameObject("GameScreen").AddComponent<SceneScreen>();
        var screen = new GameObject("GameScreenView").AddComponent<GameScreen>();
        screen.screenType = ScreenType.GameScreen;
        root.selfScreen = screen;
        var counter = new GameObject("Counter").AddComponent<Text>();
        screen.bombCounterText = counter;
        screen.scaleCounterCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        // The arrival finds the counter through the loaded roots, so adding this root and removing
        // it below is what loads and unloads the game screen.
        CustomSceneManager.Instance.CurrentRoots.Add(root);

        fly.MoveToHud(Spawn(1, Vector3.Zero), cells, true, null).Play();
        world.Step(3);
        Assert.True(Tweens.IsTweening(counter));

        CustomSceneManager.Instance.CurrentRoots.Remove(root);
        // Ends the first pop, which would otherwise still count as tweening in the last check.
        Tweens.Complete(counter);
        int arrived = 0;
        fly.MoveToHud(Spawn(1, Vector3.Zero), cells, true, () => arrived++).Play();
        world.Step(3);
        Assert.Equal(1, arrived);
        Assert.False(Tweens.IsTweening(counter));
    }

    [Fact]
    public void ABombButtonOfTheLandedTypeBouncesOnceWhileItsBounceRuns()
    {
        var button = BombButtonsTests.Button(BombType.Blue);
        var bounce = button.GameObject.AddComponent<BounceUiComponent>();
        bounce.isStartPlayAutomatically = false;
        bounce.isLooped = false;
        // Stopped at the start, so that IsPlayed can only become true through a landing.
        bounce.StopBounce();
        button.bounceBombComponent = bounce;
        world.StepUntilLoaded();
        int before = world.Level.AvailableBombsCount;

        // A Red bomb lands first: a bomb of another type must not make the Blue button bounce.
        world.Level.AddIngameBombBooster(Vector3.Zero, 1, true, new BombInfo(BombType.Red, 1));
        world.Step(3);
        Assert.False(bounce.IsPlayed);
        world.Level.AddIngameBombBooster(Vector3.Zero, 2, true, new BombInfo(BombType.Blue, 1));
        world.Step(3);
        Assert.True(bounce.IsPlayed);
        var first = new List<Tween>();
        // Remembers the tweens of the running bounce. A restart would replace them, so finding the
        // same ones later proves that the bounce went on undisturbed.
        Tweens.TweensById(bounce, first);
        world.StepSeconds(Settings.delayDetweenBombs + 0.05f);
        // The second bomb landed while the bounce still ran: it did not restart it.
        var after = new List<Tween>();
        Tweens.TweensById(bounce, after);
        Assert.Equal(before + 3, world.Level.AvailableBombsCount);
        Assert.Equal(first, after);
    }

    [Fact]
    public void CellsGivenNoCameraConvertThroughTheLevelsGameCamera()
    {
        world.StepUntilLoaded();
        // Replaces the camera given in the constructor with none, so the cells have to find the
        // level's own.
        cells.Initialize(null, null);
        // The screen's pixels are not world units: the camera's conversion must be applied.
        var target = cells.GetBombRandomPoolPosition(2);
        // Index 2 is past the catapult and the next cell, so its target is the counter's cell.
        Assert.Equal(World(LeftCell).X, target.X, 2);
        Assert.Equal(World(LeftCell).Y, target.Y, 2);
        // Without this check, the test could pass in a view where pixels and world units happen to
        // agree.
        Assert.NotEqual(LeftCell.X, target.X, 1);
    }
}
