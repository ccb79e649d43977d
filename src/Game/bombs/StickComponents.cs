/*
 * Bomb behaviours for meeting the picture, a wall, an obstacle or an ability area: braking, riding
 * a wobble, halting, shrinking away, damaging, passing through or turning. The components do not
 * call one another; they share the bomb, body and collider held by the base class and mostly start
 * from events. The trigger and hold events are static and report other bombs too, so their
 * handlers filter with IsOwn. Handlers added in Initialize come off in Deinitialize before the
 * base call, or a finished bomb would go on reacting. Tweens and scheduled calls are keyed to the
 * component so that teardown can cancel them.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Sticks the bomb into the picture and brakes it to rest.</summary>
[Serializable]
public sealed class BombStickinessComponent : LogicBombComponent
{
    /// <summary>
    /// Raised once the collider is off but before braking starts, so listeners receive the velocity
    /// the bomb arrived with.
    /// </summary>
    public static event Action<SimpleBomb, Vector2>? OnBombStartStick;

    public float stoppingTime = 0.1f;
    public AnimationCurve? stoppingCurve;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        EnterTriggerBombComponent.OnEnterTriangle += EnterTriangle;
    }

    public override void Deinitialize()
    {
        EnterTriggerBombComponent.OnEnterTriangle -= EnterTriangle;
        // The tween carries this component as its id. Left running, it would go on writing
        // velocity to the body after the bomb's life has ended.
        Tweens.Kill(this);
        base.Deinitialize();
    }

    private void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        // The enabled collider doubles as the "not stuck yet" flag: sticking turns it off below,
        // so entering a second triangle during the braking does nothing.
        if (!IsOwn(bomb) || mainCollider.IsNull() || !mainCollider!.Enabled) return;
        var collider = info?.collider2d;
        // A missing info gives a null collider and ends here, as does a surface without an
        // IStickable component.
        if (collider.IsNull() || collider!.GetComponent<IStickable>() is null) return;

        mainCollider.Enabled = false;
        OnBombStartStick?.Invoke(bomb, BodyVelocity);
        // With no braking time there is nothing to tween, so the bomb is halted and reported at
        // rest within this same call.
        if (MathUtil.Approximately(stoppingTime, 0f))
        {
            BodyVelocity = Vector2.Zero;
            bomb.BombStopped();
            return;
        }
        var body = mainRigidbody2D;
        // The body is checked on each read and write because it can be destroyed while the tween
        // is still running. Rest is reported only on completion, stoppingTime seconds later.
        var tween = Tweens.To(() => body.IsAlive() ? body!.Velocity : Vector2.Zero, v => { if (body.IsAlive()) body!.Velocity = v; }, Vector2.Zero, stoppingTime)
            .SetId(this).SetTarget(bomb).OnComplete(Stopped);
        if (stoppingCurve is not null) tween.SetEase(stoppingCurve);
    }

    private void Stopped()
    {
        // The bomb may have been torn down by the time the tween completes, and then it must not
        // be reported as stopped.
        if (mainBomb.IsAlive() && mainBomb!.IsInitialized) mainBomb.BombStopped();
    }
}

/// <summary>A resting bomb rides the wobble of the wall that holds it.</summary>
[Serializable]
public sealed class BombStickObjectBounce : LogicBombComponent
{
    /// <summary>
    /// Where the held spline point was at the moment of capture; the wobble is measured from here.
    /// </summary>
    private Vector3 splineDefaultPoint;
    private Vector3 bombDefaultPosition;
    private Spline? cachedSpline;
    private int cachedIndex;
    private bool isCaptured;

    public bool IsCaptured => isCaptured;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // Two kinds of wall can hold a bomb, and both feed the same pair of handlers. Each of the
        // four subscriptions needs its counterpart in Deinitialize.
        AnimatedBoxObstacle.OnBombHoldBegin += HoldBegin;
        AnimatedBoxObstacle.OnBombHoldEnd += HoldEnd;
        DestructibleStickyWall.OnBombHoldBegin += HoldBegin;
        DestructibleStickyWall.OnBombHoldEnd += HoldEnd;
    }

    public override void Deinitialize()
    {
        AnimatedBoxObstacle.OnBombHoldBegin -= HoldBegin;
        AnimatedBoxObstacle.OnBombHoldEnd -= HoldEnd;
        DestructibleStickyWall.OnBombHoldBegin -= HoldBegin;
        DestructibleStickyWall.OnBombHoldEnd -= HoldEnd;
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
        // Bomb and spline point are recorded together, so their difference starts at zero and the
        // bomb does not jump on capture. A new hold simply replaces both.
        bombDefaultPosition = bomb.Transform.Position;
        splineDefaultPoint = spline.GetPosition(index);
    }

    private void HoldEnd(SimpleBomb bomb)
    {
        // Clearing the flag is enough to end the ride: the bomb stays where the last update put
        // it.
        if (IsOwn(bomb)) isCaptured = false;
    }

    public override void UpdateComponent(float deltaTime)
    {
        if (!isCaptured || cachedSpline is null || mainBomb.IsNull()) return;
        // The offset is taken from the captured positions, not from the last frame, so errors
        // cannot add up. If the point moved from (10, 0) to (13, 0), a bomb captured at (50, 20)
        // is put at (53, 20).
        mainBomb!.Transform.Position = bombDefaultPosition + (cachedSpline.GetPosition(cachedIndex) - splineDefaultPoint);
    }
}

/// <summary>Halts the bomb on sticky walls and reports the rest after a delay (or when the wall under it is cut).</summary>
[Serializable]
public sealed class StopBombOnEnterStickyObstacleComponent : LogicBombComponent, IPowerableComponent
{
    /// <summary>
    /// Raised by ReportStop after BombStopped, and only when shouldExplodeAfterStop is set.
    /// </summary>
    public static event Action<SimpleBomb>? OnShouldExplodeBomb;
    public static event Action<SimpleBomb>? OnEnterStickyObstacle;

    public float delay = 1f;
    public bool shouldIgnoreAfterPowerArea;
    public bool shouldExplodeAfterStop = true;
    private bool wasInPowerArea;
    private bool isInitialized;
    /// <summary>
    /// The pending rest report, or null when none is waiting. WallDamaged relies on the null to
    /// tell that there is nothing to bring forward.
    /// </summary>
    private SchedulerTask? explosionWithDelayTask;
    /// <summary>
    /// The one destructible wall whose damage is being followed. It is changed only together with
    /// its subscription, so the handler can be taken off again.
    /// </summary>
    private DestructibleStickyWall? listenedWall;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // A report scheduled in an earlier life must not stop the bomb in this one.
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        explosionWithDelayTask = null;
        EnterTriggerBombComponent.OnEnterTriggerObstacle += EnterObstacle;
        isInitialized = true;
    }

    public override void Deinitialize()
    {
        EnterTriggerBombComponent.OnEnterTriggerObstacle -= EnterObstacle;
        StopListeningWall();
        isInitialized = false;
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        explosionWithDelayTask = null;
        base.Deinitialize();
    }

    public void EnterPowerAreaProcess() => wasInPowerArea = true;

    private void EnterObstacle(SimpleBomb bomb, Obstacle obstacle)
    {
        if (wasInPowerArea && shouldIgnoreAfterPowerArea) return;
        if (!IsOwn(bomb) || obstacle.IsNull()) return;
        if (obstacle.ObstacleType is not (ObstacleType.Sticky or ObstacleType.DestructibleSticky)) return;

        var position = bomb.Transform.Position;
        if (obstacle is DestructibleStickyWall wall)
        {
            wall.RunAnimation(position, bomb);
            wall.PlayBombCollisionEffect(position);
            // The earlier wall is dropped first. Without this, touching the same wall twice would
            // subscribe twice, and touching another would leave a handler on the first.
            StopListeningWall();
            listenedWall = wall;
            wall.OnDamageApplied += WallDamaged;
        }
        else if (obstacle is AnimatedBoxObstacle animated)
        {
            animated.RunCollisionAnimation(position, bomb);
            animated.PlayBombCollisionEffect(position);
        }
        // Listeners are told before the velocity is cleared on the next line; swapping the two
        // would show them a bomb already halted.
        OnEnterStickyObstacle?.Invoke(bomb);
        BodyVelocity = Vector2.Zero;

        // One report per rest: a further sticky contact replaces the pending report rather than adding one.
        var scheduler = Scheduler.InstanceIfExist ?? Scheduler.Instance;
        if (explosionWithDelayTask is not null) scheduler.UnscheduleTask(explosionWithDelayTask);
        explosionWithDelayTask = scheduler.CallMethodWithDelay(this, ReportStop, delay, false);
    }

    private void ReportStop()
    {
        // Cleared first because the task is used up: a later contact must not try to cancel it,
        // nor WallDamaged report it again.
        explosionWithDelayTask = null;
        if (!isInitialized || mainBomb.IsNull()) return;
        mainBomb!.BombStopped();
        if (shouldExplodeAfterStop) OnShouldExplodeBomb?.Invoke(mainBomb);
    }

    private void WallDamaged(DestructibleStickyWall wall)
    {
        // Follows a wall only up to its first damage. If the wall still holds the bomb, the
        // pending report keeps its delay; if not, the report is cancelled and made at once, so the
        // bomb does not wait out the delay on a wall that no longer carries it.
        StopListeningWall();
        if (explosionWithDelayTask is null || wall.IsBombOnColliders(mainBomb)) return;
        Scheduler.InstanceIfExist?.UnscheduleTask(explosionWithDelayTask);
        ReportStop();
    }

    private void StopListeningWall()
    {
        if (listenedWall is not null) listenedWall.OnDamageApplied -= WallDamaged;
        listenedWall = null;
    }
}

/// <summary>Shrinks the bomb away on plain sticky walls; it never counts as resting.</summary>
[Serializable]
public sealed class ScaleOutOnEnterStickyObstacleComponent : LogicBombComponent
{
    public static event Action<SimpleBomb>? OnShouldStopControlBomb;

    public float delay = 0.1f;
    public float duration = 0.3f;
    public AnimationCurve? scaleCurve;
    /// <summary>
    /// Set at the first sticky contact and kept until the next Initialize, so a second contact
    /// cannot start another shrink over the running one.
    /// </summary>
    private bool isScalingOut;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isScalingOut = false;
        EnterTriggerBombComponent.OnEnterTriggerObstacle += EnterObstacle;
    }

    public override void Deinitialize()
    {
        EnterTriggerBombComponent.OnEnterTriggerObstacle -= EnterObstacle;
        // Stops the sequence, and with it ScaledOut, so a bomb torn down early is not destroyed
        // later by a leftover callback.
        Tweens.Kill(this);
        if (mainBomb is not null) Tweens.Complete(mainBomb);
        base.Deinitialize();
    }

    private void EnterObstacle(SimpleBomb bomb, Obstacle obstacle)
    {
        // Destructible sticky walls are a separate obstacle type and do not trigger the shrink.
        if (!IsOwn(bomb) || obstacle.IsNull() || obstacle.ObstacleType != ObstacleType.Sticky || isScalingOut) return;
        isScalingOut = true;
        if (mainCollider.IsAlive()) mainCollider!.Enabled = false;
        BodyVelocity = Vector2.Zero;
        // By now the collider is off and the velocity is zero, so listeners meet a bomb that has
        // already halted.
        OnShouldStopControlBomb?.Invoke(bomb);

        var t = bomb.Transform;
        // Captured once, so the shrink runs from the bomb's own size and not from a scale the
        // tween has already changed.
        var initialScale = t.LocalScale;
        var shrink = Tweens.Value(0f, 1f, MathF.Max(0.01f, duration), f => t.LocalScale = Vector3.Lerp(initialScale, CommonUtility.MINIMAL_SCALE, f))
            .SetTarget(bomb);
        if (scaleCurve is not null) shrink.SetEase(scaleCurve);
        // Waits, then shrinks: with the defaults the bomb is gone 0.1 + 0.3 = 0.4 seconds after
        // contact. The floors of 0.01 keep both parts longer than zero. The id sits on the whole
        // sequence, which is what Deinitialize kills.
        Tweens.Sequence().AppendInterval(MathF.Max(0.01f, delay)).Append(shrink).SetId(this).SetTarget(bomb).OnComplete(ScaledOut);
    }

    private void ScaledOut()
    {
        // A local copy keeps the bomb at hand for the destruction below, whatever its Deinitialize
        // does to this component's field.
        var bomb = mainBomb;
        if (bomb.IsNull()) return;
        bomb!.Deinitialize();
        // The content manager disposes of the object when there is one; otherwise the engine
        // destroys it directly.
        var content = ContentManager.InstanceIfExist;
        if (content is not null) content.DestroyObject(bomb.GameObject, 0f);
        else EngineObject.Destroy(bomb.GameObject);
    }
}

/// <summary>After an ability area, destroys the obstacles of the chosen kinds the bomb touches.</summary>
[Serializable]
public sealed class DamageObstaclePowerableComponent : LogicBombComponent, IPowerableComponent
{
    /// <summary>
    /// The component only announces the obstacle; the damage itself is up to whoever listens.
    /// </summary>
    public static event Action<Obstacle>? OnDamageObstacle;

    public List<ObstacleType> damagedObstacleTypes = new();
    private bool wasEnteredInPowerArea;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // The power lasts for one life, so a reused bomb has to pass an area again.
        wasEnteredInPowerArea = false;
        EnterTriggerBombComponent.OnEnterTriggerObstacle += EnterObstacle;
    }

    public override void Deinitialize()
    {
        EnterTriggerBombComponent.OnEnterTriggerObstacle -= EnterObstacle;
        base.Deinitialize();
    }

    public void EnterPowerAreaProcess() => wasEnteredInPowerArea = true;

    private void EnterObstacle(SimpleBomb bomb, Obstacle obstacle)
    {
        if (!IsOwn(bomb) || !wasEnteredInPowerArea || obstacle.IsNull()) return;
        // With an empty type list nothing is announced, even after an ability area.
        if (damagedObstacleTypes.Contains(obstacle.ObstacleType)) OnDamageObstacle?.Invoke(obstacle);
    }
}

/// <summary>Passes through the chosen kinds of obstacles, and every portal wall, from the bomb's creation.</summary>
[Serializable]
public sealed class IgnoreObstacleComponent : LogicBombComponent
{
    public List<ObstacleType> ignoredTypes = new();

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        if (level is null || mainCollider.IsNull()) return;
        // Goes through the obstacles the active level lists at this moment; one added later is not
        // covered for this bomb.
        foreach (var obstacle in level.ObstacleComponents)
        {
            if (obstacle.IsNull() || !ignoredTypes.Contains(obstacle.ObstacleType) || !obstacle.HasColldier) continue;
            Physics2D.IgnoreCollision(mainCollider!, obstacle.Collider2D!, true);
        }
        // Portal walls are ignored whatever ignoredTypes holds, even when it is empty.
        foreach (var portal in level.Portals)
        {
            if (portal.IsNull()) continue;
            foreach (var wall in portal.WallColliders)
                if (wall.IsAlive()) Physics2D.IgnoreCollision(mainCollider!, wall, true);
        }
    }
}

/// <summary>Passes through the chosen kinds of obstacles once the bomb has passed an ability area.</summary>
[Serializable]
public sealed class IgnoreObstacleOnPowerArea : LogicBombComponent
{
    public List<ObstacleType> ignoredTypes = new();
    private bool wasEnterArea;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        wasEnterArea = false;
        EnterTriggerBombComponent.OnEnterArea += EnterArea;
    }

    public override void Deinitialize()
    {
        EnterTriggerBombComponent.OnEnterArea -= EnterArea;
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        // Collision is restored with all live obstacles that have a collider, not just the ignored
        // types, so the collider does not take its exemptions into another life. This also lifts
        // exemptions that another component set between this collider and those obstacles.
        if (level is not null && mainCollider.IsAlive())
            foreach (var obstacle in level.ObstacleComponents)
                if (obstacle.IsAlive() && obstacle.HasColldier) Physics2D.IgnoreCollision(mainCollider!, obstacle.Collider2D!, false);
        base.Deinitialize();
    }

    private void EnterArea(SimpleBomb bomb, Area area)
    {
        // Only the first ability area counts, and areas of other types leave the flag alone so
        // that a later ability area still works.
        if (!IsOwn(bomb) || wasEnterArea || area.IsNull() || area.AreaType != AreaType.AbilityArea) return;
        wasEnterArea = true;
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        if (level is null || mainCollider.IsNull()) return;
        foreach (var obstacle in level.ObstacleComponents)
            if (obstacle.IsAlive() && ignoredTypes.Contains(obstacle.ObstacleType) && obstacle.HasColldier)
                Physics2D.IgnoreCollision(mainCollider!, obstacle.Collider2D!, true);
    }
}

/// <summary>Turns a bomb stuck in a run of steep wall bounces onto a new heading.</summary>
[Serializable]
public sealed class ChangeDirectionAfterWallCollision : LogicBombComponent
{
    public float minAngleForChangeDirection = 80f;
    public float maxAnglesForChangeDirection = 100f;
    public float angleToChange = 135f;
    public int collisionForChangeDirection = 3;
    private int collisionCounter;
    private float lastCollisionAngle;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // This event belongs to the bomb itself, so Collided needs no IsOwn check.
        mainBomb.OnCustomCollisionEnter2D += Collided;
    }

    public override void Deinitialize()
    {
        if (mainBomb is not null) mainBomb.OnCustomCollisionEnter2D -= Collided;
        base.Deinitialize();
    }

    private void Collided(Collision2D collision)
    {
        // Touching a stickable surface is not a bounce: it neither adds to the run nor ends it.
        if (mainBomb is null || collision.GameObject.GetComponent<IStickable>() is not null) return;
        var v = BodyVelocity;
        // Measures from the horizontal on the side the bomb is heading to, so left and right give
        // the same angle, from 0 to 90. A velocity of (1, 10) or (-1, 10) gives about 84 degrees,
        // (10, 1) about 6.
        var reference = v.X > 0f ? Vector2.UnitX : -Vector2.UnitX;
        float a = UnsignedAngle(reference, v);
        float t = collisionCounter != 0 ? lastCollisionAngle : a;
        lastCollisionAngle = t;
        if (t < minAngleForChangeDirection || a > maxAnglesForChangeDirection)
        {
            collisionCounter = 0;
            return;
        }
        collisionCounter++;
        // Turns on every third counted bounce by default; at a measured 85 degrees SetAngle
        // receives |135 - 85| = 50. The check for at least 1 avoids a modulo by zero and lets a
        // setting of 0 switch the turning off.
        if (collisionForChangeDirection >= 1 && collisionCounter % collisionForChangeDirection == 0)
            mainBomb.SetAngle(MathF.Abs(angleToChange - a));
    }

    private static float UnsignedAngle(Vector2 from, Vector2 to)
    {
        float d = from.Length() * to.Length();
        // A motionless bomb has no heading, so it gets 0 rather than a division by zero.
        if (d < 1e-15f) return 0f;
        // Rounding can push the cosine just past 1, for which Acos returns NaN; the clamp prevents
        // that. The factor converts radians to degrees, the unit of the limits.
        return MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / d, -1f, 1f)) * 57.29578f;
    }
}
