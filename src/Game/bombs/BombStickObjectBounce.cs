using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>A resting bomb rides the wobble of the wall that holds it.</summary>
[Serializable]
public sealed class BombStickObjectBounce : LogicBombComponent
{
    private Vector3 splineDefaultPoint;
    private Vector3 bombDefaultPosition;
    private Spline? cachedSpline;
    private int cachedIndex;
    private bool isCaptured;

    public bool IsCaptured => isCaptured;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        cachedIndex = 0;
        bombDefaultPosition = splineDefaultPoint = Vector3.Zero;
        Subscribe(() => AnimatedBoxObstacle.OnBombHoldBegin += HoldBegin, () => AnimatedBoxObstacle.OnBombHoldBegin -= HoldBegin);
        Subscribe(() => AnimatedBoxObstacle.OnBombHoldEnd += HoldEnd, () => AnimatedBoxObstacle.OnBombHoldEnd -= HoldEnd);
        Subscribe(() => DestructibleStickyWall.OnBombHoldBegin += HoldBegin, () => DestructibleStickyWall.OnBombHoldBegin -= HoldBegin);
        Subscribe(() => DestructibleStickyWall.OnBombHoldEnd += HoldEnd, () => DestructibleStickyWall.OnBombHoldEnd -= HoldEnd);
    }

    public override void Deinitialize()
    {
        isCaptured = false;
        cachedSpline = null;
        base.Deinitialize();
    }

    private void HoldBegin(SimpleBomb bomb, Spline spline, int index)
    {
        if (!IsOwn(bomb) || spline is null) return;
        isCaptured = true;
        cachedSpline = spline;
        cachedIndex = index;
        bombDefaultPosition = bomb.Transform.Position;
        splineDefaultPoint = spline.GetPosition(index);
    }

    private void HoldEnd(SimpleBomb bomb)
    {
        if (IsOwn(bomb)) isCaptured = false;
    }

    public override void UpdateComponent(float deltaTime)
    {
        if (!isCaptured || cachedSpline is null || mainBomb.IsNull()) return;
        mainBomb!.Transform.Position = bombDefaultPosition + (cachedSpline.GetPosition(cachedIndex) - splineDefaultPoint);
    }
}
