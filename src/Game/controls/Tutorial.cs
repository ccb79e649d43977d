using Prismfall.App;
using Prismfall.UI.Screens;

namespace Prismfall.Controls;

/// <summary>
/// Base of every tutorial: a script of steps under its object. One that goes away before it completes (the next
/// level started first) gives back what its steps changed: the time scale and physics step, the catapult's preset
/// shot and shot flags, and the input elements it switched off.
/// </summary>
public class Tutorial : Behaviour
{
    private readonly List<GameScreenElementsType> switchedOffElements = new(ElementKinds);
    private float fixedDeltaTimeAtStart;
    private bool isCompleted;
    private bool isRestored;

    public event Action<Tutorial>? OnTutorialCompleted;

    public bool IsCompleted => isCompleted;

    /// <summary>
    /// One the manager may park when it goes and start again for the next request instead of making a new copy (the
    /// drag hint comes back at every loaded bomb of the early levels).
    /// </summary>
    public virtual bool CanBeReused => false;

    public virtual void StartTutorial() { }

    /// <summary>Back to how a fresh copy starts, for a parked tutorial taken up again.</summary>
    public void Rewind()
    {
        isCompleted = false;
        isRestored = false;
        switchedOffElements.Clear();
        fixedDeltaTimeAtStart = Time.FixedDeltaTime;
    }

    public virtual void TutorialComplete()
    {
        isCompleted = true;
        OnTutorialCompleted?.Invoke(this);
    }

    /// <summary>Called by the switching steps of this tutorial for every element they switch.</summary>
    public void NoteElementSwitched(GameScreenElementsType element, bool isEnabled)
    {
        switchedOffElements.Remove(element);
        if (!isEnabled) switchedOffElements.Add(element);
    }

    /// <summary>Gives back what an unfinished tutorial changed; a completed one has given it back itself.</summary>
    public void RestoreIfUnfinished()
    {
        if (isCompleted || isRestored) return;
        isRestored = true;
        // The hint goes unfinished at every loaded bomb that replaces it: the steps found as it woke, no queries.
        var all = steps ??= GetComponentsInChildren<TutorialComponent>(true);
        bool timeChanged = false;
        foreach (var step in all)
        {
            if (!step.IsAlive()) continue;
            step.RestoreAfterAbort();
            timeChanged |= step is ChangeTimeScaleTutorialComponent { HasChangedTime: true };
        }
        if (timeChanged)
        {
            GameManager.SetTutorialTimeScale(1f);
            Time.FixedDeltaTime = fixedDeltaTimeAtStart;
        }
        restoring.Clear();
        restoring.AddRange(switchedOffElements);
        foreach (var element in restoring)
            EnableOrDisableGameScreenElementsTutorialComponent.RaiseGuiStateChanged(element, true);
        restoring.Clear();
        switchedOffElements.Clear();
    }

    private TutorialComponent[]? steps;
    private static readonly int ElementKinds = Enum.GetValues<GameScreenElementsType>().Length;
    // What is given back, copied: a switch's listeners may switch more.
    private readonly List<GameScreenElementsType> restoring = new(ElementKinds);

    protected override void Awake()
    {
        base.Awake();
        fixedDeltaTimeAtStart = Time.FixedDeltaTime;
        steps = GetComponentsInChildren<TutorialComponent>(true);
        foreach (var step in steps) step.MakeStepsAhead();
    }

    protected override void OnDestroy()
    {
        RestoreIfUnfinished();
        base.OnDestroy();
    }

    protected static Catapult? LevelCatapult => LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult;
}
