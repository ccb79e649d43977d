using Prismfall.Framework;
using Prismfall.UI.Screens;

namespace Prismfall.Controls;

/// <summary>Switches in-level input elements on or off (the header's buttons, the catapult's gesture); completes at once.</summary>
public class EnableOrDisableGameScreenElementsTutorialComponent : TutorialComponent
{
    public float delay;
    public List<GameScreenElementInfo> gameScreenElementInfos = new();

    // The catapult's input joins and leaves it at every show and hide: a list, not a multicast.
    private static readonly EventList<Action<GameScreenElementsType, bool>> guiStateChangedHandlers = new();
    public static event Action<GameScreenElementsType, bool>? OnGuiStateChanged { add => guiStateChangedHandlers.Add(value); remove => guiStateChangedHandlers.Remove(value); }

    public static void RaiseGuiStateChanged(GameScreenElementsType element, bool isEnabled)
        => guiStateChangedHandlers.Raise(element, isEnabled);

    public override void Initialize()
    {
        base.Initialize();
        if (MathUtil.Approximately(delay, 0f)) Act();
        else Scheduler.Instance.CallMethodWithDelay(this, Act, delay, true);
    }

    private void Act()
    {
        // The tutorial keeps what is off, so that one going away early can give it back.
        var tutorial = GetComponentInParent<Tutorial>(true);
        foreach (var info in gameScreenElementInfos)
        {
            tutorial?.NoteElementSwitched(info.gameScreenElementsType, !info.isNeedDisable);
            RaiseGuiStateChanged(info.gameScreenElementsType, !info.isNeedDisable);
        }
        TutorialComponentWorkingComplete();
    }

    protected override void OnDestroy()
    {
        // A scheduled switch survives deinitialisation, not the tutorial.
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        base.OnDestroy();
    }
}
