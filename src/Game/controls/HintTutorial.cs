using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>The drag hint: the finger alone, until the next shot.</summary>
public class HintTutorial : Tutorial
{
    public FingerHintTutorialComponent? tutorialComponent;

    public override bool CanBeReused => true;

    private readonly Subscriptions subscriptions = new();

    public override void StartTutorial()
    {
        if (tutorialComponent is null) return;
        subscriptions.Add(tutorialComponent, s => s.OnTutorialComponentCompleted += TutorialComponent_OnCompleted,
            s => s.OnTutorialComponentCompleted -= TutorialComponent_OnCompleted);
        tutorialComponent.Initialize();
    }

    private void TutorialComponent_OnCompleted() => TutorialComplete();

    protected override void OnDisable()
    {
        subscriptions.Clear();
        tutorialComponent?.Deinitialize();
        base.OnDisable();
    }
}
