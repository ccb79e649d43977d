/*
 * Answers circle, point and ray queries in two stages: the grid gathers candidates for a box into
 * the shared hits list, then exact geometry tests decide. Each public query calls SyncTransforms
 * first, filters candidates through Accepts and brings their world geometry up to date before
 * testing. Because hits is one list cleared by each new query, a query must finish reading it
 * before another starts.
 */
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Prismfall.Engine.Physics;

// Overlap, point and ray queries over our grid, with exact tests.
public sealed partial class PhysicsSystem
{
    private void Query(Aabb2D box)
    {
        hits.Clear();
        grid.Query(box, ++queryStamp, hits);
    }

    /// <summary>Candidates whose own box meets <paramref name="box"/> (the trigger tracking's first test, done in the grid).</summary>
    private void QueryBoxes(Aabb2D box)
    {
        hits.Clear();
        grid.QueryBoxes(box, ++queryStamp, hits);
    }

    private bool Accepts(Collider2D c, int layerMask)
    {
        if (!c.Active || c.IsDestroyed || c.Body is null || !c.Body.Body.Enabled) return false;
        if (!QueriesHitTriggers && c.IsTrigger) return false;
        int layer = c.GameObject.Layer;
        // The range test is needed because C# int shifts use just the low five bits: 1 << 32
        // equals 1, so layer 32 would pass as layer 0.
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
            // The lowest Id wins, so a candidate with a higher one is dropped before the exact
            // test.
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
        // Written as a negation so that a NaN distance also counts as a miss.
        if (direction == Vector2.Zero || !(distance > 0f)) return default;
        var dir = Vector2.Normalize(direction);
        // An infinite distance times a zero component of dir would give NaN, so the ray is capped
        // at a finite length.
        if (float.IsInfinity(distance) || distance > 1e6f) distance = 1e6f;
        var delta = dir * distance;
        var end = origin + delta;
        // Min and Max order the corners for a ray pointing towards negative coordinates: from (5,
        // 0) to (-5, 0) the box starts at x = -5.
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
                // On equal fractions the lower Id wins, so the result does not depend on the order
                // of the candidates.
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
        // dir has length 1, so the fraction times the capped distance is the distance to the hit:
        // 0.25 of 20 gives 5.
        return new RaycastHit2D(best, origin + delta * bestFraction, bestNormal, bestFraction * distance, bestFraction);
    }
}
