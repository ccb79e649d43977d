/*
 * Turns contacts into behaviour callbacks in two phases. Aether's begin and end handlers only
 * append ordered events to the shared list, so no game code runs from inside them. Deliver later
 * walks that list in order and calls DeliverSide twice per event, for A and then for B, which
 * collects the listening behaviours and invokes them. The event list, the target list and the
 * collision pool are shared, and the delivering flag keeps a nested Deliver from disturbing them.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Prismfall.Engine.Physics;

// Solid contacts buffered inside Aether's step, and every buffered event delivered to the behaviours.
public sealed partial class PhysicsSystem
{
    private bool OnBeginContact(Contact contact)
    {
        // Fixtures not tagged with a collider still collide, since true keeps the contact, but
        // they produce no event.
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


    private void Deliver()
    {
        // A handler that leads back here returns at once; the outer loop rereads Count and reaches
        // whatever was added.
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
                    // Removing the key also makes a second enter for the same pair in this batch
                    // skip.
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
            // Normally empty by now; a set that once held many keys would clear its whole table every step.
            if (unannounced.Count > 0) unannounced.Clear();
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
        // Targets are gathered before any callback runs, so components a handler adds do not hear
        // this event.
        targets.Clear();
        var go = self.GameObject;
        CollectTargets(go, need);
        var rbOwner = self.AttachedRigidbodyOwner;
        // The body's owner listens too, unless it is the collider's own object, which would then
        // be called twice.
        if (rbOwner is not null && rbOwner != go) CollectTargets(rbOwner, need);
        if (targets.Count == 0) return;

        Collision2D? collision = null;
        if (e.Kind is PhysicsEventKind.CollisionEnter or PhysicsEventKind.CollisionExit)
        {
            collision = collisionPool.Count > 0 ? collisionPool.Pop() : new Collision2D();
            // Normal runs from A to B, but each receiver needs it pointing at itself: with (0, 1),
            // A gets (0, -1) and B gets (0, 1).
            var toSelf = selfIsA ? -e.Normal : e.Normal;
            var rel = VelocityOf(other) - VelocityOf(self);
            collision.Set(self, other, e.Points, e.P0, e.P1, toSelf, rel);
        }
        for (int i = 0; i < targets.Count; i++)
        {
            var b = targets[i];
            // An earlier callback may have destroyed or deactivated this target, so it is checked
            // again just before its call.
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            var probe = AllocationRegions.Probe;
            probe?.Enter(RegionKind.PhysicsCallback, b);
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
            probe?.Exit();
        }
        targets.Clear();
        // Clearing drops the collider references, so a pooled record does not keep them alive; a
        // handler that kept the record would see it emptied and later refilled.
        if (collision is not null) { collision.Clear(); collisionPool.Push(collision); }
    }

    private void CollectTargets(GameObject go, Behaviour.PhysicsCallbacks need)
    {
        // An inactive object hears nothing, so when switching it off ends a contact, only the
        // other side can receive the exit.
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && b.Awoken && (b.OverriddenPhysicsCallbacks & need) != 0)
                targets.Add(b);
    }

    /// <summary>
    /// Read at delivery, so a velocity changed by an earlier handler shows; colliders without a
    /// Rigidbody2D count as still.
    /// </summary>
    private static Vector2 VelocityOf(Collider2D c)
        => c.Body is { Rigidbody: not null } pb ? ToUnits(pb.Body.LinearVelocity) : Vector2.Zero;
}
