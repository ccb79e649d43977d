/*
 * Ties a bomb's rest and explosion to the picture under it. The two checkers subscribe to static
 * events in Initialize and must drop them in Deinitialize, or the events would go on calling a
 * finished component. Stop, sticky and explosion events are filtered with IsOwn, while mesh damage
 * by any bomb prompts a new look below. A checker that finds no triangle within its radius raises
 * its own OnShouldExplodeBomb and leaves the explosion to the listeners. The braking components
 * work from velocity instead: picture entry fixes a deceleration, fixed steps apply it, and the
 * end is reported through BombStopped.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>A bomb that came to rest where no picture is left under it asks to be set off, once.</summary>
[Serializable]
public sealed class CheckTriangleUnderBombComponent : LogicBombComponent
{
    public const int TriangleLayerMask = 1 << 10;

    public static event Action<SimpleBomb>? OnShouldExplodeBomb;

    public float delayAfterStop = 0.3f;
    public float radiusForCheck = 30f;
    public bool isCheckNearestBombsExplosions = true;
    private bool isCollidedWithStickObstacle;
    private bool isBombStopped;
    /// <summary>
    /// Set before the query and cleared again when a triangle is found; after a request it stays
    /// set, so later mesh damage cannot ask twice.
    /// </summary>
    private bool isWaitingExplode;
    private bool isBombAffectedByOtherBomb;

    /// <summary>
    /// Shared by the components of this type, which works because Check fills and clears it before
    /// raising its event.
    /// </summary>
    private static readonly List<Collider2D> hits = new();

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isBombAffectedByOtherBomb = false;
        SimpleBomb.OnBombStopped += BombStopped;
        MeshDeformation.OnMeshDamagedByBomb += MeshDamaged;
        StopBombOnEnterStickyObstacleComponent.OnEnterStickyObstacle += EnterStickyObstacle;
        ExplosionsController.OnBombWasAffectedByExplosion += AffectedByExplosion;
    }

    public override void Deinitialize()
    {
        SimpleBomb.OnBombStopped -= BombStopped;
        MeshDeformation.OnMeshDamagedByBomb -= MeshDamaged;
        StopBombOnEnterStickyObstacleComponent.OnEnterStickyObstacle -= EnterStickyObstacle;
        ExplosionsController.OnBombWasAffectedByExplosion -= AffectedByExplosion;
        // The delayed check is scheduled with the bomb as target, not this component, so it is
        // cancelled through the bomb; this also drops anything else scheduled on that bomb.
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
        // The sticky component raises its contact event before it schedules the delayed stop
        // report, so the flag is already set when a bomb halted on a wall gets here.
        if (!IsOwn(bomb) || isCollidedWithStickObstacle || isBombAffectedByOtherBomb) return;
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        if (level is null || !level.IsLevelActive) return;
        var corner = level.LevelLeftDownPosition;
        if (ExplosionsController.IsOutLevelField(bomb.Transform, new Vector2(corner.X, corner.Y))) return;
        var scheduler = Scheduler.InstanceIfExist ?? Scheduler.Instance;
        scheduler.CallMethodWithDelay(bomb, CheckAfterStop, delayAfterStop, false);
    }

    private void CheckAfterStop()
    {
        isBombStopped = true;
        Check();
    }

    private void MeshDamaged(float currentSquare, float allSquare, SimpleBomb bomb)
    {
        // The damaging bomb is not compared with this one, since any blast can remove the picture
        // here. Before the delayed check has run, isBombStopped is false and damage is ignored.
        if (!isBombAffectedByOtherBomb && currentSquare > 0f && isBombStopped) Check();
    }

    private void Check()
    {
        if (isWaitingExplode || mainBomb.IsNull()) return;
        var p = mainBomb!.Transform.Position;
        isWaitingExplode = true;
        Physics2D.OverlapCircle(new Vector2(p.X, p.Y), radiusForCheck, hits, TriangleLayerMask);
        bool onPicture = false;
        // Any live collider with a MeshTriangle counts, damaged or not, unlike in the static
        // bomb's check below.
        for (int i = 0; i < hits.Count && !onPicture; i++)
            onPicture = hits[i].IsAlive() && hits[i].GetComponent<MeshTriangle>() is not null;
        hits.Clear();
        if (onPicture)
        {
            isWaitingExplode = false;
            return;
        }
        OnShouldExplodeBomb?.Invoke(mainBomb);
    }
}

/// <summary>A bomb placed on the picture asks to be set off, once, when the picture under it is gone.</summary>
[Serializable]
public sealed class CheckTriangleUnderStaticBombComponent : LogicBombComponent
{
    public static event Action<SimpleBomb>? OnShouldExplodeBomb;

    public float radiusForCheck = 24f;
    private bool isWaitingExplode;
    private bool isInitializedOnTriangle;
    private bool isBombAffectedByOtherBomb;

    private static readonly List<Collider2D> hits = new();

    /// <summary>
    /// Queries physics on each read. Triangles already marked damaged do not count, so the answer
    /// can turn false while their colliders still exist. A missing bomb also gives false.
    /// </summary>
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
                var triangle = hits[i].IsAlive() ? hits[i].GetComponent<MeshTriangle>() : null;
                found = triangle is not null && !triangle.IsDamaged;
            }
            hits.Clear();
            return found;
        }
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isWaitingExplode = false;
        isBombAffectedByOtherBomb = false;
        // Comes after base.Initialize because the getter reads the component's own mainBomb, not
        // the parameter. A bomb that starts off the picture gets false here and does not ask on
        // later damage.
        isInitializedOnTriangle = IsNowOnTriangle;
        MeshDeformation.OnMeshDamagedByBomb += MeshDamaged;
        ExplosionsController.OnBombWasAffectedByExplosion += AffectedByExplosion;
    }

    public override void Deinitialize()
    {
        MeshDeformation.OnMeshDamagedByBomb -= MeshDamaged;
        ExplosionsController.OnBombWasAffectedByExplosion -= AffectedByExplosion;
        base.Deinitialize();
    }

    private void AffectedByExplosion(SimpleBomb bomb)
    {
        if (IsOwn(bomb)) isBombAffectedByOtherBomb = true;
    }

    private void MeshDamaged(float currentSquare, float allSquare, SimpleBomb bomb)
    {
        if (currentSquare <= 0f || isBombAffectedByOtherBomb) return;
        // The cheap flags come first to spare the physics query. The null test is still needed
        // after IsNowOnTriangle, because a missing bomb reads there as being off the picture.
        if (isWaitingExplode || !isInitializedOnTriangle || IsNowOnTriangle || mainBomb.IsNull()) return;
        isWaitingExplode = true;
        OnShouldExplodeBomb?.Invoke(mainBomb!);
    }
}

/// <summary>Brakes the bomb at a constant rate from its entry into the picture, so it rests within a set distance.</summary>
[Serializable]
public class SlowdownBombOnEnterTriangleComponent : LogicBombComponent
{
    public const float MinAbsSpeedValue = 20f;

    public float flyDistance = 200f;
    private bool isEnterTriangle;
    private bool isStoped;
    private float acceleration;
    private float flewDistance;

    public virtual float FlyOverTriangleDistance => flyDistance;
    public bool IsStoped => isStoped;
    public float Acceleration => acceleration;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        flewDistance = 0f;
        EnterTriggerBombComponent.OnEnterTriangle += EnterTriangle;
    }

    public override void Deinitialize()
    {
        EnterTriggerBombComponent.OnEnterTriangle -= EnterTriangle;
        base.Deinitialize();
    }

    private void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (!IsOwn(bomb) || isEnterTriangle) return;
        isEnterTriangle = true;
        isStoped = false;
        float s = BodyVelocity.Length();
        // Constant deceleration v²/(2d) that brings the entry speed to zero over the distance: 600
        // over 200 gives 900. The floor of 0.01 avoids division by zero.
        acceleration = s * 0.5f * s / MathF.Max(0.01f, FlyOverTriangleDistance);
    }

    public override void FixedUpdateComponent(float fixedDeltaTime)
    {
        if (!isEnterTriangle || isStoped) return;
        var v = BodyVelocity;
        float speed = v.Length();
        // A bomb already at zero speed skips the scaling, which would divide by zero, and ends
        // through the speed test below.
        if (speed > 0f)
        {
            float newSpeed = MathF.Max(0f, speed - acceleration * fixedDeltaTime);
            v *= newSpeed / speed;
        }
        BodyVelocity = v;
        float newSpeedValue = v.Length();
        flewDistance += newSpeedValue * fixedDeltaTime;
        // Distance is summed from the already reduced speed, so braking alone ends slightly short,
        // through the speed test. From 600 at 900 with steps of 0.02, the speed falls by 18 a step
        // and reaches 6 at step 33, after about 194 of 200. The distance test caps a bomb whose
        // speed is raised from elsewhere.
        if (flewDistance >= FlyOverTriangleDistance)
        {
            BodyVelocity = Vector2.Zero;
            isStoped = true;
        }
        else if (newSpeedValue <= MinAbsSpeedValue) isStoped = true;
        if (isStoped) mainBomb?.BombStopped();
    }
}

/// <summary>The braking distance grows once the bomb has passed an ability area.</summary>
[Serializable]
public sealed class SlowdownBombOnEnterTrianglePowerableComponent : SlowdownBombOnEnterTriangleComponent, IPowerableComponent
{
    public float powerableFlyDistance = 400f;
    private bool wasEnteredInPowerArea;

    /// <summary>
    /// Read at entry for the deceleration and again each step for the limit. Power gained before
    /// entry halves the braking with the default distances (600 gives 450, not 900); gained
    /// afterwards, it only raises the limit.
    /// </summary>
    public override float FlyOverTriangleDistance => wasEnteredInPowerArea ? powerableFlyDistance : flyDistance;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        wasEnteredInPowerArea = false;
    }

    public void EnterPowerAreaProcess() => wasEnteredInPowerArea = true;
}
