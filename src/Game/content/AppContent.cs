/*
 * Supplies the builders from which start-up, the overlays, the level and the scenes are made.
 * Register files them under template paths and scene names, and has to run before anything loads
 * by those keys. Template builders assemble inactive-by-kind objects through CreateTemplate and
 * wire their references, while scene builders make live objects. The first scene reads two lists
 * of manager paths, resolves them to templates and hands them to the application manager it then
 * activates.
 */
using Prismfall.App;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Engine.UI;
using Prismfall.Map;

namespace Prismfall.Content;

/// <summary>The code-built templates and scenes of start-up, the screens and the in-game scene.</summary>
public static class AppContent
{
    /// <summary>
    /// Resource name of the JSON with the two manager lists; BuildFirstScene falls back to the
    /// built-in lists when it cannot be read.
    /// </summary>
    public const string ManagerListsAsset = "ApplicationManagers";

    /// <summary>
    /// First in the first wave: timed callbacks then fire at one fixed point of every frame, right after the managers'
    /// ticks and before any scene object's update, wherever the first one was scheduled from.
    /// </summary>
    public const string SchedulerPath = "Managers/Scheduler";
    /// <summary>
    /// The paths are lookup keys, so text that names a template by path, as the manager lists do,
    /// has to change together with them.
    /// </summary>
    public const string GameManagerPath = "Managers/GameManager";
    public const string SceneManagerPath = "Managers/CustomSceneManager";
    public const string ViewManagerPath = "Managers/ViewManager";
    public const string CameraManagerPath = "Managers/CameraManager";
    public const string ContentManagerPath = "Managers/ContentManager";
    public const string LevelsManagerPath = "Managers/LevelsManager";
    public const string ProgressManagerPath = "Managers/ProgressManager";
    public const string LoadingSplashPath = "Prefabs/UI/LoadingSplash";
    public const string TransactionScreenPath = "Prefabs/UI/TransactionScreen";
    public const string LevelPath = "Prefabs/Level/Level";
    /// <summary>
    /// This path and the catapult's are aliases of constants owned by other content classes;
    /// Register below files no builder of its own under either.
    /// </summary>
    public const string GlobalMapPath = MapContent.GlobalMapPath;
    public const string CatapultPath = CatapultContent.CatapultPath;

    private static bool registered;

    /// <summary>Registers the builders once per process (the registries are shared by every world).</summary>
    public static void Register()
    {
        if (registered) return;
        // Set before the work starts, so a nested call made during registration returns at once.
        registered = true;
        CatapultContent.Register();
        TutorialContent.Register();
        BombImageContent.Register();
        UiContent.Register();
        EconomyContent.Register();
        MapContent.Register();
        DevMenuContent.Register();

        TemplateRegistry.Register(GameManagerPath, BuildGameManager);
        TemplateRegistry.Register(SchedulerPath, () => Manager<Scheduler>("Scheduler"));
        TemplateRegistry.Register(SceneManagerPath, () => Manager<CustomSceneManager>("CustomSceneManager"));
        TemplateRegistry.Register(ViewManagerPath, () => Manager<ViewManager>("ViewManager"));
        TemplateRegistry.Register(CameraManagerPath, () => Manager<CameraManager>("CameraManager"));
        TemplateRegistry.Register(LevelsManagerPath, () => Manager<LevelsManager>("LevelsManager"));
        TemplateRegistry.Register(ProgressManagerPath, () => Manager<ProgressManager>("ProgressManager"));
        TemplateRegistry.Register(ContentManagerPath, BuildContentManager);
        TemplateRegistry.Register(LoadingSplashPath, BuildLoadingSplash);
        TemplateRegistry.Register(TransactionScreenPath, BuildTransactionScreen);
        TemplateRegistry.Register(LevelPath, BuildLevel);

        SceneManager.Register(GameScenes.ApplicationScene, BuildFirstScene);
        SceneManager.Register(GameScenes.InGameScene, BuildInGameScene);
        // The pair is fresh in each pass, so every lambda keeps its own scene and type. Both are
        // needed because the names can differ: SettingsScreen goes with ScreenType.Settings.
        foreach (var (scene, type) in GameScenes.ScreenScenes)
            SceneManager.Register(scene, _ => BuildScreenScene(scene, type));
    }

    // ---- templates ----

    internal static GameObject Manager<T>(string name) where T : Component
    {
        // Enough for a manager whose template needs no references set; the game manager and the
        // content manager have builders of their own for that.
        var root = GameObject.CreateTemplate(name);
        root.AddComponent(typeof(T));
        return root;
    }

    private static GameObject BuildGameManager()
    {
        var root = GameObject.CreateTemplate("GameManager");
        var manager = root.AddComponent<GameManager>();
        // The developer overlay's switch (right button) lives with the game manager; without --dev it drops itself at wake.
        root.AddComponent<Prismfall.Framework.CustomGUI>();
        // Loaded inside the builder, not in Register, so it does not matter that the splash and
        // transaction paths are registered after this one. A missing template or component leaves
        // the field null.
        manager.loadingSplashPrefab = Resources.Load<GameObject>(LoadingSplashPath)?.GetComponent<DefaultLoadingSplash>();
        manager.transactionScreenPrefab = Resources.Load<GameObject>(TransactionScreenPath)?.GetComponent<TransactionScreen>();
        return root;
    }

    private static GameObject BuildContentManager()
    {
        var root = GameObject.CreateTemplate("ContentManager");
        var manager = root.AddComponent<ContentManager>();
        // Passing a function puts off loading the map template until it is asked for; the result
        // is null if the template or its GlobalMap component is missing.
        manager.globalMapWhenAsked = new(() => Resources.Load<GameObject>(GlobalMapPath)?.GetComponent<GlobalMap>());
        // The level's own templates cost the first frame about a tenth of its time and it shows none of them.
        manager.levelTemplatesWhenAsked = new(() => new ContentManager.LevelTemplates
        {
            Catapult = Resources.Load<GameObject>(CatapultPath)?.GetComponent<Prismfall.Controls.Catapult>(),
            TutorialCatapult = Resources.Load<GameObject>(CatapultContent.TutorialCatapultPath)?.GetComponent<Prismfall.Controls.Catapult>(),
            Finger = Resources.Load<GameObject>(TutorialContent.FingerPath)?.GetComponent<Prismfall.Controls.FingerAnimationData>(),
            MeshTriangle = FieldTemplates.MeshTriangleTemplate,
            MeshDeformation = FieldTemplates.MeshDeformationTemplate,
            ShinedMesh = FieldTemplates.ShinedMeshTemplate,
            LevelBorder = ObstacleContent.LevelBorderTemplate,
            PortalRoot = ObstacleContent.PortalPairTemplate,
        });
        manager.boxObstaclesWhenAsked = new(ObstacleContent.Obstacles);
        manager.boostersWhenAsked = new(Prismfall.Bombs.BoosterContent.Boosters);
        manager.boosterBombsViewWhenAsked = new(BombImageContent.Images);
        manager.chooseBombBeforeMatchElementsWhenAsked = new(EconomyContent.BuyBombElements);
        manager.multiplyAreasWhenAsked = new(ObstacleContent.Areas);
        return root;
    }

    /// <summary>
    /// Colour of the splash's cover; the builder takes it with alpha 0, so the cover starts out
    /// invisible.
    /// </summary>
    private static readonly Color Night = new(0.047f, 0.039f, 0.11f);

    private static GameObject BuildLoadingSplash()
    {
        var root = GameObject.CreateTemplate("LoadingSplash");
        var splash = root.AddComponent<DefaultLoadingSplash>();
        // One below the order given to the transaction screen, so that screen draws over the
        // splash when both are up.
        RootCanvas(root, ViewManager.SortingOrderForOverlay - 1);
        var picture = Child(root, "Loader");
        splash.imageNormal = picture.AddComponent<RawImage>();
        // No texture is assigned here, so the image stays switched off in the template.
        splash.imageNormal.Enabled = false;
        Stretch(splash.imageNormal.RectTransform);
        var cover = Child(root, "Background");
        splash.background = cover.AddComponent<Image>();
        splash.background.Color = Night.WithAlpha(0f);
        // The cover spans the whole canvas, and even at alpha 0 it could otherwise catch touches
        // meant for what lies beneath.
        splash.background.RaycastTarget = false;
        Stretch(splash.background.RectTransform);
        splash.inAlphaDuration = 0.25f;
        splash.fromAlphaDuration = 0.4f;
        return root;
    }

    private static GameObject BuildTransactionScreen()
    {
        var root = GameObject.CreateTemplate("TransactionScreen");
        var overlay = root.AddComponent<TransactionScreen>();
        // The overlay keeps the canvas itself, which is why RootCanvas returns it; the splash
        // builder has no use for the result.
        overlay.mainCanvas = RootCanvas(root, ViewManager.SortingOrderForOverlay);
        var fade = Child(root, "Fade");
        overlay.fadeSprite = fade.AddComponent<Image>();
        // Starts at alpha 0, so the full-screen fade hides nothing until its colour is changed.
        overlay.fadeSprite.Color = new Color(0.02f, 0.02f, 0.05f, 0f);
        Stretch(overlay.fadeSprite.RectTransform);
        overlay.showColor = Color.Black;
        overlay.hideColor = Color.Clear;
        overlay.time = 0.3f;
        return root;
    }

    private static GameObject BuildLevel()
    {
        var root = GameObject.CreateTemplate("Level");
        var level = root.AddComponent<Level>();

        // The nodes nest as CameraWrapper, CameraShake, GameCamera. The wrapper and the size
        // controller sit on the outer node, the shake controller on the middle one.
        var rig = Child(root, "CameraWrapper");
        var wrapper = rig.AddComponent<CameraWrapper>();
        // The shake moves this node; the camera keeps its own offset below it.
        var shakeRoot = Child(rig, "CameraShake");
        var cameraObject = Child(shakeRoot, "GameCamera");
        // The tag lets a lookup of the main camera find this one.
        cameraObject.Tag = Camera.MainCameraTag;
        // Stands ten units back along the view axis from its parent, so elements at z 0 are in
        // front of it and not on it.
        cameraObject.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // Orthographic size is half the visible height, so one world unit matches one reference
        // unit. A reference height of 1000 would give 500 and show y from -500 to 500 around the
        // camera.
        camera.OrthographicSize = Screen.ReferenceHeight * 0.5f;
        camera.BackgroundColor = new Color(0.03f, 0.02f, 0.08f);
        wrapper.gameCamera = camera;
        var sizer = rig.AddComponent<CameraSizeController>();
        sizer.mainCameras.Add(camera);
        sizer.referenceCameraWidth = Screen.ReferenceWidth;
        wrapper.cameraSizeController = sizer;
        var shake = shakeRoot.AddComponent<Prismfall.Bombs.ShakeByBombTypeController>();
        // The list holds the parent node and not the camera, whose local z of -10 is therefore
        // left alone by the shake.
        shake.objectsToShake = [shakeRoot.Transform];
        shake.shakesSettings = Prismfall.Bombs.BombContent.CameraShakes();
        wrapper.cameraShakeController = shake;
        level.cameraWrapper = wrapper;
        // Three empty nodes to hang spawned objects on; being children of the level, they move
        // with it and are destroyed with it.
        level.bordersParent = Child(root, "Borders").Transform;
        level.trailsParent = Child(root, "Trails").Transform;
        level.catapultParentTransform = Child(root, "CatapultParent").Transform;

        return root;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        // A child takes its parent's kind, so a template is built wholly of template objects and a
        // live parent gets live children.
        var child = parent.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        // False keeps the child's local placement, so a new node starts at its parent's origin
        // wherever the parent stands.
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    internal static Canvas RootCanvas(GameObject go, int sortingOrder)
    {
        var canvas = go.AddComponent<Canvas>();
        // Made now, so that no rectangle has to be added later while the object is being torn down.
        _ = canvas.RectTransform;
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>
    /// Makes a rectangle fill its parent. The anchors span the parent from corner to corner and
    /// SizeDelta is added to that span: under a 1000 by 500 parent, zero gives 1000 by 500, while
    /// -20 in x would give 980.
    /// </summary>
    private static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        rt.SizeDelta = System.Numerics.Vector2.Zero;
        rt.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    // ---- scenes ----

    private static void BuildFirstScene(Scene scene)
    {
        var lists = Resources.LoadJson<ApplicationManagerLists>(ManagerListsAsset);
        if (lists is null)
        {
            Log.Error($"Manager lists '{ManagerListsAsset}' are missing or unreadable; starting with the built-in lists");
            lists = ApplicationManagerLists.Default;
        }
        // Built inactive so the lists are in place before the manager wakes.
        var go = new GameObject("ApplicationManager");
        go.SetActive(false);
        var manager = go.AddComponent<ApplicationManager>();
        manager.preLoadedManagersPrefabs = Templates(lists.preLoadedManagersPrefabs);
        manager.postLoadedManagersPrefabs = Templates(lists.postLoadedManagersPrefabs);
        // Has to stay the last step: a list assigned after this would come too late for the
        // manager's wake.
        go.SetActive(true);
    }

    /// <summary>
    /// Resolves paths to templates in list order. Blank paths and failed loads keep their place as
    /// nulls, so three paths with an empty second one give three entries, the second null; a null
    /// list gives an empty one.
    /// </summary>
    private static List<GameObject?> Templates(List<string?>? paths)
    {
        var result = new List<GameObject?>();
        if (paths is null) return result;
        foreach (var path in paths)
            result.Add(string.IsNullOrEmpty(path) ? null : Resources.Load<GameObject>(path));
        return result;
    }

    private static void BuildInGameScene(Scene scene)
    {
        var root = new GameObject(GameScenes.InGameScene);
        var levelRoot = new GameObject("LevelRoot");
        levelRoot.Transform.SetParent(root.Transform, false);
        // The root object is already active, so the component wakes inside AddComponent, before
        // levelRootTransform is set; code that needs the transform must run later than wake.
        root.AddComponent<GameRootObject>().levelRootTransform = levelRoot.Transform;
    }

    private static void BuildScreenScene(string sceneName, ScreenType type) => ScreenContent.Build(sceneName, type);
}
