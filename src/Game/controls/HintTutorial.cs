using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>The drag hint: the finger alone, until the next shot.</summary>
public class HintTutorial : Tutorial
{
    public FingerHintTutorialComponent? tutorialComponent;

    public override bool CanBeReused => true;

    private readonly Subscriptions subscriptions = new();
    // Started again for every bomb: the handler is made once.
    private Action? completed;

    public override void StartTutorial()
    {
        if (tutorialComponent is null) return;
        subscriptions.Listen(tutorialComponent, completed ??= TutorialComponent_OnCompleted,
            static (s, h) => s.OnTutorialComponentCompleted += h, static (s, h) => s.OnTutorialComponentCompleted -= h);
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
