using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// A burst left in the level where the bomb first meets the picture, only while the bomb still collides (a bomb that
/// has stuck and switched its collider off shows none for the triangles it touches after).
/// </summary>
[Serializable]
public sealed class BombMeshCollisionEffectComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, EnterTriangleMeshInfo?>? enterTriangleHandler;

    public string collisionEffectName = string.Empty;

    private PooledEffect effectHandler;
    private bool wasPlayed;

    public PooledEffect Effect => effectHandler;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref enterTriangleHandler, EnterTriangle, BombJoins.EnterTriangle);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        BombEffects.Release(ref effectHandler);
        wasPlayed = false;
        Listen(enterTriangleHandler ??= EnterTriangle, BombJoins.EnterTriangle);
    }

    public override void Deinitialize()
    {
        BombEffects.Release(ref effectHandler);
        base.Deinitialize();
    }

    private void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (wasPlayed || !IsOwn(bomb) || mainCollider.IsNull() || !mainCollider!.Enabled) return;
        wasPlayed = true;
        effectHandler = BombEffects.PlayInLevel(collisionEffectName, bomb.Transform.Position, Level)?.Lease ?? default;
    }
}
