/*
 * Decides whether progress is counted in steps or all or nothing.
 */
namespace Prismfall.Platform.GamesServices;

public enum ZNAchievementType
{
    Standart = 0,
    Incremental = 1,
}
