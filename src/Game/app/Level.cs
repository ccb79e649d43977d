using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Economy;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.Map;
using Prismfall.UI.Screens;

namespace Prismfall.App;

/// <summary>
/// The object of the in-game scene that hosts one level after another. <see cref="InitialSetup"/> makes the field
/// bounds and borders, the galaxy map, the controller set and the catapult once; every level then gets a new content
/// handler (its rules) and a new bomb queue. The levels manager hides and runs levels, the screens start them, and
/// the handler ends them by writing <see cref="IsLevelEnded"/>.
/// </summary>
public partial class Level : Behaviour
{
    /// <summary>A border collider of the field.</summary>
    public sealed class BorderData
    {
        public string borderName;
        public Vector3 position;
        public Vector2 size;

        public BorderData(string borderName, Vector3 position, Vector2 size)
        {
            this.borderName = borderName;
            this.position = position;
            this.size = size;
        }
    }

    public const int BorderLayer = GameLayers.Borders;
    public const string BackgroundLayerName = GameLayers.BackgroundName;

    /// <summary>Developer switch: while false, resting bombs and boosters are hidden and chains cleared.</summary>
    public static bool ShouldShowBombsOnMesh = true;

    /// <summary>Developer switch: extra delay the picture rules add to the end of a level.</summary>
    public static float DebugLevelEndDelay;

    /// <summary>A hide still running after this many seconds of game time gets a developer warning (a pause does not count).</summary>
    public const float SlowHideWarningDelay = 5f;

    // ---- authored ----
    public LevelType levelType = LevelType.Common;
    public Transform? catapultParentTransform;
    public NearestMeshTrianglesController nearestMeshTriangleController = new();
    public CameraWrapper? cameraWrapper;
    public Transform? bordersParent;
    public Transform? trailsParent;
    public float levelEndDelayAfterWin = 1f;
    public float destroyElementsDelayAfterWin = 0.5f;
    public float levelEndDelayAfterLose = 1f;

    // ---- runtime ----
    private readonly List<BoxCollider2D> borderColliders = new();
    private IngameControllers? controllers;
    private bool isLevelEnded;
    private bool isLevelActive;
    private float levelFieldWidth;
    private float levelFieldHeight;
    private Bounds levelFieldBounds;
    private BombPool? bombPool;
    private readonly List<BombType> boostersToAdd = new();
    private BaseLevelSettings? nextBaseLevelSettings;
    private int startsCount;
    private bool controllersDeinitialized;

    public BaseLevelSettings? levelSettings;

    public LevelContentHandlerBase? LevelContentHandler { get; private set; }
    public LevelContentHandlerBase? PreviousLevelContentHandler { get; private set; }
    /// <summary>The world point under the screen's lower-left corner (the reference screen until the controllers are made).</summary>
    public Vector3 LevelLeftDownPosition { get; set; } = new(-Screen.ReferenceWidth * 0.5f, -Screen.ReferenceHeight * 0.5f, 0f);
    public Catapult? Catapult { get; set; }
    public GlobalMap? GlobalMap { get; private set; }
    public int CatapultShotsCount { get; private set; }
    public bool IsLevelCompleted { get; private set; }

    public IngameControllers? Controllers => controllers;
    public bool IsLevelActive => isLevelActive;
    public BaseLevelSettings? NextBaseLevelSettings => nextBaseLevelSettings;
    public IReadOnlyList<BoxCollider2D> BorderColliders => borderColliders;
    public Bounds LevelFieldBounds => levelFieldBounds;
    public LevelType LevelType => levelType;
    public LevelLastChanceController? LevelLastChanceController => controllers?.levelLastChance;
    public BombPool? BombPool => bombPool;

    public Camera? GameCamera => cameraWrapper.IsAlive() ? cameraWrapper!.GameCamera : null;
    public Transform TrailsParent => trailsParent ?? Transform;
    public float LevelEndDelayAfterWin => levelEndDelayAfterWin;
    public float DestroyElementsDelayAfterWin => destroyElementsDelayAfterWin;
    public float LevelEndDelayAfterLose => levelEndDelayAfterLose;

    public TargetZonesInfo? ZonesInfo => controllers?.zonesInfo;
    public List<Portal> Portals => controllers?.levelPortals.ExistedPortals ?? new List<Portal>();
    public List<Obstacle> ObstacleComponents => controllers?.levelObstacle.ExistedObstacles ?? new List<Obstacle>();

    /// <summary>The world point of the top centre of the screen; zero without a game camera.</summary>
    public Vector3 PhysicalUpperCenterPoint
    {
        get
        {
            var camera = GameCamera;
            return camera is null ? Vector3.Zero : camera.ScreenToWorldPoint(new Vector3(Screen.Width * 0.5f, Screen.Height, 0f));
        }
    }

    /// <summary>The bottom centre of the field.</summary>
    public Vector3 CatapultInitialPosition
    {
        get
        {
            var u = PhysicalUpperCenterPoint;
            return new Vector3(u.X, u.Y - levelFieldHeight, 0f);
        }
    }

    /// <summary>A new empty object under the level, for the objects a controller of the level makes.</summary>
    public Transform CreateChildParent(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        return go.Transform;
    }

    /// <summary>The picture's place: the field's minimum corner plus the relative position scaled by the field's size.</summary>
    public virtual Vector3 MeshPosition
    {
        get
        {
            var rel = levelSettings?.levelFieldRelativePosition ?? Vector2.One;
            var min = levelFieldBounds.Min;
            var size = levelFieldBounds.Size;
            return new Vector3(min.X + rel.X * size.X, min.Y + rel.Y * size.Y, min.Z);
        }
    }

    public Vector3 MeshBouncePosition => controllers?.meshVisualCenterPoint.BounceCenterPosition ?? Vector3.Zero;

    /// <summary>
    /// Writing true ends the level once per start: the end steps run, then <see cref="OnLevelEnd"/>. A write of the
    /// current value does nothing, so a late second end (a delayed end, an offer's answer) cannot end it twice.
    /// </summary>
    public bool IsLevelEnded
    {
        get => isLevelEnded;
        set
        {
            if (isLevelEnded == value) return;
            if (!value)
            {
                isLevelEnded = false;
                return;
            }
            isLevelEnded = true;
            EndLevel(IsLevelCompleted);
            levelEndHandlers.Raise();
        }
    }

    /// <summary>How many times a level was started on this object.</summary>
    public int StartsCount => startsCount;

    // ---- lifecycle ----
    private readonly Subscriptions enabledEvents = new();
    // The catapult's shot and lost bomb, heard from the level's catapult until the level object is disabled.
    private readonly Subscriptions catapultEvents = new();

    protected override void OnEnable()
    {
        enabledEvents.Add(() => LevelLastChanceController.OnShouldAddFreeBomb += LevelLastChanceController_OnShouldAddFreeBomb,
            () => LevelLastChanceController.OnShouldAddFreeBomb -= LevelLastChanceController_OnShouldAddFreeBomb);
        enabledEvents.Add(() => BaseLevelScreen.OnScreenVisibleChanged += BaseLevelScreen_OnScreenVisibleChanged,
            () => BaseLevelScreen.OnScreenVisibleChanged -= BaseLevelScreen_OnScreenVisibleChanged);
        enabledEvents.Add(ProposalManager.Instance.BombBeforeLevelController,
            c => c.OnShouldAddBoughtBombs += BombBeforeLevelController_OnShouldAddBoughtBombs,
            c => c.OnShouldAddBoughtBombs -= BombBeforeLevelController_OnShouldAddBoughtBombs);
        ListenToDeveloperRequests();
    }

    protected override void OnDisable()
    {
        if (GlobalMap.IsAlive()) GlobalMap!.Deinitialize();
        enabledEvents.Clear();
        catapultEvents.Clear();
    }

    // The in-game scene may go without the developer jump's teardown: the controllers and the rules then leave the
    // static events they joined here, or those events would keep this level, its picture and its bombs alive.
    protected override void OnDestroy()
    {
        DeinitializeControllers();
        LevelsManager.InstanceIfExist?.ForgetLevel(this);
    }

    protected override void Update()
    {
        if (isLevelActive) UpdateControllers(Time.DeltaTime);
        ReserveBombStep();
    }

    protected override void FixedUpdate()
    {
        if (isLevelActive) FixedUpdateControllers(Time.FixedDeltaTime);
    }

    public void UpdateControllers(float deltaTime)
    {
        var c = controllers;
        if (c is null) return;
        c.bombsUpdate.CustomUpdate(deltaTime);
        c.bombEnterExplode.CustomUpdate(deltaTime);
        c.explosions.CustomUpdate(deltaTime);
        if (cameraWrapper.IsAlive()) cameraWrapper!.CustomUpdate(deltaTime);
    }

    public void FixedUpdateControllers(float fixedDeltaTime) => controllers?.bombsUpdate.CustomFixedUpdate(fixedDeltaTime);

    // ---- set-up ----

    /// <summary>One-time set-up: cameras, field bounds, borders, map, controllers and the hidden catapult.</summary>
    public virtual void InitialSetup()
    {
        GameLayers.EnsureNamed();
        if (cameraWrapper.IsAlive()) cameraWrapper!.Initialize();

        DataStorage.Instance.LevelFieldSettings.InitializeVariables(out levelFieldWidth, out levelFieldHeight);

        var u = PhysicalUpperCenterPoint;
        levelFieldBounds = new Bounds(new Vector3(u.X, u.Y - levelFieldHeight * 0.5f, 0f), new Vector3(levelFieldWidth, levelFieldHeight, 0f));

        borderColliders.Clear();
        CreateBorders();
        InitializeGlobalMap();
        InitializeControllers();
        InitializeCatapult();
    }

    private void CreateBorders()
    {
        var camera = GameCamera;
        var parent = bordersParent ?? Transform;
        float w = 0f, h = 0f;
        var c = Vector3.Zero;
        if (camera is not null)
        {
            w = camera.ScreenToWorldPoint(new Vector3(Screen.Width, 0f, 0f)).X - camera.ScreenToWorldPoint(Vector3.Zero).X;
            h = camera.ScreenToWorldPoint(new Vector3(0f, Screen.Height, 0f)).Y - camera.ScreenToWorldPoint(Vector3.Zero).Y;
            c = camera.ScreenToWorldPoint(new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f));
            c.Z = 0f;
        }
        var e = levelFieldBounds.Extents;

        var content = ContentManager.InstanceIfExist;
        content?.CreateLevelBorder(parent, c - Vector3.UnitX * e.X, new Vector2(w, h), LevelBorder.Side.Left);
        content?.CreateLevelBorder(parent, c + Vector3.UnitX * e.X, new Vector2(w, h), LevelBorder.Side.Right);

        BorderData[] borders =
        [
            new("BorderUp", levelFieldBounds.Center + Vector3.UnitY * (e.Y + 50f), new Vector2(w + 200f, 100f)),
            new("BorderLeft", c - Vector3.UnitX * (e.X + 50f), new Vector2(100f, h)),
            new("BorderRight", c + Vector3.UnitX * (e.X + 50f), new Vector2(100f, h)),
        ];
        foreach (var border in borders)
        {
            var go = new GameObject(border.borderName) { Layer = BorderLayer };
            go.Transform.SetParent(parent, false);
            go.Transform.Position = border.position;
            var collider = go.AddComponent<BoxCollider2D>();
            collider.Size = border.size;
            borderColliders.Add(collider);
        }
    }

    private void InitializeGlobalMap()
    {
        var content = ContentManager.InstanceIfExist;
        if (content is null) return;
        GlobalMap = content.CreateGlobalMap(Transform);
        if (GlobalMap is null) return;
        GlobalMap.FindCurrentObject(DataStorage.Instance.ConstellationLibrary.ActiveData);
        GlobalMap.Initialize(GameCamera);
        GlobalMap.ShowCurrentConstellation();
        var transition = new FromMapTransition();
        transition.Initialize(null);
        transition.Play(true);
    }

    /// <summary>Makes the controller set and wires the level's callbacks, once per level object.</summary>
    public void InitializeControllers()
    {
        var camera = GameCamera;
        LevelLeftDownPosition = camera is null ? Vector3.Zero : camera.ScreenToWorldPoint(Vector3.Zero);

        var c = new IngameControllers
        {
            zonesInfo = new TargetZonesInfo
            {
                ZonesSettings = DataStorage.Instance.ControllersSettings?.TargetZonesSettings ?? [],
                PictureSource = PictureForZones,
            },
            stoppedBomb = new StoppedBombController(),
            bombFlyHud = new BombFlyHudController(),
            staticBombs = new StaticBombsController(this),
            boosters = new BoostersController(this),
            multiplyArea = new AreaContoller(this),
            levelObstacle = new LevelObstaclesController(this),
            levelLastChance = new LevelLastChanceController(),
            bombsScaleOut = new BombsScaleOutContoller(),
            meshVisualCenterPoint = new MeshVisualCenterPointController(this),
            levelPortals = new PortalsLevelController(this),
            bombChains = new BombChainsController(this),
            bombsTapticListner = new BombsTapticListner(),
            explosions = new ExplosionsController(),
            bombSounds = new BombsOnLevelSoundController(),
            bombsUpdate = new BombsUpdateController(),
            bombEnterExplode = new BombEnterExplodeController(),
            levelEffects = new LevelEffectsController(),
            nearestMeshTriangle = nearestMeshTriangleController,
        };
        controllers = c;
        controllersDeinitialized = false;

        c.meshVisualCenterPoint.Initialize();
        c.boosters.Initialize();
        c.boosters.AddBoosterAddedCallback(BoostersController_BoosterAdded);
        c.boosters.AddBoosterSpawnCallback(BoostersController_BoosterSpawned);
        c.boosters.AddBoosterDestroyCallback(BoostersController_BoosterDestroyed);
        c.multiplyArea.Initialize();
        c.staticBombs.Initialize();
        c.bombFlyHud.Initialize();
        c.bombsTapticListner.StartListening();
        c.stoppedBomb.Initialize();
        c.stoppedBomb.AddStoppedBombCallback(StoppedBombController_StoppedBomb);
        c.stoppedBomb.AddRemovedActiveBombCallback(StoppedBombController_RemovedActiveBomb);
        c.stoppedBomb.AddAllActiveBombsStoppedCallback(StoppedBombController_AllActiveBombsStopped);
        c.explosions.Initialize(c.stoppedBomb, c.bombChains, new Vector2(LevelLeftDownPosition.X, LevelLeftDownPosition.Y));
        c.explosions.AddAllExplosionsEndedCallback(ExplosionsController_AllExplosionsEnded);
        c.explosions.AddTurnWasEndedCallback(ExplosionsController_TurnWasEnded);
        c.explosions.AddExlosionCallback(ExplosionsController_ExplosionEnded);
        c.bombChains.Initialize();
        c.bombSounds.Initialize();
        c.bombsUpdate.Initialize();
        c.bombEnterExplode.Initialize();
        c.bombEnterExplode.AddTriggeredCallback(BombEnterExplodeController_Triggered);
        c.bombEnterExplode.AddUpdatedCallback(BombEnterExplodeController_Updated);
        c.levelEffects.Initialize();
        c.levelObstacle.Initialize();
        c.nearestMeshTriangle.Initialize();
        c.levelPortals.Initialize();
        c.bombsScaleOut.Initialize();
        c.levelLastChance.Initialize();
    }

    private (MeshDeformation Mesh, Vector3 MeshPosition)? PictureForZones()
    {
        if (LevelContentHandler is LevelMeshHandler { MeshDeformation: { } mesh } && mesh.IsAlive()) return (mesh, MeshPosition);
        return null;
    }

    /// <summary>Makes the catapult at the bottom of the field, hidden, and listens to its shots and lost bombs.</summary>
    public void InitializeCatapult()
    {
        var content = ContentManager.InstanceIfExist;
        Catapult = content?.CreateCatapult(CatapultInitialPosition, Quaternion.Identity, catapultParentTransform ?? Transform);
        if (Catapult is null) return;
        Catapult.HideImmediately();
        catapultEvents.Add(Catapult, c => c.OnShot += Catapult_OnShot, c => c.OnShot -= Catapult_OnShot);
        catapultEvents.Add(Catapult, c => c.OnAttachedBombLost += Catapult_OnAttachedBombLost,
            c => c.OnAttachedBombLost -= Catapult_OnAttachedBombLost);
    }

    // ---- running, hiding, starting ----

    /// <summary>Makes the handler for the settings and shows the level; a level that cannot be played logs why.</summary>
    public void RunNextLevel(BaseLevelSettings? settings)
    {
        if (!TryRunNextLevel(settings, out var reason) && settings is not null)
            CustomDebug.LogError($"Level '{settings.AssetName}' is not run: {reason}");
    }

    /// <summary>
    /// Makes the handler for the settings and shows the level. A level that cannot be played (no settings, a level file
    /// its checks refuse, a picture that did not build) is not shown: the level object is left with nothing to start,
    /// its half-made picture is taken away, and <paramref name="reason"/> says why, so the levels manager can go on to
    /// another level.
    /// </summary>
    public bool TryRunNextLevel(BaseLevelSettings? settings, out string? reason)
    {
        nextBaseLevelSettings = settings;
        if (settings is null)
        {
            reason = "its level file did not load";
            return false;
        }
        reason = settings.CheckOnce();
        if (reason is not null) return false;
        var handler = CreateContentHandler(settings);
        if (handler is null)
        {
            reason = "no rules for level settings of kind " + settings.GetType().Name;
            return false;
        }
        LevelContentHandler = handler;
        levelSettings = settings;
        if (GlobalMap.IsAlive()) GlobalMap!.Show();
        if (controllers is not null) handler.Initialize(settings, this, controllers);
        reason = handler.CannotStartReason;
        if (reason is not null)
        {
            LevelContentHandler = null;
            levelSettings = null;
            handler.HideLevel(null);
            return false;
        }
        ProgressManager.Instance.LastPlayedLevelName = settings.LevelName;
        handler.ShowLevel();
        return true;
    }

    /// <summary>A shown level waits to be started: <see cref="StartLevel"/> has something to start.</summary>
    public bool HasLevelToStart => LevelContentHandler is not null && levelSettings is not null && controllers is not null;

    /// <summary>The rules by the kind of the settings: a picture level or the gem challenge.</summary>
    protected virtual LevelContentHandlerBase? CreateContentHandler(BaseLevelSettings settings) => settings switch
    {
        LevelSettings => new LevelMeshHandler(),
        NoMeshLevelSettings => new LevelGemChallengeHandler(),
        _ => null,
    };

    /// <summary>
    /// Hides the current level through its handler, then calls back once the handler answers, however long its hide
    /// takes: a hide the player paused is not stuck, and the next level must not start under it. A hide that takes
    /// unusually long is reported in developer builds.
    /// </summary>
    public void HideLevel(Action? onHideCallback)
    {
        var handler = LevelContentHandler;
        if (handler is null)
        {
            onHideCallback?.Invoke();
            return;
        }
        handler.CompleteContent();
        bool done = false;
        SchedulerTask? slowWarning = null;
        void Completed()
        {
            if (done) return;
            done = true;
            if (slowWarning is not null) Scheduler.InstanceIfExist?.UnscheduleTask(slowWarning);
            PreviousLevelContentHandler = handler;
            if (LevelContentHandler == handler) LevelContentHandler = null;
            handler.StopControllers();
            onHideCallback?.Invoke();
        }
        handler.HideLevel(Completed);
        if (done) return;
        slowWarning = Scheduler.Instance.CallMethodWithDelay(handler, () =>
        {
            if (!done && CustomDebug.Enable) CustomDebug.LogWarning($"The hide of level '{levelSettings?.LevelName}' has run for over {SlowHideWarningDelay} s; still waiting for it");
        }, SlowHideWarningDelay, false);
    }

    /// <summary>Starts the shown level; without a handler (nothing to play) it logs and does nothing.</summary>
    public virtual void StartLevel()
    {
        var handler = LevelContentHandler;
        if (handler is null || levelSettings is null || controllers is null)
        {
            CustomDebug.LogError("StartLevel without a level to start");
            return;
        }
        handler.CompleteContent();
        // Nothing scheduled for the last start may reach this one.
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        startsCount++;

        var rateUs = RateUsManager.InstanceIfExist;
        if (rateUs is not null) rateUs.LastPlayedLevelSettingsIndex = ProgressManager.Instance.LastPlayedLevelSettingsIndex;
        PlaySound(SoundsSettingsContainer.Instance?.LevelAppearSound);

        InitializeParameters();
        StartControllers();

        ProposalManager.InstanceIfExist?.BombBeforeLevelController.GeneratePack();
        AddChallengeBonusBombs(controllers.bombFlyHud.DelayBetweenBombs);
        OnBombsInfoChanged?.Invoke(bombPool!.BombPoolInfo.bombsInfos, AvailableBombsCount, false);

        isLevelActive = true;
        SendStartAnalytics();
        OnLevelStarted?.Invoke(this);
        handler.StartLevel();
    }

    /// <summary>The reset before every start.</summary>
    public void InitializeParameters()
    {
        var c = controllers!;
        foreach (var collider in borderColliders)
            if (collider.IsAlive()) collider.Enabled = true;
        c.zonesInfo.Reset();
        boostersToAdd.Clear();
        c.stoppedBomb.DestroyAllActiveBombs(true);
        c.levelEffects.KillAllLevelEffects();
        LevelContentHandler?.InitializeParams();
        ProgressManager.Instance.IsLastLevelCompleted = false;
        CatapultShotsCount = 0;
        isLevelEnded = false;
    }

    /// <summary>A new bomb queue for the level, announced once, then the handler's controllers.</summary>
    public void StartControllers()
    {
        var settings = levelSettings!;
        bombPool = new BombPool();
        bombPool.Initialize(settings.CurrentBombsInfo, settings.CurrentFirstBombType);
        PlanBombReserve();
        OnBombsInfoChanged?.Invoke(bombPool.BombPoolInfo.bombsInfos, AvailableBombsCount, false);
        LevelContentHandler?.StartContollers();
    }

    /// <summary>Fills the field: the loaded catapult, boosters, areas, placed bombs, obstacles and portals.</summary>
    public void SpawnElements()
    {
        var c = controllers;
        var settings = levelSettings;
        if (c is null || settings is null) return;
        var firstType = bombPool?.NextAvailableBombType ?? BombType.None;
        var catapult = Catapult;
        if (catapult is not null)
        {
            catapult.IsAllowedToDrag = false;
            catapult.Show(
                () => AttachBombToCatapult(firstType, bombPool?.NextAvailableBombPlacement ?? BombComeInPlacement.None, true),
                () => { if (catapult.IsAlive()) catapult.IsAllowedToDrag = true; });
        }
        c.boosters.AddAllBoostersInfo(settings.boostersInfo);
        c.multiplyArea.AddAllAreaInfo(settings.areaInfo);
        c.staticBombs.AddStaticBombsInfo(settings.StaticBombsInfo);
        c.explosions.StartController();
        c.staticBombs.SpawnBombsOnLevel(false, null);
        c.levelObstacle.CreateLevelObstacles(settings.boxObstaclesInfo, false);
        c.levelPortals.CreateLevelPortals(settings.portalsInfo, false);
    }

    /// <summary>Clears the field at the end of a level.</summary>
    public void DestroyElements()
    {
        var c = controllers;
        if (c is null) return;
        // The kept list while no earlier clean-up is still scaling its bombs out, else one of this clean-up's own.
        var resting = restingScalingOut ? new List<SimpleBomb>() : restingAtEnd;
        resting.Clear();
        foreach (var bomb in c.stoppedBomb.ActiveBombs)
            if (bomb.IsAlive() && IsNotExplodedAfterStop(bomb.BombType)) resting.Add(bomb);

        c.boosters.DestroyAllBoosters(true);
        c.multiplyArea.DestroyAllAreas(false);
        c.levelObstacle.DestroyAllObstacles(false);
        c.levelPortals.DestroyAllPortals(false);
        c.bombFlyHud.ExplodeAllBoosters();
        c.staticBombs.ClearBombsList();
        c.bombFlyHud.ClearFlyBombs();
        c.stoppedBomb.StopContolBombs(resting);
        c.bombChains.RemoveChains();
        DisableBorderColliders();
        if (ReferenceEquals(resting, restingAtEnd))
        {
            restingScalingOut = true;
            c.bombsScaleOut.ScaleOutBombs(resting, releaseRestingAtEnd);
        }
        else ScaleOutApart(c, resting);
        if (Catapult.IsAlive()) Catapult!.DestroyAttachedBomb();
    }

    // Its own method: a lambda over the clean-up's list made its captured copy at every clean-up, kept list or not.
    private static void ScaleOutApart(IngameControllers c, List<SimpleBomb> resting) => c.bombsScaleOut.ScaleOutBombs(resting, () => Release(resting));

    // The field's clean-up and its bombs at rest, kept with the level: a won level clears its field in the middle of
    // its finale. The level object is new with each level: its list has its room from the start.
    private readonly List<SimpleBomb> restingAtEnd = new(ExplosionsController.RestTrackingRoom);
    private bool restingScalingOut;
    private readonly Action releaseRestingAtEnd, destroyElements;

    public Level()
    {
        releaseRestingAtEnd = () =>
        {
            restingScalingOut = false;
            Release(restingAtEnd);
        };
        destroyElements = DestroyElements;
        // The first shot's next bomb made it in play.
        attachNextAfterShot = AttachNextAfterShot;
    }

    private static void Release(List<SimpleBomb> resting)
    {
        foreach (var bomb in resting)
        {
            if (bomb.IsNull()) continue;
            bomb.Release();
        }
    }

    /// <summary>
    /// Clears the field after a delay (the won level's clean-up while its finale plays). The clean-up belongs to this
    /// start: the next start cancels it, so a level started at once keeps its catapult's bomb and its borders, and the
    /// level's own end cancels it too, since the end clears the field itself.
    /// </summary>
    public void DestroyElementsAfter(float delay) => Scheduler.Instance.CallWithDelay(this, destroyElements, delay, false);

    private static bool IsNotExplodedAfterStop(BombType type)
    {
        var list = DataStorage.NotExplodedAfterStopBombs;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == type) return true;
        return false;
    }

    /// <summary>The end of the level is decided: the result is kept and the catapult hides.</summary>
    public void StopAllInteractions(bool isLevelCompleted)
    {
        IsLevelCompleted = isLevelCompleted;
        if (Catapult.IsAlive() && !Catapult!.IsHided) Catapult.Hide();
    }

    private void EndLevel(bool isLevelCompleted)
    {
        isLevelActive = false;
        // A shot's pending attach or a bonus still on its way belongs to the level that just ended.
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        DestroyElements();
        LevelContentHandler?.StopControllers();
        ProposalManager.InstanceIfExist?.BombBeforeLevelController.ResetBoughtPerLevelBombs();
        if (isLevelCompleted) controllers?.stoppedBomb.DestroyAllActiveBombs(false);
        SendEndAnalytics(isLevelCompleted);
    }

    public void DisableBorderColliders()
    {
        foreach (var collider in borderColliders)
            if (collider.IsAlive()) collider.Enabled = false;
    }

    /// <summary>The teardown of the controller set (the developer jump's, or the level object's end), once.</summary>
    public void DeinitializeControllers()
    {
        if (controllersDeinitialized) return;
        controllersDeinitialized = true;
        var handler = LevelContentHandler;
        if (handler is not null && handler.IsInitialized) handler.Deinitialize();
        var c = controllers;
        if (c is not null)
        {
            c.bombsTapticListner.StopListening();
            c.nearestMeshTriangle.Deinitialize();
            c.stoppedBomb.Deinitialize();
            c.bombChains.RemoveChains();
            c.staticBombs.Deinitialize();
            c.multiplyArea.Deinitialize();
            c.boosters.Deinitialize();
            c.bombSounds.Deinitialize();
            c.bombsUpdate.Deinitialize();
            c.levelEffects.Deinitialize();
            c.bombEnterExplode.Deinitialize();
            c.levelLastChance.Deinitialize();
            c.levelObstacle.Deinitialize();
            c.explosions.Deinitialize();
            c.zonesInfo.FinishRecalculatingOnMeshDamage();
        }
        if (cameraWrapper.IsAlive()) cameraWrapper!.Deinitialize();
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
    }

    /// <summary>The game camera draws every layer, or only the background.</summary>
    public void SetCamerasEnabled(bool shouldEnable)
    {
        var camera = GameCamera;
        if (camera is null) return;
        camera.CullingMask = shouldEnable ? LayerMask.Everything : LayerMask.GetMask(BackgroundLayerName);
    }

    // ---- analytics ----

    private void SendStartAnalytics()
    {
        var stats = StatisticsManager.InstanceIfExist;
        if (stats is null) return;
        stats.IncrementMatchesCount();
        stats.MatchStartDate = DeviceClock.LocalNow;
        var parameters = MatchParameters(stats);
        parameters["minutes_in_game"] = stats.TotalMinutesInGame;
        stats.SendGameEvent("match_start", parameters);
    }

    private void SendEndAnalytics(bool isLevelCompleted)
    {
        var stats = StatisticsManager.InstanceIfExist;
        if (stats is null) return;
        var spent = MatchParameters(stats);
        spent["value"] = CatapultShotsCount;
        stats.SendGameEvent("bombs_amount_spend", spent);
        var finish = MatchParameters(stats);
        finish["finish_type"] = isLevelCompleted ? "win" : "lose";
        finish["minutes_in_game"] = stats.TotalMinutesInGame;
        stats.SendGameEvent("match_finish", finish);
    }

    private static Dictionary<string, object> MatchParameters(StatisticsManager stats) => new()
    {
        ["level_name"] = ProgressManager.Instance.LastPlayedLevelName,
        ["match_number"] = stats.MatchesCount,
        ["session_number"] = stats.SessionsCount,
    };

    private static void PlaySound(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        SoundManager.InstanceIfExist?.PlaySound(key, false, false);
    }
}
