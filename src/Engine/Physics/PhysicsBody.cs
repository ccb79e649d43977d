using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Prismfall.Engine.Physics;

/// <summary>Static bodies whose objects share a parent: one check of the parent covers them all.</summary>
internal sealed class StaticGroup
{
    public Transform? Parent;
    public long ParentVersion = -1;
    public readonly List<PhysicsBody> Bodies = new();
    /// <summary>Bodies whose own transform changed since the last scan (may hold ones that left since: see TouchedIn).</summary>
    public readonly List<PhysicsBody> Touched = new();
}

/// <summary>One Aether body: a Rigidbody2D's, or the static body that a plain object's colliders share.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(Body body) => Body = body;

    public readonly Body Body;
    public Rigidbody2D? Rigidbody;
    public GameObject Owner = null!;
    public Transform OwnerTransform = null!;
    public StaticGroup? Group;
    /// <summary>The group whose touched list holds this static body for the next scan (null when none does).</summary>
    public StaticGroup? TouchedIn;
    /// <summary>A static body hears its owner's own changes (not its parent's) from this, made once per pooled body.</summary>
    public Action<Transform>? OwnerChanged;
    public int GroupIndex = -1;
    public readonly List<Collider2D> Colliders = new(1);

    /// <summary>Owner transform's world version when the body last matched it.</summary>
    public long TransformVersion = -1;

    // Pose in game units and radians, as last given to or read from Aether.
    public Vector2 Position;
    public float Angle;
    public float Cos = 1f, Sin;
    public long PoseStamp;

    /// <summary>Index in the system's list of enabled bodies (-1 when not in it).</summary>
    public int ActiveIndex = -1;
    /// <summary>Index in the system's list of rigid bodies (-1 when not in it).</summary>
    public int RigidIndex = -1;

    public bool Moved;
    public bool ReportedBadPose;
    /// <summary>The Aether body is not where <see cref="Position"/> says (a fixture-less static body is moved lazily).</summary>
    public bool AetherStale;

    // Interpolation: the pose before the last step, and the angle last shown on the transform.
    public bool Interpolates;
    public Vector2 PrevPosition;
    public float PrevAngle;
    public float ShownAngle;
    public bool HasChildColliders;

    // Pose after the last step: a kinematic body moved by its transform since then carries that motion as speed.
    public Vector2 LastStepPosition;
    public float LastStepAngle;

    // Driven for one step toward a target (MovePosition, or a kinematic body following its transform).
    public bool Driven;
    public Vector2 DriveTarget;
    public float DriveAngle;
    public nkast.Aether.Physics2D.Common.Vector2 SavedVelocity;
    public float SavedAngularVelocity;

    public bool IsStaticOwner => Rigidbody is null;

    public bool Moves => Rigidbody is { } rb && rb.BodyType != RigidbodyType2D.Static;

    public void SetPose(Vector2 position, float angle)
    {
        Position = position;
        Angle = angle;
        Cos = MathF.Cos(angle);
        Sin = MathF.Sin(angle);
        PoseStamp++;
    }

    public Vector2 ToWorld(Vector2 local) => Position + new Vector2(local.X * Cos - local.Y * Sin, local.X * Sin + local.Y * Cos);

    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Position;
        return new Vector2(d.X * Cos + d.Y * Sin, -d.X * Sin + d.Y * Cos);
    }
}
