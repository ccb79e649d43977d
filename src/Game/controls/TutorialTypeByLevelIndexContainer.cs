namespace Prismfall.Controls;

/// <summary>The global level index at which a tutorial runs.</summary>
public sealed class TutorialTypeByLevelIndexContainer
{
    public int levelIndex;
    public TutorialType tutorialType;
}
