using System.Numerics;

namespace Prismfall.Engine.Physics;

/// <summary>One point of a solid contact, in game units. <see cref="Collider"/> is the one that was hit, <see cref="OtherCollider"/> the receiver's own.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, Collider2D Collider, Collider2D OtherCollider);

/// <summary>
/// A solid contact as seen from one of its two colliders. The engine reuses these records: read what you need inside the
/// callback and keep no reference to the record itself.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] contacts = new ContactPoint2D[2];

    internal Collision2D() { }

    /// <summary>The collider of the object that receives the callback.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    /// <summary>The collider that was hit (the other one).</summary>
    public Collider2D Collider { get; private set; } = null!;

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body relative to this one, after the solve, in game units per second.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Contact points (none on exit).</summary>
    public int ContactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    /// <summary>Copies the contact points into <paramref name="results"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint2D[] results)
    {
        int n = Math.Min(ContactCount, results.Length);
        for (int i = 0; i < n; i++) results[i] = contacts[i];
        return n;
    }

    internal void Set(Collider2D self, Collider2D other, int count, Vector2 p0, Vector2 p1, Vector2 normalTowardSelf, Vector2 relativeVelocity)
    {
        OtherCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        if (count > 0) contacts[0] = new ContactPoint2D(p0, normalTowardSelf, other, self);
        if (count > 1) contacts[1] = new ContactPoint2D(p1, normalTowardSelf, other, self);
    }

    internal void Clear()
    {
        OtherCollider = null!;
        Collider = null!;
        contacts[0] = default;
        contacts[1] = default;
        ContactCount = 0;
    }
}

/// <summary>Result of a ray cast; converts to false when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}

/// <summary>An axis-aligned box in game units.</summary>
public readonly record struct Aabb2D(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) * 0.5f;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    public bool Intersects(Aabb2D o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;
}
