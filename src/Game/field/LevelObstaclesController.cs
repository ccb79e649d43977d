using Prismfall.App;

namespace Prismfall.Field;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public sealed class LevelObstaclesController : ILevelEditor
{
    public List<Obstacle> ObstacleComponents { get; } = new();

    public void Initialize() => LevelChildParent.Create("ObstaclesParent");
    public void Deinitialize() => ObstacleComponents.Clear();
    public void SpawnObstacles(List<BoxObstacleSettings>? infos) { }
    public void RemoveObstacles(bool isImmediately) => ObstacleComponents.Clear();
}
