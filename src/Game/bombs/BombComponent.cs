using Prismfall.Engine;

namespace Prismfall.Bombs;

/// <summary>
/// A piece of a bomb's behaviour: a plain object authored in the bomb's template, driven by <see cref="SimpleBomb"/>.
/// Overrides of <see cref="Initialize"/> call the base first and then subscribe; overrides of
/// <see cref="Deinitialize"/> detach exactly what they subscribed and then call the base.
/// </summary>
[Serializable]
public abstract class BombComponent
{
    protected Rigidbody2D? mainRigidbody2D;
    protected Collider2D? mainCollider;
    protected SimpleBomb? mainBomb;

    public SimpleBomb? MainBomb => mainBomb;

    public virtual void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        this.mainBomb = mainBomb;
        this.mainRigidbody2D = mainRigidbody2D;
        this.mainCollider = mainCollider;
    }

    public virtual void Deinitialize() { }

    public virtual void UpdateComponent(float deltaTime) { }

    public virtual void FixedUpdateComponent(float fixedDeltaTime) { }

    /// <summary>Debug drawing at the bomb (development tools only).</summary>
    public virtual void DrawInfo(Transform bombTransform) { }

    // ---- small helpers every component uses ----

    protected System.Numerics.Vector2 BodyVelocity
    {
        get => mainRigidbody2D.IsAlive() ? mainRigidbody2D!.Velocity : System.Numerics.Vector2.Zero;
        set { if (mainRigidbody2D.IsAlive()) mainRigidbody2D!.Velocity = value; }
    }

    protected bool IsOwn(SimpleBomb? bomb) => bomb is not null && ReferenceEquals(bomb, mainBomb);
}
