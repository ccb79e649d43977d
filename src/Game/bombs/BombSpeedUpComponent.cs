/*
 * Accelerates a flying bomb along its current direction: its own shot schedules EnableSpeedUp
 * after speedUpDelay, that raises the flag UpdateComponent reads, and the start of sticking or
 * Deinitialize lowers it.
 */
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>After a delay from the shot, the bomb gains speed until it sticks.</summary>
[Serializable]
public sealed class BombSpeedUpComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, Vector2>? startStickHandler;

    public float speedUpDelay;
    public float velocityMagnitudePerSecond;
    private bool isSpeedUpAvailable;

    public bool IsSpeedUpAvailable => isSpeedUpAvailable;

    protected override void MakeHandlersAhead()
    {
        OwnShotAhead();
        Ahead(ref startStickHandler, StartStick, BombJoins.StartStick);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        SubscribeToOwnShot();
        Listen(startStickHandler ??= StartStick, BombJoins.StartStick);
    }

    public override void Deinitialize()
    {
        // Initialize does not reset the flag, so this line keeps a pooled component from starting
        // its next life already speeding up.
        isSpeedUpAvailable = false;
        base.Deinitialize();
    }

    protected override void OnOwnShot(Vector2 velocity)
    {
        var scheduler = Scheduler.InstanceIfExist ?? Scheduler.Instance;
        scheduler.CallWithDelay(mainBomb, EnableSpeedUp, speedUpDelay, false);
    }

    private void EnableSpeedUp()
    {
        // The bomb may be destroyed or deinitialized during the delay; the flag then stays as it
        // is.
        if (mainBomb.IsAlive() && mainBomb!.IsInitialized) isSpeedUpAvailable = true;
    }

    private void StartStick(SimpleBomb bomb, Vector2 velocity)
    {
        if (IsOwn(bomb)) isSpeedUpAvailable = false;
    }

    public override void UpdateComponent(float deltaTime)
    {
        if (!isSpeedUpAvailable) return;
        var v = BodyVelocity;
        // Normalize divides by the length, so a zero velocity would turn into NaN.
        if (v == Vector2.Zero) return;
        // Velocity (3, 4) at 10 per second over 0.1 seconds gains one unit of speed and becomes
        // (3.6, 4.8).
        BodyVelocity = v + Vector2.Normalize(v) * velocityMagnitudePerSecond * deltaTime;
    }
}
