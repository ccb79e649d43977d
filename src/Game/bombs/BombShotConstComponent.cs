/*
 * Launches the bomb at constVelocity, keeping only the angle of the shot, and reports on
 * Initialize that no aim line is wanted.
 */
using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>A fixed launch speed in the shot's direction.</summary>
[Serializable]
public sealed class BombShotConstComponent : BombShotComponent
{
    public float constVelocity;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        InvokeAimEvent(false, 0f);
    }

    public override void ShotBomb(Vector2 velocity)
    {
        MoveUnderLevel();
        // A zero shot stays finite this way: Atan2(0, 0) is 0, so the bomb flies along +X.
        float a = MathF.Atan2(velocity.Y, velocity.X);
        BodyVelocity = constVelocity * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
