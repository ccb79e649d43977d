using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>One step of a tutorial: the tutorial initialises it, it does its one job and reports that it is done.</summary>
public class TutorialComponent : Behaviour
{
    protected bool isInitialized;

    public event Action? OnTutorialComponentCompleted;

    public bool IsInitialized => isInitialized;

    public virtual void Initialize()
    {
        isInitialized = true;
        CommonUtility.SetObjectActive(GameObject, true);
    }

    public virtual void UpdateComponent(float deltaTime) { }

    public virtual void Deinitialize()
    {
        isInitialized = false;
        if (this.IsAlive()) CommonUtility.SetObjectActive(GameObject, false);
    }

    /// <summary>Makes the calls its job uses, as its tutorial is made: a step wakes only when it starts, often at a shot.</summary>
    protected internal virtual void MakeStepsAhead() { }

    /// <summary>Undoes what the step left changed, when its tutorial goes away before it completes.</summary>
    public virtual void RestoreAfterAbort() { }

    /// <summary>Hears this step's completion through <paramref name="into"/>: with a handler made once, joining and
    /// leaving allocate nothing (a tutorial joins its steps' ends in play).</summary>
    public void ListenCompleted(Subscriptions into, Action handler)
        => into.Listen(this, handler, static (s, h) => s.OnTutorialComponentCompleted += h, static (s, h) => s.OnTutorialComponentCompleted -= h);

    protected void TutorialComponentWorkingComplete()
    {
        Deinitialize();
        OnTutorialComponentCompleted?.Invoke();
    }

    protected static Catapult? LevelCatapult => Prismfall.App.LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult;
}
