using Prismfall.Engine;

namespace Prismfall.Field;

// A stand-in until the field subsystem replaces it: the least of it that the bomb components talk to.

public class Obstacle : Behaviour
{
    public ObstacleType obstacleType;
    public Collider2D? obstacleCollider;

    public ObstacleType ObstacleType => obstacleType;
    public bool HasColldier => obstacleCollider.IsAlive();
    public virtual Collider2D? Collider2D => obstacleCollider;
}
