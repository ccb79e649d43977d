/*
 * Counts a bomb's collisions with objects that are not IStickable while the angle test holds, and
 * gives the bomb a new angle each time the count reaches a multiple of the configured number.
 */
using System.Numerics;
using Prismfall.Field;

namespace Prismfall.Bombs;

/// <summary>Turns a bomb stuck in a run of steep wall bounces onto a new heading.</summary>
[Serializable]
public sealed class ChangeDirectionAfterWallCollision : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<Collision2D>? collidedHandler;

    public float minAngleForChangeDirection = 80f;
    public float maxAnglesForChangeDirection = 100f;
    public float angleToChange = 135f;
    public int collisionForChangeDirection = 3;
    private int collisionCounter;
    private float lastCollisionAngle;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref collidedHandler, Collided);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // A pooled bomb comes through here in every life, so a run left from the last one must not
        // carry over.
        collisionCounter = 0;
        lastCollisionAngle = 0f;
        if (mainBomb is not null) Listen(mainBomb, collidedHandler ??= Collided, static (b, h) => b.OnCustomCollisionEnter2D += h, static (b, h) => b.OnCustomCollisionEnter2D -= h);
    }

    private void Collided(Collision2D collision)
    {
        if (mainBomb is null || collision.GameObject.GetComponent<IStickable>() is not null) return;
        var v = BodyVelocity;
        var reference = v.X > 0f ? Vector2.UnitX : -Vector2.UnitX;
        // Measured from the horizontal axis on the side of travel, so it stays within 0 to 90
        // degrees: velocity (-1, 1) gives 45.
        float a = UnsignedAngle(reference, v);
        // Within a run this stays the angle that opened it; a count of zero takes the fresh one.
        float t = collisionCounter != 0 ? lastCollisionAngle : a;
        lastCollisionAngle = t;
        if (t < minAngleForChangeDirection || a > maxAnglesForChangeDirection)
        {
            collisionCounter = 0;
            return;
        }
        collisionCounter++;
        // The first check keeps zero out of the modulo. With the defaults, a third hit at 85
        // degrees sets 50.
        if (collisionForChangeDirection >= 1 && collisionCounter % collisionForChangeDirection == 0)
            mainBomb.SetAngle(MathF.Abs(angleToChange - a));
    }

    private static float UnsignedAngle(Vector2 from, Vector2 to)
    {
        float d = from.Length() * to.Length();
        if (d < 1e-15f) return 0f;
        // Rounding can push the cosine past 1, where Acos returns NaN.
        return MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / d, -1f, 1f)) * 57.29578f;
    }
}
