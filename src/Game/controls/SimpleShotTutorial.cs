using System.Numerics;

namespace Prismfall.Controls;

/// <summary>
/// The first shot: the screen dims and the finger shows the pull; the player's first drag lightens it, and the shot
/// gives the input back.
/// </summary>
public class SimpleShotTutorial : Tutorial
{
    public EnableOrDisableGameScreenElementsTutorialComponent? disableOnLoadingGameScreenElementsTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableAfterLoadingGameScreenElementsTutorialComponent;
    public BlackoutTutorialComponent? showBlackoutTutorialComponent;
    public BlackoutTutorialComponent? hideBlackoutTutorialComponent;
    public FingerHintTutorialComponent? fingerHintTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableOrDisableGameScreenElementsTutorialComponent;
    public SimpleShotTutorialCompleteComponent? simpleShotTutorialCompleteComponent;

    private bool isNeedShowHideBlackoutTutorialComponent;

    protected override void OnEnable()
    {
        base.OnEnable();
        IngameTouchController.OnCatapultGestureDragBegin += DragBegin;
    }

    public override void StartTutorial()
    {
        isNeedShowHideBlackoutTutorialComponent = true;
        disableOnLoadingGameScreenElementsTutorialComponent?.Initialize();
        enableAfterLoadingGameScreenElementsTutorialComponent?.Initialize();
        showBlackoutTutorialComponent?.Initialize();
        fingerHintTutorialComponent?.Initialize();
        if (simpleShotTutorialCompleteComponent is null) return;
        simpleShotTutorialCompleteComponent.Initialize();
        simpleShotTutorialCompleteComponent.OnTutorialComponentCompleted += Shot;
    }

    private void DragBegin(Vector2 position)
    {
        if (!isNeedShowHideBlackoutTutorialComponent) return;
        isNeedShowHideBlackoutTutorialComponent = false;
        showBlackoutTutorialComponent?.Deinitialize();
        hideBlackoutTutorialComponent?.Initialize();
    }

    private void Shot()
    {
        if (simpleShotTutorialCompleteComponent is not null) simpleShotTutorialCompleteComponent.OnTutorialComponentCompleted -= Shot;
        enableOrDisableGameScreenElementsTutorialComponent?.Initialize();
        if (hideBlackoutTutorialComponent is not null && hideBlackoutTutorialComponent.IsInitialized)
            hideBlackoutTutorialComponent.OnTutorialComponentCompleted += TutorialComplete;
        else TutorialComplete();
    }

    public override void TutorialComplete()
    {
        if (hideBlackoutTutorialComponent is not null) hideBlackoutTutorialComponent.OnTutorialComponentCompleted -= TutorialComplete;
        base.TutorialComplete();
    }

    protected override void OnDisable()
    {
        IngameTouchController.OnCatapultGestureDragBegin -= DragBegin;
        if (simpleShotTutorialCompleteComponent is not null) simpleShotTutorialCompleteComponent.OnTutorialComponentCompleted -= Shot;
        if (hideBlackoutTutorialComponent is not null) hideBlackoutTutorialComponent.OnTutorialComponentCompleted -= TutorialComplete;
        base.OnDisable();
    }
}
