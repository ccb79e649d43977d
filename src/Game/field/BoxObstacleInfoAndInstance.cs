using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>A box obstacle's record with the obstacle made from it.</summary>
[Serializable]
public sealed class BoxObstacleInfoAndInstance(BoxObstacleSettings info, BoxObstacle instance)
    : InfoAndInstanceContainer<BoxObstacleSettings, BoxObstacle>(info, instance);
