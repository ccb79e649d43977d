/*
 * Runs the blue bomb lesson as a chain of optional steps moved on by three events. StartTutorial
 * starts the opening steps and listens for the catapult's shot and for the bomb reaching the
 * polygons. The shot swaps the opening blackout for the after-shot steps, and the polygons event
 * stops the game. An ability fired after that resumes the game and ends the lesson, once the last
 * blackout step reports completion if there is one. Three flags keep these stages in order and
 * from running twice.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>The blue bomb: aim as shown; the game freezes once the bomb is in the picture until its ability fires.</summary>
public class BlueBombTutorial : ActivationTutorial
{
    public BombOnPolygonsTutorialComponent? bombOnPolygonsTutorialComponent;
    public BlackoutTutorialComponent? showBlackoutTutorialComponent;
    public BlackoutTutorialComponent? hideAfterDragBlackoutTutorialComponent;
    public BlackoutTutorialComponent? showAfterShotBlackoutTutorialComponent;
    public BlackoutTutorialComponent? hideBlackoutTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableGameScreenElementsTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableCatapultButtonTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableInputAfterShotTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableInputAfterShotTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableBackElementTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableCatapultBombDragTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableAllInputAfEndOfTutorial;
    public ChangeTimeScaleTutorialComponent? stopGameTutorialComponent;
    public ChangeTimeScaleTutorialComponent? resumeGameTutorialComponent;
    public FingerHintTutorialComponent? fingerHintTutorialComponent;
    public CalculatedShotValueTutorialComponent? calculatedShotValueTutorialComponent;
    public AimTutorialComponent? aimTutorialComponent;

    /// <summary>
    /// Opens the way for the activation handler: an ability fired before the bomb reaches the
    /// polygons doesn't advance the lesson.
    /// </summary>
    private bool isBombOnPolygon;
    /// <summary>
    /// Set by the first shot, so later shots don't start the after-shot steps again.
    /// </summary>
    private bool isSwipeBlackoutHided;
    private bool isTutorialCompleted;
    private Catapult? catapult;
    // The shot while the tutorial lives; the drop onto the picture and the lightening's end each until they come.
    private readonly Subscriptions subscriptions = new();
    // Made as it starts listening: the shot leaves without making a delegate.
    private Action<Vector2, SimpleBomb>? catapultShot;
    /// <summary>
    /// Kept apart from the shot's subscription so that clearing it after the first report leaves
    /// the shot still heard.
    /// </summary>
    private readonly Subscriptions polygonsSubscription = new();
    private readonly Subscriptions hideSubscription = new();
    // Made with the tutorial: it hears its steps in play.
    private readonly Action<SimpleBomb> bombOnPolygons;
    private readonly Action hideCompleted;

    /// <summary>
    /// The delegates are made here because a field initialiser can't refer to the instance's own
    /// methods.
    /// </summary>
    public BlueBombTutorial()
    {
        bombOnPolygons = BombOnPolygons;
        hideCompleted = HideCompleted;
    }

    public override void StartTutorial()
    {
        // Reset at the start, so a lesson started again after an earlier run passes through its
        // stages afresh.
        isBombOnPolygon = isSwipeBlackoutHided = isTutorialCompleted = false;
        catapult = LevelCatapult;
        // Without a catapult the shot isn't heard and the after-shot steps don't start, but the
        // other steps still do.
        if (catapult is not null)
            subscriptions.Listen(catapult, catapultShot ??= CatapultShot, static (c, h) => c.OnShot += h, static (c, h) => c.OnShot -= h);
        showBlackoutTutorialComponent?.Initialize();
        disableGameScreenElementsTutorialComponent?.Initialize();
        enableCatapultButtonTutorialComponent?.Initialize();
        bombOnPolygonsTutorialComponent?.Initialize();
        fingerHintTutorialComponent?.Initialize();
        calculatedShotValueTutorialComponent?.Initialize();
        aimTutorialComponent?.Initialize();
        if (bombOnPolygonsTutorialComponent is not null)
            polygonsSubscription.Listen(bombOnPolygonsTutorialComponent, bombOnPolygons, static (s, h) => s.OnBombOnPolygons += h, static (s, h) => s.OnBombOnPolygons -= h);
    }

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        if (isSwipeBlackoutHided) return;
        isSwipeBlackoutHided = true;
        // The opening blackout step is shut down before the hiding one starts, so the two aren't
        // active together.
        showBlackoutTutorialComponent?.Deinitialize();
        hideAfterDragBlackoutTutorialComponent?.Initialize();
        disableInputAfterShotTutorialComponent?.Initialize();
        enableInputAfterShotTutorialComponent?.Initialize();
    }

    private void BombOnPolygons(SimpleBomb bomb)
    {
        // Set before the steps start, so an activation arriving while they do is already accepted.
        isBombOnPolygon = true;
        stopGameTutorialComponent?.Initialize();
        showAfterShotBlackoutTutorialComponent?.Initialize();
        disableCatapultBombDragTutorialComponent?.Initialize();
        // One report is enough; a second would stop the game again, perhaps after the ability had
        // already resumed it.
        polygonsSubscription.Clear();
    }

    protected override void BombActivateComponent_OnBombActivated(SimpleBomb bomb)
    {
        // Ignores an ability fired before the stop as well as a repeated one, so the closing steps
        // run once.
        if (!isBombOnPolygon || isTutorialCompleted) return;
        // The steps that stopped and darkened the game are taken down before their opposites start
        // below.
        stopGameTutorialComponent?.Deinitialize();
        showAfterShotBlackoutTutorialComponent?.Deinitialize();
        resumeGameTutorialComponent?.Initialize();
        hideBlackoutTutorialComponent?.Initialize();
        enableBackElementTutorialComponent?.Initialize();
        enableAllInputAfEndOfTutorial?.Initialize();
        // Set before completion is awaited, because another activation may arrive while the
        // blackout is still hiding.
        isTutorialCompleted = true;
        // Waiting for the hiding step keeps the tutorial open until that step reports; with no
        // such step there is nothing to wait for and it completes at once.
        if (hideBlackoutTutorialComponent is not null) hideBlackoutTutorialComponent.ListenCompleted(hideSubscription, hideCompleted);
        else TutorialComplete();
    }

    private void HideCompleted()
    {
        // Dropped before completing, so another report from the same step can't complete the
        // tutorial twice.
        hideSubscription.Clear();
        TutorialComplete();
    }

    protected override void OnDisable()
    {
        // Disabling drops all three subscriptions, including a wait for the last blackout, so
        // HideCompleted can't be reached through it afterwards. StartTutorial has to run again
        // before the lesson hears the shot or the polygons.
        subscriptions.Clear();
        polygonsSubscription.Clear();
        hideSubscription.Clear();
        base.OnDisable();
    }
}
