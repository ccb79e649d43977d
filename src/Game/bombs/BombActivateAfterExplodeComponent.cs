using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>
/// An ability that fires when its own bomb explodes, while the bomb can still be read (before its components go and
/// its object is destroyed). The activation is announced whether or not the ability acted.
/// </summary>
[Serializable]
public abstract class BombActivateAfterExplodeComponent : BombActivateComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb>? bombExplodedHandler;

    protected override void MakeHandlersAhead()
    {
        base.MakeHandlersAhead();
        Ahead(ref bombExplodedHandler, BombExploded, BombJoins.Exploded);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        Listen(bombExplodedHandler ??= BombExploded, BombJoins.Exploded);
    }

    private void BombExploded(SimpleBomb bomb)
    {
        if (!IsOwn(bomb)) return;
        ActivateAbility(Vector3.Zero);
        InvokeBombActivatedEvent(bomb);
    }
}
