using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// A burst on the bomb as it first enters the picture; it plays out and goes back to its pool by itself, or with the
/// bomb's end when the bomb goes first (else it would go down with the bomb's object and its pool would make another).
/// </summary>
[Serializable]
public sealed class EffectOnPolygonOnEnter : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, EnterTriangleMeshInfo?>? enterTriangleHandler;

    public string polygonCollisionEffectName = string.Empty;
    public Transform? polygonCollisionEffectParent;

    private bool isListening;
    private PooledEffect burst;

    public PooledEffect Burst => burst;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref enterTriangleHandler, EnterTriangle, BombJoins.EnterTriangle);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        BombEffects.Release(ref burst);
        isListening = true;
        Listen(enterTriangleHandler ??= EnterTriangle, BombJoins.EnterTriangle);
    }

    public override void Deinitialize()
    {
        isListening = false;
        BombEffects.Release(ref burst);
        base.Deinitialize();
    }

    private void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (!isListening || !IsOwn(bomb)) return;
        // Once per bomb: the handler stays attached (removing it while the event runs would cost a new list) but is quiet.
        isListening = false;
        if (string.IsNullOrEmpty(polygonCollisionEffectName)) return;
        burst = ParticleSystemManager.Instance.PlaySystemOnce(polygonCollisionEffectName, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity,
            polygonCollisionEffectParent ?? bomb.Transform, TransformMode.Local)?.Lease ?? default;
    }
}
