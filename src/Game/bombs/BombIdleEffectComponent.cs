using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>A glow that rides on the bomb for its whole life.</summary>
[Serializable]
public sealed class BombIdleEffectComponent : LogicBombComponent
{
    public string idleEffectName = string.Empty;
    public Transform? effectParentTransform;

    private PooledEffect idleEffectHandler;

    public PooledEffect IdleEffect => idleEffectHandler;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        BombEffects.Release(ref idleEffectHandler);
        idleEffectHandler = BombEffects.PlayOnBomb(idleEffectName, effectParentTransform ?? mainBomb.Transform);
    }

    public override void Deinitialize()
    {
        BombEffects.Release(ref idleEffectHandler);
        base.Deinitialize();
    }
}
