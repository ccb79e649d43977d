/*
 * Boots the game in a headless world and checks what follows: which screen opens, how a finished
 * level leads on, how pausing, fading and the loading splash run, and how focus, minimising and
 * quitting are reported. A test that needs the whole game writes the stored session count and gift
 * claim, calls GameEntry.Boot, then steps frames until a scene is loaded. The other tests build a
 * single component by hand in the same kind of world. Time moves on through the app's step calls,
 * so a check placed straight after a call sees what that call did by itself.
 */
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Engine;
using Prismfall.Fx;
using Prismfall.Game.Tests.Platform;

namespace Prismfall.Game.Tests.App;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a world is not carried from
    /// one case to the next; Dispose ends it.
    /// </summary>
    private readonly AppWorld app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Compares the full name of a loaded scene, suffix included: a transition asked for
    /// "InGameScene" loads "InGameScene_01".
    /// </summary>
    private bool IsLoaded(string name) => app.LoadedSceneNames().Contains(name);

    // Due: no claim stored (a player who never claimed counts as having claimed yesterday); not due: claimed today.
    private static void SetDailyGiftDue(bool isDue)
    {
        if (isDue) Prismfall.Framework.CustomPlayerPrefs.DeleteKey(ProposalManager.LastDailyGiftClaimKey);
        else Prismfall.Framework.CustomPlayerPrefs.SetDateTime(ProposalManager.LastDailyGiftClaimKey, Prismfall.Framework.DeviceClock.LocalNow, false);
    }

    /// <summary>
    /// The stored values must be written before GameEntry.Boot, because the start-up chooses its
    /// first screen from them. With sessionsBefore at 0 the key is left unwritten, as on a first
    /// launch. The launch then counts itself: 1 stored before gives a SessionsCount of 2.
    /// </summary>
    private void Boot(int sessionsBefore, bool dailyGift = false)
    {
        if (sessionsBefore > 0) Prefs.SetInt(StatisticsManager.SessionsCountKey, sessionsBefore);
        SetDailyGiftDue(dailyGift);
        GameEntry.Boot(app.World);
    }

    /// <summary>
    /// With no session stored the game goes straight into play: the level is active under the game
    /// screen and no result screen is loaded.
    /// </summary>
    [Fact]
    public void AFirstLaunchOpensTheGameScreenOverTheInGameSceneAndStartsTheLevel()
    {
        Boot(0);
        Assert.True(app.Host.StepUntil(() => IsLoaded("GameScreen_01"), 200));
        app.Step(2);

        Assert.True(IsLoaded("UniversalScreen_01"));
        Assert.True(IsLoaded("InGameScene_01"));
        Assert.False(IsLoaded("ResultScreen_01"));
        var level = LevelsManager.Instance.ActiveLevel!;
        Assert.True(level.IsLevelActive);
        // The music started with the application and plays on as a loop (the headless host's silent backend).
        var voices = new List<AudioVoiceInfo>();
        app.World.GetSystem<AudioSystem>().GetVoices(voices);
        // Looks at the voice playing now, whereas the next check looks at the backend's history,
        // so the music must both have reached the backend and still be sounding.
        Assert.Contains(voices, v => v.Clip.Name == GameManager.MusicKey && v.Loop && !v.Paused);
        Assert.Contains(GameManager.MusicKey, ((SilentAudioBackend)app.World.GetSystem<AudioSystem>().Backend).History);
        // Touches are off while the level zooms in from its star and come back with the picture.
        Assert.True(app.Host.StepUntil(() => CameraManager.Instance.EnabledTouches, 300));

        var views = ViewManager.Instance.AllViews;
        // Compares the whole sequence, so a third view, or the header listed ahead of the screen,
        // breaks it.
        Assert.Equal([ViewType.Screen, ViewType.Header], views.Select(v => v!.Type));
        // In a level the header keeps its right bar (the circle button) and hides the gems on the left.
        var header = CustomSceneManager.Instance.CachedUniversalScreen!;
        // Either the end state or the animation leading to it will do, so the check does not hang
        // on how many frames the bars have had.
        Assert.True(header.leftBarElements[0]!.AnimatedCellState is Prismfall.UI.Cells.CellState.Hidden or Prismfall.UI.Cells.CellState.Hiding);
        Assert.True(header.rightBarElements[0]!.AnimatedCellState is Prismfall.UI.Cells.CellState.Showed or Prismfall.UI.Cells.CellState.Showing);

        Assert.True(app.Host.StepUntil(() => GameManager.Instance.LoadingSplash is null, 200));

        // The flag last given to StopAllInteractions shows in what the level's end does to the
        // galaxy: after true its objects are visible, after false they stay hidden.
        // SetGalaxyObjectsEnabled(false) comes between the two halves, so that the second starts
        // from hidden objects and cannot be judged by what the first left on.
        var galaxy = level.GlobalMap!.GalaxyObjects;
        Assert.All(galaxy, g => Assert.False(g.IsVisibleEnabled));
        level.StopAllInteractions(true);
        level.IsLevelEnded = true;
        Assert.All(galaxy, g => Assert.True(g.IsVisibleEnabled));
        LevelsManager.Instance.SetGalaxyObjectsEnabled(false);
        level.StartLevel();
        level.StopAllInteractions(false);
        level.IsLevelEnded = true;
        Assert.All(galaxy, g => Assert.False(g.IsVisibleEnabled));
    }

    /// <summary>
    /// One earlier session and a gift claimed today lead to the result screen. The level behind it
    /// has its content made but is not active, so the galaxy stays visible.
    /// </summary>
    [Fact]
    public void ALaterLaunchPreparesTheLevelAndOpensTheResultScreenOnceTheSplashIsGone()
    {
        Boot(1);
        Assert.True(app.Host.StepUntil(() => IsLoaded("ResultScreen_01"), 200));
        // Asked without another step: the splash must already be gone in the frame that first has
        // the result screen loaded.
        Assert.Null(GameManager.Instance.LoadingSplash);
        // The screen's come-in completes its transition.
        app.StepSeconds(0.5f);

        Assert.False(IsLoaded("GameScreen_01"));
        var level = LevelsManager.Instance.ActiveLevel!;
        Assert.NotNull(level.LevelContentHandler);
        Assert.False(level.IsLevelActive);
        Assert.All(level.GlobalMap!.GalaxyObjects, g => Assert.True(g.IsVisibleEnabled));
        Assert.Equal(2, StatisticsManager.Instance.SessionsCount);
    }

    /// <summary>
    /// A due gift takes the place of the result screen in a later launch. The gift screen is told
    /// that it comes from ResultScreen, although that scene was not loaded.
    /// </summary>
    [Fact]
    public void ALaterLaunchWithADueDailyGiftOpensTheDailyGiftScreenWithGalaxyObjectsOff()
    {
        Boot(3, dailyGift: true);
        Assert.True(app.Host.StepUntil(() => IsLoaded("DailyGiftScreen_01"), 200));
        app.Step(2);
        Assert.False(IsLoaded("ResultScreen_01"));
        var screen = CustomSceneManager.Instance.RootObjectWithScreenType(ScreenType.DailyGiftScreen)!;
        Assert.Equal(ScreenType.ResultScreen, screen.ComeInData!.comeFromScreen);
        Assert.All(LevelsManager.Instance.ActiveLevel!.GlobalMap!.GalaxyObjects, g => Assert.False(g.IsVisibleEnabled));
    }

    /// <summary>
    /// Each row gives whether the gift is due, the scene that must open and the screen it must name
    /// as the one it came from.
    /// </summary>
    [Theory]
    [InlineData(false, "ResultScreen_01", ScreenType.GameScreen)]
    [InlineData(true, "DailyGiftScreen_01", ScreenType.ResultScreen)]
    public void AFinishedLevelOpensTheResultOrTheDailyGiftScreen(bool dailyGift, string scene, ScreenType from)
    {
        Boot(0);
        Assert.True(app.Host.StepUntil(() => IsLoaded("GameScreen_01"), 200));
        // Past the first session, the gift waits for nothing but the day.
        StatisticsManager.Instance.SessionsCount = 5;
        // Boot stored a claim for today, so the gift case has to delete it here, before
        // OnLevelCompleted chooses the screen.
        SetDailyGiftDue(dailyGift);
        GameManager.Instance.OnLevelCompleted();
        // Ten steps instead of the 200 allowed for a start-up: the screen must follow the finished
        // level almost at once.
        Assert.True(app.Host.StepUntil(() => IsLoaded(scene), 10));
        var type = dailyGift ? ScreenType.DailyGiftScreen : ScreenType.ResultScreen;
        var root = CustomSceneManager.Instance.RootObjectWithScreenType(type)!;
        // Must be read before the half second below, within which the result screen changes this
        // value to its own type.
        Assert.Equal(from, root.ComeInData!.comeFromScreen);
        app.StepSeconds(0.5f);
        // Once shown, the result screen no longer counts as come from a level (a later show offers no prompt).
        if (!dailyGift) Assert.Equal(ScreenType.ResultScreen, root.ComeInData!.comeFromScreen);
        // The level's camera draws all layers behind the result screen, and has a narrower mask
        // behind the gift screen.
        Assert.Equal(!dailyGift, LevelsManager.Instance.ActiveLevel!.GameCamera!.CullingMask == LayerMask.Everything);
    }

    /// <summary>
    /// Takes the in-game scene away and loads it anew. The level manager must drop the destroyed
    /// level and then take up the new one, with its own controllers.
    /// </summary>
    [Fact]
    public void LoadingTheInGameSceneAgainCreatesANewActiveLevel()
    {
        Boot(0);
        Assert.True(app.Host.StepUntil(() => IsLoaded("GameScreen_01"), 200));
        var first = LevelsManager.Instance.ActiveLevel!;
        var scenes = CustomSceneManager.Instance;
        var inGame = app.World.Scenes.GetSceneByName("InGameScene_01");
        scenes.UnloadScene(new SelfAnimatibleOutTransition(inGame));
        app.Step(4);
        Assert.True(first.IsDestroyed);
        Assert.Null(LevelsManager.Instance.ActiveLevel);

        var again = new SelfAnimatibleInTransition("InGameScene", null, null, AudioKeys.UI.DARK_WHOOSH, false);
        scenes.LoadScene(again);
        // The touches come back once the scene changes that hold them off are over; the level going left none held.
        Assert.False(CameraManager.Instance.AreTouchesHeld);
        Assert.True(app.Host.StepUntil(() => CameraManager.Instance.EnabledTouches, 120));
        // The last entry of the history is the sound key handed to the transition, so nothing else
        // has started since.
        Assert.Equal(AudioKeys.UI.DARK_WHOOSH, ((SilentAudioBackend)app.World.GetSystem<AudioSystem>().Backend).History[^1]);
        app.Step(3);
        var second = LevelsManager.Instance.ActiveLevel!;
        Assert.NotSame(first, second);
        Assert.NotNull(second.Controllers);
        Assert.Equal("InGameScene_01", again.SceneName);
    }

    /// <summary>
    /// Senders form a set, not a counter: a asks twice but one release is enough to take it out,
    /// and b alone then keeps the game paused. The event is raised when the set gains its first
    /// sender and when it loses its last, so six calls give just true and false.
    /// </summary>
    [Fact]
    public void ThePauseSetStopsTimeWhileAnySenderAsksAndRestoresTheEarlierScale()
    {
        var gm = new GameObject("gm").AddComponent<GameManager>();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var raised = new List<bool>();
        void Paused(bool p) => raised.Add(p);
        GameManager.OnGamePaused += Paused;
        try
        {
            // A scale other than 1 shows that the end of the pause brings back the earlier value
            // and not a standard one.
            Time.TimeScale = 0.5f;
            gm.PauseGame(true, a);
            gm.PauseGame(true, a);
            gm.PauseGame(true, b);
            Assert.Equal(0f, Time.TimeScale);
            gm.PauseGame(false, a);
            Assert.True(gm.IsGamePaused);
            gm.PauseGame(false, a);
            Assert.Equal([true], raised);
            gm.PauseGame(false, b);
            Assert.False(gm.IsGamePaused);
            Assert.Equal(0.5f, Time.TimeScale);
            Assert.Equal([true, false], raised);
        }
        finally { GameManager.OnGamePaused -= Paused; }
    }

    [Fact]
    public void TheFadeOverlayRunsWhilePausedAndAHideFirstCompletesARunningShow()
    {
        // Without a boot the test registers the content itself, before it loads a prefab by its
        // path.
        Prismfall.Content.AppContent.Register();
        var overlay = EngineObject.Instantiate(Resources.Load<GameObject>(Prismfall.Content.AppContent.TransactionScreenPath)!).GetComponent<TransactionScreen>()!;
        overlay.Initialize();
        Assert.False(overlay.IsCovering);
        var calls = new List<string>();
        // The fade must finish even so, which means it does not run on scaled time.
        Time.TimeScale = 0f;

        overlay.Show(() => calls.Add("shown"));
        Assert.True(overlay.IsCovering);
        // The extra 0.05 s carries the stepping safely past the end of the fade.
        app.StepSeconds(overlay.Duration + 0.05f);
        Assert.Equal(["shown"], calls);
        Assert.Equal(overlay.showColor.A, overlay.fadeSprite!.Color.A, 3);

        calls.Clear();
        overlay.Show(() => calls.Add("shown again"));
        app.Step();
        // The show is one frame old here. Hide jumps it to its end and runs its callback before
        // returning, so a caller waiting for "shown again" is not left hanging; the overlay then
        // fades out from full cover, and "hidden" comes after a whole Duration.
        overlay.Hide(() => calls.Add("hidden"));
        Assert.Equal(["shown again"], calls);
        Assert.Equal(overlay.showColor.A, overlay.fadeSprite!.Color.A, 3);
        app.StepSeconds(overlay.Duration + 0.05f);
        Assert.Equal(["shown again", "hidden"], calls);
        Assert.False(overlay.IsCovering);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void TheFadeOverlayDrawsThroughTheInterfaceCameraOnceTheApplicationHasStarted()
    {
        Prismfall.Content.AppContent.Register();
        var interfaceCamera = new GameObject("UICamera").AddComponent<Camera>();
        // The camera has to be in the CameraManager before the application starts, as the start is
        // when the overlay's canvas receives it.
        CameraManager.Instance.worldCamera = interfaceCamera;
        var overlay = EngineObject.Instantiate(Resources.Load<GameObject>(Prismfall.Content.AppContent.TransactionScreenPath)!).GetComponent<TransactionScreen>()!;
        Assert.Null(overlay.mainCanvas!.WorldCamera);

        var manager = new GameObject("ApplicationManager").AddComponent<ApplicationManager>();
        // This answer sets off the start, and the canvas has its camera by the time the call
        // returns, with no frame stepped.
        manager.OnPrivacyResponse(Prismfall.Platform.PrivacyPluginResponse.AppInitializationAvailable);
        Assert.Same(interfaceCamera, overlay.mainCanvas.WorldCamera);
    }

    [Fact]
    public void TheSplashHasTheMainCameraDrawOnceWhenItShows()
    {
        Prismfall.Content.AppContent.Register();
        var main = new GameObject("GameCamera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var backend = (RecordingBackend)app.World.GetSystem<RenderSystem>().Backend;
        var splash = EngineObject.Instantiate(Resources.Load<GameObject>(Prismfall.Content.AppContent.LoadingSplashPath)!).GetComponent<DefaultLoadingSplash>()!;
        // The count is taken just before Show and compared without a step, so the one extra draw
        // can only come from Show itself.
        int before = backend.ExecuteCount;
        splash.Show();
        Assert.Equal(before + 1, backend.ExecuteCount);
        Assert.Same(main, Camera.Main);
    }

    /// <summary>
    /// Hide has two phases. After inAlphaDuration the picture is switched off; after a further
    /// fromAlphaDuration the background is clear, the callback runs and the splash is destroyed.
    /// </summary>
    [Fact]
    public void TheSplashCoversThePictureClearsThenDestroysItselfAndWaitsWhilePaused()
    {
        Prismfall.Content.AppContent.Register();
        var splash = EngineObject.Instantiate(Resources.Load<GameObject>(Prismfall.Content.AppContent.LoadingSplashPath)!).GetComponent<DefaultLoadingSplash>()!;
        splash.Initialize();
        splash.Show();
        bool done = false;
        // Starts as true, so a false at the end proves that the callback ran and found the picture
        // already off.
        bool pictureShownWhenDone = true;
        splash.Hide(() =>
        {
            done = true;
            pictureShownWhenDone = splash.imageNormal!.GameObject.ActiveSelf;
        });

        // The splash runs on scaled time, unlike the fade overlay: two seconds at scale 0 must
        // change nothing.
        Time.TimeScale = 0f;
        app.StepSeconds(2f);
        Assert.False(done);
        Assert.True(splash.imageNormal!.GameObject.ActiveSelf);
        Time.TimeScale = 1f;

        app.StepSeconds(splash.inAlphaDuration + 0.02f);
        Assert.False(splash.imageNormal.GameObject.ActiveSelf);
        Assert.False(done);
        app.StepSeconds(splash.fromAlphaDuration + 0.02f);
        Assert.True(done);
        Assert.False(pictureShownWhenDone);
        Assert.Equal(0f, splash.background!.Color.A, 3);
        Assert.True(splash.IsDestroyed);
    }

    [Fact]
    public void TheFocusIsThePauseAndMinimisingIsTheBackgroundOnceTheGameHasStarted()
    {
        var seen = new List<string>();
        void Suspend(bool background, TimeSpan _) => seen.Add("suspend:" + background);
        void Paused(bool paused) => seen.Add("paused:" + paused);
        ApplicationManager.OnApplicationSuspend += Suspend;
        ApplicationManager.OnApplicationPaused += Paused;
        try
        {
            Boot(0);
            app.Step();
            // Before the start the background is not told.
            WindowVisibility.Set(false);
            WindowVisibility.Set(true);
            Assert.True(app.Host.StepUntil(() => IsLoaded("GameScreen_01"), 200));
            // Drops what the start-up itself reported, so the lists below hold just the changes
            // made here.
            seen.Clear();

            // Losing the focus reports a pause and nothing more; the background is reported when
            // the window is hidden as well. On the way back the pause ends first and the
            // suspension after it.
            GameEntry.OnForegroundChanged(false);
            Assert.Equal(["paused:True"], seen);
            WindowVisibility.Set(false);
            Assert.Equal(["paused:True", "suspend:True"], seen);
            WindowVisibility.Set(true);
            GameEntry.OnForegroundChanged(true);
            app.Step();
            Assert.Equal(["paused:True", "suspend:True", "paused:False", "suspend:False"], seen);
        }
        finally
        {
            // The events are static and would keep calling these handlers after the test, so they
            // are taken off even when a check fails.
            ApplicationManager.OnApplicationSuspend -= Suspend;
            ApplicationManager.OnApplicationPaused -= Paused;
        }
    }

    [Fact]
    public void QuittingGoesToTheBackgroundFirstThenUnloadsThenSaves()
    {
        Boot(0);
        Assert.True(app.Host.StepUntil(() => IsLoaded("GameScreen_01"), 200));
        var order = new List<string>();
        void Suspend(bool background, TimeSpan _) => order.Add("suspend:" + background);
        void Unload() => order.Add("unload");
        ApplicationManager.OnApplicationSuspend += Suspend;
        ApplicationManager.OnApplicationUnload += Unload;
        try
        {
            // All three steps happen inside this call: no frame is stepped before the order is
            // checked and the settings file is read from disk.
            GameEntry.Quit();
            Assert.Equal(["suspend:True", "unload"], order);
            var saved = File.ReadAllText(SettingsStore.Shared.FilePath);
            Assert.Contains(ApplicationManager.LastBackgroundStateChangeTimeKey, saved);
            Assert.Contains(StatisticsManager.SessionsCountKey, saved);
        }
        finally
        {
            ApplicationManager.OnApplicationSuspend -= Suspend;
            ApplicationManager.OnApplicationUnload -= Unload;
        }
    }
}
