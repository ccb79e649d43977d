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

    private readonly Subscriptions devMenuEvents = new();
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

    // The developer menu takes the touches while it is open.
    protected override void OnEnable()
    {
        devMenuEvents.Add(() => DevCanvas.OnMenuOpened += SetTouchesDisabled,
            () => DevCanvas.OnMenuOpened -= SetTouchesDisabled);
        devMenuEvents.Add(() => DevCanvas.OnMenuClosed += SetTouchesEnabled,
            () => DevCanvas.OnMenuClosed -= SetTouchesEnabled);
    }

    protected override void OnDisable() => devMenuEvents.Clear();
}
