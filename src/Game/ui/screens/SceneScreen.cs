using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.UI.Screens;

/// <summary>
/// Root of every screen scene: the first come-in initialises, layers and shows its screen; later come-ins show it
/// again; going out hides it and takes it off the view stack.
/// </summary>
public class SceneScreen : RootObject, ISelfAnimatible
{
    /// <summary>What every opener of a screen scene hands to its root.</summary>
    public sealed class InData
    {
        /// <summary>The screen the player came from (None when none).</summary>
        public ScreenType comeFromScreen;
        /// <summary>The previous scene's root, when the caller has one.</summary>
        public RootObject? sceneRoot;
        /// <summary>Show the screen at once instead of animating it in.</summary>
        public bool isImmediately;

        public InData(ScreenType screenType, RootObject? prevSceneRoot, bool isImmediatelly)
        {
            comeFromScreen = screenType;
            sceneRoot = prevSceneRoot;
            isImmediately = isImmediatelly;
        }
    }

    public BaseLevelScreen? selfScreen;

    private InData? _comeInData;
    private bool isInitialized;

    public BaseLevelScreen? SelfScreen => selfScreen;

    public InData? ComeInData
    {
        get => _comeInData;
        set => _comeInData = value;
    }

    public void AnimateIn(Action? onCompleted, object? data)
    {
        var inData = data as InData;
        if (!isInitialized)
        {
            isInitialized = true;
            _comeInData = inData;
            // Without come-in data there is nothing to show yet.
            if (inData is null || selfScreen.IsNull())
            {
                onCompleted?.Invoke();
                return;
            }
            selfScreen!.Root = this;
            selfScreen.Initialize();
            ViewManager.Instance.AddViewInfo(selfScreen);
            selfScreen.ShowScreen(inData.isImmediately, _ => onCompleted?.Invoke());
            return;
        }
        _comeInData = inData;
        if (selfScreen.IsNull())
        {
            onCompleted?.Invoke();
            return;
        }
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
            ViewManager.InstanceIfExist?.RemoveViewInfo(screen);
            selfScreen = null;
            onCompleted?.Invoke();
        });
    }
}
