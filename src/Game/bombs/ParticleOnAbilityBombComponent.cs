/*
 * Plays the effect named by effectName when the bomb first enters an ability area. Initialize
 * clears the flag and subscribes, and EnterArea creates the effect and keeps its lease. Both
 * Initialize and Deinitialize release that lease, so one life's glow does not run on into the
 * next.
 */
using Prismfall.Field;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>A glow from the moment the bomb first passes an ability area, for as long as it lives.</summary>
[Serializable]
public sealed class ParticleOnAbilityBombComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, Area>? enterAreaHandler;

    public Transform? effectParentTransform;
    public string effectName = string.Empty;

    private bool wasEnterOnArea;
    private PooledEffect effectHandler;

    public bool WasEnterOnArea => wasEnterOnArea;
    public PooledEffect Effect => effectHandler;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref enterAreaHandler, EnterArea, BombJoins.EnterArea);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        BombEffects.Release(ref effectHandler);
        wasEnterOnArea = false;
        Listen(enterAreaHandler ??= EnterArea, BombJoins.EnterArea);
    }

    /// <summary>
    /// Picks the parent just as EnterArea does, so the room is made on the transform the effect
    /// will later hang from; the two choices must stay the same.
    /// </summary>
    protected override void MakeAheadOn(SimpleBomb bomb) => RoomForRiders(effectParentTransform ?? bomb.Transform);

    public override void Deinitialize()
    {
        BombEffects.Release(ref effectHandler);
        base.Deinitialize();
    }

    private void EnterArea(SimpleBomb bomb, Area area)
    {
        if (wasEnterOnArea || !IsOwn(bomb) || area.IsNull() || area.AreaType != AreaType.AbilityArea) return;
        // Set before the effect is created, so if Create returns null, later areas do not try
        // again in this life.
        wasEnterOnArea = true;
        var parent = effectParentTransform ?? bomb.Transform;
        var handler = BombEffects.Create(effectName, true, parent.Position, parent, TransformMode.World, true);
        if (handler is null) return;
        handler.Play(true, true);
        effectHandler = handler.Lease;
    }
}
