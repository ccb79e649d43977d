using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Devmenu;

/// <summary>
/// The developer overlay: the draggable button, the menu it opens, and the service test panels the menu shows. Made
/// once a run from its template (<see cref="Prefab"/>) and kept over every scene. While the menu (or one of its
/// panels) is open the game's touches are off: the camera manager holds them through <see cref="OnMenuOpened"/> and
/// <see cref="OnMenuClosed"/>. The right mouse button opens and closes the menu as well, and a level that ends or
/// starts closes it, so the developer sees the level's change with the touches back.
/// </summary>
public sealed class DevCanvas : Behaviour
{
    public const string ResourcePath = "DevCanvas";

    /// <summary>The overlay's template in the built-in resources and its one instance.</summary>
    public static readonly ResourceGameObject<DevCanvas> Prefab = new(ResourcePath);

    public static event Action? OnMenuOpened;
    public static event Action? OnMenuClosed;

    public DraggableButton? buttonDevMenu;
    public DevMenu? devMenu;

    [NonSerialized] private DevPanel? shownPanel;
    [NonSerialized] private bool isMenuShown;
    [NonSerialized] private Action? closeOnLevelChange;
    [NonSerialized] private Action<Level>? closeOnLevelStart;
    private readonly Subscriptions hooks = new();
    private readonly Subscriptions enabledEvents = new();

    public DevMenu? DevMenu => devMenu;

    /// <summary>The menu or one of its panels is open.</summary>
    public bool IsMenuShown => isMenuShown;

    /// <summary>The panel shown in the menu's place, if any.</summary>
    public DevPanel? ShownPanel => shownPanel;

    protected override void Awake()
    {
        if (GameObject.Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
        if (buttonDevMenu.IsAlive()) hooks.Add(buttonDevMenu!, b => b.OnClick += ShowMenu, b => b.OnClick -= ShowMenu);
        if (devMenu.IsAlive()) hooks.Add(devMenu!, m => m.OnClose += HideMenu, m => m.OnClose -= HideMenu);
        foreach (var panel in GameObject.GetComponentsInChildren<DevPanel>(true))
            hooks.Add(panel, p => p.OnBack += ReturnToMenu, p => p.OnBack -= ReturnToMenu);
    }

    protected override void OnEnable()
    {
        enabledEvents.Add(GameObject.World.GetSystem<InputSystem>(), i => i.PointerEventReceived += OnPointer,
            i => i.PointerEventReceived -= OnPointer);
        enabledEvents.Listen(closeOnLevelChange ??= CloseOnLevelChange, static h => Level.OnLevelEnd += h, static h => Level.OnLevelEnd -= h);
        enabledEvents.Listen(closeOnLevelStart ??= _ => CloseOnLevelChange(), static h => Level.OnLevelStarted += h, static h => Level.OnLevelStarted -= h);
    }

    protected override void OnDisable() => enabledEvents.Clear();

    protected override void OnDestroy() => hooks.Clear();

    /// <summary>Tells the listeners the menu opens, then shows it in the button's place.</summary>
    public void ShowMenu()
    {
        OnMenuOpened?.Invoke();
        isMenuShown = true;
        SetShown(shownPanel, false);
        shownPanel = null;
        if (devMenu.IsAlive()) CommonUtility.SetObjectActive(devMenu!.GameObject, true);
        if (buttonDevMenu.IsAlive()) CommonUtility.SetObjectActive(buttonDevMenu!.GameObject, false);
    }

    /// <summary>Tells the listeners the menu closes, then hides it (and any panel) and shows the button again.</summary>
    public void HideMenu()
    {
        OnMenuClosed?.Invoke();
        isMenuShown = false;
        SetShown(shownPanel, false);
        shownPanel = null;
        if (devMenu.IsAlive()) CommonUtility.SetObjectActive(devMenu!.GameObject, false);
        if (buttonDevMenu.IsAlive()) CommonUtility.SetObjectActive(buttonDevMenu!.GameObject, true);
    }

    /// <summary>The developer button fully seen or invisible; it stays where it is and takes taps either way.</summary>
    public void ShowOrHideButton(bool shouldShow)
    {
        if (buttonDevMenu.IsAlive()) buttonDevMenu!.SetVisible(shouldShow);
    }

    /// <summary>Shows the panel of that kind in the menu's place; the menu counts as open until it is closed.</summary>
    public void ShowPanel<T>() where T : DevPanel
    {
        var panel = GameObject.GetComponentInChildren<T>(true);
        if (panel is null) return;
        if (!isMenuShown) ShowMenu();
        SetShown(shownPanel, false);
        shownPanel = panel;
        if (devMenu.IsAlive()) CommonUtility.SetObjectActive(devMenu!.GameObject, false);
        SetShown(panel, true);
    }

    /// <summary>From a panel back to the menu, which stays open.</summary>
    public void ReturnToMenu()
    {
        if (!isMenuShown) return;
        SetShown(shownPanel, false);
        shownPanel = null;
        if (devMenu.IsAlive()) CommonUtility.SetObjectActive(devMenu!.GameObject, true);
    }

    private static void SetShown(DevPanel? panel, bool shown)
    {
        if (panel.IsAlive()) CommonUtility.SetObjectActive(panel!.GameObject, shown);
    }

    private void OnPointer(PointerEvent e)
    {
        if (e.Kind != PointerEventKind.SecondaryDown) return;
        if (isMenuShown) HideMenu();
        else ShowMenu();
    }

    private void CloseOnLevelChange()
    {
        if (isMenuShown) HideMenu();
    }

    /// <summary>An asset of the built-in resources by its path, loaded on first use and kept.</summary>
    public class ResourceAsset<T> where T : class
    {
        public readonly string path;
        protected T? asset;

        public ResourceAsset(string path)
        {
            this.path = path;
            // The resources belong to a world: the next world loads its own.
            World.Disposed += _ => Forget();
        }

        public T? Value => asset ??= Resources.Load<T>(path);

        protected virtual void Forget() => asset = null;
    }

    /// <summary>A template of the built-in resources and the one object made from it.</summary>
    public sealed class ResourceGameObject<T> : ResourceAsset<GameObject> where T : Component
    {
        public GameObject? instance;

        public ResourceGameObject(string path) : base(path) { }

        /// <summary>Makes the object from the template unless it exists.</summary>
        public void Instantiate()
        {
            if (instance.IsAlive()) return;
            var template = Value;
            if (template is null)
            {
                CustomDebug.LogError($"No template '{path}' in the resources");
                return;
            }
            instance = EngineObject.Instantiate(template);
        }

        /// <summary>The made object's component (the object is made first when needed); none without a template.</summary>
        public T? Instance
        {
            get
            {
                Instantiate();
                return instance.IsAlive() ? instance!.GetComponent<T>() : null;
            }
        }

        protected override void Forget()
        {
            base.Forget();
            instance = null;
        }
    }
}
