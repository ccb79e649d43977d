using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Prismfall.Engine.Physics;

// Bodies following their transforms, the grid following the colliders, static bodies grouped by parent.
public sealed partial class PhysicsSystem
{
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
                grid.Update(c, c.WorldBounds, pb.Body.BodyType == BodyType.Static);
            }
            else grid.Remove(c);
        }
        gridDirty.Clear();
    }

    /// <summary>
    /// Static bodies are many (a picture's triangles) and rarely move: one version check of each group's shared parent,
    /// then only the bodies whose own transform said it changed, instead of looking at every body.
    /// </summary>
    private void ScanStaticGroups()
    {
        for (int g = 0; g < staticGroups.Count; g++)
        {
            var group = staticGroups[g];
            long pv = group.Parent is { } parent ? parent.WorldVersion : 0;
            bool parentMoved = pv != group.ParentVersion;
            group.ParentVersion = pv;
            var touched = group.Touched;
            if (parentMoved)
            {
                for (int i = 0; i < touched.Count; i++) if (touched[i].TouchedIn == group) touched[i].TouchedIn = null;
                touched.Clear();
                var list = group.Bodies;
                for (int i = 0; i < list.Count; i++) SyncStatic(group, list[i]);
            }
            else if (touched.Count > 0)
            {
                // Only those still in this group, in the group's own order (the order a full scan would take).
                int w = 0;
                for (int i = 0; i < touched.Count; i++) if (touched[i].TouchedIn == group) touched[w++] = touched[i];
                touched.RemoveRange(w, touched.Count - w);
                if (touched.Count > 1) touched.Sort(byGroupIndex);
                for (int i = 0; i < touched.Count; i++)
                {
                    var pb = touched[i];
                    if (pb.TouchedIn != group) continue; // listed twice (left and came back)
                    pb.TouchedIn = null;
                    SyncStatic(group, pb);
                }
                touched.Clear();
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

    private static readonly Comparison<PhysicsBody> byGroupIndex = static (a, b) => a.GroupIndex.CompareTo(b.GroupIndex);

    private void SyncStatic(StaticGroup group, PhysicsBody pb)
    {
        SyncBody(pb);
        if (pb.OwnerTransform.Parent != group.Parent) regroup.Add(pb);
    }

    /// <summary>A static body's owner changed its own placement or parent: its group looks at it at the next scan.</summary>
    private static void TouchStatic(PhysicsBody pb)
    {
        if (pb.Group is not { } group || pb.TouchedIn == group) return;
        pb.TouchedIn = group;
        group.Touched.Add(pb);
    }

    /// <summary>Static bodies hear their owner's own changes for as long as they belong to it.</summary>
    private static void WatchOwner(PhysicsBody pb, bool watch)
    {
        pb.OwnerChanged ??= OwnerWatcher(pb);
        if (watch) pb.OwnerTransform.Changed += pb.OwnerChanged;
        else pb.OwnerTransform.Changed -= pb.OwnerChanged;
    }

    // Made apart from WatchOwner: a lambda there would make its captured body's holder on every call, not only the first.
    private static Action<Transform> OwnerWatcher(PhysicsBody pb) => _ => TouchStatic(pb);

    private void JoinGroup(PhysicsBody pb)
    {
        if (pb.Group is not null) return;
        var parent = pb.OwnerTransform.Parent;
        StaticGroup group;
        if (parent is null) group = rootGroup;
        else if (!groupsByParent.TryGetValue(parent, out group!))
        {
            group = groupPool.Count > 0 ? groupPool.Pop() : new StaticGroup();
            group.Parent = parent;
            groupsByParent[parent] = group;
        }
        if (group.Bodies.Count == 0) staticGroups.Add(group);
        pb.Group = group;
        pb.GroupIndex = group.Bodies.Count;
        group.Bodies.Add(pb);
        TouchStatic(pb); // checked at the next scan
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
        if (pb.TouchedIn == group) pb.TouchedIn = null; // its entry there is skipped
        if (list.Count == 0)
        {
            group.Touched.Clear();
            // An emptied group lets go of its parent at once: a picture's triangles usually leave (destroyed by blasts,
            // switched off at the level's end) before the picture itself, and a kept entry would hold the whole tree.
            // The group (and its list's capacity) goes back to the pool for the next parent.
            staticGroups.Remove(group);
            if (group.Parent is { } parent)
            {
                groupsByParent.Remove(parent);
                group.Parent = null;
                groupPool.Push(group);
            }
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
}
