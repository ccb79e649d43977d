using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// An effect the bomb starts at the first moment of a kind in its life (its first bite into the picture, its first
/// rest on a chain) and keeps until it goes, back to its pool then for the next bomb.
/// </summary>
[Serializable]
public abstract class BombEventEffectComponent : LogicBombComponent
{
    public string collisionIdleEffectName = string.Empty;
    public Transform? collisionIdleEffectParent;

    private PooledEffect collisionIdleEffect;
    private bool wasPlayed;

    public PooledEffect Effect => collisionIdleEffect;

    protected bool WasPlayed => wasPlayed;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        BombEffects.Release(ref collisionIdleEffect);
        wasPlayed = false;
        ListenForTheMoment();
    }

    protected override void MakeAheadOn(SimpleBomb bomb) => RoomForRiders(collisionIdleEffectParent ?? bomb.Transform);

    public override void Deinitialize()
    {
        BombEffects.Release(ref collisionIdleEffect);
        base.Deinitialize();
    }

    /// <summary>Joins the event whose first occurrence starts the effect (through <c>Listen</c>, undone at the end).</summary>
    protected abstract void ListenForTheMoment();

    /// <summary>Starts the effect on <paramref name="bomb"/>, once a life.</summary>
    protected void PlayOnce(SimpleBomb bomb)
    {
        if (wasPlayed) return;
        wasPlayed = true;
        collisionIdleEffect = BombEffects.PlayOnBomb(collisionIdleEffectName, collisionIdleEffectParent ?? bomb.Transform);
    }
}
