using System.Numerics;

namespace Prismfall.Engine.Physics;

/// <summary>Friction and bounciness of a collider's surface, shared between colliders like any asset.</summary>
public sealed class PhysicsMaterial2D : Asset
{
    public float Friction = 0.4f;
    public float Bounciness;

    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(float friction, float bounciness) { Friction = friction; Bounciness = bounciness; }
}

/// <summary>
/// A 2D shape on an object. It belongs to the nearest Rigidbody2D up its parent chain, or else to one static body that the
/// object's colliders share. A trigger collider reports overlaps (OnTriggerEnter2D/Exit2D) instead of colliding.
/// Sizes are in the collider's own space: the transform's position, rotation and scale place and scale the shape.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [SerializeField] private bool isTrigger;
    [SerializeField] private Vector2 offset;
    [SerializeField] private PhysicsMaterial2D? sharedMaterial;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Shift of the shape in the collider's own space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; ShapeChanged(); } }
    }

    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set { if (!ReferenceEquals(sharedMaterial, value)) { sharedMaterial = value; ShapeChanged(); } }
    }

    /// <summary>The rigid body this collider moves with; none for a collider of a static object.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (Body is { } b) return b.Rigidbody;
            for (var t = IsDestroyed ? null : Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Rigidbody2D>() is { } rb) return rb;
            return null;
        }
    }

    /// <summary>World box around the shape, in game units (also while the collider is off: it still has its shape).</summary>
    public Aabb2D Bounds
    {
        get
        {
            var sys = System;
            sys?.SyncTransforms();
            if (sys is not null && Active && Body is not null && !ShapeDirty)
            {
                sys.UpdateWorldGeometry(this);
                return WorldBounds;
            }
            return BoundsFromTransform();
        }
    }

    private Aabb2D BoundsFromTransform()
    {
        var t = Transform;
        var b = new ShapeBuilder();
        BuildShape(b);
        if (b.Verts.Count == 0) { var p = t.Position.XY(); return new Aabb2D(p, p); }
        var m = t.LocalToWorldMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in b.Verts)
        {
            var w = Vector3.Transform(new Vector3(v, 0f), m);
            min = Vector2.Min(min, new Vector2(w.X, w.Y));
            max = Vector2.Max(max, new Vector2(w.X, w.Y));
        }
        var s = t.LossyScale;
        var r = new Vector2(LocalRadius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
        return new Aabb2D(min - r, max + r);
    }

    /// <summary>Whether the point (game units) lies inside or on the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var sys = System;
        if (sys is null) return false;
        sys.SyncTransforms();
        if (!Active) return false;
        sys.UpdateWorldGeometry(this);
        for (int i = 0; i < PartCount; i++)
            if (Geometry2D.PointInCore(WorldPart(i), WorldRadius, point)) return true;
        return false;
    }

    // ---- engine side ----

    internal PhysicsSystem? System;
    internal PhysicsBody? Body;
    internal readonly List<nkast.Aether.Physics2D.Dynamics.Fixture> Fixtures = new(1);
    /// <summary>Fixtures taken off the body (switched off, shape changed), kept to be reshaped and put back.</summary>
    internal readonly List<nkast.Aether.Physics2D.Dynamics.Fixture> SpareFixtures = new(1);
    internal bool Active;
    internal bool InBroadphaseRoom; // counted among the colliders a rigid body may bring into play
    internal bool Dirty;
    internal bool ShapeDirty = true;
    internal int Id;
    internal int QueryStamp;
    internal int AppliedLayer = -1;
    /// <summary>The first link of this collider's trigger partners in its system's chain, -1 for none.</summary>
    internal int FirstPartner = -1;
    internal List<Collider2D>? IgnoredWith;
    internal bool Released;
    internal bool InSolids;
    internal Vector3 AppliedScale = new(float.NaN);
    internal bool InGrid, GridDirty;
    internal int GridX0, GridY0, GridX1, GridY1, GridSlot = -1;

    /// <summary>The object of the rigid body this collider moves with, when there is one.</summary>
    internal GameObject? AttachedRigidbodyOwner => Body is { Rigidbody: not null } b ? b.Owner : null;

    // Shape in body space (game units): parts of 1 (point), 2 (segment) or 3+ (convex, counter-clockwise) vertices.
    internal Vector2[] BodyVerts = [];
    internal Vector2[] WorldVerts = [];
    internal int[] PartStarts = [];
    internal int[] PartCounts = [];
    internal int PartCount;
    internal float BodyRadius;
    internal float WorldRadius => BodyRadius;
    internal long GeometryStamp = -1;
    internal Aabb2D WorldBounds;
    internal Vector2 PreviousCenter;
    internal bool HasPreviousCenter;
    internal long TransformVersion = -1;

    internal ReadOnlySpan<Vector2> WorldPart(int i) => new(WorldVerts, PartStarts[i], PartCounts[i]);

    /// <summary>Describes the shape in the collider's own space (before the transform).</summary>
    internal abstract void BuildShape(ShapeBuilder builder);

    /// <summary>A point shape (circle) keeps its radius through the transform's largest scale.</summary>
    internal virtual float LocalRadius => 0f;

    protected void ShapeChanged()
    {
        ShapeDirty = true;
        System?.MarkDirty(this);
    }

    protected sealed override void Awake() => GameObject.World.GetSystem<PhysicsSystem>();
    protected sealed override void OnEnable() => GameObject.World.GetSystem<PhysicsSystem>().MarkDirty(this);
    protected sealed override void OnDisable() => System?.MarkDirty(this);
    protected sealed override void OnDestroy() => System?.Release(this);
}

/// <summary>Collects a collider's parts in its own space.</summary>
internal sealed class ShapeBuilder
{
    public readonly List<Vector2> Verts = new();
    public readonly List<(int Start, int Count)> Parts = new();

    public void Clear() { Verts.Clear(); Parts.Clear(); }

    public void AddPoint(Vector2 p) { Parts.Add((Verts.Count, 1)); Verts.Add(p); }

    public void AddSegment(Vector2 a, Vector2 b) { Parts.Add((Verts.Count, 2)); Verts.Add(a); Verts.Add(b); }

    public void AddConvex(ReadOnlySpan<Vector2> poly)
    {
        Parts.Add((Verts.Count, poly.Length));
        foreach (var p in poly) Verts.Add(p);
    }
}

/// <summary>A circle; the radius follows the larger of the transform's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    internal override float LocalRadius => MathF.Max(0f, radius);
    internal override void BuildShape(ShapeBuilder b) => b.AddPoint(Offset);
}

/// <summary>An axis-aligned box of the given size, centred on the offset, in the collider's own space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    internal override void BuildShape(ShapeBuilder b)
    {
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        var o = Offset;
        Span<Vector2> box = [o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)];
        b.AddConvex(box);
    }
}

/// <summary>
/// A polygon from one or more closed paths. A convex path of up to 8 points is one part; other paths are split into
/// convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private List<Vector2[]> paths = new() { new Vector2[] { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f) } };

    public int PathCount
    {
        get => paths.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (paths.Count > value) paths.RemoveAt(paths.Count - 1);
            while (paths.Count < value) paths.Add([]);
            ShapeChanged();
        }
    }

    /// <summary>The first path.</summary>
    public Vector2[] Points
    {
        get => paths.Count > 0 ? (Vector2[])paths[0].Clone() : [];
        set => SetPath(0, value);
    }

    public Vector2[] GetPath(int index) => (Vector2[])paths[index].Clone();

    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (paths.Count <= index) paths.Add([]);
        paths[index] = points.ToArray();
        ShapeChanged();
    }

    public void SetPath(int index, Vector2[] points) => SetPath(index, (ReadOnlySpan<Vector2>)points);

    internal override void BuildShape(ShapeBuilder b)
    {
        var o = Offset;
        foreach (var path in paths)
        {
            if (path is null || path.Length < 3) continue;
            var pts = new Vector2[path.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = path[i] + o;
            if (Geometry2D.SignedArea(pts) < 0f) Array.Reverse(pts);
            if (pts.Length <= 8 && Geometry2D.IsConvex(pts)) { b.AddConvex(pts); continue; }
            if (!Geometry2D.EarClip(pts, b))
                Log.Error($"Polygon collider on '{Name}': a path crosses itself; only part of it collides");
        }
    }
}

/// <summary>An open chain of segments (no inside), in the collider's own space.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField] private Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];

    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set { points = value is null ? [] : (Vector2[])value.Clone(); ShapeChanged(); }
    }

    public int PointCount => points.Length;

    internal override void BuildShape(ShapeBuilder b)
    {
        var o = Offset;
        for (int i = 0; i + 1 < points.Length; i++) b.AddSegment(points[i] + o, points[i + 1] + o);
    }
}
