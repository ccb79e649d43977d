using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.UI;

// The least of the screen framework that scenes, the view stack and the game manager use; the screens subsystem
// completes it.

/// <summary>Base of every full screen: a view of the view stack that shows and hides.</summary>
public class BaseLevelScreen : Behaviour, IView
{
    public ScreenType screenType;

    /// <summary>Raised when a screen shows (true) or hides (false), with whether it did so at once.</summary>
    public static event Action<BaseLevelScreen, bool, bool>? OnScreenVisibleChanged;

    public ScreenType ScreenType => screenType;
    public virtual ViewType Type => ViewType.Screen;
    public int SortingOrder { get; set; }
    public float ZPosition { get; set; }
    public SceneScreen? SceneRoot { get; private set; }
    public bool IsShown { get; private set; }

    public virtual void SetVisualOrderSettings() { }

    public virtual void ResetVisualOrderSettings() { }

    public virtual void Initialize(SceneScreen root) => SceneRoot = root;

    public virtual void ShowScreen(bool isImmediately, Action<BaseLevelScreen>? shownCallback)
    {
        CommonUtility.SetObjectActive(GameObject, true);
        IsShown = true;
        OnScreenVisibleChanged?.Invoke(this, true, isImmediately);
        shownCallback?.Invoke(this);
    }

    public virtual void HideScreen(bool isImmediately, Action? hiddenCallback)
    {
        IsShown = false;
        OnScreenVisibleChanged?.Invoke(this, false, isImmediately);
        CommonUtility.SetObjectActive(GameObject, false);
        hiddenCallback?.Invoke();
    }
}
