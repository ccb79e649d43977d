using System.Numerics;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>
/// A resting bomb rides the wobble of the wall that holds it, in the wall's own space: a turned wall bends it along its
/// own face, and a moving or swinging wall carries it along, through the bend and after it while the bomb rests.
/// </summary>
[Serializable]
public sealed class BombStickObjectBounce : LogicBombComponent
{
    private Vector3 splineDefaultPoint;
    private Vector3 bombDefaultPosition;
    private Spline? cachedSpline;
    private Transform? space;
    private int cachedIndex;
    private bool isCaptured;
    private bool isResting;

    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, Spline, int>? holdBeginHandler;
    [NonSerialized] private Action<SimpleBomb>? holdEndHandler;

    public bool IsCaptured => isCaptured;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref holdBeginHandler, HoldBegin, BombJoins.BoxHoldBegin);
        Ahead(ref holdEndHandler, HoldEnd, BombJoins.BoxHoldEnd);
        Ahead(holdBeginHandler!, BombJoins.WallHoldBegin);
        Ahead(holdEndHandler!, BombJoins.WallHoldEnd);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        cachedIndex = 0;
        bombDefaultPosition = splineDefaultPoint = Vector3.Zero;
        holdBeginHandler ??= HoldBegin;
        holdEndHandler ??= HoldEnd;
        Listen(holdBeginHandler, BombJoins.BoxHoldBegin);
        Listen(holdEndHandler, BombJoins.BoxHoldEnd);
        Listen(holdBeginHandler, BombJoins.WallHoldBegin);
        Listen(holdEndHandler, BombJoins.WallHoldEnd);
    }

    public override void Deinitialize()
    {
        isCaptured = false;
        isResting = false;
        cachedSpline = null;
        space = null;
        base.Deinitialize();
    }

    private void HoldBegin(SimpleBomb bomb, Spline spline, int index)
    {
        if (!IsOwn(bomb) || spline is null) return;
        isCaptured = true;
        isResting = true;
        cachedSpline = spline;
        cachedIndex = index;
        space = WallSpline.SpaceOf(spline);
        // Where the bomb sits, in the wall's space when the wall is known (a spline of no wall: in the world).
        bombDefaultPosition = space.IsAlive() ? space!.InverseTransformPoint(bomb.Transform.Position) : bomb.Transform.Position;
        splineDefaultPoint = spline.GetPosition(index);
    }

    private void HoldEnd(SimpleBomb bomb)
    {
        if (IsOwn(bomb)) isCaptured = false;
    }

    public override void UpdateComponent(float deltaTime)
    {
        if (!isResting || mainBomb.IsNull()) return;
        // A bomb set flying again (let go, knocked away) is no longer the wall's.
        if (!isCaptured && BodyVelocity != Vector2.Zero)
        {
            isResting = false;
            return;
        }
        var local = bombDefaultPosition;
        if (isCaptured && cachedSpline is not null) local += cachedSpline.GetPosition(cachedIndex) - splineDefaultPoint;
        if (space.IsAlive()) mainBomb!.Transform.Position = space!.TransformPoint(local);
        else if (isCaptured) mainBomb!.Transform.Position = local;
        else isResting = false;
    }
}
