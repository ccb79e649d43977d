/*
 * Holds the levels' settings in one list, empty until filled.
 */
namespace Prismfall.App;

public sealed class AllLevelsSettings
{
    public List<LevelSettings> levelsSettings = new();
}
