using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>The burning wick: sparks on the bomb from its creation until it goes.</summary>
[Serializable]
public sealed class BombWickEffectComponent : LogicBombComponent
{
    public string wickEffectName = string.Empty;
    public Transform? wickEffectParentTransform;

    private PooledEffect wickEffect;

    public PooledEffect WickEffect => wickEffect;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        BombEffects.Release(ref wickEffect);
        wickEffect = BombEffects.PlayOnBomb(wickEffectName, wickEffectParentTransform ?? mainBomb.Transform);
    }

    // Back to its pool rather than destroyed with the bomb: the next bomb's wick reuses it.
    public override void Deinitialize()
    {
        BombEffects.Release(ref wickEffect);
        base.Deinitialize();
    }
}
