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

/// <summary>The persistent header over the screens.</summary>
public class UniversalScreen : BaseLevelScreen
{
    public bool AreElementsHidden { get; private set; }

    public override ViewType Type => ViewType.Header;

    public virtual void HideElements(bool isImmediately) => AreElementsHidden = true;

    public virtual void ShowElements(bool isImmediately) => AreElementsHidden = false;
}

/// <summary>Root of every screen scene: holds one screen and brings it in and out.</summary>
public class SceneScreen : RootObject, ISelfAnimatible
{
    /// <summary>Come-in data of a screen scene.</summary>
    public sealed class InData
    {
        public ScreenType comeFromScreen;
        public RootObject? sceneRoot;
        public bool isImmediately;

        public InData(ScreenType screenType, RootObject? prevSceneRoot, bool isImmediatelly)
        {
            comeFromScreen = screenType;
            sceneRoot = prevSceneRoot;
            isImmediately = isImmediatelly;
        }
    }

    public BaseLevelScreen? selfScreen;
    private bool cameIn;

    public BaseLevelScreen? SelfScreen => selfScreen;
    public InData? LastInData { get; private set; }

    public void AnimateIn(Action? onCompleted, object? data)
    {
        var inData = data as InData;
        if (!cameIn)
        {
            if (inData is null || selfScreen.IsNull())
            {
                onCompleted?.Invoke();
                return;
            }
            cameIn = true;
            LastInData = inData;
            selfScreen!.Initialize(this);
            ViewManager.Instance.AddViewInfo(selfScreen);
            selfScreen.ShowScreen(inData.isImmediately, _ => onCompleted?.Invoke());
            return;
        }
        if (inData is not null) LastInData = inData;
        if (selfScreen.IsNull()) { onCompleted?.Invoke(); return; }
        selfScreen!.ShowScreen(inData?.isImmediately ?? false, _ => onCompleted?.Invoke());
    }

    public void AnimateOut(Action? onCompleted)
    {
        if (selfScreen.IsNull())
        {
            onCompleted?.Invoke();
            return;
        }
        var screen = selfScreen!;
        screen.HideScreen(false, () =>
        {
            ViewManager.InstanceIfExist?.RemoveLastViewInfo(screen.Type);
            selfScreen = null;
            onCompleted?.Invoke();
        });
    }
}
