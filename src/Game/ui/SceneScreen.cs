using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.UI;

// The least of the screen framework that scenes, the view stack and the game manager use; the screens subsystem
// completes it.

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
