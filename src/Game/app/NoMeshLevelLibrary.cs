/*
 * Hands out levels without a picture by index from a list in memory, or null while it is empty.
 */
namespace Prismfall.App;

public sealed class NoMeshLevelLibrary
{
    public List<NoMeshLevelSettings> levelsCache = new();

    public NoMeshLevelSettings? LevelWithoutMesh(int levelIndex)
    {
        if (levelsCache.Count == 0) return null;
        if (levelIndex < 0 || levelIndex >= levelsCache.Count) Engine.Diagnostics.Log.Warning("Bad level index");
        // With three levels, index 7 yields entry 2.
        return levelsCache[Math.Clamp(levelIndex, 0, levelsCache.Count - 1)];
    }
}
