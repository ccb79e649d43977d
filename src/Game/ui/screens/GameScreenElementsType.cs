namespace Prismfall.UI.Screens;

// The in-level elements a tutorial step can switch off and on.

public enum GameScreenElementsType
{
    None = 0,
    PauseButton = 1,
    CatapultInput = 2,
}
