/*
 * Keeps a bomb waiting in the catapult pointed along the player's aim. Initialize joins the
 * level's catapult: its drag controller feeds angles to PositionChanged, and its shot event
 * reaches CatapultShot, which ends the turning through canRotate.
 */
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Turns the bomb with the catapult's aim while the player pulls.</summary>
[Serializable]
public sealed class RotateBombInCatapultByDrag : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<float, float>? positionChangedHandler;
    [NonSerialized] private Action<Vector2, SimpleBomb>? catapultShotHandler;
    private bool canRotate;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref positionChangedHandler, PositionChanged);
        Ahead(ref catapultShotHandler, CatapultShot);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // A pooled component still holds the false left by its last shot, so each life has to set
        // this again.
        canRotate = true;
        var catapult = Level?.Catapult;
        // Without a level or catapult nothing is joined, and the bomb keeps its angle.
        if (catapult.IsNull()) return;
        var drag = catapult!.DragController;
        Listen(drag, positionChangedHandler ??= PositionChanged, BombJoins.CatapultAim);
        Listen(catapult, catapultShotHandler ??= CatapultShot, BombJoins.CatapultShot);
    }

    protected internal override void MakeRoomOn(Controls.Catapult catapult)
    {
        if (catapult.dragController.IsAlive()) RoomOn(catapult.dragController!, ref positionChangedHandler, PositionChanged, BombJoins.CatapultAim);
        RoomOn(catapult, ref catapultShotHandler, CatapultShot, BombJoins.CatapultShot);
    }

    private void PositionChanged(float angle, float forceMultiplier)
    {
        if (!canRotate || mainBomb.IsNull()) return;
        var t = mainBomb!.Transform;
        var euler = t.EulerAngles;
        // The bomb's up side follows the aim: an angle of 90 gives z 0, an angle of 0 gives z -90.
        t.EulerAngles = new Vector3(euler.X, euler.Y, angle - 90f);
    }

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        if (IsOwn(bomb)) canRotate = false;
    }
}
