using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>Turns the shot into the bomb's velocity.</summary>
[Serializable]
public abstract class BombShotComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<Vector2>? shotBombHandler;

    /// <summary>Raised by the variants when they start (whether the aim line is wanted, and its multiplier).</summary>
    public static event Action<bool, float>? OnAimNeeded;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref shotBombHandler, ShotBomb);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        if (mainBomb is not null) Listen(mainBomb, shotBombHandler ??= ShotBomb, static (b, h) => b.OnShot += h, static (b, h) => b.OnShot -= h);
    }

    public abstract void ShotBomb(Vector2 velocity);

    protected void InvokeAimEvent(bool isAimNeeded, float velocityMultiplier) => OnAimNeeded?.Invoke(isAimNeeded, velocityMultiplier);

    // Out of the catapult's holder and into its level, where it stays put in the world.
    protected void MoveUnderLevel()
    {
        if (mainBomb is null) return;
        mainBomb.Transform.SetParent(Level?.Transform, true);
    }
}
