/*
 * Runs the first-shot lesson as a chain of waits over its step components. StartTutorial
 * initialises the opening steps and waits for the shot; the first drag swaps the showing blackout
 * for the hiding one; the shot initialises the switching step, then waits for the hiding blackout
 * or completes at once. The shot and blackout waits have separate subscription holders, each
 * cleared when its event comes and again on disable.
 */
using System.Numerics;
using Prismfall.Framework;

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

    /// <summary>
    /// True from the start of the tutorial to its first drag, so that later drags do not swap the
    /// blackouts again.
    /// </summary>
    private bool isNeedShowHideBlackoutTutorialComponent;
    // The drag while enabled; the shot's completion until it comes; the lightening's end until it comes.
    private readonly Subscriptions dragSubscription = new();
    private readonly Subscriptions shotSubscription = new();
    private readonly Subscriptions hideSubscription = new();
    // Made with the tutorial: it hears its steps' ends in play.
    private readonly Action shot, tutorialComplete;

    public SimpleShotTutorial()
    {
        shot = Shot;
        tutorialComplete = TutorialComplete;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Joined on enable, not at the start: a drag heard before StartTutorial is dropped because
        // the flag is still false.
        dragSubscription.Add(() => IngameTouchController.OnCatapultGestureDragBegin += DragBegin,
            () => IngameTouchController.OnCatapultGestureDragBegin -= DragBegin);
    }

    public override void StartTutorial()
    {
        isNeedShowHideBlackoutTutorialComponent = true;
        disableOnLoadingGameScreenElementsTutorialComponent?.Initialize();
        enableAfterLoadingGameScreenElementsTutorialComponent?.Initialize();
        showBlackoutTutorialComponent?.Initialize();
        fingerHintTutorialComponent?.Initialize();
        // Leaves out only the wait for the shot; the steps above have already started.
        if (simpleShotTutorialCompleteComponent is null) return;
        simpleShotTutorialCompleteComponent.Initialize();
        simpleShotTutorialCompleteComponent.ListenCompleted(shotSubscription, shot);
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
        shotSubscription.Clear();
        enableOrDisableGameScreenElementsTutorialComponent?.Initialize();
        // A step that reports its end deinitialises itself first, so IsInitialized means the
        // lightening is still running. If the player drags and shoots quickly, its end is still to
        // come and is waited for; after a long aim it has already been raised and would not come
        // again, so the tutorial completes at once.
        if (hideBlackoutTutorialComponent is not null && hideBlackoutTutorialComponent.IsInitialized)
            hideBlackoutTutorialComponent.ListenCompleted(hideSubscription, tutorialComplete);
        else TutorialComplete();
    }

    public override void TutorialComplete()
    {
        // Cleared before the base raises completion, because the manager's handler then switches
        // this object off.
        hideSubscription.Clear();
        base.TutorialComplete();
    }

    protected override void OnDisable()
    {
        dragSubscription.Clear();
        shotSubscription.Clear();
        hideSubscription.Clear();
        base.OnDisable();
    }
}
