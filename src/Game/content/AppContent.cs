using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using Prismfall.Map;
using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>Which manager templates the application manager creates in its two waves (content/Resources/ApplicationManagers.json).</summary>
public sealed class ApplicationManagerLists
{
    public List<string?> preLoadedManagersPrefabs = new();
    public List<string?> postLoadedManagersPrefabs = new();

    /// <summary>Used when the authored lists are missing or unreadable, so the game still starts.</summary>
    public static ApplicationManagerLists Default => new()
    {
        preLoadedManagersPrefabs = [AppContent.SceneManagerPath, AppContent.ViewManagerPath, AppContent.CameraManagerPath, AppContent.ContentManagerPath, AppContent.GameManagerPath],
        postLoadedManagersPrefabs = [AppContent.LevelsManagerPath],
    };
}

/// <summary>The code-built templates and scenes of start-up, the screens and the in-game scene.</summary>
public static class AppContent
{
    public const string FirstSceneName = "ApplicationScene";
    public const string ManagerListsAsset = "ApplicationManagers";

    public const string GameManagerPath = "Managers/GameManager";
    public const string SceneManagerPath = "Managers/CustomSceneManager";
    public const string ViewManagerPath = "Managers/ViewManager";
    public const string CameraManagerPath = "Managers/CameraManager";
    public const string ContentManagerPath = "Managers/ContentManager";
    public const string LevelsManagerPath = "Managers/LevelsManager";
    public const string LoadingSplashPath = "Prefabs/UI/LoadingSplash";
    public const string TransactionScreenPath = "Prefabs/UI/TransactionScreen";
    public const string LevelPath = "Prefabs/Level/Level";
    public const string GlobalMapPath = "Prefabs/Map/GlobalMap";

    /// <summary>Every screen scene with its screen kind, as the game opens them.</summary>
    public static readonly (string Scene, ScreenType Type)[] ScreenScenes =
    [
        ("UniversalScreen", ScreenType.UniversalScreen),
        ("GameScreen", ScreenType.GameScreen),
        ("ResultScreen", ScreenType.ResultScreen),
        ("DailyGiftScreen", ScreenType.DailyGiftScreen),
        ("MapScreen", ScreenType.MapScreen),
        ("PauseScreen", ScreenType.PauseScreen),
        ("SettingsScreen", ScreenType.Settings),
        ("ShopScreen", ScreenType.ShopScreen),
    ];

    private static bool registered;

    /// <summary>Registers the builders once per process (the registries are shared by every world).</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;

        TemplateRegistry.Register(GameManagerPath, BuildGameManager);
        TemplateRegistry.Register(SceneManagerPath, () => Manager<CustomSceneManager>("CustomSceneManager"));
        TemplateRegistry.Register(ViewManagerPath, () => Manager<ViewManager>("ViewManager"));
        TemplateRegistry.Register(CameraManagerPath, () => Manager<CameraManager>("CameraManager"));
        TemplateRegistry.Register(LevelsManagerPath, () => Manager<LevelsManager>("LevelsManager"));
        TemplateRegistry.Register(ContentManagerPath, BuildContentManager);
        TemplateRegistry.Register(LoadingSplashPath, BuildLoadingSplash);
        TemplateRegistry.Register(TransactionScreenPath, BuildTransactionScreen);
        TemplateRegistry.Register(LevelPath, BuildLevel);
        TemplateRegistry.Register(GlobalMapPath, BuildGlobalMap);

        SceneManager.Register(FirstSceneName, BuildFirstScene);
        SceneManager.Register("InGameScene", BuildInGameScene);
        foreach (var (scene, type) in ScreenScenes)
            SceneManager.Register(scene, _ => BuildScreenScene(scene, type));
    }

    // ---- templates ----

    private static GameObject Manager<T>(string name) where T : Component
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent(typeof(T));
        return root;
    }

    private static GameObject BuildGameManager()
    {
        var root = GameObject.CreateTemplate("GameManager");
        var manager = root.AddComponent<GameManager>();
        manager.loadingSplashPrefab = Resources.Load<GameObject>(LoadingSplashPath)?.GetComponent<DefaultLoadingSplash>();
        manager.transactionScreenPrefab = Resources.Load<GameObject>(TransactionScreenPath)?.GetComponent<TransactionScreen>();
        return root;
    }

    private static GameObject BuildContentManager()
    {
        var root = GameObject.CreateTemplate("ContentManager");
        var manager = root.AddComponent<ContentManager>();
        manager.globalMapPrefab = Resources.Load<GameObject>(GlobalMapPath)?.GetComponent<GlobalMap>();
        return root;
    }

    private static GameObject BuildLoadingSplash()
    {
        var root = GameObject.CreateTemplate("LoadingSplash");
        var splash = root.AddComponent<DefaultLoadingSplash>();
        var picture = Child(root, "Loader");
        splash.imageNormal = picture.AddComponent<RawImage>();
        var cover = Child(root, "Background");
        splash.background = cover.AddComponent<Image>();
        splash.background.Color = new Color(0.047f, 0.039f, 0.11f, 0f);
        return root;
    }

    private static GameObject BuildTransactionScreen()
    {
        var root = GameObject.CreateTemplate("TransactionScreen");
        var overlay = root.AddComponent<TransactionScreen>();
        overlay.mainCanvas = root.AddComponent<Canvas>();
        overlay.mainCanvas.SortingOrder = ViewManager.SortingOrderForOverlay;
        var fade = Child(root, "Fade");
        overlay.fadeSprite = fade.AddComponent<Image>();
        overlay.fadeSprite.Color = new Color(0.02f, 0.02f, 0.05f, 0f);
        overlay.showColor = Color.Black;
        overlay.hideColor = Color.Clear;
        overlay.time = 0.3f;
        return root;
    }

    private static GameObject BuildLevel()
    {
        var root = GameObject.CreateTemplate("Level");
        root.AddComponent<Level>();
        return root;
    }

    private static GameObject BuildGlobalMap()
    {
        var root = GameObject.CreateTemplate("GlobalMap");
        var map = root.AddComponent<GlobalMap>();
        var first = Child(root, "Constellation_01");
        map.galaxyObjects.Add(first.AddComponent<GalaxyObject>());
        return root;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = GameObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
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
        go.SetActive(true);
    }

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
        var root = new GameObject("InGameScene");
        var levelRoot = new GameObject("LevelRoot");
        levelRoot.Transform.SetParent(root.Transform, false);
        root.AddComponent<GameRootObject>().levelRootTransform = levelRoot.Transform;
    }

    private static void BuildScreenScene(string sceneName, ScreenType type)
    {
        var root = new GameObject(sceneName);
        var screenObject = new GameObject(sceneName + "View");
        screenObject.SetActive(false);
        screenObject.Transform.SetParent(root.Transform, false);
        BaseLevelScreen screen;
        if (type == ScreenType.UniversalScreen) screen = screenObject.AddComponent<UniversalScreen>();
        else screen = screenObject.AddComponent<PlaceholderScreen>();
        screen.screenType = type;
        if (screen is PlaceholderScreen placeholder) placeholder.title = sceneName;
        root.AddComponent<SceneScreen>().selfScreen = screen;
    }
}
