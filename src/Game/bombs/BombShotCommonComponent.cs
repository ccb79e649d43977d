/*
 * Launches the bomb at the catapult's velocity scaled by a factor, and raises the aim event with
 * that same factor on Initialize; the base class connects ShotBomb to the bomb's shot.
 */
using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>The catapult's velocity times a factor.</summary>
[Serializable]
public sealed class BombShotCommonComponent : BombShotComponent
{
    public float velocityMultiplier = 1f;

    public float VelocityMultiplier => velocityMultiplier;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        InvokeAimEvent(true, velocityMultiplier);
    }

    public override void ShotBomb(Vector2 velocity)
    {
        // Velocity (3, 4) with factor 2 becomes (6, 8).
        BodyVelocity = velocity * velocityMultiplier;
        MoveUnderLevel();
    }
}
