namespace Prismfall.Common;

/// <summary>
/// The scenes of the game by name, and the table of screen scenes with their screen kinds. The content registers a
/// builder under each name; everything that loads a scene names it through these constants.
/// </summary>
public static class GameScenes
{
    /// <summary>The first scene: it holds the application manager that starts everything else.</summary>
    public const string ApplicationScene = "ApplicationScene";
    /// <summary>Hosts the level object for the whole run.</summary>
    public const string InGameScene = "InGameScene";

    public const string UniversalScreen = "UniversalScreen";
    public const string GameScreen = "GameScreen";
    public const string ResultScreen = "ResultScreen";
    public const string DailyGiftScreen = "DailyGiftScreen";
    public const string MapScreen = "MapScreen";
    public const string PauseScreen = "PauseScreen";
    public const string SettingsScreen = "SettingsScreen";
    public const string ShopScreen = "ShopScreen";

    /// <summary>Every screen scene with its screen kind, as the game opens them.</summary>
    public static readonly (string Scene, ScreenType Type)[] ScreenScenes =
    [
        (UniversalScreen, ScreenType.UniversalScreen),
        (GameScreen, ScreenType.GameScreen),
        (ResultScreen, ScreenType.ResultScreen),
        (DailyGiftScreen, ScreenType.DailyGiftScreen),
        (MapScreen, ScreenType.MapScreen),
        (PauseScreen, ScreenType.PauseScreen),
        (SettingsScreen, ScreenType.Settings),
        (ShopScreen, ScreenType.ShopScreen),
    ];
}
