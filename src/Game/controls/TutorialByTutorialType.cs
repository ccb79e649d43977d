namespace Prismfall.Controls;

/// <summary>The template of a tutorial kind.</summary>
public sealed class TutorialByTutorialType
{
    public TutorialType tutorialType;
    public Tutorial? tutorialPrefab;
}
