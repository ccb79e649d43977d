using System.Numerics;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Turns the bomb with the catapult's aim while the player pulls.</summary>
[Serializable]
public sealed class RotateBombInCatapultByDrag : LogicBombComponent
{
    private bool canRotate;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        canRotate = true;
        var catapult = Level?.Catapult;
        if (catapult.IsNull()) return;
        var drag = catapult!.DragController;
        Subscribe(() => drag.OnCatapultPositionChanged += PositionChanged, () => drag.OnCatapultPositionChanged -= PositionChanged);
        Subscribe(() => catapult.OnShot += CatapultShot, () => catapult.OnShot -= CatapultShot);
    }

    private void PositionChanged(float angle, float forceMultiplier)
    {
        if (!canRotate || mainBomb.IsNull()) return;
        var t = mainBomb!.Transform;
        var euler = t.EulerAngles;
        t.EulerAngles = new Vector3(euler.X, euler.Y, angle - 90f);
    }

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        if (IsOwn(bomb)) canRotate = false;
    }
}
