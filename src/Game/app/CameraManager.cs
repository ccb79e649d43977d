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
