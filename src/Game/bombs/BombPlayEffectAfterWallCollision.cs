using System.Numerics;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>Sparks left in the level where the bomb hits something; the level stops what still plays at its teardown.</summary>
[Serializable]
public sealed class BombPlayEffectAfterWallCollision : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<Collision2D>? collidedHandler;

    public static event Action<ParticleSystemHandler>? OnEffectStartPlaying;

    public string collisionEffectName = string.Empty;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref collidedHandler, Collided);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        if (mainBomb is not null) Listen(mainBomb, collidedHandler ??= Collided, static (b, h) => b.OnCustomCollisionEnter2D += h, static (b, h) => b.OnCustomCollisionEnter2D -= h);
    }

    internal static void Raise(ParticleSystemHandler handler) => OnEffectStartPlaying?.Invoke(handler);

    private void Collided(Collision2D collision)
    {
        if (collision is null || collision.ContactCount == 0) return;
        var point = collision.GetContact(0).Point;
        var effect = BombEffects.PlayInLevel(collisionEffectName, new Vector3(point.X, point.Y, 0f), Level);
        if (effect is not null) Raise(effect);
    }
}
