using System.Numerics;

namespace Prismfall.Engine.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

public enum RigidbodySleepMode2D { NeverSleep, StartAwake, StartAsleep }

public enum RigidbodyInterpolation2D { None, Interpolate }

/// <summary>
/// Makes an object move under physics. Positions and speeds are in game units (units per second); rotation in degrees
/// about the view axis, angular speed in degrees per second. Colliders on the object and its children move with it.
/// A dynamic body follows forces, contacts and its velocity and writes its placement back to the transform after each
/// step; a kinematic body moves only by its velocity or <see cref="MovePosition"/> and pushes dynamic bodies without being
/// pushed; a static body does not move. Switching the component off (or <see cref="Simulated"/> off) takes the body and
/// its colliders out of the simulation.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    [SerializeField] private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] private float mass = 1f;
    [SerializeField] private float linearDrag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private float gravityScale;
    [SerializeField] private bool freezeRotation;
    [SerializeField] private bool simulated = true;
    [SerializeField] private bool isBullet;
    [SerializeField] private RigidbodySleepMode2D sleepMode = RigidbodySleepMode2D.StartAwake;
    [SerializeField] private RigidbodyInterpolation2D interpolation;

    // Values asked for before the body exists (inactive object) are kept and applied when it is made.
    private Vector2 pendingVelocity;
    private float pendingAngularVelocity;

    internal PhysicsSystem? System;
    internal PhysicsBody? Body;
    internal bool Dirty;
    internal bool Released;

    // MovePosition / MoveRotation targets for the next step.
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;
    internal bool HasRotationTarget;
    internal float RotationTarget;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set { if (bodyType != value) { bodyType = value; Changed(); } }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms (only dynamic bodies have one).</summary>
    public float Mass
    {
        get => mass;
        set { float v = MathF.Max(0.0001f, value); if (mass != v) { mass = v; Changed(); } }
    }

    /// <summary>Linear damping: the share of speed lost per second, roughly.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set { if (linearDrag != value) { linearDrag = MathF.Max(0f, value); Changed(); } }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { if (angularDrag != value) { angularDrag = MathF.Max(0f, value); Changed(); } }
    }

    /// <summary>Share of <see cref="Physics2D.Gravity"/> this body feels; 0 by default, since the game plays without gravity.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = value;
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { if (freezeRotation != value) { freezeRotation = value; Changed(); } }
    }

    /// <summary>Off: the body and its colliders leave the simulation (no contacts, no queries); exits are reported.</summary>
    public bool Simulated
    {
        get => simulated;
        set { if (simulated != value) { simulated = value; Changed(); } }
    }

    /// <summary>Continuous collision against other moving bodies too (fast small bodies).</summary>
    public bool IsBullet
    {
        get => isBullet;
        set { if (isBullet != value) { isBullet = value; Changed(); } }
    }

    public RigidbodySleepMode2D SleepMode
    {
        get => sleepMode;
        set { if (sleepMode != value) { sleepMode = value; Changed(); } }
    }

    /// <summary>
    /// Interpolate: the transform shows the body between its last two steps, so it moves smoothly when frames and
    /// physics steps do not line up (at most one step behind). The body's own position is unaffected.
    /// </summary>
    public RigidbodyInterpolation2D Interpolation
    {
        get => interpolation;
        set { if (interpolation != value) { interpolation = value; Changed(); } }
    }

    /// <summary>World position of the body in game units.</summary>
    public Vector2 Position
    {
        get
        {
            if (LiveBody is { } b) { System!.SyncOne(b); return b.Position; }
            return Transform.Position.XY();
        }
        set
        {
            var t = Transform;
            t.Position = new Vector3(value, t.Position.Z);
            if (LiveBody is { } b) System!.SyncBodyFromTransform(b);
        }
    }

    /// <summary>Rotation about the view axis in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (LiveBody is { } b) { System!.SyncOne(b); return b.Angle * MathUtil.Rad2Deg; }
            return PhysicsSystem.AngleOf(Transform) * MathUtil.Rad2Deg;
        }
        set
        {
            PhysicsSystem.SetWorldAngle(Transform, value * MathUtil.Deg2Rad);
            if (LiveBody is { } b) System!.SyncBodyFromTransform(b);
        }
    }

    /// <summary>Linear velocity in game units per second.</summary>
    public Vector2 Velocity
    {
        get => LiveBody is { } b ? PhysicsSystem.ToUnits(b.Body.LinearVelocity) : pendingVelocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) { Log.Error($"Rigidbody2D on '{Name}': ignored a non-finite velocity"); return; }
            if (LiveBody is { } b)
            {
                if (bodyType == RigidbodyType2D.Static) return;
                b.Body.LinearVelocity = PhysicsSystem.ToMetres(value);
                if (value != Vector2.Zero) b.Body.Awake = true;
            }
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => LiveBody is { } b ? b.Body.AngularVelocity * MathUtil.Rad2Deg : pendingAngularVelocity;
        set
        {
            if (LiveBody is { } b)
            {
                if (bodyType == RigidbodyType2D.Static || freezeRotation) return;
                b.Body.AngularVelocity = value * MathUtil.Deg2Rad;
                if (value != 0f) b.Body.Awake = true;
            }
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>Force in kg·units/s² (Force, applied over the next step) or impulse in kg·units/s (Impulse, at once).</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) { Log.Error($"Rigidbody2D on '{Name}': ignored a non-finite force"); return; }
        if (LiveBody is not { } b || bodyType != RigidbodyType2D.Dynamic) return;
        var f = PhysicsSystem.ToMetres(force);
        if (mode == ForceMode2D.Impulse) b.Body.ApplyLinearImpulse(f);
        else b.Body.ApplyForce(f);
        b.Body.Awake = true;
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (LiveBody is not { } b || bodyType != RigidbodyType2D.Dynamic) return;
        System!.SyncTransforms();
        var f = PhysicsSystem.ToMetres(force);
        var p = PhysicsSystem.ToMetres(position);
        if (mode == ForceMode2D.Impulse) b.Body.ApplyLinearImpulse(f, p);
        else b.Body.ApplyForce(f, p);
        b.Body.Awake = true;
    }

    /// <summary>Torque in kg·units²/s² (Force) or angular impulse (Impulse).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (LiveBody is not { } b || bodyType != RigidbodyType2D.Dynamic || freezeRotation) return;
        float t = torque / (PhysicsSystem.UnitsPerMetre * PhysicsSystem.UnitsPerMetre);
        if (mode == ForceMode2D.Impulse) b.Body.ApplyAngularImpulse(t);
        else b.Body.ApplyTorque(t);
        b.Body.Awake = true;
    }

    /// <summary>
    /// Moves the body to the position during the next step, with the speed that takes it there, so that what it pushes
    /// or carries gets that speed (moving walls). The transform follows after the step.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        HasMoveTarget = true;
        MoveTarget = position;
    }

    public void MoveRotation(float angleDegrees)
    {
        HasRotationTarget = true;
        RotationTarget = angleDegrees * MathUtil.Deg2Rad;
    }

    public bool IsAwake() => LiveBody is { } b && b.Body.Awake;
    public bool IsSleeping() => LiveBody is { } b ? !b.Body.Awake : sleepMode == RigidbodySleepMode2D.StartAsleep;

    public void Sleep()
    {
        if (LiveBody is { } b) b.Body.Awake = false;
    }

    public void WakeUp()
    {
        if (LiveBody is { } b && bodyType != RigidbodyType2D.Static) b.Body.Awake = true;
    }

    internal (Vector2 Velocity, float AngularVelocity) TakePending()
    {
        var r = (pendingVelocity, pendingAngularVelocity);
        pendingVelocity = default;
        pendingAngularVelocity = 0f;
        return r;
    }

    private void Changed() => System?.MarkDirty(this);

    /// <summary>The body, made now if this component was added or switched on since the last step.</summary>
    private PhysicsBody? LiveBody
    {
        get
        {
            if (Dirty) System?.SyncTransforms();
            return Body;
        }
    }

    protected override void Awake() => GameObject.World.GetSystem<PhysicsSystem>();
    protected override void OnEnable() => GameObject.World.GetSystem<PhysicsSystem>().MarkDirty(this);
    protected override void OnDisable() => System?.MarkDirty(this);
    protected override void OnDestroy() => System?.Release(this);
}
