using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Prismfall.Engine;

/// <summary>
/// The 2D physics of one world, over Aether. Each fixed step: bodies follow their transforms (moved, rotated, scaled or
/// re-parented), Aether steps, moving bodies write their placement back, trigger overlaps are tracked, and the buffered
/// trigger and collision events are delivered. Queries sync the bodies first too.
///
/// Units: game units are pixel-like; Aether runs in metres at <see cref="UnitsPerMetre"/>, converted here only.
/// Triggers: solid contacts are Aether's; trigger overlaps are our own (Aether's broadphase plus exact tests, with enter
/// and exit bookkeeping per pair), which costs far less than Aether's sensor contacts and allocates nothing.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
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
    private readonly List<PhysicsBody> regroup = new();
    private readonly List<PhysicsBody> rigidBodies = new();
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
    private readonly Stack<List<Collider2D>> partnerPool = new();
    private readonly Stack<Collision2D> collisionPool = new();
    private readonly List<Collider2D> hits = new();
    private readonly List<Collider2D> candidates = new();
    private readonly List<Behaviour> targets = new();
    private readonly ShapeBuilder shapeBuilder = new();
    private readonly Vector2[] scratchCore = new Vector2[2];
    private readonly SpatialGrid grid = new();
    private readonly List<Collider2D> gridDirty = new();
    private static readonly Comparison<Collider2D> byId = static (a, b) => a.Id.CompareTo(b.Id);

    private int nextColliderId;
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

    /// <summary>Bytes allocated inside Aether's own steps so far (its continuous collision allocates; ours does not).</summary>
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
    }

    // ---- units ----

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

    // ---- layers ----

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1); CheckLayer(layer2);
        return (layerMasks[layer1] & (1 << layer2)) == 0;
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1); CheckLayer(layer2);
        if (ignore) { layerMasks[layer1] &= ~(1 << layer2); layerMasks[layer2] &= ~(1 << layer1); }
        else { layerMasks[layer1] |= 1 << layer2; layerMasks[layer2] |= 1 << layer1; }
        LayerMatrixChanged();
    }

    public int GetLayerCollisionMask(int layer) { CheckLayer(layer); return layerMasks[layer]; }

    public void SetLayerCollisionMask(int layer, int mask)
    {
        CheckLayer(layer);
        for (int other = 0; other < LayerCount; other++)
        {
            bool on = (mask & (1 << other)) != 0;
            if (on) { layerMasks[layer] |= 1 << other; layerMasks[other] |= 1 << layer; }
            else { layerMasks[layer] &= ~(1 << other); layerMasks[other] &= ~(1 << layer); }
        }
        LayerMatrixChanged();
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31");
    }

    private bool LayersCollide(int a, int b) => (uint)a < 32u && (uint)b < 32u && (layerMasks[a] & (1 << b)) != 0;

    private void LayerMatrixChanged()
    {
        for (int i = 0; i < solids.Count; i++) ApplyFilter(solids[i], force: true);
        staticChanged = true;
    }

    // ---- ignore pairs ----

    private static long PairKey(Collider2D a, Collider2D b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        EnsureId(a); EnsureId(b);
        long key = PairKey(a, b);
        if (ignore)
        {
            if (!ignoredPairs.Add(key)) return;
            (a.IgnoredWith ??= new()).Add(b);
            (b.IgnoredWith ??= new()).Add(a);
            if (triggerPairs.ContainsKey(key)) RemoveTriggerPair(a, b, key);
        }
        else
        {
            if (!ignoredPairs.Remove(key)) return;
            a.IgnoredWith?.Remove(b);
            b.IgnoredWith?.Remove(a);
            MarkChanged(a); MarkChanged(b);
        }
        Refilter(a);
        Refilter(b);
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b)
    {
        if (a is null || b is null || a.Id == 0 || b.Id == 0) return false;
        return ignoredPairs.Contains(PairKey(a, b));
    }

    private bool OnContactFilter(Fixture fa, Fixture fb)
    {
        if (ignoredPairs.Count == 0) return true;
        return fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || !ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>Makes Aether re-check the contacts of the collider's fixtures (and look for new pairs).</summary>
    private static void Refilter(Collider2D c)
    {
        foreach (var f in c.Fixtures)
        {
            var cats = f.CollisionCategories;
            f.CollisionCategories = cats == Category.None ? Category.Cat1 : Category.None;
            f.CollisionCategories = cats;
        }
    }

    // ---- registration ----

    private void EnsureId(Collider2D c)
    {
        if (c.Id == 0) c.Id = ++nextColliderId;
        c.System ??= this;
    }

    internal void MarkDirty(Collider2D c)
    {
        EnsureId(c);
        if (c.Dirty) return;
        c.Dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody2D rb)
    {
        rb.System ??= this;
        if (rb.Dirty) return;
        rb.Dirty = true;
        dirtyRigidbodies.Add(rb);
    }

    internal void Release(Collider2D c)
    {
        c.Released = true;
        FullDetach(c);
        if (c.IgnoredWith is { } list)
        {
            foreach (var o in list)
            {
                ignoredPairs.Remove(PairKey(c, o));
                o.IgnoredWith?.Remove(c);
            }
            list.Clear();
        }
    }

    internal void Release(Rigidbody2D rb)
    {
        rb.Released = true;
        if (rb.Body is not { } pb) return;
        SetBodyEnabled(pb, false);
        for (int i = pb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = pb.Colliders[i];
            FullDetach(c);
            MarkDirty(c); // a live collider falls back to its object's static body
        }
        RemoveAt(rigidBodies, pb, ref pb.RigidIndex, static b => ref b.RigidIndex);
        if (pb.Interpolates) { pb.Interpolates = false; interpolating--; }
        aworld.Remove(pb.Body);
        rb.Body = null;
    }

    private void ProcessDirty()
    {
        if (dirtyRigidbodies.Count == 0 && dirtyColliders.Count == 0) return;
        for (int i = 0; i < dirtyRigidbodies.Count; i++) RefreshRigidbody(dirtyRigidbodies[i]);
        dirtyRigidbodies.Clear();
        for (int i = 0; i < dirtyColliders.Count; i++) RefreshCollider(dirtyColliders[i]);
        dirtyColliders.Clear();
    }

    private void RefreshRigidbody(Rigidbody2D rb)
    {
        rb.Dirty = false;
        if (rb.Released || rb.IsDestroyed || !rb.Awoken) return;
        var pb = rb.Body;
        if (pb is null)
        {
            var t = rb.Transform;
            var (p0, a0) = PoseOf(t);
            var body = aworld.CreateBody(ToMetres(p0), a0, ToAether(rb.BodyType));
            pb = new PhysicsBody(body) { Rigidbody = rb, Owner = rb.GameObject, OwnerTransform = t };
            body.Tag = pb;
            pb.SetPose(p0, a0);
            pb.TransformVersion = t.WorldVersion;
            pb.LastStepPosition = pb.Position;
            pb.LastStepAngle = pb.Angle;
            rb.Body = pb;
            AddTo(rigidBodies, pb, ref pb.RigidIndex);
            var (v, w) = rb.TakePending();
            body.LinearVelocity = ToMetres(v);
            body.AngularVelocity = w * MathUtil.Deg2Rad;
            body.Enabled = false;
            if (rb.SleepMode == RigidbodySleepMode2D.StartAsleep) body.Awake = false;
            // Colliders below it (already on static bodies, or waiting) now belong to it.
            var below = rb.GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true);
            foreach (var c in below) { if (c.Body is not null && c.Body != pb) FullDetach(c); MarkDirty(c); }
        }
        var b2 = pb.Body;
        var type = ToAether(rb.BodyType);
        if (b2.BodyType != type) b2.BodyType = type;
        b2.LinearDamping = rb.LinearDrag;
        b2.AngularDamping = rb.AngularDrag;
        b2.FixedRotation = rb.FreezeRotation;
        b2.IsBullet = rb.IsBullet;
        b2.SleepingAllowed = rb.SleepMode != RigidbodySleepMode2D.NeverSleep;
        UpdateMass(pb);
        bool interpolates = rb.Interpolation == RigidbodyInterpolation2D.Interpolate;
        if (interpolates != pb.Interpolates) { pb.Interpolates = interpolates; interpolating += interpolates ? 1 : -1; }
        SetBodyEnabled(pb, rb.IsActiveAndEnabled && rb.Simulated);
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private void SetBodyEnabled(PhysicsBody pb, bool enabled)
    {
        bool listed = pb.IsStaticOwner ? pb.Group is not null : pb.ActiveIndex >= 0;
        if (pb.Body.Enabled == enabled && listed == enabled) return;
        if (!enabled)
        {
            foreach (var c in pb.Colliders) ExitTriggerPairs(c);
            pb.Body.Enabled = false; // Aether reports the end of its touching contacts here
            MarkGrid(pb);
            if (pb.IsStaticOwner) LeaveGroup(pb);
            else RemoveAt(activeBodies, pb, ref pb.ActiveIndex, static b => ref b.ActiveIndex);
        }
        else
        {
            pb.Body.Enabled = true;
            if (pb.IsStaticOwner) JoinGroup(pb);
            else AddTo(activeBodies, pb, ref pb.ActiveIndex);
            pb.TransformVersion = -1; // it may have moved while off
            SyncBody(pb);
            MarkBodyChanged(pb);
            MarkGrid(pb);
        }
    }

    private void RefreshCollider(Collider2D c)
    {
        c.Dirty = false;
        if (c.Released || c.IsDestroyed && c.Torn) return;
        bool want = c.IsActiveAndEnabled;
        PhysicsBody? target = null;
        if (want) target = ResolveBody(c);
        else if (c.Body is { IsStaticOwner: true } sb && !c.IsDestroyed && c.ShapeDirty == false) target = sb; // park: keep fixtures
        if (c.Body is not null && c.Body != target) FullDetach(c);
        if (target is null) return;
        if (c.Body is null) Attach(c, target);
        else if (c.ShapeDirty) RebuildShape(c);
        SetColliderActive(c, want);
    }

    private PhysicsBody ResolveBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb is null) continue;
            if (rb.Body is null && rb.Awoken && !rb.Released) RefreshRigidbody(rb);
            if (rb.Body is { } pb) return pb;
        }
        var go = c.GameObject;
        if (c.Body is { IsStaticOwner: true } own && own.Owner == go) return own;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D other && other != c && other.Body is { IsStaticOwner: true } sb && sb.Owner == go) return sb;
        return NewStaticBody(go);
    }

    private PhysicsBody NewStaticBody(GameObject owner)
    {
        var t = owner.Transform;
        var (pos, angle) = PoseOf(t);
        PhysicsBody pb;
        if (staticPool.Count > 0)
        {
            pb = staticPool.Pop();
            pb.AetherStale = true; // placed when it first gets a fixture
        }
        else
        {
            var body = aworld.CreateBody(ToMetres(pos), angle, BodyType.Static);
            body.Enabled = false;
            pb = new PhysicsBody(body);
            body.Tag = pb;
        }
        pb.Owner = owner;
        pb.OwnerTransform = t;
        pb.HasChildColliders = false;
        pb.SetPose(pos, angle);
        pb.TransformVersion = t.WorldVersion;
        return pb;
    }

    private void Attach(Collider2D c, PhysicsBody pb)
    {
        c.Body = pb;
        pb.Colliders.Add(c);
        if (c.GameObject != pb.Owner) pb.HasChildColliders = true;
        c.Active = false;
        c.HasPreviousCenter = false;
        SyncBody(pb);
        BuildGeometry(c, pb.Position, pb.Cos, pb.Sin);
        c.TransformVersion = c.Transform.WorldVersion;
    }

    private void FullDetach(Collider2D c)
    {
        if (c.Body is not { } pb) return;
        MarkGrid(c);
        ExitTriggerPairs(c);
        RemoveFixtures(c);
        pb.Colliders.Remove(c);
        c.Body = null;
        c.Active = false;
        c.GeometryStamp = -1;
        if (pb.IsStaticOwner)
        {
            if (pb.Colliders.Count == 0)
            {
                SetBodyEnabled(pb, false);
                pb.Owner = null!;
                pb.OwnerTransform = null!;
                staticPool.Push(pb);
            }
            else if (!AnyActive(pb)) SetBodyEnabled(pb, false);
            staticChanged = true;
        }
        else UpdateMass(pb);
    }

    private static bool AnyActive(PhysicsBody pb)
    {
        foreach (var c in pb.Colliders) if (c.Active) return true;
        return false;
    }

    private void SetColliderActive(Collider2D c, bool active)
    {
        var pb = c.Body!;
        if (active)
        {
            if (!c.Active)
            {
                c.Active = true;
                if (pb.IsStaticOwner && !pb.Body.Enabled)
                {
                    // Parked colliders of this object keep no fixtures on a live body.
                    foreach (var o in pb.Colliders) if (!o.Active) RemoveFixtures(o);
                }
                c.HasPreviousCenter = false;
                MarkChanged(c);
            }
            if (c.Fixtures.Count == 0 && !c.IsTrigger) CreateFixtures(c);
            if (pb.IsStaticOwner && !pb.Body.Enabled) SetBodyEnabled(pb, true);
            MarkGrid(c);
        }
        else
        {
            if (!c.Active) return;
            c.Active = false;
            MarkGrid(c);
            ExitTriggerPairs(c);
            if (pb.IsStaticOwner)
            {
                if (!AnyActive(pb)) SetBodyEnabled(pb, false); // cheap: fixtures stay, the body leaves the broadphase
                else RemoveFixtures(c);
            }
            else
            {
                RemoveFixtures(c);
                UpdateMass(pb);
            }
        }
    }

    private void MarkChanged(Collider2D c)
    {
        if (c.Body is not { } pb) return;
        MarkBodyChanged(pb);
    }

    private void MarkBodyChanged(PhysicsBody pb)
    {
        if (pb.IsStaticOwner) { staticChanged = true; return; }
        if (!pb.Moved) { pb.Moved = true; movedBodies.Add(pb); }
    }

    // ---- shapes ----

    /// <summary>Computes the collider's parts in its body's space (game units) from the transform and the shape.</summary>
    private void BuildGeometry(Collider2D c, Vector2 bodyPos, float cos, float sin)
    {
        var b = shapeBuilder;
        b.Clear();
        c.BuildShape(b);
        c.ShapeDirty = false;
        int n = b.Verts.Count;
        if (c.BodyVerts.Length != n) { c.BodyVerts = new Vector2[n]; c.WorldVerts = new Vector2[n]; }
        if (c.PartStarts.Length != b.Parts.Count) { c.PartStarts = new int[b.Parts.Count]; c.PartCounts = new int[b.Parts.Count]; }
        c.PartCount = b.Parts.Count;
        for (int i = 0; i < b.Parts.Count; i++) { c.PartStarts[i] = b.Parts[i].Start; c.PartCounts[i] = b.Parts[i].Count; }
        var t = c.Transform;
        var m = t.LocalToWorldMatrix;
        var scale = t.LossyScale;
        for (int i = 0; i < n; i++)
        {
            var w = Vector3.Transform(new Vector3(b.Verts[i], 0f), m);
            var d = new Vector2(w.X, w.Y) - bodyPos;
            var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
            c.BodyVerts[i] = float.IsFinite(local.X) && float.IsFinite(local.Y) ? local : Vector2.Zero;
        }
        // A mirrored transform turns polygons clockwise: keep them counter-clockwise.
        for (int p = 0; p < c.PartCount; p++)
        {
            var span = new Span<Vector2>(c.BodyVerts, c.PartStarts[p], c.PartCounts[p]);
            if (span.Length >= 3 && Geometry2D.SignedArea(span) < 0f) span.Reverse();
        }
        c.BodyRadius = c.LocalRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (!float.IsFinite(c.BodyRadius)) c.BodyRadius = 0f;
        c.AppliedScale = scale;
        c.GeometryStamp = -1;
    }

    private void RebuildShape(Collider2D c)
    {
        var pb = c.Body!;
        int oldParts = c.PartCount;
        Span<int> oldCounts = stackalloc int[Math.Min(oldParts, 16)];
        for (int i = 0; i < oldCounts.Length; i++) oldCounts[i] = c.PartCounts[i];
        bool wasTrigger = c.Fixtures.Count > 0 && c.Fixtures[0].IsSensor;
        BuildGeometry(c, pb.Position, pb.Cos, pb.Sin);
        bool sameLayout = c.Fixtures.Count > 0 && c.Fixtures.Count == c.PartCount && oldParts == c.PartCount
            && oldParts <= 16 && wasTrigger == c.IsTrigger;
        for (int i = 0; sameLayout && i < c.PartCount; i++) sameLayout = oldCounts[i] == c.PartCounts[i];
        if (sameLayout && UpdateFixturesInPlace(c))
        {
            if (pb.Body.Enabled) pb.Body.SetTransform(ToMetres(pb.Position), pb.Angle); // refresh the broadphase boxes
            ApplyMaterial(c);
        }
        else
        {
            RemoveFixtures(c);
            if (c.Active && !c.IsTrigger) CreateFixtures(c);
        }
        if (!pb.IsStaticOwner) UpdateMass(pb);
        MarkChanged(c);
        MarkGrid(c);
    }

    private bool UpdateFixturesInPlace(Collider2D c)
    {
        for (int p = 0; p < c.PartCount; p++)
        {
            var f = c.Fixtures[p];
            var part = new ReadOnlySpan<Vector2>(c.BodyVerts, c.PartStarts[p], c.PartCounts[p]);
            switch (f.Shape)
            {
                case CircleShape circle when part.Length == 1:
                    circle.Radius = MathF.Max(c.BodyRadius * MetresPerUnit, 1e-4f);
                    circle.Position = ToMetres(part[0]);
                    break;
                case EdgeShape edge when part.Length == 2 && part[0] != part[1]:
                    edge.Set(ToMetres(part[0]), ToMetres(part[1]));
                    break;
                case PolygonShape poly when part.Length >= 3 && !IsTiny(part) && poly.Vertices.Count == part.Length:
                    poly.Vertices = ToVertices(part);
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    private static bool IsTiny(ReadOnlySpan<Vector2> poly)
    {
        // Aether welds points closer than half its slop: such polygons get a small circle as their Aether shape.
        const float min = 0.5f;
        for (int i = 0; i < poly.Length; i++)
            if (Vector2.DistanceSquared(poly[i], poly[(i + 1) % poly.Length]) < min * min) return true;
        return MathF.Abs(Geometry2D.SignedArea(poly)) < min * min;
    }

    private static Vertices ToVertices(ReadOnlySpan<Vector2> part)
    {
        var v = new Vertices(part.Length);
        foreach (var p in part) v.Add(ToMetres(p));
        return v;
    }

    /// <summary>
    /// Moves the Aether body. A static body with no fixtures (an object of trigger colliders only) has nothing in Aether
    /// to move: it is placed when it first gets one.
    /// </summary>
    private static void PlaceAetherBody(PhysicsBody pb, Vector2 pos, float angle)
    {
        if (pb.IsStaticOwner && pb.Body.FixtureList.Count == 0) { pb.AetherStale = true; return; }
        pb.AetherStale = false;
        pb.Body.SetTransform(ToMetres(pos), angle);
    }

    /// <summary>Aether fixtures for a solid collider (triggers have none: they live in our grid only).</summary>
    private void CreateFixtures(Collider2D c)
    {
        if (c.IsTrigger) return;
        var pb = c.Body!;
        if (pb.AetherStale) { pb.AetherStale = false; pb.Body.SetTransform(ToMetres(pb.Position), pb.Angle); }
        for (int p = 0; p < c.PartCount; p++)
        {
            var part = new ReadOnlySpan<Vector2>(c.BodyVerts, c.PartStarts[p], c.PartCounts[p]);
            Shape shape;
            if (part.Length == 1) shape = new CircleShape(MathF.Max(c.BodyRadius * MetresPerUnit, 1e-4f), 1f) { Position = ToMetres(part[0]) };
            else if (part.Length == 2 && part[0] != part[1]) shape = new EdgeShape(ToMetres(part[0]), ToMetres(part[1]));
            else if (part.Length >= 3 && !IsTiny(part)) shape = new PolygonShape(ToVertices(part), 1f);
            else
            {
                // Too small for Aether: a circle around it keeps it in the broadphase; our exact tests use the real shape.
                var centre = Vector2.Zero;
                foreach (var v in part) centre += v;
                centre /= part.Length;
                float r = 0f;
                foreach (var v in part) r = MathF.Max(r, Vector2.Distance(v, centre));
                shape = new CircleShape(MathF.Max((r + c.BodyRadius) * MetresPerUnit, 1e-4f), 1f) { Position = ToMetres(centre) };
            }
            var f = pb.Body.CreateFixture(shape);
            f.Tag = c;
            c.Fixtures.Add(f);
        }
        c.AppliedLayer = -1;
        ApplyFilter(c, force: true);
        ApplyMaterial(c);
        if (!c.IsTrigger && !c.InSolids) { solids.Add(c); c.InSolids = true; }
        if (!pb.IsStaticOwner) UpdateMass(pb);
    }

    private void ApplyFilter(Collider2D c, bool force)
    {
        int layer = c.GameObject.Layer;
        if (!force && layer == c.AppliedLayer) return;
        c.AppliedLayer = layer;
        bool trigger = c.IsTrigger;
        var cats = (uint)layer < 32u ? (Category)(1 << layer) : Category.None;
        var with = trigger || (uint)layer >= 32u ? Category.None : (Category)layerMasks[layer];
        foreach (var f in c.Fixtures)
        {
            f.IsSensor = trigger;
            f.CollisionCategories = cats;
            f.CollidesWith = with;
        }
    }

    private static void ApplyMaterial(Collider2D c)
    {
        var m = c.SharedMaterial;
        float friction = m?.Friction ?? 0.4f, bounce = m?.Bounciness ?? 0f;
        foreach (var f in c.Fixtures) { f.Friction = friction; f.Restitution = bounce; }
    }

    private void RemoveFixtures(Collider2D c)
    {
        if (c.Fixtures.Count == 0) return;
        var body = c.Body!.Body;
        foreach (var f in c.Fixtures) body.Remove(f); // Aether reports the end of touching contacts here
        c.Fixtures.Clear();
        if (c.InSolids) { solids.Remove(c); c.InSolids = false; }
    }

    private static void UpdateMass(PhysicsBody pb)
    {
        if (pb.Rigidbody is not { } rb || pb.Body.BodyType != BodyType.Dynamic) return;
        var body = pb.Body;
        body.ResetMassData();
        float m0 = body.Mass, i0 = body.Inertia;
        body.Mass = rb.Mass;
        if (!rb.FreezeRotation && i0 > 0f && m0 > 0f) body.Inertia = i0 * rb.Mass / m0;
    }

    // ---- transform sync ----

    /// <summary>Brings every body up to its transform (moves, rotations, scale, re-parenting) and applies pending changes.</summary>
    public void SyncTransforms()
    {
        ProcessDirty();
        long v = Transform.GlobalVersion;
        if (v != lastSeenTransformVersion)
        {
            for (int i = 0; i < activeBodies.Count; i++) SyncBody(activeBodies[i]);
            ScanStaticGroups();
            lastSeenTransformVersion = Transform.GlobalVersion;
        }
        for (int i = 0; i < solids.Count; i++) ApplyFilter(solids[i], force: false);
        FlushGrid();
    }

    private void MarkGrid(Collider2D c)
    {
        if (c.GridDirty) return;
        c.GridDirty = true;
        gridDirty.Add(c);
    }

    private void MarkGrid(PhysicsBody pb)
    {
        var list = pb.Colliders;
        for (int i = 0; i < list.Count; i++) MarkGrid(list[i]);
    }

    /// <summary>Colliders that moved, changed or switched on or off take their place in the grid.</summary>
    private void FlushGrid()
    {
        for (int i = 0; i < gridDirty.Count; i++)
        {
            var c = gridDirty[i];
            c.GridDirty = false;
            if (!c.Released && c.Active && c.Body is { } pb && pb.Body.Enabled && c.PartCount > 0)
            {
                UpdateWorldGeometry(c);
                grid.Update(c, c.WorldBounds);
            }
            else grid.Remove(c);
        }
        gridDirty.Clear();
    }

    /// <summary>
    /// Static bodies are many (a picture's triangles): one version check of the shared parent, then one field per body,
    /// instead of walking every body's parent chain.
    /// </summary>
    private void ScanStaticGroups()
    {
        for (int g = 0; g < staticGroups.Count; g++)
        {
            var group = staticGroups[g];
            long pv = group.Parent is { } parent ? parent.WorldVersion : 0;
            bool parentMoved = pv != group.ParentVersion;
            group.ParentVersion = pv;
            var list = group.Bodies;
            for (int i = 0; i < list.Count; i++)
            {
                var pb = list[i];
                var t = pb.OwnerTransform;
                long lv = t.LocalVersion;
                if (!parentMoved && lv == pb.LocalVersion) continue;
                pb.LocalVersion = lv;
                SyncBody(pb);
                if (t.Parent != group.Parent) regroup.Add(pb);
            }
        }
        if (regroup.Count == 0) return;
        foreach (var pb in regroup)
        {
            if (pb.Group is null) continue;
            LeaveGroup(pb);
            JoinGroup(pb);
        }
        regroup.Clear();
    }

    private void JoinGroup(PhysicsBody pb)
    {
        if (pb.Group is not null) return;
        var parent = pb.OwnerTransform.Parent;
        StaticGroup group;
        if (parent is null) group = rootGroup;
        else if (!groupsByParent.TryGetValue(parent, out group!))
        {
            group = new StaticGroup { Parent = parent };
            groupsByParent[parent] = group;
        }
        if (group.Bodies.Count == 0) staticGroups.Add(group);
        pb.Group = group;
        pb.GroupIndex = group.Bodies.Count;
        group.Bodies.Add(pb);
        pb.LocalVersion = -1; // checked at the next scan
        group.ParentVersion = -1;
    }

    private void LeaveGroup(PhysicsBody pb)
    {
        if (pb.Group is not { } group) return;
        var list = group.Bodies;
        int i = pb.GroupIndex, last = list.Count - 1;
        if (i != last) { var moved = list[last]; list[i] = moved; moved.GroupIndex = i; }
        list.RemoveAt(last);
        pb.Group = null;
        pb.GroupIndex = -1;
        if (list.Count == 0)
        {
            // Kept for the parent's next use (a picture switched off and on), unless the parent is gone.
            staticGroups.Remove(group);
            if (group.Parent is { IsDestroyed: true } parent) groupsByParent.Remove(parent);
        }
    }

    /// <summary>One body up to its transform (reading a body's placement needs no full scan).</summary>
    internal void SyncOne(PhysicsBody pb)
    {
        ProcessDirty();
        if (pb.Body.Enabled) SyncBody(pb);
    }

    /// <summary>Rigidbody2D.Position and Rotation set: a teleport, never a drive with speed.</summary>
    internal void SyncBodyFromTransform(PhysicsBody pb)
    {
        ProcessDirty();
        SyncBody(pb);
        pb.LastStepPosition = pb.Position;
        pb.LastStepAngle = pb.Angle;
    }

    private void SyncBody(PhysicsBody pb)
    {
        var t = pb.Owner.Transform;
        long version = t.WorldVersion;
        if (version != pb.TransformVersion)
        {
            pb.TransformVersion = version;
            var pos = t.Position.XY();
            float angle = AngleOf(t);
            if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(angle))
            {
                // A broken transform must not poison Aether: the body stays where it was.
                if (!pb.ReportedBadPose) { pb.ReportedBadPose = true; Log.Error($"Physics: '{pb.Owner.Name}' has a non-finite position or rotation; its body stays where it was"); }
                return;
            }
            if (pos != pb.Position || angle != pb.Angle)
            {
                PlaceAetherBody(pb, pos, angle);
                pb.SetPose(pos, angle);
                pb.PrevPosition = pos;
                pb.PrevAngle = angle;
                if (pb.Moves && pb.Body.Enabled) pb.Body.Awake = true;
                MarkGrid(pb);
                foreach (var c in pb.Colliders) c.HasPreviousCenter = false;
                MarkBodyChanged(pb);
            }
            // Scale, or a collider's own placement under the body, may have changed its shape.
            foreach (var c in pb.Colliders)
            {
                c.TransformVersion = c.Transform.WorldVersion;
                if (ShapeMoved(c, pb)) RebuildShape(c);
            }
        }
        else if (pb.HasChildColliders)
        {
            foreach (var c in pb.Colliders)
            {
                if (c.Transform == t) continue;
                long cv = c.Transform.WorldVersion;
                if (cv == c.TransformVersion) continue;
                c.TransformVersion = cv;
                if (ShapeMoved(c, pb)) RebuildShape(c);
            }
        }
    }

    /// <summary>Whether the collider's parts in body space differ from what its fixtures were made from.</summary>
    private bool ShapeMoved(Collider2D c, PhysicsBody pb)
    {
        if (c.ShapeDirty) return true;
        var t = c.Transform;
        var s = t.LossyScale;
        if (c.GameObject == pb.Owner && s == c.AppliedScale) return false; // own object: only scale reshapes
        c.AppliedScale = s;
        var old = c.BodyVerts;
        var oldRadius = c.BodyRadius;
        var m = t.LocalToWorldMatrix;
        var b = shapeBuilder;
        b.Clear();
        c.BuildShape(b);
        if (b.Verts.Count != old.Length) return true;
        float radius = c.LocalRadius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (MathF.Abs(radius - oldRadius) > 1e-4f) return true;
        // Compare as sets of points: winding may have been reversed when built.
        for (int i = 0; i < old.Length; i++)
        {
            var w = Vector3.Transform(new Vector3(b.Verts[i], 0f), m);
            var d = new Vector2(w.X, w.Y) - pb.Position;
            var local = new Vector2(d.X * pb.Cos + d.Y * pb.Sin, -d.X * pb.Sin + d.Y * pb.Cos);
            bool found = false;
            for (int j = 0; j < old.Length && !found; j++) found = Vector2.DistanceSquared(local, old[j]) < 1e-6f;
            if (!found) return true;
        }
        return false;
    }

    /// <summary>World-space parts and box of a collider, refreshed when its body moved.</summary>
    internal void UpdateWorldGeometry(Collider2D c)
    {
        var pb = c.Body;
        if (pb is null || c.GeometryStamp == pb.PoseStamp) return;
        c.GeometryStamp = pb.PoseStamp;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < c.BodyVerts.Length; i++)
        {
            var w = pb.ToWorld(c.BodyVerts[i]);
            c.WorldVerts[i] = w;
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
        var r = new Vector2(c.BodyRadius);
        c.WorldBounds = c.BodyVerts.Length == 0 ? new Aabb2D(pb.Position, pb.Position) : new Aabb2D(min - r, max + r);
    }

    // ---- the step ----

    protected internal override void FixedStep(float fixedDeltaTime)
    {
        SyncTransforms();
        PreStep(fixedDeltaTime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        aworld.Step(fixedDeltaTime);
        AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        PostStep();
        FlushGrid();
        TrackTriggers();
        Deliver();
    }

    private void PreStep(float dt)
    {
        var g = ToMetres(Gravity);
        // Transforms move once per frame: a kinematic body's move since the last step took the frame time in between.
        double now = World.Time.ElapsedTime;
        float motionTime = lastStepTime >= 0 && now > lastStepTime ? (float)(now - lastStepTime) : dt;
        lastStepTime = now;
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            var rb = pb.Rigidbody!;
            var body = pb.Body;
            if (!body.Enabled || body.BodyType == BodyType.Static) continue;
            if (body.BodyType == BodyType.Dynamic)
            {
                if (rb.GravityScale != 0f && body.Awake) body.ApplyForce(g * (body.Mass * rb.GravityScale));
                // Where each circle starts this step: trigger tracking sweeps it from here.
                foreach (var c in pb.Colliders)
                {
                    if (c.PartCount != 1 || c.PartCounts[0] != 1) continue;
                    UpdateWorldGeometry(c);
                    c.PreviousCenter = c.WorldVerts[c.PartStarts[0]];
                    c.HasPreviousCenter = true;
                }
            }

            if (rb.Interpolation == RigidbodyInterpolation2D.Interpolate) { pb.PrevPosition = pb.Position; pb.PrevAngle = pb.Angle; }
            if (rb.HasMoveTarget || rb.HasRotationTarget)
            {
                Drive(pb, pb.Position, pb.Angle, rb.HasMoveTarget ? rb.MoveTarget : pb.Position,
                    rb.HasRotationTarget ? rb.RotationTarget : pb.Angle, dt);
                rb.HasMoveTarget = false;
                rb.HasRotationTarget = false;
            }
            else if (body.BodyType == BodyType.Kinematic && (pb.Position != pb.LastStepPosition || pb.Angle != pb.LastStepAngle)
                && Vector2.Distance(pb.Position, pb.LastStepPosition) <= MaxDrivenStep)
            {
                // Moved by its transform since the last step: carry that motion as speed, so what it hits gets it.
                body.SetTransform(ToMetres(pb.LastStepPosition), pb.LastStepAngle);
                Drive(pb, pb.LastStepPosition, pb.LastStepAngle, pb.Position, pb.Angle, motionTime);
            }
        }
    }

    /// <summary>For this step, the speed that takes the body from one pose to the other; it ends exactly there.</summary>
    private static void Drive(PhysicsBody pb, Vector2 from, float fromAngle, Vector2 to, float toAngle, float time)
    {
        var body = pb.Body;
        pb.Driven = true;
        pb.DriveTarget = to;
        pb.DriveAngle = toAngle;
        pb.SavedVelocity = body.LinearVelocity;
        pb.SavedAngularVelocity = body.AngularVelocity;
        body.LinearVelocity = ToMetres((to - from) / time);
        body.AngularVelocity = (toAngle - fromAngle) / time;
        body.Awake = true;
    }

    private void PostStep()
    {
        // Nothing else moved since the sync before the step: our own write-backs need no rescan afterwards.
        bool clean = Transform.GlobalVersion == lastSeenTransformVersion;
        WriteBack();
        if (!clean) return;
        for (int i = 0; i < activeBodies.Count; i++) SyncBody(activeBodies[i]); // a body carried by another
        lastSeenTransformVersion = Transform.GlobalVersion;
    }

    private void WriteBack()
    {
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            var body = pb.Body;
            if (!body.Enabled || body.BodyType == BodyType.Static) continue;
            Vector2 pos;
            float angle;
            if (pb.Driven)
            {
                pb.Driven = false;
                pos = pb.DriveTarget;
                angle = pb.DriveAngle;
                body.SetTransform(ToMetres(pos), angle);
                body.LinearVelocity = pb.SavedVelocity;
                body.AngularVelocity = pb.SavedAngularVelocity;
            }
            else
            {
                if (!body.Awake) { pb.LastStepPosition = pb.Position; pb.LastStepAngle = pb.Angle; continue; }
                pos = ToUnits(body.Position);
                angle = body.Rotation;
            }
            pb.LastStepPosition = pos;
            pb.LastStepAngle = angle;
            if (pos == pb.Position && angle == pb.Angle) continue;
            bool turned = angle != pb.Angle;
            pb.SetPose(pos, angle);
            MarkBodyChanged(pb);
            MarkGrid(pb);
            // Write back to the transform.
            var t = pb.Owner.Transform;
            t.Position = new Vector3(pos, t.Position.Z);
            if (turned) SetWorldAngle(t, angle);
            pb.ShownAngle = angle;
            pb.TransformVersion = t.WorldVersion;
            if (pb.HasChildColliders)
                foreach (var c in pb.Colliders) c.TransformVersion = c.Transform.WorldVersion;
        }
    }

    // ---- interpolation ----

    /// <summary>
    /// Bodies that interpolate are shown between their last two steps, by the share of a step that has passed since the
    /// last one: smooth motion when frames and steps do not line up. The body itself stays where the step put it.
    /// </summary>
    protected internal override void Animate(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (interpolating == 0) return;
        var time = World.Time;
        float step = time.FixedDeltaTime;
        float alpha = step > 0f ? Math.Clamp((float)(time.FixedAccumulator / step), 0f, 1f) : 1f;
        bool clean = Transform.GlobalVersion == lastSeenTransformVersion;
        for (int i = 0; i < activeBodies.Count; i++)
        {
            var pb = activeBodies[i];
            if (pb.Rigidbody is not { Interpolation: RigidbodyInterpolation2D.Interpolate } || !pb.Moves) continue;
            var t = pb.OwnerTransform;
            if (t.WorldVersion != pb.TransformVersion) continue; // moved by the game since: its transform wins
            var pos = Vector2.Lerp(pb.PrevPosition, pb.Position, alpha);
            float angle = pb.PrevAngle + (pb.Angle - pb.PrevAngle) * alpha;
            var cur = t.Position;
            if (cur.X == pos.X && cur.Y == pos.Y && angle == pb.ShownAngle) continue;
            t.Position = new Vector3(pos, cur.Z);
            if (angle != pb.ShownAngle) { SetWorldAngle(t, angle); pb.ShownAngle = angle; }
            pb.TransformVersion = t.WorldVersion;
            if (pb.HasChildColliders)
                foreach (var c in pb.Colliders) c.TransformVersion = c.Transform.WorldVersion;
        }
        if (clean) lastSeenTransformVersion = Transform.GlobalVersion;
    }

    // ---- triggers ----

    private void TrackTriggers()
    {
        trackStamp++;
        candidates.Clear();
        if (staticChanged)
        {
            staticChanged = false;
            for (int i = 0; i < rigidBodies.Count; i++)
            {
                var pb = rigidBodies[i];
                if (pb.Body.Enabled) candidates.AddRange(pb.Colliders);
            }
        }
        else
        {
            for (int i = 0; i < movedBodies.Count; i++)
            {
                var pb = movedBodies[i];
                if (pb.Body.Enabled && !pb.IsStaticOwner) candidates.AddRange(pb.Colliders);
            }
        }
        for (int i = 0; i < movedBodies.Count; i++) movedBodies[i].Moved = false;
        movedBodies.Clear();
        if (candidates.Count == 0) return;
        if (candidates.Count > 1) candidates.Sort(byId);

        pendingEnters.Clear();
        for (int i = 0; i < candidates.Count; i++) TrackCollider(candidates[i]);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            var partners = c.TriggerPartners;
            if (partners is null) continue;
            for (int j = partners.Count - 1; j >= 0; j--)
            {
                if (j >= partners.Count) continue;
                var o = partners[j];
                long key = PairKey(c, o);
                if (triggerPairs.TryGetValue(key, out int seen) && seen == trackStamp) continue;
                RemoveTriggerPair(c, o, key);
            }
        }
        // Enters in a stable order: by the moving collider, then by the other one.
        if (pendingEnters.Count > 1) pendingEnters.Sort(PendingEnter.Compare);
        foreach (var pe in pendingEnters)
        {
            unannounced.Add(PairKey(pe.Mover, pe.Other));
            events.Add(PhysicsEvent.Trigger(PhysicsEventKind.TriggerEnter, pe.Mover, pe.Other));
        }
        pendingEnters.Clear();
    }

    private void TrackCollider(Collider2D c)
    {
        var pb = c.Body;
        if (pb is null || !c.Active || c.IsDestroyed || !pb.Body.Enabled || c.PartCount == 0) return;
        UpdateWorldGeometry(c);
        var box = c.WorldBounds;
        // A fast circle on a dynamic body meets everything along its path in this step, not only where it ends.
        bool swept = c.HasPreviousCenter && c.PartCount == 1 && c.PartCounts[0] == 1 && pb.Body.BodyType == BodyType.Dynamic;
        var centre = c.PartCount > 0 ? c.WorldVerts[c.PartStarts[0]] : pb.Position;
        ReadOnlySpan<Vector2> sweptCore = default;
        if (swept)
        {
            scratchCore[0] = c.PreviousCenter;
            scratchCore[1] = centre;
            sweptCore = c.PreviousCenter == centre ? scratchCore.AsSpan(1, 1) : scratchCore.AsSpan(0, 2);
            var r = new Vector2(c.BodyRadius);
            box = new Aabb2D(Vector2.Min(box.Min, c.PreviousCenter - r), Vector2.Max(box.Max, c.PreviousCenter + r));
        }
        Query(box);
        int layer = c.GameObject.Layer;
        for (int h = 0; h < hits.Count; h++)
        {
            var o = hits[h];
            if (o == c || o.Body == pb || !o.Active || o.IsDestroyed || o.Body is null || !o.Body.Body.Enabled) continue;
            if (!c.IsTrigger && !o.IsTrigger) continue;
            if (!pb.Moves && !o.Body.Moves) continue;
            if (!LayersCollide(layer, o.GameObject.Layer)) continue;
            long key = PairKey(c, o);
            if (ignoredPairs.Count > 0 && ignoredPairs.Contains(key)) continue;
            UpdateWorldGeometry(o);
            if (!o.WorldBounds.Intersects(box)) continue;
            bool touching = swept ? OverlapsCore(o, sweptCore, c.BodyRadius) : Overlaps(c, o);
            if (!touching) continue;
            ref int seen = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out bool existed);
            seen = trackStamp;
            if (existed) continue;
            (c.TriggerPartners ??= RentList()).Add(o);
            (o.TriggerPartners ??= RentList()).Add(c);
            pendingEnters.Add(new PendingEnter(c, o));
        }
        hits.Clear();
    }

    private static bool Overlaps(Collider2D a, Collider2D b)
    {
        for (int i = 0; i < a.PartCount; i++)
        {
            var pa = a.WorldPart(i);
            for (int j = 0; j < b.PartCount; j++)
                if (Geometry2D.Overlap(pa, a.WorldRadius, b.WorldPart(j), b.WorldRadius)) return true;
        }
        return false;
    }

    private static bool OverlapsCore(Collider2D c, ReadOnlySpan<Vector2> core, float radius)
    {
        for (int j = 0; j < c.PartCount; j++)
            if (Geometry2D.Overlap(core, radius, c.WorldPart(j), c.WorldRadius)) return true;
        return false;
    }

    private void ExitTriggerPairs(Collider2D c)
    {
        var partners = c.TriggerPartners;
        if (partners is null) return;
        for (int j = partners.Count - 1; j >= 0; j--)
        {
            if (j >= partners.Count) continue;
            var o = partners[j];
            RemoveTriggerPair(c, o, PairKey(c, o));
        }
    }

    private void RemoveTriggerPair(Collider2D a, Collider2D b, long key)
    {
        if (!triggerPairs.Remove(key)) return;
        DropPartner(a, b);
        DropPartner(b, a);
        if (unannounced.Remove(key)) return; // its enter was never heard: no exit either
        events.Add(PhysicsEvent.Trigger(PhysicsEventKind.TriggerExit, a, b));
    }

    private void DropTriggerPair(Collider2D a, Collider2D b)
    {
        if (!triggerPairs.Remove(PairKey(a, b))) return;
        DropPartner(a, b);
        DropPartner(b, a);
    }

    // Partner lists come from a pool: thousands of triangles touched once each must not allocate a list apiece.
    private List<Collider2D> RentList() => partnerPool.Count > 0 ? partnerPool.Pop() : new List<Collider2D>(4);

    private void DropPartner(Collider2D c, Collider2D other)
    {
        var list = c.TriggerPartners;
        if (list is null) return;
        list.Remove(other);
        if (list.Count == 0) { c.TriggerPartners = null; partnerPool.Push(list); }
    }

    // ---- solid contacts (inside Aether's step: buffer only) ----

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        contact.GetWorldManifold(out var normal, out var points);
        int count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        var e = new PhysicsEvent
        {
            Kind = PhysicsEventKind.CollisionEnter,
            A = a, B = b,
            Points = count,
            P0 = count > 0 ? ToUnits(points[0]) : default,
            P1 = count > 1 ? ToUnits(points[1]) : default,
            Normal = new Vector2(normal.X, normal.Y),
        };
        events.Add(e.Ordered());
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        events.Add(new PhysicsEvent { Kind = PhysicsEventKind.CollisionExit, A = a, B = b }.Ordered());
    }

    // ---- delivery ----

    private void Deliver()
    {
        if (delivering) return;
        delivering = true;
        try
        {
            // Handlers may add events (a collider switched off inside a handler reports its exits): they are delivered too.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Kind == PhysicsEventKind.TriggerEnter)
                {
                    long key = PairKey(e.A, e.B);
                    if (!unannounced.Remove(key)) continue; // the pair already ended, silently
                    if (!(e.A.IsActiveAndEnabled && e.B.IsActiveAndEnabled))
                    {
                        // Switched off by an earlier handler of this delivery (a bomb sticks on its first triangle): the
                        // contact never began, so it neither enters nor exits.
                        DropTriggerPair(e.A, e.B);
                        continue;
                    }
                }
                DeliverSide(in e, e.A, e.B, selfIsA: true);
                DeliverSide(in e, e.B, e.A, selfIsA: false);
            }
        }
        finally
        {
            events.Clear();
            unannounced.Clear();
            delivering = false;
        }
    }

    private void DeliverSide(in PhysicsEvent e, Collider2D self, Collider2D other, bool selfIsA)
    {
        var need = e.Kind switch
        {
            PhysicsEventKind.TriggerEnter => Behaviour.PhysicsCallbacks.TriggerEnter,
            PhysicsEventKind.TriggerExit => Behaviour.PhysicsCallbacks.TriggerExit,
            PhysicsEventKind.CollisionEnter => Behaviour.PhysicsCallbacks.CollisionEnter,
            _ => Behaviour.PhysicsCallbacks.CollisionExit,
        };
        targets.Clear();
        var go = self.GameObject;
        CollectTargets(go, need);
        var rbOwner = self.AttachedRigidbodyOwner;
        if (rbOwner is not null && rbOwner != go) CollectTargets(rbOwner, need);
        if (targets.Count == 0) return;

        Collision2D? collision = null;
        if (e.Kind is PhysicsEventKind.CollisionEnter or PhysicsEventKind.CollisionExit)
        {
            collision = collisionPool.Count > 0 ? collisionPool.Pop() : new Collision2D();
            var toSelf = selfIsA ? -e.Normal : e.Normal;
            var rel = VelocityOf(other) - VelocityOf(self);
            collision.Set(self, other, e.Points, e.P0, e.P1, toSelf, rel);
        }
        for (int i = 0; i < targets.Count; i++)
        {
            var b = targets[i];
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            try
            {
                switch (e.Kind)
                {
                    case PhysicsEventKind.TriggerEnter: b.InvokeTriggerEnter2D(other); break;
                    case PhysicsEventKind.TriggerExit: b.InvokeTriggerExit2D(other); break;
                    case PhysicsEventKind.CollisionEnter: b.InvokeCollisionEnter2D(collision!); break;
                    default: b.InvokeCollisionExit2D(collision!); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
        targets.Clear();
        if (collision is not null) { collision.Clear(); collisionPool.Push(collision); }
    }

    private void CollectTargets(GameObject go, Behaviour.PhysicsCallbacks need)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && b.Awoken && (b.OverriddenPhysicsCallbacks & need) != 0)
                targets.Add(b);
    }

    private static Vector2 VelocityOf(Collider2D c)
        => c.Body is { Rigidbody: not null } pb ? ToUnits(pb.Body.LinearVelocity) : Vector2.Zero;

    // ---- queries ----

    private void Query(Aabb2D box)
    {
        hits.Clear();
        grid.Query(box, ++queryStamp, hits);
    }

    private bool Accepts(Collider2D c, int layerMask)
    {
        if (!c.Active || c.IsDestroyed || c.Body is null || !c.Body.Body.Enabled) return false;
        if (!QueriesHitTriggers && c.IsTrigger) return false;
        int layer = c.GameObject.Layer;
        return (uint)layer < 32u && (layerMask & (1 << layer)) != 0;
    }

    /// <summary>
    /// Every enabled collider that touches the circle (game units), triggers included unless switched off, in a stable
    /// order (the order colliders were first registered). Clears and fills <paramref name="results"/>; returns the count.
    /// </summary>
    public int OverlapCircle(Vector2 point, float radius, int layerMask, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SyncTransforms();
        radius = MathF.Max(0f, radius);
        Query(new Aabb2D(point - new Vector2(radius), point + new Vector2(radius)));
        scratchCore[0] = point;
        var core = scratchCore.AsSpan(0, 1);
        for (int i = 0; i < hits.Count; i++)
        {
            var c = hits[i];
            if (!Accepts(c, layerMask)) continue;
            UpdateWorldGeometry(c);
            if (OverlapsCore(c, core, radius)) results.Add(c);
        }
        hits.Clear();
        if (results.Count > 1) results.Sort(byId);
        return results.Count;
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        SyncTransforms();
        Query(new Aabb2D(point, point));
        Collider2D? best = null;
        for (int i = 0; i < hits.Count; i++)
        {
            var c = hits[i];
            if (!Accepts(c, layerMask) || (best is not null && c.Id > best.Id)) continue;
            UpdateWorldGeometry(c);
            for (int p = 0; p < c.PartCount; p++)
                if (Geometry2D.PointInCore(c.WorldPart(p), c.WorldRadius, point)) { best = c; break; }
        }
        hits.Clear();
        return best;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        SyncTransforms();
        if (direction == Vector2.Zero || !(distance > 0f)) return default;
        var dir = Vector2.Normalize(direction);
        if (float.IsInfinity(distance) || distance > 1e6f) distance = 1e6f;
        var delta = dir * distance;
        var end = origin + delta;
        Query(new Aabb2D(Vector2.Min(origin, end), Vector2.Max(origin, end)));
        Collider2D? best = null;
        float bestFraction = float.MaxValue;
        Vector2 bestNormal = default;
        for (int i = 0; i < hits.Count; i++)
        {
            var c = hits[i];
            if (!Accepts(c, layerMask)) continue;
            UpdateWorldGeometry(c);
            for (int p = 0; p < c.PartCount; p++)
            {
                if (!Geometry2D.RayCastCore(origin, delta, c.WorldPart(p), c.WorldRadius, out float f, out var n)) continue;
                if (f < bestFraction || (f == bestFraction && best is not null && c.Id < best.Id))
                {
                    bestFraction = f;
                    bestNormal = n;
                    best = c;
                }
            }
        }
        hits.Clear();
        if (best is null) return default;
        return new RaycastHit2D(best, origin + delta * bestFraction, bestNormal, bestFraction * distance, bestFraction);
    }

    protected internal override void Shutdown()
    {
        events.Clear();
        grid.Clear();
        aworld.Clear();
    }

    // ---- list helpers (swap-remove with stored indices) ----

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

internal readonly record struct PendingEnter(Collider2D Mover, Collider2D Other)
{
    public static readonly Comparison<PendingEnter> Compare = static (a, b) =>
        a.Mover.Id != b.Mover.Id ? a.Mover.Id.CompareTo(b.Mover.Id) : a.Other.Id.CompareTo(b.Other.Id);
}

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
