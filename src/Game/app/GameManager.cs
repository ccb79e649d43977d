using System.Numerics;
using Prismfall.Economy;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.Platform;
using Prismfall.UI.Screens;

namespace Prismfall.App;

/// <summary>
/// The flow between screens: the splash while the application starts, the first scenes once it has started, the
/// screen after a finished level, the set of pause senders that stops the game's time, and the fade overlay.
/// </summary>
public sealed class GameManager : SingletonMonoBehaviour<GameManager>, IInitializable, IFixedUpdatable, IUpdatable, ILateUpdatable
{
    public const string MusicKey = "millions_of_pixels";

    public TransactionScreen? transactionScreenPrefab;
    public DefaultLoadingSplash? loadingSplashPrefab;

    private DefaultLoadingSplash? loadingSplash;
    private readonly List<Component> pauseSenders = new();
    private bool isGamePaused;
    private float timeScaleBeforePause = 1f;
    private float tutorialTimeScale = 1f;

    public static event Action<bool>? OnGamePaused;

    public TransactionScreen? TransactionScreen { get; private set; }

    /// <summary>The splash while it exists (none once it has hidden and destroyed itself).</summary>
    public DefaultLoadingSplash? LoadingSplash => loadingSplash.IsAlive() ? loadingSplash : null;

    public void Initialize()
    {
        if (loadingSplashPrefab.IsAlive())
        {
            loadingSplash = Instantiate(loadingSplashPrefab!, Vector3.Zero, Quaternion.Identity, Transform);
            loadingSplash.Initialize();
            loadingSplash.Show();
        }
        if (transactionScreenPrefab.IsAlive())
        {
            TransactionScreen = Instantiate(transactionScreenPrefab!, Vector3.Zero, Quaternion.Identity, Transform);
            TransactionScreen.Initialize();
        }
    }

    public void CustomFixedUpdate(float deltaTime) { }

    public void CustomUpdate(float deltaTime) { }

    public void CustomLateUpdate(float deltaTime) { }
    private readonly Subscriptions enabledEvents = new();
    // The end of the first level of a launch, heard once.
    private readonly Subscriptions firstLevelEnd = new();


    protected override void OnEnable()
    {
        enabledEvents.Add(() => ApplicationManager.OnApplicationStarted += ApplicationStarted,
            () => ApplicationManager.OnApplicationStarted -= ApplicationStarted);
        enabledEvents.Add(() => ZNPrivacyManager.OnPersonalDataDeletingDetect += PersonalDataDeleted,
            () => ZNPrivacyManager.OnPersonalDataDeletingDetect -= PersonalDataDeleted);
    }

    protected override void OnDisable()
    {
        enabledEvents.Clear();
        firstLevelEnd.Clear();
    }

    // ---- start-up roads ----

    private void ApplicationStarted()
    {
        StatisticsManager.Instance.Initialize();
        AdvertisingManager.Instance.Initialize();
        ZNVibrationManager.Initialize();
        ZNApplicationStateRegister.Initialize();
        NotificationManager.Instance.Initialize();
        SoundManager.Instance.PlayMusic(MusicKey, true);

        var scenes = CustomSceneManager.Instance;
        scenes.LoadScene(new SelfAnimatibleInTransition(GameScenes.UniversalScreen, new SceneScreen.InData(ScreenType.None, null, true), _ =>
        {
            var header = CustomSceneManager.Instance.CachedUniversalScreen;
            if (header is null) return;
            header.HideScreen(true, null);
            header.ShowScreen(true, null);
            header.HideElements(true);
        }));

        if (StatisticsManager.Instance.IsFirstLaunch) RunFirstLaunch();
        else RunLaterLaunch();
    }

    private void RunFirstLaunch()
    {
        var inGame = new SelfAnimatibleInTransition(GameScenes.InGameScene, new SceneScreen.InData(ScreenType.None, null, false));
        inGame.Loaded += _ => LoadingSplash?.Hide(null);
        inGame.Loaded += _ => OpenFirstGameScreen();
        CustomSceneManager.Instance.LoadScene(inGame);
    }

    private void OpenFirstGameScreen()
    {
        var levels = LevelsManager.Instance;
        levels.RunNextLevel();
        levels.SetGalaxyObjectsEnabled(false);
        var gameScreen = new SelfAnimatibleInTransition(GameScenes.GameScreen, new SceneScreen.InData(ScreenType.None, null, false));
        gameScreen.Loaded += scene =>
        {
            if (!StartLevelOnGameScreen(scene)) return;
            LevelsManager.Instance.SetGalaxyObjectsEnabled(false);
            firstLevelEnd.Add(() => Level.OnLevelEnd += FirstLevelEnded, () => Level.OnLevelEnd -= FirstLevelEnded);
        };
        CustomSceneManager.Instance.LoadScene(gameScreen);
    }

    private void FirstLevelEnded()
    {
        firstLevelEnd.Clear();
        var map = LevelsManager.InstanceIfExist?.ActiveLevel?.GlobalMap;
        if (map.IsNull()) return;
        foreach (var galaxyObject in map!.GalaxyObjects)
            if (galaxyObject.IsAlive()) galaxyObject.SetVisibleEnabled(true);
    }

    private void RunLaterLaunch()
    {
        CustomSceneManager.Instance.LoadScene(new SelfAnimatibleInTransition(GameScenes.InGameScene, null, _ =>
        {
            var levels = LevelsManager.Instance;
            levels.RunNextLevel();
            levels.SetGalaxyObjectsEnabled(false);
            var splash = LoadingSplash;
            if (splash is null) OpenIntroScreen();
            else splash.Hide(OpenIntroScreen);
        }));
    }

    private static void OpenIntroScreen()
    {
        var scenes = CustomSceneManager.Instance;
        if (ProposalManager.Instance.IsDailyGiftAvailable)
        {
            scenes.LoadScene(new SelfAnimatibleInTransition(GameScenes.DailyGiftScreen, new SceneScreen.InData(ScreenType.ResultScreen, null, false)));
            return;
        }
        scenes.LoadScene(new SelfAnimatibleInTransition(GameScenes.ResultScreen, new SceneScreen.InData(ScreenType.None, null, false),
            _ => LevelsManager.Instance.SetGalaxyObjectsEnabled(true)));
    }

    /// <summary>
    /// Starts the prepared level on the game screen that has just come in. With no level that can start (the level
    /// object or every level's content is missing or damaged; the lines before say which and why), the result screen
    /// takes the game screen's place, so the player is never left on an empty game screen.
    /// </summary>
    public bool StartLevelOnGameScreen(Scene? gameScreenScene)
    {
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        if (level is not null && level.HasLevelToStart)
        {
            level.StartLevel();
            return true;
        }
        CustomDebug.LogError(level is null
            ? "The game screen has no level object to start; the result screen is shown instead"
            : "The game screen has no level that can start; the result screen is shown instead");
        var scenes = CustomSceneManager.Instance;
        scenes.LoadScene(new SelfAnimatibleInTransition(GameScenes.ResultScreen, new SceneScreen.InData(ScreenType.GameScreen, null, false)));
        if (gameScreenScene is { IsLoaded: true }) scenes.UnloadScene(new SelfAnimatibleOutTransition(gameScreenScene));
        return false;
    }

    /// <summary>Opens the screen that follows a finished level.</summary>
    public void OnLevelCompleted()
    {
        var scenes = CustomSceneManager.Instance;
        if (ProposalManager.Instance.IsDailyGiftAvailable)
        {
            scenes.LoadScene(new SelfAnimatibleInTransition(GameScenes.DailyGiftScreen, new SceneScreen.InData(ScreenType.ResultScreen, null, false),
                _ => LevelsManager.SafeSetLevelVisible(false)));
            return;
        }
        scenes.LoadScene(new SelfAnimatibleInTransition(GameScenes.ResultScreen, new SceneScreen.InData(ScreenType.GameScreen, null, false)));
    }

    // ---- pause set ----

    public bool IsGamePaused
    {
        get => isGamePaused;
        set
        {
            if (isGamePaused == value) return;
            isGamePaused = value;
            // What the clock ran at before the pause, without the tutorial's cap (that one is kept apart).
            if (value) timeScaleBeforePause = tutorialTimeScale < 1f ? 1f : Time.TimeScale;
            ApplyTimeScale(value ? 0f : timeScaleBeforePause);
            OnGamePaused?.Invoke(value);
        }
    }

    /// <summary>
    /// The tutorials' slow-down. It and the pause set meet here and the lowest wins, so a pause during a tutorial's
    /// freeze gives the tutorial's scale back when it ends, and a tutorial tween running in real time cannot unpause.
    /// </summary>
    public float TutorialTimeScale
    {
        get => tutorialTimeScale;
        set
        {
            tutorialTimeScale = MathF.Max(0f, float.IsNaN(value) ? 1f : value);
            ApplyTimeScale(isGamePaused ? 0f : timeScaleBeforePause);
        }
    }

    /// <summary>Sets the tutorials' slow-down through the game manager when there is one, else straight on the clock.</summary>
    public static void SetTutorialTimeScale(float value)
    {
        var manager = InstanceIfExist;
        if (manager is not null) manager.TutorialTimeScale = value;
        else Time.TimeScale = MathF.Max(0f, value);
    }

    private void ApplyTimeScale(float pauseScale) => Time.TimeScale = MathF.Min(pauseScale, tutorialTimeScale);

    public void PauseGame(bool isPaused, Component pauseSender)
    {
        if (!isPaused) pauseSenders.Remove(pauseSender);
        else if (!pauseSenders.Contains(pauseSender)) pauseSenders.Add(pauseSender);
        IsGamePaused = pauseSenders.Count > 0;
    }

    // ---- fade overlay ----

    public void ShowFadeScreen(Action? callback, bool isWithSound)
    {
        if (isWithSound) PlayTransactionSound();
        if (TransactionScreen.IsNull()) { callback?.Invoke(); return; }
        TransactionScreen!.Show(callback);
    }

    public void HideFadeScreen(Action? callback, bool isWithSound, bool isFromSplash)
    {
        void Hidden()
        {
            callback?.Invoke();
            if (isWithSound && !isFromSplash) PlayTransactionSound();
        }
        if (TransactionScreen.IsNull()) { Hidden(); return; }
        TransactionScreen!.Hide(Hidden);
    }

    private static void PlayTransactionSound()
    {
        var key = SoundsSettingsContainer.Instance?.TransactionScreenSound;
        if (!string.IsNullOrEmpty(key)) SoundManager.Instance.PlaySound(key, false, false);
    }

    // ---- personal data deleted: the game freezes for good ----

    private void PersonalDataDeleted()
    {
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        if (level.IsAlive() && level!.GameCamera.IsAlive()) level.GameCamera!.CullingMask = 0;
        var cameras = CameraManager.InstanceIfExist;
        if (cameras is not null && cameras.WorldCamera.IsAlive()) cameras.WorldCamera!.CullingMask = 0;
        SoundManager.Mute(true);
        PauseGame(true, this);
    }
}
