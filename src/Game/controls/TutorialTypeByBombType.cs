namespace Prismfall.Controls;

/// <summary>The tutorial that teaches a bomb type.</summary>
public sealed class TutorialTypeByBombType
{
    public Prismfall.Bombs.BombType BombType;
    public TutorialType tutorialType;
}
