using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>After an ability area, destroys the obstacles of the chosen kinds the bomb touches.</summary>
[Serializable]
public sealed class DamageObstaclePowerableComponent : LogicBombComponent, IPowerableComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, Obstacle>? enterObstacleHandler;

    public static event Action<Obstacle>? OnDamageObstacle;

    public List<ObstacleType> damagedObstacleTypes = new();
    private bool wasEnteredInPowerArea;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref enterObstacleHandler, EnterObstacle, BombJoins.EnterObstacle);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        wasEnteredInPowerArea = false;
        Listen(enterObstacleHandler ??= EnterObstacle, BombJoins.EnterObstacle);
    }

    public void EnterPowerAreaProcess() => wasEnteredInPowerArea = true;

    private void EnterObstacle(SimpleBomb bomb, Obstacle obstacle)
    {
        if (!IsOwn(bomb) || !wasEnteredInPowerArea || obstacle.IsNull()) return;
        if (damagedObstacleTypes.Contains(obstacle.ObstacleType)) OnDamageObstacle?.Invoke(obstacle);
    }
}
