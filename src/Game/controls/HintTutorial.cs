namespace Prismfall.Controls;

/// <summary>The drag hint: the finger alone, until the next shot.</summary>
public class HintTutorial : Tutorial
{
    public FingerHintTutorialComponent? tutorialComponent;

    public override bool CanBeReused => true;

    public override void StartTutorial()
    {
        if (tutorialComponent is null) return;
        tutorialComponent.OnTutorialComponentCompleted += TutorialComponent_OnCompleted;
        tutorialComponent.Initialize();
    }

    private void TutorialComponent_OnCompleted() => TutorialComplete();

    protected override void OnDisable()
    {
        if (tutorialComponent is not null)
        {
            tutorialComponent.OnTutorialComponentCompleted -= TutorialComponent_OnCompleted;
            tutorialComponent.Deinitialize();
        }
        base.OnDisable();
    }
}
