/*
 * Carries one trigger or solid contact from detection to delivery, with its two colliders sorted
 * by Id and up to two points.
 */
using Vector2 = System.Numerics.Vector2;

namespace Prismfall.Engine.Physics;

internal enum PhysicsEventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

/// <summary>A buffered physics event; A is the collider registered first.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public Collider2D A, B;
    public int Points;
    public Vector2 P0, P1;
    /// <summary>From A toward B.</summary>
    public Vector2 Normal;

    public static PhysicsEvent Trigger(PhysicsEventKind kind, Collider2D a, Collider2D b)
        => new PhysicsEvent { Kind = kind, A = a, B = b }.Ordered();

    /// <summary>
    /// Swapping the colliders also negates the normal, so it still runs from A toward B; equal Ids
    /// stay as they are.
    /// </summary>
    public readonly PhysicsEvent Ordered()
    {
        if (A.Id <= B.Id) return this;
        var e = this;
        e.A = B;
        e.B = A;
        e.Normal = -Normal;
        return e;
    }
}
