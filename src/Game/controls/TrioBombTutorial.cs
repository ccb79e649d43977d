/*
 * Leads the player through aiming, shooting and activating a bomb. StartTutorial resets the flags,
 * listens for the shot and initialises the opening steps. The shot stops the game and starts the
 * tap stage; the bomb's activation, which arrives through the inherited hook, resumes the game and
 * completes the tutorial, after the last blackout's end if there is one. The flags keep the stages
 * in order.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>The trio bomb: aim as shown, the game freezes after the shot until the player taps to split the bomb.</summary>
public class TrioBombTutorial : ActivationTutorial
{
    public BlackoutTutorialComponent? showBlackoutTutorialComponent;
    public BlackoutTutorialComponent? hideAfterDragBlackoutTutorialComponent;
    public BlackoutTutorialComponent? showAfterShotBlackoutTutorialComponent;
    public BlackoutTutorialComponent? hideBlackoutTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableGameScreenElementsTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableDragElementsTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableBackElementTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableCatapultBombDragTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableTapTutorialComponent;
    public ChangeTimeScaleTutorialComponent? stopGameTutorialComponent;
    public ChangeTimeScaleTutorialComponent? resumeGameTutorialComponent;
    public FingerHintTutorialComponent? fingerHintTutorialComponent;
    public CalculatedShotValueTutorialComponent? calculatedShotValueTutorialComponent;
    public AimTutorialComponent? aimTutorialComponent;

    private Catapult? catapult;
    private bool isCatapultShoted;
    /// <summary>
    /// Set when the opening blackout gives way to the lightening, so that the swap is made once per
    /// start.
    /// </summary>
    private bool isSwipeBlackoutHided;
    private bool isTutorialCompleted;
    // The shot and the lightening's end, each heard until it comes.
    private readonly Subscriptions shotSubscription = new();
    // Made as it starts listening: the shot leaves without making a delegate.
    private Action<Vector2, SimpleBomb>? catapultShot;
    private readonly Subscriptions hideSubscription = new();
    private readonly Action hideCompleted;

    public TrioBombTutorial() => hideCompleted = HideCompleted;

    public override void StartTutorial()
    {
        isCatapultShoted = isSwipeBlackoutHided = isTutorialCompleted = false;
        catapult = LevelCatapult;
        // With no catapult the shot is not heard, isCatapultShoted stays false, and bomb
        // activations are then ignored too.
        if (catapult is not null)
            shotSubscription.Listen(catapult, catapultShot ??= CatapultShot, static (c, h) => c.OnShot += h, static (c, h) => c.OnShot -= h);
        showBlackoutTutorialComponent?.Initialize();
        disableGameScreenElementsTutorialComponent?.Initialize();
        enableDragElementsTutorialComponent?.Initialize();
        fingerHintTutorialComponent?.Initialize();
        calculatedShotValueTutorialComponent?.Initialize();
        aimTutorialComponent?.Initialize();
    }

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        // Only the first shot after the start counts, so the event is left before the steps below
        // run.
        shotSubscription.Clear();
        stopGameTutorialComponent?.Initialize();
        showAfterShotBlackoutTutorialComponent?.Initialize();
        // From here a bomb's activation is accepted as the player's tap.
        isCatapultShoted = true;
        disableCatapultBombDragTutorialComponent?.Initialize();
        enableTapTutorialComponent?.Initialize();
        if (isSwipeBlackoutHided) return;
        isSwipeBlackoutHided = true;
        showBlackoutTutorialComponent?.Deinitialize();
        hideAfterDragBlackoutTutorialComponent?.Initialize();
    }

    protected override void BombActivateComponent_OnBombActivated(SimpleBomb bomb)
    {
        // Ignores an activation before the shot, and a repeated one while the last blackout is
        // still being waited for.
        if (!isCatapultShoted || isTutorialCompleted) return;
        // The stop and dim steps are taken down before their counterparts start, so the two of a
        // pair are not initialised together.
        stopGameTutorialComponent?.Deinitialize();
        showAfterShotBlackoutTutorialComponent?.Deinitialize();
        resumeGameTutorialComponent?.Initialize();
        hideBlackoutTutorialComponent?.Initialize();
        enableBackElementTutorialComponent?.Initialize();
        // Joined after the blackout's Initialize, so the blackout must not complete inside that
        // call: its end would be missed and the tutorial would stay open.
        if (hideBlackoutTutorialComponent is not null) hideBlackoutTutorialComponent.ListenCompleted(hideSubscription, hideCompleted);
        else TutorialComplete();
        // Marks the activation as handled, which can be before the tutorial completes:
        // TutorialComplete may still be waiting for the blackout.
        isTutorialCompleted = true;
    }

    private void HideCompleted()
    {
        // Left before completing, because the manager's handler switches this object off during
        // that call.
        hideSubscription.Clear();
        TutorialComplete();
    }

    protected override void OnDisable()
    {
        // Either wait can still be open when the tutorial is taken down early, so both are dropped
        // here.
        shotSubscription.Clear();
        hideSubscription.Clear();
        base.OnDisable();
    }
}
