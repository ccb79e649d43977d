using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>Holds the interface camera and the switch that turns all touch input off and on.</summary>
public class CameraManager : SingletonMonoBehaviour<CameraManager>
{
    public static bool IsBackgroundEnabled = true;

    public Camera? worldCamera;
    private bool touchesEnabled = true;

    public Camera? WorldCamera => worldCamera;

    public bool EnabledTouches
    {
        get => touchesEnabled;
        set => touchesEnabled = value;
    }

    public void SetTouchesEnabled() => EnabledTouches = true;

    public void SetTouchesDisabled() => EnabledTouches = false;
}
