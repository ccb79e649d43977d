namespace Prismfall.Controls;

/// <summary>The tutorial that teaches a bomb type.</summary>
public sealed class TutorialTypeByBombType
{
    public BombType BombType;
    public TutorialType tutorialType;
}
