/*
 * Switches off collision between the bomb's collider and the level's matching obstacles and portal
 * walls, in a single pass during Initialize. The pass covers what the level lists at that moment.
 */
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Passes through the chosen kinds of obstacles, and every portal wall, from the bomb's creation.</summary>
[Serializable]
public sealed class IgnoreObstacleComponent : LogicBombComponent
{
    public List<ObstacleType> ignoredTypes = new();

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        var level = Level;
        if (level is null || mainCollider.IsNull()) return;
        foreach (var obstacle in level.ObstacleComponents)
        {
            // With an empty ignoredTypes every obstacle is skipped here, yet the portal walls
            // below are still ignored, since they don't depend on the list.
            if (obstacle.IsNull() || !ignoredTypes.Contains(obstacle.ObstacleType) || !obstacle.HasColldier) continue;
            Physics2D.IgnoreCollision(mainCollider!, obstacle.Collider2D!, true);
        }
        foreach (var portal in level.Portals)
        {
            if (portal.IsNull()) continue;
            foreach (var wall in portal.WallColliders)
                if (wall.IsAlive()) Physics2D.IgnoreCollision(mainCollider!, wall, true);
        }
    }
}
