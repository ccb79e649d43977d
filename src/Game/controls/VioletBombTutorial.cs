/*
 * Runs a tutorial in which the player shoots one bomb and the game then freezes before each use of
 * that bomb's ability. StartTutorial sets up the opening steps and waits for the catapult's shot;
 * CatapultShot remembers the bomb and arms the first freeze through ArmStop. From there control
 * alternates: StopCompleted turns input release on, and BombActivateComponent_OnBombActivated runs
 * the matching restart and arms the next freeze. After the last use, Finisher waits for the
 * closing steps and completes the tutorial. currentSmallBombIndex links these phases, and
 * OnDisable drops the subscriptions.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>The violet bomb: after the shot the game freezes before each ability use of the shot bomb.</summary>
public class VioletBombTutorial : ActivationTutorial
{
    public BlackoutTutorialComponent? showSwipeBlackoutTutorialComponent;
    public BlackoutTutorialComponent? hideSwipeBlackoutTutorialComponent;
    public BlackoutTutorialComponent? showAfterShotBlackoutTutorialComponent;
    public BlackoutTutorialComponent? hideBlackoutTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableBackButtonAndChooseBombButtonElements;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableDragButtonElements;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableBackButtonAndChooseBombButtonElements;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableInputReleaseTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableInputReleaseTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableCatapultBombDragTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableCatapultBombDragTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableAllUiTutorialComponent;
    public FingerHintTutorialComponent? fingerHintTutorialComponent;
    public List<TutorialSmallBombInfo> tutorialSmallBombInfos = new();
    public CalculatedShotValueTutorialComponent? calculatedShotValueTutorialComponent;
    public AimTutorialComponent? aimTutorialComponent;

    /// <summary>
    /// Index of the entry whose ability use is awaited; it equals the list's count once the last
    /// use has been handled.
    /// </summary>
    private int currentSmallBombIndex;
    private Catapult? catapult;
    private SimpleBomb? tutorialBomb;
    private bool isCatapultShoted;
    private bool isSwipeBlackoutHided;
    private ChangeTimeScaleTutorialComponent? armedStop;
    /// <summary>
    /// Restart of the final entry, kept in a field because Finisher checks it again after the
    /// activation handler has returned.
    /// </summary>
    private ChangeTimeScaleTutorialComponent? lastStart;
    private bool isFinished;

    // The catapult's shot is heard once, each armed freeze until it completes, the two last steps until both end.
    [NonSerialized] private readonly Subscriptions shotSubscription = new();
    // Made as it starts listening: the shot leaves without making a delegate.
    [NonSerialized] private Action<Vector2, SimpleBomb>? catapultShot;
    [NonSerialized] private readonly Subscriptions stopSubscription = new();
    [NonSerialized] private readonly Subscriptions finishSubscriptions = new();
    // Made with the tutorial: it hears its steps' ends in play.
    [NonSerialized] private readonly Action stopCompleted, finisher;

    public VioletBombTutorial()
    {
        stopCompleted = StopCompleted;
        finisher = Finisher;
    }

    public override void StartTutorial()
    {
        isSwipeBlackoutHided = false;
        catapult = LevelCatapult;
        showSwipeBlackoutTutorialComponent?.Initialize();
        fingerHintTutorialComponent?.Initialize();
        disableBackButtonAndChooseBombButtonElements?.Initialize();
        enableDragButtonElements?.Initialize();
        disableInputReleaseTutorialComponent?.Initialize();
        calculatedShotValueTutorialComponent?.Initialize();
        aimTutorialComponent?.Initialize();
        if (catapult is not null)
            shotSubscription.Listen(catapult, catapultShot ??= CatapultShot, static (c, h) => c.OnShot += h, static (c, h) => c.OnShot -= h);
    }

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        // Unsubscribing first makes this a one-time step: a later shot can't replace the
        // remembered bomb or set the index back to 0.
        shotSubscription.Clear();
        tutorialBomb = bomb;
        if (!isSwipeBlackoutHided)
        {
            isSwipeBlackoutHided = true;
            showSwipeBlackoutTutorialComponent?.Deinitialize();
            hideSwipeBlackoutTutorialComponent?.Initialize();
        }
        isCatapultShoted = true;
        showAfterShotBlackoutTutorialComponent?.Initialize();
        currentSmallBombIndex = 0;
        ArmStop(0);
        disableInputReleaseTutorialComponent?.Initialize();
        disableCatapultBombDragTutorialComponent?.Initialize();
    }

    // The freeze of an element; once the game stands still the player may release the ability.
    private void ArmStop(int index)
    {
        // Past the end there is nothing to arm; an empty list stops here too, since index 0
        // already equals its count.
        if (index >= tutorialSmallBombInfos.Count) return;
        DisarmStop();
        armedStop = tutorialSmallBombInfos[index].stopGameTutorialComponent;
        if (armedStop is null) return;
        // Listening comes before Initialize, so a step that completes while it starts is still
        // heard.
        armedStop.ListenCompleted(stopSubscription, stopCompleted);
        armedStop.Initialize();
    }

    private void DisarmStop()
    {
        stopSubscription.Clear();
        armedStop = null;
    }

    private void StopCompleted()
    {
        DisarmStop();
        enableInputReleaseTutorialComponent?.Initialize();
    }

    protected override void BombActivateComponent_OnBombActivated(SimpleBomb bomb)
    {
        // Reacts only after the shot, only to the very bomb object that was shot, and only while
        // entries remain. With two entries, uses at index 0 and 1 pass; a third finds 2 >= 2 and
        // returns.
        if (!isCatapultShoted || !ReferenceEquals(bomb, tutorialBomb) || currentSmallBombIndex >= tutorialSmallBombInfos.Count) return;
        var start = tutorialSmallBombInfos[currentSmallBombIndex].startGameTutorialComponent;
        start?.Initialize();
        currentSmallBombIndex++;
        // With two entries, the first use moves the index to 1 and arms that freeze, while the
        // second moves it to 2 and goes on to the ending below.
        if (currentSmallBombIndex < tutorialSmallBombInfos.Count)
        {
            ArmStop(currentSmallBombIndex);
            disableInputReleaseTutorialComponent?.Initialize();
            return;
        }
        hideBlackoutTutorialComponent?.Initialize();
        enableAllUiTutorialComponent?.Initialize();
        lastStart = start;
        hideBlackoutTutorialComponent?.ListenCompleted(finishSubscriptions, finisher);
        lastStart?.ListenCompleted(finishSubscriptions, finisher);
        // Called directly as well, because both steps may be null or already over, and then no
        // completion would arrive to trigger it.
        Finisher();
    }

    // Waits for both the restart and the lightening.
    private void Finisher()
    {
        if (isFinished) return;
        // A missing step counts as ended. Whichever of the two ends first returns here, and the
        // call for the other one passes.
        if ((hideBlackoutTutorialComponent?.IsInitialized ?? false) || (lastStart?.IsInitialized ?? false)) return;
        // Set before the closing steps run, so a repeated call can't complete the tutorial twice.
        isFinished = true;
        StopListeningToFinish();
        enableBackButtonAndChooseBombButtonElements?.Initialize();
        enableInputReleaseTutorialComponent?.Initialize();
        enableCatapultBombDragTutorialComponent?.Initialize();
        TutorialComplete();
    }

    private void StopListeningToFinish() => finishSubscriptions.Clear();

    /// <summary>
    /// Disabling midway releases the shot, freeze and finish subscriptions, so none of them calls
    /// back into a disabled tutorial.
    /// </summary>
    protected override void OnDisable()
    {
        shotSubscription.Clear();
        DisarmStop();
        StopListeningToFinish();
        base.OnDisable();
    }
}
