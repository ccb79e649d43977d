/*
 * Runs one guided shot. StartTutorial notes the bomb in the catapult, subscribes to the shot and
 * to the bomb event chosen by endTutorialActionType, and starts the authored steps, skipping
 * absent ones. The first shot starts the after-shot steps, and the bomb handlers decide when to
 * call Finish, which completes the tutorial. OnDisable drops the subscriptions.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>A shot aimed as shown, ended by the authored event: the bomb's explosion, its end, or the next bomb loaded.</summary>
public class CommonDirectionHitTutorial : Tutorial
{
    public EndTutorialActionType endTutorialActionType;
    public BlackoutTutorialComponent? showBlackoutTutorialComponent;
    public BlackoutTutorialComponent? hideBlackoutTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableGameScreenElementsTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableGameScreenElementsAfterShotTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableInputAfterActivationTutorialComponent;
    public FingerHintTutorialComponent? fingerHintTutorialComponent;
    public CalculatedShotValueTutorialComponent? calculatedShotValueTutorialComponent;
    public AimTutorialComponent? aimTutorialComponent;

    private Catapult? catapult;
    /// <summary>
    /// The one bomb whose explosion or end counts; null until the catapult has a bomb.
    /// </summary>
    private SimpleBomb? initialBomb;
    private bool isBombSeted;
    private bool isSwipeBlackoutHided;
    private bool isTutorialBombShooted;
    private bool isFinished;
    private readonly Subscriptions subscriptions = new();
    // Made as it starts listening: the shot leaves without making a delegate.
    private Action<Vector2, SimpleBomb>? catapultShot;

    public override void StartTutorial()
    {
        isSwipeBlackoutHided = false;
        catapult = LevelCatapult;
        initialBomb = catapult?.AttachedBomb;
        isBombSeted = initialBomb is not null;
        // An empty catapult has no bomb to follow yet, so the first attach has to supply it.
        if (!isBombSeted)
            subscriptions.Add(() => Catapult.OnBombAttached += BombAttached,
                () => Catapult.OnBombAttached -= BombAttached);
        if (catapult is not null)
            subscriptions.Listen(catapult, catapultShot ??= CatapultShot, static (c, h) => c.OnShot += h, static (c, h) => c.OnShot -= h);
        showBlackoutTutorialComponent?.Initialize();
        disableGameScreenElementsTutorialComponent?.Initialize();
        calculatedShotValueTutorialComponent?.Initialize();
        aimTutorialComponent?.Initialize();
        fingerHintTutorialComponent?.Initialize();
        if (endTutorialActionType == EndTutorialActionType.ByBombExplosion)
            subscriptions.Add(() => SimpleBomb.OnBombExploded += BombEnded,
                () => SimpleBomb.OnBombExploded -= BombEnded);
        else if (endTutorialActionType == EndTutorialActionType.ByBombDeinitialization)
            subscriptions.Add(() => SimpleBomb.OnBombDeinitialized += BombEnded,
                () => SimpleBomb.OnBombDeinitialized -= BombEnded);
    }

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        isTutorialBombShooted = true;
        // Later shots stop here, so the after-shot switch and the hiding of the blackout run once
        // per start.
        if (isSwipeBlackoutHided) return;
        isSwipeBlackoutHided = true;
        disableGameScreenElementsAfterShotTutorialComponent?.Initialize();
        hideBlackoutTutorialComponent?.Initialize();
    }

    private void BombAttached(BombType type)
    {
        // After an empty start, the first attach supplies the bomb to follow; once that is shot,
        // the next attach can finish the tutorial.
        if (!isBombSeted)
        {
            isBombSeted = true;
            initialBomb = catapult?.AttachedBomb;
        }
        if (isTutorialBombShooted && endTutorialActionType == EndTutorialActionType.ByAttachNextBombInCatapult) Finish();
    }

    private void BombEnded(SimpleBomb bomb)
    {
        // The bomb events are static and report other bombs too, so the very object noted earlier
        // must match.
        if (initialBomb is not null && ReferenceEquals(initialBomb, bomb)) Finish();
    }

    private void Finish()
    {
        if (isFinished) return;
        // Set before the calls below, so an event raised during them cannot finish the tutorial
        // twice.
        isFinished = true;
        enableInputAfterActivationTutorialComponent?.Initialize();
        TutorialComplete();
    }

    protected override void OnDisable()
    {
        // The static events outlive this object, so its handlers must come off here or they would
        // still run after the disable.
        subscriptions.Clear();
        base.OnDisable();
    }
}
