using System.Numerics;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>A bomb that came to rest where no picture is left under it asks to be set off, once.</summary>
[Serializable]
public sealed class CheckTriangleUnderBombComponent : ExplodeRequestingComponent<CheckTriangleUnderBombComponent>
{
    public const int TriangleLayerMask = 1 << GameLayers.MeshTriangles;

    public float delayAfterStop = 0.3f;
    public float radiusForCheck = 30f;
    public bool isCheckNearestBombsExplosions = true;
    private bool isCollidedWithStickObstacle;
    private bool isBombStopped;
    private bool isWaitingExplode;
    private bool isBombAffectedByOtherBomb;

    private static readonly List<Collider2D> hits = new();
    // The widest check of a copy made so far: the room below is for it.
    private static float widestCheck;

    /// <summary>
    /// Room in the shared hit list for the most of a picture's triangles one check can touch. A triangle that touches
    /// the check's circle lies within its radius plus the triangle's longest edge, and the picture's triangles do not
    /// overlap, so no more fit there than that disc's area over the smallest triangle's (and never more than it has).
    /// A new peak of triangles under a resting bomb grew the list in play.
    /// </summary>
    public static void MakeHitsRoom(float longestEdge, float smallestArea, int triangles)
    {
        int most = triangles;
        if (smallestArea > 0f)
        {
            float reach = widestCheck + longestEdge;
            most = (int)MathF.Min(triangles, MathF.Ceiling(MathF.PI * reach * reach / smallestArea));
        }
        hits.EnsureCapacity(most);
    }

    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action? checkAfterStop;
    [NonSerialized] private Action<SimpleBomb>? stoppedHandler, stickyHandler, affectedHandler;
    [NonSerialized] private Action<float, float, SimpleBomb>? damagedHandler;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref stoppedHandler, BombStopped, BombJoins.Stopped);
        Ahead(ref damagedHandler, MeshDamaged, BombJoins.MeshDamagedByBomb);
        Ahead(ref stickyHandler, EnterStickyObstacle, BombJoins.EnterStickyObstacle);
        Ahead(ref affectedHandler, AffectedByExplosion, BombJoins.AffectedByExplosion);
        checkAfterStop ??= CheckAfterStop;
        widestCheck = MathF.Max(widestCheck, radiusForCheck);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isCollidedWithStickObstacle = isBombStopped = isWaitingExplode = isBombAffectedByOtherBomb = false;
        isBombAffectedByOtherBomb = false;
        Listen(stoppedHandler ??= BombStopped, BombJoins.Stopped);
        Listen(damagedHandler ??= MeshDamaged, BombJoins.MeshDamagedByBomb);
        Listen(stickyHandler ??= EnterStickyObstacle, BombJoins.EnterStickyObstacle);
        Listen(affectedHandler ??= AffectedByExplosion, BombJoins.AffectedByExplosion);
        // A copy not made ahead (a type its level does not pool, or one placed with the level) makes its delayed
        // check as it is set up rather than at its first rest.
        checkAfterStop ??= CheckAfterStop;
        widestCheck = MathF.Max(widestCheck, radiusForCheck);
    }

    public override void Deinitialize()
    {
        if (mainBomb is not null) Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(mainBomb);
        base.Deinitialize();
    }

    private void EnterStickyObstacle(SimpleBomb bomb)
    {
        if (IsOwn(bomb)) isCollidedWithStickObstacle = true;
    }

    private void AffectedByExplosion(SimpleBomb bomb)
    {
        if (IsOwn(bomb) && isCheckNearestBombsExplosions) isBombAffectedByOtherBomb = true;
    }

    private void BombStopped(SimpleBomb bomb)
    {
        if (!IsOwn(bomb) || isCollidedWithStickObstacle || isBombAffectedByOtherBomb) return;
        var level = Level;
        if (level is null || !level.IsLevelActive) return;
        var corner = level.LevelLeftDownPosition;
        if (ExplosionsController.IsOutLevelField(bomb.Transform, new Vector2(corner.X, corner.Y))) return;
        var scheduler = Scheduler.InstanceIfExist ?? Scheduler.Instance;
        scheduler.CallWithDelay(bomb, checkAfterStop ??= CheckAfterStop, delayAfterStop, false);
    }

    private void CheckAfterStop()
    {
        isBombStopped = true;
        Check();
    }

    private void MeshDamaged(float currentSquare, float allSquare, SimpleBomb bomb)
    {
        if (!isBombAffectedByOtherBomb && currentSquare > 0f && isBombStopped) Check();
    }

    private void Check()
    {
        if (isWaitingExplode || mainBomb.IsNull()) return;
        var p = mainBomb!.Transform.Position;
        isWaitingExplode = true;
        Physics2D.OverlapCircle(new Vector2(p.X, p.Y), radiusForCheck, hits, TriangleLayerMask);
        bool onPicture = false;
        for (int i = 0; i < hits.Count && !onPicture; i++)
            onPicture = hits[i].IsAlive() && hits[i].GetComponent<MeshTriangle>() is not null;
        hits.Clear();
        if (onPicture)
        {
            isWaitingExplode = false;
            return;
        }
        RequestExplosion(mainBomb);
    }
}
