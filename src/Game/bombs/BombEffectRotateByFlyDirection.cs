using System.Numerics;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// A flight trail on the bomb that points along the flight. It waits, cleared and paused, from the bomb's creation
/// and starts a little after the launch: the faster the launch, the later, so that it does not smear across the
/// catapult. A bomb that has slowed almost to a halt keeps its last direction.
/// </summary>
[Serializable]
public sealed class BombEffectRotateByFlyDirection : LogicBombComponent
{
    public const float VelocityEpsilon = 0.25f;

    public Transform? effectParentTransform;
    public string trailName = string.Empty;
    public float velocityMultiplyerForTrailDelay = 0.5f;

    private PooledEffect particleHandler;
    private Vector2 lastActualVelocity;
    private bool isInitialized;
    private Action? playStep;

    public PooledEffect Effect => particleHandler;

    protected override void MakeHandlersAhead()
    {
        OwnShotAhead();
        playStep ??= Play;
    }

    protected override void MakeAheadOn(SimpleBomb bomb) => RoomForRiders(effectParentTransform ?? bomb.Transform);

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isInitialized = true;
        lastActualVelocity = Vector2.Zero;
        BombEffects.Release(ref particleHandler);
        // The asset's own loop setting: this trail is played and stopped by hand.
        var handler = BombEffects.Create(trailName, true, Vector3.Zero, effectParentTransform ?? mainBomb.Transform, TransformMode.Local, false);
        if (handler is not null)
        {
            handler.Transform.LocalScale = Vector3.One;
            handler.Clear();
            handler.Pause();
            particleHandler = handler.Lease;
        }
        SubscribeToOwnShot();
    }

    public override void Deinitialize()
    {
        isInitialized = false;
        BombEffects.Release(ref particleHandler);
        base.Deinitialize();
    }

    protected override void OnOwnShot(Vector2 _)
    {
        var scheduler = Scheduler.InstanceIfExist;
        if (scheduler is null || mainBomb is null) return;
        playStep ??= Play;
        scheduler.CallWithDelay(mainBomb, playStep, velocityMultiplyerForTrailDelay * BodyVelocity.Length(), false);
    }

    private void Play()
    {
        if (!isInitialized || !particleHandler.IsCurrent) return;
        particleHandler.Handler!.Play(true, true);
    }

    public override void UpdateComponent(float deltaTime)
    {
        if (!particleHandler.IsCurrent) return;
        var velocity = BodyVelocity;
        if (velocity.LengthSquared() > VelocityEpsilon) lastActualVelocity = velocity;
        float angle = MathF.Atan2(lastActualVelocity.Y, lastActualVelocity.X);
        particleHandler.Handler!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
