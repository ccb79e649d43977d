namespace Prismfall.Controls;

/// <summary>One freeze of the violet tutorial: the stop before an ability use and the restart on it.</summary>
public sealed class TutorialSmallBombInfo
{
    public ChangeTimeScaleTutorialComponent? stopGameTutorialComponent;
    public ChangeTimeScaleTutorialComponent? startGameTutorialComponent;
}
