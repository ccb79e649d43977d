/*
 * Waits for the bomb's first ability area, then switches off collision with the listed obstacle
 * types. Initialize clears the flag and subscribes, EnterArea makes the switch, and Deinitialize
 * turns collision back on, so a reused collider does not carry the ignored pairs into its next
 * life.
 */
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Passes through the chosen kinds of obstacles once the bomb has passed an ability area.</summary>
[Serializable]
public sealed class IgnoreObstacleOnPowerArea : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, Area>? enterAreaHandler;

    public List<ObstacleType> ignoredTypes = new();
    private bool wasEnterArea;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref enterAreaHandler, EnterArea, BombJoins.EnterArea);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        wasEnterArea = false;
        Listen(enterAreaHandler ??= EnterArea, BombJoins.EnterArea);
    }

    public override void Deinitialize()
    {
        var level = Level;
        // Restores obstacles of any type, not just the listed ones, so pairs that something else
        // had ignored for this collider are switched back on too.
        if (level is not null && mainCollider.IsAlive())
            foreach (var obstacle in level.ObstacleComponents)
                if (obstacle.IsAlive() && obstacle.HasColldier) Physics2D.IgnoreCollision(mainCollider!, obstacle.Collider2D!, false);
        base.Deinitialize();
    }

    private void EnterArea(SimpleBomb bomb, Area area)
    {
        if (!IsOwn(bomb) || wasEnterArea || area.IsNull() || area.AreaType != AreaType.AbilityArea) return;
        // Set before the level check, so an entry made without a level still uses up this life's
        // one switch.
        wasEnterArea = true;
        var level = Level;
        if (level is null || mainCollider.IsNull()) return;
        foreach (var obstacle in level.ObstacleComponents)
            if (obstacle.IsAlive() && ignoredTypes.Contains(obstacle.ObstacleType) && obstacle.HasColldier)
                Physics2D.IgnoreCollision(mainCollider!, obstacle.Collider2D!, true);
    }
}
