namespace Prismfall.Controls;

/// <summary>One freeze of the violet tutorial: the stop before an ability use and the restart on it.</summary>
// Serializable, so that a tutorial made from its template gets the records of its own steps, not the template's.
[Serializable]
public sealed class TutorialSmallBombInfo
{
    public ChangeTimeScaleTutorialComponent? stopGameTutorialComponent;
    public ChangeTimeScaleTutorialComponent? startGameTutorialComponent;
}
