using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Prismfall.Engine.Physics;

// Collider shapes in body space, and the Aether fixtures made from them.
public sealed partial class PhysicsSystem
{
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
    /// Moves the Aether body. A static body with no fixtures (an object of trigger colliders only) is not in Aether's
    /// world at all: it is placed when it first gets a fixture and joins.
    /// </summary>
    private void PlaceAetherBody(PhysicsBody pb, Vector2 pos, float angle)
    {
        if (pb.IsStaticOwner && pb.Body.FixtureList.Count == 0) { pb.AetherStale = true; return; }
        pb.AetherStale = false;
        // Aether finds the moved body's new contacts here as it does in its step: its bytes count with the step's.
        long before = GC.GetAllocatedBytesForCurrentThread();
        pb.Body.SetTransform(ToMetres(pos), angle);
        AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Aether fixtures for a solid collider (triggers have none: they live in our grid only). Fixtures the collider had
    /// before (switched off, or its pooled object put away) are taken back and reshaped, so a bomb's next life makes none.
    /// </summary>
    private void CreateFixtures(Collider2D c)
    {
        if (c.IsTrigger) return;
        var pb = c.Body!;
        if (pb.Body.World is null) aworld.Add(pb.Body);
        if (pb.AetherStale) { pb.AetherStale = false; pb.Body.SetTransform(ToMetres(pb.Position), pb.Angle); }
        for (int p = 0; p < c.PartCount; p++)
        {
            var part = new ReadOnlySpan<Vector2>(c.BodyVerts, c.PartStarts[p], c.PartCounts[p]);
            Fixture f;
            if (part.Length == 1) f = CircleFixture(c, MathF.Max(c.BodyRadius * MetresPerUnit, 1e-4f), ToMetres(part[0]));
            else if (part.Length == 2 && part[0] != part[1])
            {
                if (TakeSpare(c, ShapeType.Edge, 2) is { } spare) { ((EdgeShape)spare.Shape).Set(ToMetres(part[0]), ToMetres(part[1])); f = spare; }
                else f = new Fixture(new EdgeShape(ToMetres(part[0]), ToMetres(part[1])));
            }
            else if (part.Length >= 3 && !IsTiny(part))
            {
                if (TakeSpare(c, ShapeType.Polygon, part.Length) is { } spare) { ((PolygonShape)spare.Shape).Vertices = ToVertices(part); f = spare; }
                else f = new Fixture(new PolygonShape(ToVertices(part), 1f));
            }
            else
            {
                // Too small for Aether: a circle around it keeps it in the broadphase; our exact tests use the real shape.
                var centre = Vector2.Zero;
                foreach (var v in part) centre += v;
                centre /= part.Length;
                float r = 0f;
                foreach (var v in part) r = MathF.Max(r, Vector2.Distance(v, centre));
                f = CircleFixture(c, MathF.Max((r + c.BodyRadius) * MetresPerUnit, 1e-4f), ToMetres(centre));
            }
            pb.Body.Add(f);
            f.Tag = c;
            c.Fixtures.Add(f);
        }
        c.SpareFixtures.Clear(); // what did not fit goes: the spares never outgrow one set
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

    private static Fixture CircleFixture(Collider2D c, float radius, AVec position)
    {
        if (TakeSpare(c, ShapeType.Circle, 1) is { } spare)
        {
            var circle = (CircleShape)spare.Shape;
            circle.Radius = radius;
            circle.Position = position;
            return spare;
        }
        return new Fixture(new CircleShape(radius, 1f) { Position = position });
    }

    /// <summary>One of the collider's earlier fixtures whose shape can be reshaped into this part, taken out of the spares.</summary>
    private static Fixture? TakeSpare(Collider2D c, ShapeType type, int points)
    {
        var spares = c.SpareFixtures;
        for (int i = 0; i < spares.Count; i++)
        {
            var f = spares[i];
            if (f.Shape.ShapeType != type || (f.Shape is PolygonShape poly && poly.Vertices.Count != points)) continue;
            spares.RemoveAt(i);
            return f;
        }
        return null;
    }

    private void RemoveFixtures(Collider2D c)
    {
        if (c.Fixtures.Count == 0) return;
        var body = c.Body!.Body;
        foreach (var f in c.Fixtures)
        {
            body.Remove(f); // Aether reports the end of touching contacts here
            f.Tag = null; // a freed broadphase node still points at its fixture until reused: it must not lead to us
            if (!c.Released) c.SpareFixtures.Add(f);
        }
        c.Fixtures.Clear();
        if (c.Body.IsStaticOwner && body.FixtureList.Count == 0)
        {
            aworld.Remove(body); // nothing of it left in Aether: out of the bodies Aether walks
            c.Body.AetherStale = true;
        }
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
}
