using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// An effect that rides on the bomb from its initialisation until it goes, and then back to its pool rather than
/// down with the bomb's object: the next bomb reuses it.
/// </summary>
[Serializable]
public abstract class BombLifeEffectComponent : LogicBombComponent
{
    private PooledEffect effect;

    protected PooledEffect LifeEffect => effect;

    protected abstract string EffectName { get; }

    protected abstract Transform? EffectParent { get; }

    protected override void MakeAheadOn(SimpleBomb bomb) => RoomForRiders(EffectParent ?? bomb.Transform);

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        BombEffects.Release(ref effect);
        effect = BombEffects.PlayOnBomb(EffectName, EffectParent ?? mainBomb.Transform);
    }

    public override void Deinitialize()
    {
        BombEffects.Release(ref effect);
        base.Deinitialize();
    }
}
