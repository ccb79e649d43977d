using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Field;

// A damage: the triangles its circle takes, settled at once, and their rings played one scheduled step each.
public sealed partial class MeshDeformation
{
    /// <summary>
    /// Takes every live triangle whose collider touches the circle and destroys them ring by ring; then reports the
    /// remaining and the total area.
    /// </summary>
    public void DamageMesh(Vector3 damageWorldPoint, float damageRadius, SimpleBomb? simpleBomb)
    {
        var root = Transform;
        var rememberedRotation = root.LocalRotation;
        affectedTriangles.Clear();
        ScheduledStepsOfLastDamage = 0;
        damageStamp++;
        if (liveArraysCount != currenteMeshTriangles.Count || liveArraysStale) RebuildLiveArrays();

        var centre = new Vector2(damageWorldPoint.X, damageWorldPoint.Y);
        if (CanQueryLive()) QueryLive(centre, damageRadius);
        else QueryPhysics(centre, damageRadius);
        if (affectedTriangles.Count > 0) RemoveStampedFromLive();

        if (OnTrianglesDestroyed is { } destroyed) destroyed(new DamageTrianglesInfo(simpleBomb, new List<MeshTriangle>(affectedTriangles)));

        bool rotated = rememberedRotation != Quaternion.Identity;
        if (rotated) root.LocalRotation = Quaternion.Identity;

        int flyCap = meshAnimatingChanceController?.AnimatedTrianglesCount ?? -1;
        int hitCount = affectedTriangles.Count;
        int liveCount = currenteMeshTriangles.Count;

        float delay = 0f, ringRadius = 0f;
        int flown = 0;
        DamageVisuals? visuals = null;
        if (stepsCount >= 2)
        {
            if (affectedPositions.Length < hitCount) affectedPositions = new Vector2[Math.Max(hitCount, affectedPositions.Length * 2)];
            for (int i = 0; i < hitCount; i++)
            {
                var tp = affectedTriangles[i].Transform.Position;
                affectedPositions[i] = new Vector2(tp.X, tp.Y);
            }
            bool mayFly = hitCount >= minTrianglesCountInExplodeValue && liveCount > trianglesCountToPlayOnlyEffectValue && IsAllowMeshAnimation;
            for (int j = 1; j <= stepsCount - 1; j++)
            {
                ringRadius += stepDistance;
                delay += delayBetweenSteps;
                bool lastRing = j == stepsCount - 1;
                float ringRadiusSq = ringRadius * ringRadius;
                bool ringOpened = false;
                for (int i = 0; i < affectedTriangles.Count; i++)
                {
                    var t = affectedTriangles[i];
                    if (t.IsDamaged) continue;
                    if (!lastRing && Vector2.DistanceSquared(centre, affectedPositions[i]) > ringRadiusSq) continue;
                    visuals ??= TakeVisuals();
                    if (!ringOpened) { visuals.OpenRing(); ringOpened = true; }
                    // Within a ring the fliers come first: the cap only ever runs out.
                    if (mayFly && flown < flyCap)
                    {
                        if (t.TakeForFlyOff(destroyTriangleCallback)) visuals.AddFlying(t);
                        flown++;
                    }
                    else if (t.TakeForBurst(destroyTriangleCallback))
                    {
                        visuals.AddBursting(t);
                    }
                }
                if (ringOpened)
                {
                    Scheduler.Instance.CallWithDelay(this, visuals!.CloseRing(), delay, false);
                    ScheduledStepsOfLastDamage++;
                }
            }
        }

        float finalDelay = stepsCount >= 2 ? (stepsCount - 1) * delayBetweenSteps : 0f;
        bool anyLinked = false;
        bool linkedOpened = false;
        for (int i = 0; i < linkedTriangles.Count;)
        {
            var linked = linkedTriangles[i];
            if (linked.IsNull() || linked.IsDamaged)
            {
                linkedTriangles.RemoveAt(i);
                continue;
            }
            if (linked.IsAllNearestTrianglesDamaged() && linked.WasAnyNearestTriangleAtStart && linked.liveOwner == this && MarkTaken(linked))
            {
                affectedTriangles.Add(linked);
                linked.liveStamp = damageStamp;
                anyLinked = true;
                visuals ??= TakeVisuals();
                if (!linkedOpened) { visuals.OpenRing(); linkedOpened = true; }
                if (linked.TakeForFlyOff(destroyTriangleCallback)) visuals.AddFlying(linked);
            }
            i++;
        }
        if (anyLinked) RemoveStampedFromLive();
        if (linkedOpened)
        {
            Scheduler.Instance.CallWithDelay(this, visuals!.CloseRing(), finalDelay, false);
            ScheduledStepsOfLastDamage++;
        }

        meshGridRenderer?.UpdateMeshGrid(affectedTriangles);
        nodeStarsHandler?.UpdateNodes(affectedTriangles);

        if (rotated) root.LocalRotation = rememberedRotation;

        currentSquare = SummurySquare();
        damagedHandlers.Raise(currentSquare, allSquare);
        if (simpleBomb is not null) damagedByBombHandlers.Raise(currentSquare, allSquare, simpleBomb);
    }


    // ---- the damage's circle query ----

    /// <summary>
    /// The live arrays answer the circle query while they describe the picture as its colliders do: colliders on, the
    /// root neither rotated nor scaled, no triangle moved since the arrays were made.
    /// </summary>
    private bool CanQueryLive()
    {
        if (!collidersEnabled || liveArraysStale) return false;
        var t = Transform;
        return t.Rotation == Quaternion.Identity && t.LossyScale == Vector3.One;
    }

    /// <summary>Every live triangle whose shape touches the circle, in live-list order.</summary>
    private void QueryLive(Vector2 centre, float radius)
    {
        var rootPosition = Transform.Position;
        var root = new Vector2(rootPosition.X, rootPosition.Y);
        radius = MathF.Max(0f, radius);
        float radiusSq = radius * radius;
        float reach = radius + maxCornerDistance;
        float reachSq = reach * reach;
        var live = currenteMeshTriangles;
        for (int i = 0; i < liveArraysCount; i++)
        {
            var p = liveOffset[i] + root;
            float d = Vector2.DistanceSquared(p, centre);
            if (d > reachSq) continue;
            var t = live[i];
            if (d > radiusSq && !TouchesCircle(t, p, centre, radiusSq)) continue;
            if (t.IsDamaged) continue;
            liveTaken[i] = true;
            t.liveStamp = damageStamp;
            affectedTriangles.Add(t);
        }
    }

    /// <summary>The engine's query; used when the root is turned or scaled, or triangles moved on their own.</summary>
    private void QueryPhysics(Vector2 centre, float radius)
    {
        Physics2D.OverlapCircle(centre, radius, queryResults);
        for (int i = 0; i < queryResults.Count; i++)
        {
            var triangle = TriangleOf(queryResults[i]);
            if (triangle is null || triangle.IsDamaged || triangle.liveStamp == damageStamp) continue;
            if (triangle.liveOwner != this) continue;
            if (!MarkTaken(triangle)) continue;
            triangle.liveStamp = damageStamp;
            affectedTriangles.Add(triangle);
        }
        queryResults.Clear();
    }

    /// <summary>Whether a triangle standing at <paramref name="position"/> touches the circle (edges or inside).</summary>
    internal static bool TouchesCircle(MeshTriangle triangle, Vector2 position, Vector2 centre, float radiusSq)
    {
        var v = triangle.CurrentLocalVertices;
        var a = position + new Vector2(v[0].X, v[0].Y);
        var b = position + new Vector2(v[1].X, v[1].Y);
        var c = position + new Vector2(v[2].X, v[2].Y);
        if (SegmentDistanceSq(centre, a, b) <= radiusSq || SegmentDistanceSq(centre, b, c) <= radiusSq || SegmentDistanceSq(centre, c, a) <= radiusSq)
            return true;
        float d1 = Cross(a, b, centre), d2 = Cross(b, c, centre), d3 = Cross(c, a, centre);
        return (d1 >= 0f && d2 >= 0f && d3 >= 0f) || (d1 <= 0f && d2 <= 0f && d3 <= 0f);
    }

    private static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);

    private static float SegmentDistanceSq(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }


    // ---- ring steps: one scheduled step per ring, not one per triangle ----

    /// <summary>How many ring steps the last damage put on the scheduler (the bench counts their bytes apart).</summary>
    internal int ScheduledStepsOfLastDamage { get; private set; }

    /// <summary>
    /// The visual half of one damage: where each of its rings starts, flies and ends in the picture's
    /// <see cref="ringTriangles"/>. Each ring that takes anything is one scheduled step; the object goes back to the
    /// picture's spares when its last ring ran.
    /// </summary>
    private sealed class DamageVisuals
    {
        private readonly MeshDeformation owner;
        private int[] ringStart, ringFlyEnd, ringEnd;
        private Action[] runs;
        private int ringCount, pending;

        // Room for every ring a damage can open (the blast's rings and the linked triangles' one), made with the object.
        public DamageVisuals(MeshDeformation owner, int rings)
        {
            this.owner = owner;
            ringStart = new int[rings];
            ringFlyEnd = new int[rings];
            ringEnd = new int[rings];
            runs = Array.Empty<Action>();
            MakeRuns(rings);
        }

        private void MakeRuns(int rings)
        {
            int old = runs.Length;
            Array.Resize(ref runs, rings);
            for (int k = old; k < rings; k++)
            {
                int ring = k;
                runs[k] = () => Run(ring);
            }
        }

        public void OpenRing()
        {
            if (ringCount == ringStart.Length)
            {
                Array.Resize(ref ringStart, ringCount * 2);
                Array.Resize(ref ringFlyEnd, ringCount * 2);
                Array.Resize(ref ringEnd, ringCount * 2);
            }
            ringStart[ringCount] = ringFlyEnd[ringCount] = owner.ringTriangles.Count;
        }

        public void AddFlying(MeshTriangle t)
        {
            owner.ringTriangles.Add(t);
            ringFlyEnd[ringCount] = owner.ringTriangles.Count;
        }

        public void AddBursting(MeshTriangle t) => owner.ringTriangles.Add(t);

        /// <summary>Ends the open ring; gives the step that plays it.</summary>
        public Action CloseRing()
        {
            ringEnd[ringCount] = owner.ringTriangles.Count;
            if (runs.Length <= ringCount) MakeRuns(ringCount * 2);
            pending++;
            return runs[ringCount++];
        }

        private void Run(int ring)
        {
            var triangles = owner.ringTriangles;
            for (int i = ringStart[ring]; i < ringEnd[ring]; i++)
            {
                if (i < ringFlyEnd[ring]) triangles[i].RunFlyOff();
                else triangles[i].RunBurst();
            }
            if (--pending > 0) return;
            ringCount = 0;
            owner.GiveBack(this);
        }
    }

    // A triangle is taken once in the picture's life, so the triangles of every damage still playing its rings fit in
    // room for the whole picture; the list starts over whenever no damage is left playing.
    private readonly List<MeshTriangle> ringTriangles = new();
    private readonly Stack<DamageVisuals> spareVisuals = new();
    private int visualsOut;

    /// <summary>Damages made ahead with the picture: the largest picture has had fifteen playing their rings at once, and
    /// a run of its chained blasts some twenty.</summary>
    internal const int DamagesMadeAhead = 32;

    // Sized with the picture, so breaking it grows nothing: the damage's lists for every triangle, and the damages.
    private void ReserveDamage()
    {
        int n = currentTrianglesCount;
        affectedTriangles.EnsureCapacity(n);
        ringTriangles.EnsureCapacity(n);
        if (affectedPositions.Length < n) affectedPositions = new Vector2[n];
        while (spareVisuals.Count + visualsOut < DamagesMadeAhead) spareVisuals.Push(new DamageVisuals(this, RingsOfADamage));
        // Each burst fades, and each flight is a value tween and a delayed call: room for a fifth of the picture fading
        // (as many as burst at once) and for the most flights play has had at once (below).
        TriangleColorAnimator.Instance.Reserve(n / 4 + 64);
        ReserveFlights();
    }

    // Again once the linked triangles are known (they fly whenever they are cut loose).
    private void ReserveFlights()
    {
        int flights = FlightsAhead;
        Tweens.Reserve(flights);
        // A triangle's burst or flight starts after its delay, and each damage closes its rings after one.
        Scheduler.Instance.MakeRoom(currentTrianglesCount / 5 + flights + DamagesMadeAhead);
    }

    /// <summary>Flights made ahead for this picture (see <see cref="FlightsAtOnce"/>).</summary>
    internal int FlightsAhead => FlightsAtOnce(currentTrianglesCount, meshAnimatingChanceController?.MostFliers ?? 0, linkedTriangles.Count);

    /// <summary>
    /// The most triangles of a picture in the air at once: a damage lets at most its table's largest count fly, its
    /// fliers go up in its first rings and land about as its rings end, so no more fly than that for each damage
    /// playing its rings at once, and the linked ones, which fly whenever they are cut loose; never more than the
    /// picture has, nor fewer than small pictures have needed. The largest picture (4,147 triangles, 40 a damage, 15
    /// linked: 1,295) has had up to 690 in the air with 23 damages playing.
    /// </summary>
    internal static int FlightsAtOnce(int triangles, int mostFliersADamage, int linked)
        => Math.Max(FewestFlightsAhead, Math.Min(triangles, mostFliersADamage * DamagesMadeAhead + linked));

    private const int FewestFlightsAhead = 640;

    private int RingsOfADamage => Math.Max(2, stepsCount);

    private DamageVisuals TakeVisuals()
    {
        visualsOut++;
        return spareVisuals.TryPop(out var v) ? v : new DamageVisuals(this, RingsOfADamage);
    }

    private void GiveBack(DamageVisuals visuals)
    {
        spareVisuals.Push(visuals);
        if (--visualsOut == 0) ringTriangles.Clear();
    }
}
