using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>A library of levels, each a settings asset referenced by resource path.</summary>
public class LevelLibrary
{
    [AssetReference] public List<LevelSettings?> levels = new();

    public bool IsHardLevel(int index)
    {
        if (levels is null || levels.Count == 0 || index < 0 || index >= levels.Count)
        {
            CustomDebug.LogWarning("Levels is null or empty or index out of range");
            return false;
        }
        return levels[index]?.difficultyType == DifficultyType.Hard;
    }
}

