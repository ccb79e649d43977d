/*
 * Finds which colliders overlap as triggers once a step has moved the bodies, and turns the
 * changes into enter and exit events. TrackTriggers gathers candidates and TrackCollider tests
 * them against nearby colliders, stamping the pairs that touch; candidates' pairs left with an old
 * stamp then end, and new ones are queued as enters. The dictionary triggerPairs holds a pair's
 * last stamp, while links holds one chain entry for each of its two colliders, so both must change
 * together. It runs after poses are written back and before delivery.
 */
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Prismfall.Engine.Physics;

// Our own trigger overlap tracking: pairs, their enters and exits.
public sealed partial class PhysicsSystem
{
    private void TrackTriggers()
    {
        // A pair is current only if its stored stamp equals this number: at step 42, a candidate's
        // pair still holding 41 was not touched again and ends.
        trackStamp++;
        candidates.Clear();
        // A rigid body that stood still can gain or lose an overlap when static geometry changes,
        // so this branch rechecks all enabled ones, not just those that moved.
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
        // Finish this loop before looking for exits: either collider of a pair may be the one that
        // stamps it.
        for (int i = 0; i < candidates.Count; i++) TrackCollider(candidates[i]);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            // Newest first; a pair's removal frees only its own link here, so the next one stays.
            for (int l = c.FirstPartner, previous = -1; l >= 0;)
            {
                var o = links[l].Other!;
                // Read before the removal, because Unlink reuses Next for the free list.
                int next = links[l].Next;
                long key = PairKey(c, o);
                // The link stays if the pair was stamped now or was already gone from the
                // dictionary; only then may previous advance to it.
                if ((triggerPairs.TryGetValue(key, out int seen) && seen == trackStamp) || !RemoveTriggerPairAt(c, l, previous, o, key))
                    previous = l;
                l = next;
            }
        }
        // Enters in a stable order: by the moving collider, then by the other one.
        if (pendingEnters.Count > 1) pendingEnters.Sort(PendingEnter.Compare);
        foreach (var pe in pendingEnters)
        {
            // Recorded until delivery, so that a pair ending before then raises no exit.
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
            // A circle that has not moved is tested as one point rather than a segment of zero
            // length.
            sweptCore = c.PreviousCenter == centre ? scratchCore.AsSpan(1, 1) : scratchCore.AsSpan(0, 2);
            var r = new Vector2(c.BodyRadius);
            // The end circle's box grows to hold the start too: radius 10 going from (0,0) to
            // (300,0) gives (-10,-10) to (310,10).
            box = new Aabb2D(Vector2.Min(box.Min, c.PreviousCenter - r), Vector2.Max(box.Max, c.PreviousCenter + r));
        }
        QueryBoxes(box);
        int layer = c.GameObject.Layer;
        for (int h = 0; h < hits.Count; h++)
        {
            var o = hits[h];
            var ob = o.Body;
            if (ob is null || ob == pb) continue;
            UpdateWorldGeometry(o);
            if (!o.WorldBounds.Intersects(box)) continue;
            if (!o.Active || o.IsDestroyed || !ob.Body.Enabled) continue;
            if (!c.IsTrigger && !o.IsTrigger) continue;
            if (!pb.Moves && !ob.Moves) continue;
            if (!LayersCollide(layer, o.GameObject.Layer)) continue;
            long key = PairKey(c, o);
            if (ignoredPairs.Count > 0 && ignoredPairs.Contains(key)) continue;
            bool touching = swept ? OverlapsCore(o, sweptCore, c.BodyRadius) : Overlaps(c, o);
            if (!touching) continue;
            // One lookup finds or inserts the pair. The ref is written at once, as it is not valid
            // after triggerPairs gains or loses an entry.
            ref int seen = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out bool existed);
            seen = trackStamp;
            // When both colliders are candidates the second visit stops here, so the pair enters
            // once, with the lower id as its mover.
            if (existed) continue;
            AddPartner(c, o);
            AddPartner(o, c);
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
        for (int l = c.FirstPartner, previous = -1; l >= 0;)
        {
            var o = links[l].Other!;
            int next = links[l].Next;
            if (!RemoveTriggerPairAt(c, l, previous, o, PairKey(c, o))) previous = l;
            l = next;
        }
    }

    private void RemoveTriggerPair(Collider2D a, Collider2D b, long key)
    {
        for (int l = a.FirstPartner, previous = -1; l >= 0; previous = l, l = links[l].Next)
            if (links[l].Other == b) { RemoveTriggerPairAt(a, l, previous, b, key); return; }
    }

    /// <summary>
    /// Ends the pair whose link in <paramref name="a"/>'s chain is <paramref name="link"/> (after
    /// <paramref name="previous"/>): that link goes at once, the other side's by a walk of its chain (a triangle's is short).
    /// </summary>
    private bool RemoveTriggerPairAt(Collider2D a, int link, int previous, Collider2D b, long key)
    {
        // The dictionary decides whether the pair exists: on false, both chains are untouched and
        // the caller's link is still in place.
        if (!triggerPairs.Remove(key)) return false;
        Unlink(a, link, previous);
        DropPartner(b, a);
        if (!unannounced.Remove(key)) events.Add(PhysicsEvent.Trigger(PhysicsEventKind.TriggerExit, a, b)); // an enter never heard has no exit either
        return true;
    }

    /// <summary>
    /// Unlike RemoveTriggerPair, this drops the pair without queuing an exit event.
    /// </summary>
    private void DropTriggerPair(Collider2D a, Collider2D b)
    {
        if (!triggerPairs.Remove(PairKey(a, b))) return;
        DropPartner(a, b);
        DropPartner(b, a);
    }

    // A collider's partners are a chain through one shared array of links (two a pair), newest first: thousands of
    // triangles touched once each take no list apiece, and the array has the step's room.
    private void AddPartner(Collider2D c, Collider2D other)
    {
        // Freed slots are reused first. Otherwise the array doubles, from 0 to 4 to 8; chains
        // survive the copy because they hold indices.
        int l = freeLink;
        if (l >= 0) freeLink = links[l].Next;
        else
        {
            if (usedLinks == links.Length) Array.Resize(ref links, Math.Max(4, links.Length * 2));
            l = usedLinks++;
        }
        links[l] = new PartnerLink(other, c.FirstPartner);
        c.FirstPartner = l;
    }

    private void DropPartner(Collider2D c, Collider2D other)
    {
        for (int l = c.FirstPartner, previous = -1; l >= 0; previous = l, l = links[l].Next)
        {
            if (links[l].Other != other) continue;
            Unlink(c, l, previous);
            return;
        }
    }

    /// <summary>
    /// The previous link must directly precede this one, or be negative at the head. Taking 3 out
    /// of 5, 3, 1 points 5 at 1 and puts 3 first on the free list; the null lets go of the
    /// collider.
    /// </summary>
    private void Unlink(Collider2D c, int link, int previous)
    {
        if (previous < 0) c.FirstPartner = links[link].Next;
        else links[previous].Next = links[link].Next;
        links[link] = new PartnerLink(null, freeLink);
        freeLink = link;
    }

    /// <summary>Whether the pair is in both colliders' partner chains (for tests).</summary>
    internal bool ArePartners(Collider2D a, Collider2D b) => HasPartner(a, b) && HasPartner(b, a);

    private bool HasPartner(Collider2D c, Collider2D other)
    {
        for (int l = c.FirstPartner; l >= 0; l = links[l].Next)
            if (links[l].Other == other) return true;
        return false;
    }
}

/// <summary>
/// Mutable, since Unlink rewrites Next in place; a negative Next ends a chain.
/// </summary>
internal record struct PartnerLink(Collider2D? Other, int Next);

internal readonly record struct PendingEnter(Collider2D Mover, Collider2D Other)
{
    /// <summary>
    /// A pair enters at most once a step, so no two entries tie and the unstable List.Sort still
    /// gives one order: (2,9) comes before (3,1).
    /// </summary>
    public static readonly Comparison<PendingEnter> Compare = static (a, b) =>
        a.Mover.Id != b.Mover.Id ? a.Mover.Id.CompareTo(b.Mover.Id) : a.Other.Id.CompareTo(b.Other.Id);
}
