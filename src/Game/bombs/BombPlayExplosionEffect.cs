using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>The blast, left in the level where the bomb went off; the level stops what still plays at its teardown.</summary>
[Serializable]
public sealed class BombPlayExplosionEffect : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb>? explodedHandler;

    public static event Action<ParticleSystemHandler>? OnEffectStartPlaying;

    /// <summary>A developer switch: while false, bombs go off without their blast.</summary>
    public static bool CanPlay = true;

    public string explosionEffectName = string.Empty;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref explodedHandler, Exploded, BombJoins.Exploded);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        Listen(explodedHandler ??= Exploded, BombJoins.Exploded);
    }

    internal static void Raise(ParticleSystemHandler handler) => OnEffectStartPlaying?.Invoke(handler);

    private void Exploded(SimpleBomb bomb)
    {
        if (!CanPlay || !IsOwn(bomb)) return;
        var effect = BombEffects.PlayInLevel(explosionEffectName, bomb.Transform.Position, Level);
        if (effect is not null) Raise(effect);
    }
}
