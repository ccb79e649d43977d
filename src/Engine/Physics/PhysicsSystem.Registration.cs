using nkast.Aether.Physics2D.Dynamics;

namespace Prismfall.Engine.Physics;

// Colliders and rigid bodies coming, going and switching: which body a collider belongs to, and its fixtures on or off.
public sealed partial class PhysicsSystem
{
    private void EnsureId(Collider2D c)
    {
        c.System ??= this;
        if (c.Id != 0) return;
        c.Id = ++nextColliderId;
        colliderCount++;
        MakeRoom();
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
        if (!c.Released && c.Id != 0) colliderCount--;
        if (c.InBroadphaseRoom) { c.InBroadphaseRoom = false; bodyFixtureRoom--; }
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
        pb.Body.Tag = null; // nothing of Aether's may keep the destroyed object through it
        rb.Body = null;
    }

    /// <summary>
    /// For an object parked off ahead of play (a pool's copy): makes its body now, and its colliders' shapes and
    /// fixtures as its first switch-on would, then parks them as spares. That switch-on takes them instead of making them.
    /// Nothing joins the simulation.
    /// </summary>
    private const int IgnoresAhead = 4;

    internal void MakeAhead(Rigidbody2D rb)
    {
        ProcessDirty(); // a copy just made waits for its body here
        if (rb.Body is not { } pb) return;
        // All on together and then off, so the body's list of colliders has room for all of them.
        var colliders = rb.GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true);
        foreach (var c in colliders)
        {
            if (c.Released || c.Body is not null || c.IsActiveAndEnabled) continue;
            EnsureId(c);
            Attach(c, pb);
            CreateFixtures(c);
            // A copy's collider is told to pass through a few others in a life (what it dropped or fell from).
            c.IgnoredWith ??= new List<Collider2D>(IgnoresAhead);
        }
        for (int i = colliders.Length - 1; i >= 0; i--)
            if (colliders[i].Body == pb && !colliders[i].IsActiveAndEnabled) FullDetach(colliders[i]);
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
            // Until its first step an interpolating body is shown where it was made, not between there and the origin.
            pb.PrevPosition = p0;
            pb.PrevAngle = a0;
            pb.TransformVersion = t.WorldVersion;
            pb.LastStepPosition = pb.Position;
            pb.LastStepAngle = pb.Angle;
            rb.Body = pb;
            AddTo(rigidBodies, pb, ref pb.RigidIndex);
            // Every body may be live, move or change in one step: room for all of them, made with the body, not in a step.
            movedBodies.EnsureCapacity(rigidBodies.Capacity);
            activeBodies.EnsureCapacity(rigidBodies.Capacity);
            dirtyRigidbodies.EnsureCapacity(rigidBodies.Capacity);
            var (v, w) = rb.TakePending();
            body.LinearVelocity = ToMetres(v);
            body.AngularVelocity = w * MathUtil.Deg2Rad;
            body.Enabled = false;
            if (rb.SleepMode == RigidbodySleepMode2D.StartAsleep) body.Awake = false;
            // Colliders below it (already on static bodies, or waiting) now belong to it.
            var below = rb.GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true);
            foreach (var c in below) { if (c.Body is not null && c.Body != pb) FullDetach(c); MarkDirty(c); }
            foreach (var c in below) CountInBroadphaseRoom(c);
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
            // Outside Aether's world until it gets a fixture: Aether walks every body of its world in every step, and
            // a picture's thousands of trigger-only triangles would be most of them.
            var body = new Body { Enabled = false };
            pb = new PhysicsBody(body) { AetherStale = true };
            body.Tag = pb;
        }
        pb.Owner = owner;
        pb.OwnerTransform = t;
        WatchOwner(pb, true);
        pb.HasChildColliders = false;
        pb.SetPose(pos, angle);
        pb.TransformVersion = t.WorldVersion;
        return pb;
    }

    private void Attach(Collider2D c, PhysicsBody pb)
    {
        if (!pb.IsStaticOwner) CountInBroadphaseRoom(c);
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
                WatchOwner(pb, false);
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
}
