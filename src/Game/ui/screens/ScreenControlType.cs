namespace Prismfall.UI.Screens;

/// <summary>Roles of screen cells whose timing comes from the shared cell settings.</summary>
public enum ScreenControlType
{
    None = 0,
    MissionOffset = 1,
    MissionOpacity = 2,
    PlayButtonScale = 3,
    PlayButtonOpacity = 4,
}
