/*
 * Asks for a bomb to be set off after the last undamaged picture triangle within its check radius
 * is gone. Initialize clears the flags, records whether the bomb starts over such a triangle, and
 * only then subscribes. A damage report makes MeshDamaged repeat the overlap query, and the
 * request goes out through the inherited RequestExplosion.
 */
using System.Numerics;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>A bomb placed on the picture asks to be set off, once, when the picture under it is gone.</summary>
[Serializable]
public sealed class CheckTriangleUnderStaticBombComponent : ExplodeRequestingComponent<CheckTriangleUnderStaticBombComponent>
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<float, float, SimpleBomb>? meshDamagedHandler;
    [NonSerialized] private Action<SimpleBomb>? affectedHandler;

    public float radiusForCheck = 24f;
    private bool isWaitingExplode;
    /// <summary>
    /// Sampled once per life in Initialize: a bomb that starts off the picture makes no request
    /// here, however the picture changes later.
    /// </summary>
    private bool isInitializedOnTriangle;
    private bool isBombAffectedByOtherBomb;

    /// <summary>
    /// Scratch list shared by the queries of all these components and emptied after each, so no
    /// collider stays referenced between calls.
    /// </summary>
    private static readonly List<Collider2D> hits = new();

    public bool IsNowOnTriangle
    {
        get
        {
            if (mainBomb.IsNull()) return false;
            var p = mainBomb!.Transform.Position;
            Physics2D.OverlapCircle(new Vector2(p.X, p.Y), radiusForCheck, hits, Physics2D.DefaultRaycastLayers);
            bool found = false;
            for (int i = 0; i < hits.Count && !found; i++)
            {
                // A dead collider or one without a MeshTriangle counts as no triangle; a single
                // undamaged one ends the loop.
                var triangle = hits[i].IsAlive() ? hits[i].GetComponent<MeshTriangle>() : null;
                found = triangle is not null && !triangle.IsDamaged;
            }
            hits.Clear();
            return found;
        }
    }

    protected override void MakeHandlersAhead()
    {
        Ahead(ref meshDamagedHandler, MeshDamaged, BombJoins.MeshDamagedByBomb);
        Ahead(ref affectedHandler, AffectedByExplosion, BombJoins.AffectedByExplosion);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isWaitingExplode = false;
        isBombAffectedByOtherBomb = false;
        isInitializedOnTriangle = IsNowOnTriangle;
        Listen(meshDamagedHandler ??= MeshDamaged, BombJoins.MeshDamagedByBomb);
        Listen(affectedHandler ??= AffectedByExplosion, BombJoins.AffectedByExplosion);
    }

    private void AffectedByExplosion(SimpleBomb bomb)
    {
        if (IsOwn(bomb)) isBombAffectedByOtherBomb = true;
    }

    /// <summary>
    /// The bomb argument is not compared with the own bomb, because damage done by another bomb can
    /// also clear the triangles under this one.
    /// </summary>
    private void MeshDamaged(float currentSquare, float allSquare, SimpleBomb bomb)
    {
        if (currentSquare <= 0f || isBombAffectedByOtherBomb) return;
        // The flags come before IsNowOnTriangle, so the physics query is skipped when they already
        // decide. With two triangles in reach, damaging the first leaves the query true and
        // returns here; damaging the second lets the request through.
        if (isWaitingExplode || !isInitializedOnTriangle || IsNowOnTriangle || mainBomb.IsNull()) return;
        // Set before the request, so a damage report raised while it is being handled cannot ask
        // again.
        isWaitingExplode = true;
        RequestExplosion(mainBomb!);
    }
}
