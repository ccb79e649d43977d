using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Prismfall.Engine.Physics;

/// <summary>
/// The 2D physics of one world, over Aether. Each fixed step: bodies follow their transforms (moved, rotated, scaled or
/// re-parented), Aether steps, moving bodies write their placement back, trigger overlaps are tracked, and the buffered
/// trigger and collision events are delivered. Queries sync the bodies first too.
///
/// Units: game units are pixel-like; Aether runs in metres at <see cref="UnitsPerMetre"/>, converted here only.
/// Triggers: solid contacts are Aether's; trigger overlaps are our own (our grid plus exact tests, with enter and exit
/// bookkeeping per pair), which costs far less than Aether's sensor contacts and allocates nothing.
///
/// The state lives here; the work is split by concern into the PhysicsSystem.*.cs files beside this one.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem
{
    public const float UnitsPerMetre = 100f;
    private const int LayerCount = 32;
    private const float MetresPerUnit = 1f / UnitsPerMetre;
    /// <summary>A kinematic body moved farther than this by its transform in one step is teleported, not driven.</summary>
    private const float MaxDrivenStep = 2f * UnitsPerMetre;

    private AWorld aworld = null!;
    private readonly List<PhysicsBody> activeBodies = new(); // enabled rigid bodies
    private readonly List<StaticGroup> staticGroups = new();
    private readonly Dictionary<Transform, StaticGroup> groupsByParent = new();
    private readonly StaticGroup rootGroup = new();
    private readonly Stack<StaticGroup> groupPool = new();
    private readonly List<PhysicsBody> regroup = new();
    private readonly List<PhysicsBody> rigidBodies = new();
    private int bodyFixtureRoom, broadphaseRoom, ignoreRoom;
    private readonly List<PhysicsBody> movedBodies = new();
    private readonly Stack<PhysicsBody> staticPool = new();
    private readonly List<Collider2D> dirtyColliders = new();
    private readonly List<Rigidbody2D> dirtyRigidbodies = new();
    private readonly List<Collider2D> solids = new();
    private readonly Dictionary<long, int> triggerPairs = new();
    private readonly HashSet<long> ignoredPairs = new();
    /// <summary>Trigger pairs whose enter is buffered but not delivered yet: ending before it, they report nothing.</summary>
    private readonly HashSet<long> unannounced = new();
    private readonly int[] layerMasks = new int[LayerCount];
    private readonly List<PhysicsEvent> events = new();
    private readonly List<PendingEnter> pendingEnters = new();
    private readonly Stack<Collision2D> collisionPool = new();
    private PartnerLink[] links = Array.Empty<PartnerLink>();
    private int freeLink = -1, usedLinks;
    private readonly List<Collider2D> hits = new();
    private readonly List<Collider2D> candidates = new();
    private readonly List<Behaviour> targets = new();
    private readonly ShapeBuilder shapeBuilder = new();
    private readonly Vector2[] scratchCore = new Vector2[2];
    private readonly SpatialGrid grid = new();
    private readonly List<Collider2D> gridDirty = new();
    private static readonly Comparison<Collider2D> byId = static (a, b) => a.Id.CompareTo(b.Id);

    private int nextColliderId;
    // Colliders known to the world (given an id, not yet released), and the room the step's lists were made for.
    private int colliderCount;
    private int room;
    private int queryStamp;
    private int trackStamp;
    private bool staticChanged;
    private long lastSeenTransformVersion = -1;
    private bool delivering;
    private double lastStepTime = -1;
    private int interpolating;

    public PhysicsSystem()
    {
        for (int i = 0; i < layerMasks.Length; i++) layerMasks[i] = -1;
    }

    public override int Order => -1000;

    /// <summary>Gravity in game units per second squared; bodies feel it times their gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f * UnitsPerMetre);

    /// <summary>Whether queries (overlap, point, ray) find trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Bytes allocated inside Aether's own steps so far, and in its placing of a body a transform moved (its
    /// continuous collision and new contacts allocate; ours does not).</summary>
    public long AetherAllocatedBytes { get; private set; }

    /// <summary>Trigger pairs currently overlapping (for tests and diagnostics).</summary>
    public int TriggerPairCount => triggerPairs.Count;

    internal AWorld AetherWorld => aworld;

    protected internal override void OnAttached()
    {
        aworld = new AWorld(AVec.Zero);
        aworld.ContactManager.BeginContact = OnBeginContact;
        aworld.ContactManager.EndContact = OnEndContact;
        aworld.ContactManager.ContactFilter = OnContactFilter;
        // Delivery never nests (a handler's events wait for the running delivery): one collision is all it takes.
        collisionPool.Push(new Collision2D());
    }

    protected internal override void Shutdown()
    {
        events.Clear();
        grid.Clear();
        aworld.Clear();
    }

    // ---- room ----

    /// <summary>
    /// What one step can meet is bounded by the colliders the world holds: as many trigger pairs (each needs a moving
    /// collider, and a picture's triangle is seldom under two bombs at once), as many enters, events and query hits,
    /// as many parked bodies. The step's lists take that room as colliders come (a picture as it is made, between
    /// shots), twice over so the bombs that come later fit too; a crowd that passes it anyway still grows them.
    /// </summary>
    private void MakeRoom()
    {
        if (colliderCount <= room) return;
        room = 2 * colliderCount;
        triggerPairs.EnsureCapacity(room);
        unannounced.EnsureCapacity(room);
        pendingEnters.EnsureCapacity(room);
        events.EnsureCapacity(room);
        hits.EnsureCapacity(room);
        candidates.EnsureCapacity(room);
        solids.EnsureCapacity(room);
        dirtyColliders.EnsureCapacity(room);
        gridDirty.EnsureCapacity(room);
        staticPool.EnsureCapacity(room);
        if (links.Length < room) Array.Resize(ref links, room);
    }

    /// <summary>
    /// Every rigid body's colliders may be in play at once (a pool's parked copies all taken in one busy moment): the
    /// broadphase takes room for them as a body is made or a collider joins one, so a fixture joining in play never
    /// grows the tree. Counted once a collider, until it is destroyed.
    /// </summary>
    private void CountInBroadphaseRoom(Collider2D c)
    {
        if (c.InBroadphaseRoom || c.Released) return;
        c.InBroadphaseRoom = true;
        bodyFixtureRoom++;
        // Pair ignores are between bodies' colliders (a dropped bomb and the one it fell from): room for one each.
        if (bodyFixtureRoom > ignoreRoom)
        {
            ignoreRoom = 2 * bodyFixtureRoom;
            ignoredPairs.EnsureCapacity(ignoreRoom);
        }
        int fixtures = aworld.ProxyCount + bodyFixtureRoom;
        if (2 * fixtures <= broadphaseRoom) return;
        int capacity = BroadphaseRoom.Ensure(aworld, fixtures);
        broadphaseRoom = capacity < 0 ? int.MaxValue : capacity;
    }

    /// <summary>Room the step's lists have for pairs and events (for tests and diagnostics).</summary>
    internal int Room => room;

    // ---- units and angles ----

    internal static AVec ToMetres(Vector2 v) => new(v.X * MetresPerUnit, v.Y * MetresPerUnit);
    internal static Vector2 ToUnits(AVec v) => new(v.X * UnitsPerMetre, v.Y * UnitsPerMetre);

    /// <summary>Where a transform puts a body; a non-finite placement (a bug elsewhere) counts as the origin.</summary>
    private static (Vector2 Pos, float Angle) PoseOf(Transform t)
    {
        var pos = t.Position.XY();
        float angle = AngleOf(t);
        if (float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(angle)) return (pos, angle);
        Log.Error($"Physics: '{t.GameObject.Name}' has a non-finite position or rotation; its body is placed at the origin");
        return (Vector2.Zero, 0f);
    }

    internal static float AngleOf(Transform t)
    {
        var q = t.Rotation;
        if (MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f)
        {
            float a = 2f * MathF.Atan2(q.Z, q.W);
            return a > MathF.PI ? a - 2f * MathF.PI : a < -MathF.PI ? a + 2f * MathF.PI : a;
        }
        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(r.Y, r.X);
    }

    internal static void SetWorldAngle(Transform t, float angle)
    {
        var q = t.Rotation;
        if (MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f)
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        else
            t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - AngleOf(t)) * q);
    }

    // ---- shared helpers ----

    /// <summary>One key per unordered collider pair (ids are unique per world).</summary>
    private static long PairKey(Collider2D a, Collider2D b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    // Swap-remove lists whose members store their own index.
    private delegate ref int IndexOf(PhysicsBody b);

    private static void AddTo(List<PhysicsBody> list, PhysicsBody b, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(b);
    }

    private static void RemoveAt(List<PhysicsBody> list, PhysicsBody b, ref int index, IndexOf indexOf)
    {
        int i = index;
        if (i < 0) return;
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            indexOf(moved) = i;
        }
        list.RemoveAt(last);
        index = -1;
    }
}
