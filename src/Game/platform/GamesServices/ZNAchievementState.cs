/*
 * State of an achievement; only Unlocked makes ZNAchievementGPGS report it as completed.
 */
namespace Prismfall.Platform.GamesServices;

public enum ZNAchievementState
{
    Unlocked = 0,
    Revealed = 1,
    Hidden = 2,
}
