using System.Numerics;

namespace Prismfall.Engine.Physics;

/// <summary>
/// Queries and settings of the current world's 2D physics (game units throughout). Queries first bring bodies up to their
/// transforms, find only enabled colliders, include triggers (unless <see cref="QueriesHitTriggers"/> is off) and return
/// results in a stable order: the order in which the colliders first took part in physics.
/// </summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast": what queries look at when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    private static readonly List<Collider2D> scratch = new();

    private static PhysicsSystem System => World.Current.GetSystem<PhysicsSystem>();

    /// <summary>Units per second squared. Bodies feel it times their gravity scale, which is 0 unless a template sets it.</summary>
    public static Vector2 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => System.QueriesHitTriggers;
        set => System.QueriesHitTriggers = value;
    }

    /// <summary>Every collider touching the circle. Allocates the array: per-frame code uses <see cref="OverlapCircleNonAlloc"/>.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        System.OverlapCircle(point, radius, layerMask, scratch);
        var result = scratch.ToArray();
        scratch.Clear();
        return result;
    }

    /// <summary>Fills the caller's buffer with the first colliders touching the circle; returns how many were written.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        System.OverlapCircle(point, radius, layerMask, scratch);
        int n = Math.Min(scratch.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = scratch[i];
        scratch.Clear();
        return n;
    }

    /// <summary>Clears and fills the caller's list with every collider touching the circle; returns the count.</summary>
    public static int OverlapCircle(Vector2 point, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
        => System.OverlapCircle(point, radius, layerMask, results);

    /// <summary>The first collider (in the stable order) containing the point, or none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => System.OverlapPoint(point, layerMask);

    /// <summary>The nearest collider along the ray within the distance; converts to false when nothing was hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => System.Raycast(origin, direction, distance, layerMask);

    /// <summary>Two colliders stop (or start again) colliding and triggering each other; the pair ends with either collider.</summary>
    public static void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true)
        => System.IgnoreCollision(collider1, collider2, ignore);

    /// <summary>Ends every pair ignore of the collider, as its destruction would.</summary>
    public static void ClearIgnoredCollisions(Collider2D collider) => System.ClearIgnoredCollisions(collider);

    public static bool GetIgnoreCollision(Collider2D collider1, Collider2D collider2) => System.GetIgnoreCollision(collider1, collider2);

    /// <summary>The collision matrix: whether objects on the two layers collide and trigger each other.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => System.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => System.GetIgnoreLayerCollision(layer1, layer2);

    public static int GetLayerCollisionMask(int layer) => System.GetLayerCollisionMask(layer);

    public static void SetLayerCollisionMask(int layer, int layerMask) => System.SetLayerCollisionMask(layer, layerMask);

    /// <summary>Brings bodies up to their transforms now (queries and the step do this themselves).</summary>
    public static void SyncTransforms() => System.SyncTransforms();

    /// <summary>
    /// Makes the body and its colliders' fixtures of an object parked off (a pool's copy made ahead), so that its first
    /// switch-on in play builds none of them. It stays off and out of the simulation.
    /// </summary>
    public static void MakeAhead(Rigidbody2D body) => System.MakeAhead(body);
}
