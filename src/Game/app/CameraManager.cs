using Prismfall.Devmenu;
using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>Holds the interface camera and the switch that turns all touch input off and on.</summary>
public class CameraManager : SingletonMonoBehaviour<CameraManager>
{
    public static bool IsBackgroundEnabled = true;

    public Camera? worldCamera;

    public Camera? WorldCamera => worldCamera;

    /// <summary>The global switch of every touch gesture of the game.</summary>
    public bool EnabledTouches
    {
        get => GameObject.World.GetSystem<InputSystem>().TouchesEnabled;
        set => GameObject.World.GetSystem<InputSystem>().TouchesEnabled = value;
    }

    public void SetTouchesEnabled() => EnabledTouches = true;

    private readonly HashSet<object> touchHolders = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether a zoom or the map's sequence holds the touches off.</summary>
    public bool AreTouchesHeld => touchHolders.Count > 0;

    /// <summary>
    /// Touches off until the holder lets go. A scene change that ends meanwhile leaves them off: a level zooming in
    /// while its screen slides in must not be played before its picture stands.
    /// </summary>
    public void HoldTouches(object holder)
    {
        touchHolders.Add(holder);
        EnabledTouches = false;
    }

    /// <summary>The holder lets go; touches come back once no one holds them and no scene change keeps them off.</summary>
    public void ReleaseTouches(object holder)
    {
        touchHolders.Remove(holder);
        if (touchHolders.Count == 0 && !(CustomSceneManager.InstanceIfExist?.IsBlockingTouches ?? false)) EnabledTouches = true;
    }

    public void SetTouchesDisabled() => EnabledTouches = false;

    private readonly Subscriptions devMenuEvents = new();
    private readonly object devMenuHold = new();

    /// <summary>The developer menu holds the touches off while it is open.</summary>
    public bool IsHeldByDevMenu { get; private set; }

    // The developer menu takes the touches while it is open. It holds them beside the global switch, never through it:
    // a transition that turns the switch off and on while the menu is open (the menu's own level jump) must neither
    // give the touches back to a menu still open nor find them given back in its middle when the menu closes.
    protected override void OnEnable()
    {
        devMenuEvents.Add(() => DevCanvas.OnMenuOpened += HoldTouchesForDevMenu,
            () => DevCanvas.OnMenuOpened -= HoldTouchesForDevMenu);
        devMenuEvents.Add(() => DevCanvas.OnMenuClosed += ReleaseTouchesForDevMenu,
            () => DevCanvas.OnMenuClosed -= ReleaseTouchesForDevMenu);
    }

    // A camera manager that goes while the menu is open lets the touches go with it.
    protected override void OnDisable()
    {
        devMenuEvents.Clear();
        ReleaseTouchesForDevMenu();
    }

    private void HoldTouchesForDevMenu()
    {
        IsHeldByDevMenu = true;
        GameObject.World.GetSystem<InputSystem>().HoldTouches(devMenuHold);
    }

    private void ReleaseTouchesForDevMenu()
    {
        IsHeldByDevMenu = false;
        GameObject.World.FindSystem<InputSystem>()?.ReleaseTouches(devMenuHold);
    }
}
