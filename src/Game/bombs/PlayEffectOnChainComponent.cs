using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// A resting bomb glows once it is part of a chain. Every stop report is a moment the chains may change, and the
/// level has recalculated them for that report before this component hears it.
/// </summary>
[Serializable]
public sealed class PlayEffectOnChainComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb>? anyBombStoppedHandler;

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
        Listen(anyBombStoppedHandler ??= AnyBombStopped, static h => SimpleBomb.OnBombStopped += h, static h => SimpleBomb.OnBombStopped -= h);
    }

    public override void Deinitialize()
    {
        BombEffects.Release(ref collisionIdleEffect);
        base.Deinitialize();
    }

    private void AnyBombStopped(SimpleBomb _)
    {
        var bomb = mainBomb;
        if (wasPlayed || bomb is null || !bomb.IsInitialized || Level is not { } level || !level.IsBombOnChain(bomb)) return;
        wasPlayed = true;
        collisionIdleEffect = BombEffects.PlayOnBomb(collisionIdleEffectName, collisionIdleEffectParent ?? bomb.Transform);
    }
}
