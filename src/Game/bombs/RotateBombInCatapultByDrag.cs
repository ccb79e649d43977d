using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Turns the bomb with the catapult's aim while the player pulls.</summary>
[Serializable]
public sealed class RotateBombInCatapultByDrag : LogicBombComponent
{
    private bool canRotate;
    private Catapult? subscribedCatapult;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        canRotate = true;
        var catapult = LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult;
        if (catapult.IsNull()) return;
        subscribedCatapult = catapult;
        catapult!.DragController.OnCatapultPositionChanged += PositionChanged;
        catapult.OnShot += CatapultShot;
    }

    public override void Deinitialize()
    {
        if (subscribedCatapult.IsAlive() && LevelsManager.InstanceIfExist?.ActiveLevel is not null)
        {
            subscribedCatapult!.DragController.OnCatapultPositionChanged -= PositionChanged;
            subscribedCatapult.OnShot -= CatapultShot;
        }
        subscribedCatapult = null;
        base.Deinitialize();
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
