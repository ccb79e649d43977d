using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>The bomb starts to glow the first time it bites into the picture, and glows on while it lives.</summary>
[Serializable]
public sealed class BombIdleEffectAfterCollisionComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, EnterTriangleMeshInfo?>? enterTriangleHandler;

    public static event Action<ParticleSystemHandler>? OnEffectWasPlayed;

    public string collisionIdleEffectName = string.Empty;
    public Transform? collisionIdleEffectParent;

    private PooledEffect collisionIdleEffect;
    private bool wasPlayed;

    public PooledEffect Effect => collisionIdleEffect;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        BombEffects.Release(ref collisionIdleEffect);
        wasPlayed = false;
        Listen(enterTriangleHandler ??= EnterTriangle, static h => EnterTriggerBombComponent.OnEnterTriangle += h, static h => EnterTriggerBombComponent.OnEnterTriangle -= h);
    }

    // The glow would otherwise go down with the bomb's object; back in its pool the next bomb reuses it.
    public override void Deinitialize()
    {
        BombEffects.Release(ref collisionIdleEffect);
        base.Deinitialize();
    }

    private void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (wasPlayed || !IsOwn(bomb)) return;
        wasPlayed = true;
        collisionIdleEffect = BombEffects.PlayOnBomb(collisionIdleEffectName, collisionIdleEffectParent ?? bomb.Transform);
        if (collisionIdleEffect.IsCurrent) OnEffectWasPlayed?.Invoke(collisionIdleEffect.Handler!);
    }
}
