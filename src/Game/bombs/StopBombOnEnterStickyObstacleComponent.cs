using System.Numerics;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Halts the bomb on sticky walls and reports the rest after a delay (or when the wall under it is cut).</summary>
[Serializable]
public sealed class StopBombOnEnterStickyObstacleComponent : ExplodeRequestingComponent<StopBombOnEnterStickyObstacleComponent>, IPowerableComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, Obstacle>? enterObstacleHandler;

    public static event Action<SimpleBomb>? OnEnterStickyObstacle { add => enterStickyHandlers.Add(value); remove => enterStickyHandlers.Remove(value); }
    // Every bomb's picture check joins and leaves it in each life of its bomb: a list, not a multicast.
    private static readonly EventList<Action<SimpleBomb>> enterStickyHandlers = new();

    public float delay = 1f;
    public bool shouldIgnoreAfterPowerArea;
    public bool shouldExplodeAfterStop = true;
    private bool wasInPowerArea;
    private bool isInitialized;
    // A report waits on the scheduler's reused tasks, found again by this component (it schedules nothing else).
    private bool reportPending;
    [NonSerialized] private Action? reportStop;
    // The wall it is halted on, heard until the stop is reported or the bomb moves on.
    [NonSerialized] private Subscriptions? wallSubscription;
    [NonSerialized] private Action<DestructibleStickyWall>? wallDamagedHandler;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref enterObstacleHandler, EnterObstacle);
        MakeHaltAhead();
    }

    private void MakeHaltAhead()
    {
        wallDamagedHandler ??= WallDamaged;
        reportStop ??= ReportStop;
        wallSubscription ??= new Subscriptions(1);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        wasInPowerArea = false;
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        reportPending = false;
        Listen(enterObstacleHandler ??= EnterObstacle, static h => EnterTriggerBombComponent.OnEnterTriggerObstacle += h, static h => EnterTriggerBombComponent.OnEnterTriggerObstacle -= h);
        // A bomb not made ahead (a level's first) makes its halt's parts as it is set up, not at its first halt.
        MakeHaltAhead();
        isInitialized = true;
    }

    public override void Deinitialize()
    {
        StopListeningWall();
        isInitialized = false;
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        reportPending = false;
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
            StopListeningWall();
            MakeHaltAhead();
            wall.ListenDamage(wallSubscription!, wallDamagedHandler!);
        }
        else if (obstacle is AnimatedBoxObstacle animated)
        {
            animated.RunCollisionAnimation(position, bomb);
            animated.PlayBombCollisionEffect(position);
        }
        enterStickyHandlers.Raise(bomb);
        BodyVelocity = Vector2.Zero;

        // One report per rest: a further sticky contact replaces the pending report rather than adding one.
        var scheduler = Scheduler.InstanceIfExist ?? Scheduler.Instance;
        if (reportPending) scheduler.UnscheduleAllMethodForTarget(this);
        scheduler.CallWithDelay(this, reportStop ??= ReportStop, delay, false);
        reportPending = true;
    }

    private void ReportStop()
    {
        reportPending = false;
        if (!isInitialized || mainBomb.IsNull()) return;
        mainBomb!.BombStopped();
        if (shouldExplodeAfterStop) RequestExplosion(mainBomb);
    }

    private void WallDamaged(DestructibleStickyWall wall)
    {
        StopListeningWall();
        if (!reportPending || wall.IsBombOnColliders(mainBomb)) return;
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        ReportStop();
    }

    private void StopListeningWall() => wallSubscription?.Clear();
}
