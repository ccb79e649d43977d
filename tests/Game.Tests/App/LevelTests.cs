/*
 * Exercises the level object from loading a level's rules to ending it, in a simulated engine
 * whose frames the tests step by hand. The first class uses rules that record their calls, the
 * second plays the gem challenge's own rules, and the third boots the game and plays the library's
 * first level. The usual path is RunNextLevel, then StartLevel, then enough frames for a bomb to
 * reach the catapult, because attaching, hiding and HUD flights take game time. The tests write to
 * shared singletons and global settings, so several restore what they replaced in a finally block,
 * and disposing the world ends each test.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Economy;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Game.Tests.Bombs;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;

namespace Prismfall.Game.Tests.App;

/// <summary>
/// xUnit builds a new instance for each test case, so the world is fresh and the event list holds
/// only what the current case raised.
/// </summary>
public sealed class LevelTests : IDisposable
{
    private readonly LevelWorld world = new();
    private readonly List<string> events = new();
    private readonly Action<Level> started;
    private readonly Action ended;
    private readonly Action<List<BombInfo>, int, bool> bombsChanged;

    public LevelTests()
    {
        // The active flag is read while the event is being raised, so the recorded text shows
        // whether the level was already active when its listeners heard of the start.
        started = _ => events.Add("OnLevelStarted:" + world.Level.IsLevelActive);
        ended = () => events.Add("OnLevelEnd");
        bombsChanged = (_, count, animate) => events.Add($"OnBombsInfoChanged:{count}:{animate}");
        Level.OnLevelStarted += started;
        Level.OnLevelEnd += ended;
        Level.OnBombsInfoChanged += bombsChanged;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The property shares its type's name, which C# allows: instance members resolve through this
    /// value and static ones through the type.
    /// </summary>
    private Level Level => world.Level;

    /// <summary>
    /// Only hands the settings to the level and steps once; a test still calls StartLevel itself.
    /// The supply is the red bombs plus the first bomb, so reds: 2 gives 3 available and reds: 0
    /// gives 1.
    /// </summary>
    private void Run(int reds = 2)
    {
        Level.RunNextLevel(LevelWorld.Settings(reds, BombType.Red));
        world.Step();
    }

    [Fact]
    public void StartingALevelResetsThenStartsTheControllersThenBecomesActiveBeforeTheRulesStart()
    {
        Run(reds: 2);
        // Set to true beforehand so that the later check for false proves the start reset it,
        // rather than finding a flag that was never set.
        ProgressManager.Instance.IsLastLevelCompleted = true;
        var pack = ProposalManager.Instance.BombBeforeLevelController.LastGeneratedPack;
        // Drops what loading the level raised, leaving only the events of StartLevel for the exact
        // comparison below.
        events.Clear();
        // The rules write into the same list as the events, so the two interleave as they happened.
        world.Handler.Calls = events;

        Level.StartLevel();
        // The whole sequence is compared, so a moved, missing or extra step fails. The count is 3
        // both times: two reds and the first bomb. "OnLevelStarted:True" ahead of "StartLevel"
        // shows that the level is active before its rules start.
        Assert.Equal(
            ["InitializeParams", "OnBombsInfoChanged:3:False", "StartContollers", "OnBombsInfoChanged:3:False", "OnLevelStarted:True", "StartLevel"],
            events);
        Assert.NotSame(pack, ProposalManager.Instance.BombBeforeLevelController.LastGeneratedPack);
        Assert.False(ProgressManager.Instance.IsLastLevelCompleted);
        Assert.Equal(0, Level.CatapultShotsCount);
        Assert.False(Level.IsLevelEnded);
        // The rules filled the field: the catapult shows and takes the first bomb of the queue.
        world.StepUntilLoaded();
        Assert.False(Level.Catapult!.IsHided);
        Assert.Equal(BombType.Red, Level.Catapult.AttachedBomb!.BombType);
    }

    [Fact]
    public void StartingWithoutRulesLogsAndDoesNothing()
    {
        // With null settings there are no rules to start, so StartLevel must log the error and
        // leave before it raises an event or marks the level active.
        Level.RunNextLevel(null);
        Level.StartLevel();
        Assert.False(Level.IsLevelActive);
        Assert.Empty(events);
        Assert.True(world.App.Logged(LogLevel.Error, "StartLevel without a level to start"));
    }

    [Fact]
    public void AShotTurnEndsTheLevelLostThroughTheLevelsOwnPaths()
    {
        // No reds leaves the first bomb alone in the supply, so a single shot uses it up and the
        // end of that turn loses the level.
        Run(reds: 0);
        Level.StartLevel();
        Assert.Equal(1, Level.AvailableBombsCount);
        world.StepUntilLoaded();
        var bomb = Level.Catapult!.AttachedBomb!;

        Level.Catapult.Shot(new Vector2(0f, 300f));
        Assert.Equal(1, Level.CatapultShotsCount);
        Assert.Equal(0, Level.AvailableBombsCount);
        Assert.Contains("OnBombsInfoChanged:0:True", events);
        world.Step(3);
        // Reports the bomb as stopped directly, so the turn's end does not depend on where the
        // flight would have taken it. The explosion checks and the loss then follow over the next
        // frames.
        bomb.BombStopped();
        Assert.True(world.App.Host.StepUntil(() => Level.IsLevelEnded, 120));

        var calls = world.Handler.Calls;
        // Explosions finish first, then the bombs are checked, then the turn is closed. The last
        // TurnWasEnded is the one compared, so an earlier call does not affect the order.
        Assert.True(calls.IndexOf("AllExplosionsEnded") < calls.IndexOf("CheckBombsExplosions"));
        Assert.True(calls.IndexOf("CheckBombsExplosions") < calls.LastIndexOf("TurnWasEnded"));
        Assert.False(Level.IsLevelCompleted);
        Assert.False(Level.IsLevelActive);
        Assert.True(bomb.IsGone());
        // Assert.Single fails on a second OnLevelEnd as well as on none.
        Assert.Single(events, "OnLevelEnd");
        Assert.Contains("StopControllers", calls);
        Assert.All(Level.BorderColliders, c => Assert.False(c.Enabled));
    }

    [Fact]
    public void AnExplosionCanWinTheLevelAndTheNextStartPlaysAgain()
    {
        Run(reds: 1);
        // Makes the recording rules declare a win when the bomb explodes, although a red bomb is
        // still left in the supply.
        world.Handler.WinOnExplosion = true;
        Level.StartLevel();
        world.StepUntilLoaded();
        var bomb = Level.Catapult!.AttachedBomb!;
        Level.Catapult.Shot(new Vector2(0f, 300f));
        world.Step();
        bomb.BombStopped();
        Assert.True(world.App.Host.StepUntil(() => Level.IsLevelEnded, 60));
        Assert.True(Level.IsLevelCompleted);

        // Cleared so that the last assertion covers only the second start; the first play has
        // already put an OnLevelEnd in the list.
        events.Clear();
        // Starts again without another RunNextLevel: the loaded settings and rules are reused, the
        // ended flag is reset and StartsCount goes from 1 to 2.
        Level.StartLevel();
        Assert.False(Level.IsLevelEnded);
        Assert.True(Level.IsLevelActive);
        Assert.Equal(2, Level.StartsCount);
        Assert.DoesNotContain("OnLevelEnd", events);
    }

    [Fact]
    public void ALevelEndsOncePerStartAndSavesOnePass()
    {
        int passes = 0;
        // Saves as a listener of the end event would. Lost levels return early, so the counter
        // holds completed ends only, and a named local function lets the finally block unsubscribe
        // it.
        void SavePass()
        {
            if (!Level.IsLevelCompleted) return;
            passes++;
            ProgressManager.Instance.SavePassedLevel();
        }
        Level.OnLevelEnd += SavePass;
        var finishes = new List<string>();
        try
        {
            Run(reds: 3);
            Level.StartLevel();
            // Passing true stops play as a win, which is why IsLevelCompleted holds when the end
            // event reaches SavePass.
            Level.StopAllInteractions(true);
            // A delayed end and an offer's answer both arrive.
            Scheduler.Instance.CallMethodWithDelay(world.Handler, () => Level.IsLevelEnded = true, 0.1f, false);
            // The flag is set to true three times: here, by the delayed call after 0.1 s, which
            // falls within the 0.5 s stepped below, and once more after that. Only the first may
            // raise the event.
            Level.IsLevelEnded = true;
            world.StepSeconds(0.5f);
            Level.IsLevelEnded = true;
        }
        finally { Level.OnLevelEnd -= SavePass; }

        Assert.Single(events, "OnLevelEnd");
        Assert.Equal(1, passes);
        // One pass moves the last played index to 1 and leaves the last completed at 0; a second
        // save would push them further.
        Assert.Equal(1, ProgressManager.Instance.LastPlayedLevelIndex);
        Assert.Equal(0, ProgressManager.Instance.LastCompletedLevelIndex);
    }

    [Fact]
    public void TheAttachAfterAShotDoesNothingOnceTheLevelHasEnded()
    {
        Run(reds: 3);
        Level.StartLevel();
        world.StepUntilLoaded();
        Level.Catapult!.Shot(new Vector2(0f, 300f));
        // The shot has already begun the wait for the next bomb. The level is stopped and ended
        // inside that wait, so the pending attach comes due on an ended level.
        Level.StopAllInteractions(false);
        Level.IsLevelEnded = true;
        // Goes half a second beyond the attach delay, so an attach that was merely late would
        // still be caught. Two reds remain, so an empty supply cannot explain the empty catapult.
        world.StepSeconds(Level.Catapult.DelayBetweenBombsAttach + 0.5f);
        Assert.Null(Level.Catapult.AttachedBomb);
        Assert.False(Level.Catapult.IsBombAttach);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHideWaitsForItsHandlerHoweverLongItTakes(bool developer)
    {
        // The build flag is global, so it is saved here and put back even if the body throws;
        // otherwise its value would leak into other tests.
        bool wasDeveloper = Log.DevelopmentBuild;
        Log.DevelopmentBuild = developer;
        try { HideForAMinute(); }
        finally { Log.DevelopmentBuild = wasDeveloper; }
    }

    private void HideForAMinute()
    {
        Run();
        var handler = world.Handler;
        // The rules now keep the hide callback in PendingHide instead of calling it, which lets
        // the test choose when the answer comes.
        handler.AnswerHide = false;
        int hidden = 0;
        Level.HideLevel(() => hidden++);

        // Paused by the player: no game time passes, nothing is reported.
        Time.TimeScale = 0f;
        world.StepSeconds(30f);
        Assert.False(world.App.Logged(LogLevel.Warning, "still waiting for it"));
        Time.TimeScale = 1f;
        // Runs a full minute past the warning delay. The hide must still be waiting with the same
        // handler in place, and the count below allows one warning line, not one per frame or per
        // delay.
        world.StepSeconds(Level.SlowHideWarningDelay + 60f);
        Assert.Equal(0, hidden);
        Assert.Same(handler, Level.LevelContentHandler);
        // Only a developer hears of it.
        Assert.Equal(Log.DevelopmentBuild ? 1 : 0, world.App.Lines.Count(l => l.Message.Contains("still waiting for it", StringComparison.Ordinal)));

        handler.PendingHide!();
        Assert.Equal(1, hidden);
        Assert.Null(Level.LevelContentHandler);
        Assert.Same(handler, Level.PreviousLevelContentHandler);
        Assert.Contains("StopControllers", handler.Calls);
        // Answering the same hide again must not call the caller's callback twice, so the count
        // stays at 1.
        handler.PendingHide!();
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void AnEndlessLevelThatCannotBePlayedGivesWayToTheNextOfTheCycle()
    {
        var storage = DataStorage.Instance;
        var (main, endless) = (storage.sequentLibrary, storage.randomLevelLibrary);
        try
        {
            // The main library has a single level, at index 0. With LastPlayedLevelIndex at 1
            // below, the next level has to come from the endless library.
            storage.sequentLibrary = new SequentLevelLibrary { maxLevelIndex = 0, levelsCache = [LevelWorld.Settings(1)], defaultLevelsOrderJson = "[0]" };
            var refused = LevelWorld.Settings(1);
            refused.AssetName = "Levels/Far";
            // A NaN coordinate gives the picture no usable position, which makes this level
            // unplayable; the logged error quotes the asset name and this value.
            refused.levelFieldRelativePosition = new Vector2(float.NaN, 0.5f);
            var playable = LevelWorld.Settings(2);
            var cycle = new RandomLevelLibrary { levels = [refused, playable] };
            storage.randomLevelLibrary = cycle;
            ProgressManager.Instance.LastPlayedLevelIndex = 1;
            // Fixes the cycle's order so the refused level is tried first. With another order the
            // playable one could be chosen straight away and the skip would go untested.
            cycle.GeneratedLevelsIndexPool = [0, 1];

            LevelsManager.Instance.RunNextLevel();
            Assert.Same(playable, Level.levelSettings);
            Assert.True(Level.HasLevelToStart);
            Assert.Equal(1, cycle.PlayedLevelsCountPerCycle);
            Assert.Equal(1, ProgressManager.Instance.LastPlayedLevelIndex);
            Assert.True(world.App.Logged(LogLevel.Error, "Endless level 0 ('Levels/Far') skipped: its picture position (NaN, 0.5)"));
        }
        finally
        {
            storage.sequentLibrary = main;
            storage.randomLevelLibrary = endless;
        }
    }

    [Fact]
    public void AHideThatAnswersMovesTheHandlerAsideAtOnce()
    {
        Run();
        int hidden = 0;
        Level.HideLevel(() => hidden++);
        Assert.Equal(1, hidden);
        world.StepSeconds(Level.SlowHideWarningDelay + 1f);
        Assert.Equal(1, hidden);
        Assert.False(world.App.Logged(LogLevel.Warning, "still waiting for it"));
        // The handler has already moved aside, so there is nothing left to hide, and the callback
        // must still run at once or a caller waiting on it would hang.
        Level.HideLevel(() => hidden++);
        Assert.Equal(2, hidden);
    }

    [Fact]
    public void TheSupplyShowsPendingTypesOnceAndKeepsNegativeCounts()
    {
        Run(reds: 0);
        Level.StartLevel();
        var pool = Level.BombPool!;
        pool.BombPoolInfo.bombsInfos.Clear();
        pool.BombPoolInfo.bombsInfos.AddRange([new BombInfo(BombType.Red, 1), new BombInfo(BombType.Green, -2), new BombInfo(BombType.Green, 0)]);
        // Reaches the private list by name, so renaming the field compiles but breaks this test at
        // run time. The live list is fetched, and the types added below are seen by the level
        // itself.
        var pending = (List<BombType>)typeof(Level).GetField("boostersToAdd", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Level)!;
        pending.AddRange([BombType.Blue, BombType.Blue, BombType.Red]);

        var shown = Level.ActualUserBombsInfo;
        // Red is already in the pool, so its pending entry adds no row. The two Green entries give
        // one row that stays at -2 instead of being raised to zero, and Blue, pending twice,
        // appears once with 0.
        Assert.Equal([(BombType.Red, 1), (BombType.Green, -2), (BombType.Blue, 0)], shown.Select(b => (b.bombType, b.count)));
        Assert.True(Level.IsWaitingForBooster);
    }

    [Fact]
    public void FieldBoundsHangFromTheTopOfTheScreenWithBordersAroundThem()
    {
        // 1080 x 1920 screen, field 1080 x 1600, camera half-height 960 at the origin.
        Assert.Equal(960f, world.Camera.OrthographicSize, 3);
        // The top of the screen is y = 960 and the field is 1600 high, so its centre is 960 - 800
        // = 160 and its bottom is 160 - 800 = -640, where the catapult stands. The lower left
        // corner is the screen's, not the field's.
        Assert.Equal(new Vector3(0f, 160f, 0f), Level.LevelFieldBounds.Center);
        Assert.Equal(new Vector3(0f, -640f, 0f), Level.CatapultInitialPosition);
        Assert.Equal(new Vector2(-540f, -960f), new Vector2(Level.LevelLeftDownPosition.X, Level.LevelLeftDownPosition.Y));

        var borders = Level.BorderColliders;
        Assert.Equal(["BorderUp", "BorderLeft", "BorderRight"], borders.Select(b => b.GameObject.Name));
        // The borders are 100 thick and lie just outside the screen. The upper one is 1080 + 2 *
        // 100 = 1280 wide, covering the corners, and is centred at 960 + 50 = 1010; the left one
        // is centred at -540 - 50 = -590.
        Assert.Equal(new Vector2(1280f, 100f), ((BoxCollider2D)borders[0]).Size);
        Assert.Equal(1010f, borders[0].Transform.Position.Y, 3);
        Assert.Equal(new Vector3(-590f, 0f, 0f), borders[1].Transform.Position);
        Assert.Equal(new Vector2(100f, 1920f), ((BoxCollider2D)borders[2]).Size);
        Assert.All(borders, b => Assert.Equal(Level.BorderLayer, b.GameObject.Layer));

        Level.RunNextLevel(LevelWorld.Settings(1));
        // The mesh height is a fraction of the field measured from its bottom: -640 + 0.64 * 1600
        // = 384.
        Assert.Equal(new Vector3(0f, -640f + 0.64f * 1600f, 0f), Level.MeshPosition);
    }

    [Fact]
    public void TheGameCameraCanShowOnlyTheBackground()
    {
        Level.SetCamerasEnabled(false);
        // The mask has one bit per layer, so a single shifted bit leaves only the background
        // drawn. The camera itself keeps rendering.
        Assert.Equal(1 << GameLayers.Background, world.Camera.CullingMask);
        Level.SetCamerasEnabled(true);
        Assert.Equal(LayerMask.Everything, world.Camera.CullingMask);
    }
    private Booster Booster(BoosterType type, int count) => Prismfall.Game.Tests.Bombs.Bubbles.Place(Level, type, count);

    [Fact]
    public void APickedBoosterFliesItsBombsToTheHudAndOnlyBombBoostersAddBombs()
    {
        Run(reds: 2);
        Level.StartLevel();
        var added = new List<BoosterType>();
        var applied = new List<BombType>();
        void Added(Booster b) => added.Add(b.BoosterType);
        void Applied(BombInfo i) => applied.Add(i.bombType);
        Level.OnBoosterAdded += Added;
        Level.OnBoosterApplyed += Applied;
        try
        {
            int before = Level.AvailableBombsCount;
            // Exploding the booster only starts the flights. Until they land the supply is
            // unchanged, the level reports that it is waiting, and no bomb counts as applied.
            Level.Controllers!.boosters.ExplodeBooster(Booster(BoosterType.BlueBomb, 2));
            // The bombs are the player's once their images have reached the HUD.
            Assert.Equal(before, Level.AvailableBombsCount);
            Assert.True(Level.IsWaitingForBooster);
            Assert.Empty(applied);
            world.StepSeconds(FlightsTime(2));
            Assert.Equal(before + 2, Level.AvailableBombsCount);
            // Applied is raised per bomb, so a booster of two gives two entries, whereas
            // OnBoosterAdded is raised once per booster.
            Assert.Equal([BombType.Blue, BombType.Blue], applied);
            Assert.False(Level.IsWaitingForBooster);
            // The two bombs in front stay where they were.
            Assert.Equal(BombType.Red, Level.BombPool!.BombPoolInfo.bombsInfos[0].bombType);

            // A gem is announced as an added booster but carries no bombs, so the supply must not
            // move.
            Level.Controllers.boosters.ExplodeBooster(Booster(BoosterType.Gem, 3));
            Assert.Equal(before + 2, Level.AvailableBombsCount);
            Assert.Equal([BoosterType.BlueBomb, BoosterType.Gem], added);
        }
        finally
        {
            Level.OnBoosterAdded -= Added;
            Level.OnBoosterApplyed -= Applied;
        }
    }

    // Seconds for n images of one burst to have all arrived, with a frame to spare.
    private float FlightsTime(int n)
    {
        var settings = DataStorage.Instance.ControllersSettings!.BombFlyHudControllerSettings!;
        // Images leave one after another, so n of them have n - 1 gaps. For three that is the fly
        // duration plus two delays, and 0.05 s covers the frame.
        return settings.flyDuration + (n - 1) * settings.delayDetweenBombs + 0.05f;
    }

    /// <summary>
    /// Registers a scene root whose own screen has the game screen type. Bought and free bombs are
    /// delivered only when such a screen is open, so call this before adding them.
    /// </summary>
    private GameScreen OpenGameScreen()
    {
        var root = new GameObject("GameScreen").AddComponent<SceneScreen>();
        var screen = new GameObject("GameScreenView").AddComponent<GameScreen>();
        screen.screenType = ScreenType.GameScreen;
        root.selfScreen = screen;
        CustomSceneManager.Instance.CurrentRoots.Add(root);
        return screen;
    }

    [Fact]
    public void BoughtBombsFlyEntryByEntrySpacedByTheirCounts()
    {
        OpenGameScreen();
        Run(reds: 1);
        Level.StartLevel();
        world.StepUntilLoaded();
        int before = Level.AvailableBombsCount;
        float between = Level.Controllers!.bombFlyHud.DelayBetweenBombs;
        int done = 0;
        Level.AddBoughtBeforeLevelBombs(
        [
            new FreeBombInfo { bombType = BombType.Blue, bombsCount = 3, comeInPlacement = BombComeInPlacement.BuyBeforeLevel },
            new FreeBombInfo { bombType = BombType.Green, bombsCount = 2, comeInPlacement = BombComeInPlacement.BuyBeforeLevel },
        ], () => done++);

        world.Step();
        Assert.Equal(before, Level.AvailableBombsCount);
        Assert.Equal(0, done);
        // Enough time for the three blue bombs only. The green entry waits for its turn, so the
        // count stops at +3 and reaches +5 after a further two-bomb flight.
        world.StepSeconds(FlightsTime(3));
        Assert.Equal(before + 3, Level.AvailableBombsCount);
        world.StepSeconds(FlightsTime(2));
        Assert.Equal(before + 5, Level.AvailableBombsCount);
        Assert.Equal(1, done);
        // The pool holds one entry per bomb, each keeping where it came from, so an order of two
        // green bombs gives two entries.
        Assert.Equal(2, Level.BombPool!.BombPoolInfo.bombsInfos.Count(b => b.bombType == BombType.Green && b.comeInPlacement == BombComeInPlacement.BuyBeforeLevel));
    }

    [Fact]
    public void BoughtAndFreeBombsNeedTheGameScreen()
    {
        Run(reds: 1);
        Level.StartLevel();
        int before = Level.AvailableBombsCount;
        int done = 0;
        Level.AddBoughtBeforeLevelBombs([new FreeBombInfo { bombType = BombType.Blue, bombsCount = 2 }], () => done++);
        Prismfall.Economy.LevelLastChanceController.RaiseFreeBomb(Vector3.Zero, new FreeBombInfo { bombType = BombType.Red, bombsCount = 1 });
        world.StepSeconds(1f);
        Assert.Equal(before, Level.AvailableBombsCount);
        // Without the screen the bombs are not added and the completion callback is not called, so
        // a caller must not rely on it to go on.
        Assert.Equal(0, done);

        OpenGameScreen();
        Prismfall.Economy.LevelLastChanceController.RaiseFreeBomb(Vector3.Zero, new FreeBombInfo { bombType = BombType.Red, bombsCount = 1, comeInPlacement = BombComeInPlacement.LastChance });
        // A free bomb jumps to the HUD as its flight starts.
        world.Step(3);
        Assert.Equal(before + 1, Level.AvailableBombsCount);
    }

    [Fact]
    public void TheDeveloperMenuTakesTheTouchesWhileItIsOpenAndGivesThemBackWhenALevelEndsIt()
    {
        var cameras = CameraManager.Instance;
        var input = InputSystem.Current;
        var canvas = new GameObject("DevCanvas").AddComponent<Prismfall.Devmenu.DevCanvas>();
        canvas.ShowMenu();
        Assert.True(input.TouchesSuspended);
        // A transition that turns the touches off and on while the menu is open leaves them held.
        cameras.SetTouchesDisabled();
        // Enabling touches here lifts only the transition's own hold. The menu's hold remains, so
        // touches stay suspended until the menu is hidden.
        cameras.SetTouchesEnabled();
        Assert.True(input.TouchesSuspended);
        canvas.HideMenu();
        Assert.False(input.TouchesSuspended);

        Run(reds: 0);
        Level.StartLevel();
        canvas.ShowMenu();
        // Ending the level must close the menu too; otherwise its hold on the touches would
        // outlast the level.
        Level.IsLevelEnded = true;
        Assert.False(canvas.IsMenuShown);
        Assert.False(input.TouchesSuspended);
    }
}

/// <summary>The gem challenge on the real level object.</summary>
public sealed class GemChallengeTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly Level level;

    /// <summary>
    /// Content is registered before the catapult prefab is loaded from it, and the level is made
    /// active and set up before settings run on it. Settings without a mesh select the gem
    /// challenge rules, and each test begins with the level already started once.
    /// </summary>
    public GemChallengeTests()
    {
        Prismfall.Content.AppContent.Register();
        BombContent.Register();
        ContentManager.Instance.catapultPrefab = Resources.Load<GameObject>(Prismfall.Content.AppContent.CatapultPath)?.GetComponent<Prismfall.Controls.Catapult>();
        level = new GameObject("Level").AddComponent<Level>();
        LevelsManager.Instance.ActiveLevel = level;
        level.InitialSetup();
        level.RunNextLevel(new NoMeshLevelSettings { bombPool = new LevelBombPool { firstBombType = BombType.Red } });
        level.StartLevel();
    }

    public void Dispose() => app.Dispose();

    [Fact]
    public void HidingAGemChallengeLetsTheNextLevelRunAtOnce()
    {
        var rules = level.LevelContentHandler;
        int hidden = 0;
        level.HideLevel(() => hidden++);
        Assert.Equal(1, hidden);
        Assert.Null(level.LevelContentHandler);
        Assert.Same(rules, level.PreviousLevelContentHandler);
    }

    [Fact]
    public void TakingTheLevelObjectAwayTakesTheChallengesRulesOffEveryEvent()
    {
        var rules = level.LevelContentHandler!;
        // Checks that the rules are subscribed to begin with, since the empty result at the end
        // would otherwise prove nothing.
        Assert.NotEmpty(Prismfall.Game.Tests.Framework.StaticSubscribers.Holding(t => ReferenceEquals(t, rules)));
        EngineObject.Destroy(level.GameObject);
        app.Step();
        Assert.Empty(Prismfall.Game.Tests.Framework.StaticSubscribers.Holding(t => ReferenceEquals(t, rules)));
    }

    [Fact]
    public void CollectingTheLastGemWinsTheLevel()
    {
        var boosters = level.Controllers!.boosters;
        // Both gems are placed before either explodes, so the first explosion leaves one on the
        // field and must not end the level.
        var a = Prismfall.Game.Tests.Bombs.Bubbles.Place(level, BoosterType.Gem);
        var b = Prismfall.Game.Tests.Bombs.Bubbles.Place(level, BoosterType.Gem);
        var rules = Assert.IsType<LevelGemChallengeHandler>(level.LevelContentHandler);

        boosters.ExplodeBooster(a);
        Assert.False(level.IsLevelEnded);
        boosters.ExplodeBooster(b);
        Assert.Equal(2, rules.RewardValue);
        Assert.True(level.IsLevelEnded);
        Assert.True(level.IsLevelCompleted);
        Assert.True(ProgressManager.Instance.IsLastLevelCompleted);
    }

    [Fact]
    public void RunningOutWithNothingCollectedOffersARetryAndDecliningLoses()
    {
        var popups = GuiPopupManager.Instance;
        // Calls the level's handler directly, as if the explosions had just finished. No gem has
        // been collected, so the player gets the retry offer instead of an immediate loss.
        level.ExplosionsController_AllExplosionsEnded();
        var retry = popups.PopupByType<RetryBoosterLevelPopup>(PopupType.TryAgainBoosterLevel);
        Assert.NotNull(retry);

        // The answer has to be set before Hide, because closing the popup is what acts on it.
        // Accepting restarts the level, taking StartsCount from the constructor's 1 to 2.
        retry!.IsTryAgain = true;
        retry.Hide();
        Assert.True(app.Host.StepUntil(() => !popups.IsAnyPopupShowing, 120));
        Assert.False(level.IsLevelEnded);
        Assert.Equal(2, level.StartsCount);

        level.ExplosionsController_AllExplosionsEnded();
        var second = popups.PopupByType<RetryBoosterLevelPopup>(PopupType.TryAgainBoosterLevel);
        Assert.NotNull(second);
        Assert.NotSame(retry, second);
        // IsTryAgain is left untouched on this new popup, so closing it counts as declining and
        // the level ends as lost.
        second!.Hide();
        Assert.True(app.Host.StepUntil(() => !popups.IsAnyPopupShowing, 120));
        Assert.True(level.IsLevelEnded);
        Assert.False(level.IsLevelCompleted);
    }

}

/// <summary>
/// Plays through the game's own boot instead of a level assembled by the test, so it also covers
/// scene loading, the library and the saved progress.
/// </summary>
public sealed class LevelInGameTests : IDisposable
{
    private readonly AppWorld app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void AFirstLaunchStartsTheFirstLevelOfTheLibraryWithTheCatapultLoaded()
    {
        GameEntry.Boot(app.World);
        // Booting spans many frames, so the wait is for the scene's name, with a limit that turns
        // a stuck load into a failure instead of an endless loop.
        Assert.True(app.Host.StepUntil(() => app.LoadedSceneNames().Contains("GameScreen_01"), 200));
        app.Step(3);

        var level = LevelsManager.Instance.ActiveLevel!;
        var first = DataStorage.Instance.SequentLibrary!.levelsCache[0]!;
        Assert.Same(first, level.levelSettings);
        Assert.IsType<Prismfall.Field.LevelMeshHandler>(level.LevelContentHandler);
        Assert.True(level.IsLevelActive);
        Assert.Equal(first.LevelName, ProgressManager.Instance.LastPlayedLevelName);
        Assert.Equal(0, ProgressManager.Instance.LastPlayedLevelSettingsIndex);
        Assert.NotNull(ProgressManager.Instance.LastChanceLimiter);
        Assert.Equal(960f, level.GameCamera!.OrthographicSize, 2);

        // The level zooms in from its star; the catapult comes with the picture.
        var catapult = level.Catapult!;
        Assert.True(app.Host.StepUntil(() => !catapult.IsHided, 300));
        Assert.True(app.Host.StepUntil(() => catapult.AttachedBomb is not null, 120));
        Assert.Equal(first.bombPool!.firstBombType, catapult.AttachedBomb!.BombType);
        // The first bomb is set apart from the listed ones, so the supply is the sum of the list's
        // counts plus one.
        int total = first.bombPool.bombsInfo.Sum(b => b.count) + 1;
        Assert.Equal(total, level.AvailableBombsCount);

        // A shot takes a bomb and the next one is loaded after the catapult's delay.
        catapult.Shot(new System.Numerics.Vector2(0f, 600f));
        Assert.Equal(total - 1, level.AvailableBombsCount);
        // The catapult is empty right after the shot; 0.2 s beyond its attach delay leaves room
        // for the next bomb to be loaded.
        app.StepSeconds(catapult.DelayBetweenBombsAttach + 0.2f);
        Assert.NotNull(catapult.AttachedBomb);
        Assert.Equal(1, level.CatapultShotsCount);
    }
}
