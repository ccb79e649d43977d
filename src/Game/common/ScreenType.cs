namespace Prismfall.Common;

/// <summary>The kind of a screen that a scene root can hold.</summary>
public enum ScreenType
{
    None = 0,
    ResultScreen = 1,
    GameScreen = 2,
    PauseScreen = 3,
    Settings = 4,
    MissionsScreen = 5,
    StartScreen = 6,
    StoryScreen = 7,
    ShopScreen = 8,
    DailyGiftScreen = 9,
    UniversalScreen = 10,
    MapScreen = 11,
}
