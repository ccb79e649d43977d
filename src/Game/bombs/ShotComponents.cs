/*
 * Carries a bomb from the catapult's holder into flight and animates it on the way. SimpleBomb
 * initialises, updates and deinitialises these components, which meet through its events rather
 * than calling each other. The attach component seats the bomb and scales it in; the catapult's
 * request then becomes SimpleBomb.Shot, whose OnShot event sets the velocity and switches on the
 * speed-up, wiggle and rotation parts. Static events are raised for other bombs too, so their
 * handlers check IsOwn first. Each subscription made in Initialize has its removal in
 * Deinitialize, because a pooled bomb runs through both in every life.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Lets the catapult launch this bomb.</summary>
[Serializable]
public sealed class ShotableFromCatapultComponent : LogicBombComponent
{
    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        Catapult.ShouldShotBomb += ShouldShot;
    }

    public override void Deinitialize()
    {
        Catapult.ShouldShotBomb -= ShouldShot;
        base.Deinitialize();
    }

    private void ShouldShot(SimpleBomb bomb, Vector2 velocity)
    {
        // Shot sets no velocity itself; it raises OnShot, and a BombShotComponent on the same bomb
        // answers with the speed.
        if (IsOwn(bomb)) bomb.Shot(velocity);
    }
}

/// <summary>Turns the shot into the bomb's velocity.</summary>
[Serializable]
public abstract class BombShotComponent : LogicBombComponent
{
    /// <summary>Raised by the variants when they start (whether the aim line is wanted, and its multiplier).</summary>
    public static event Action<bool, float>? OnAimNeeded;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // The abstract ShotBomb is joined here once for the variants, so a variant that overrides
        // Initialize must call the base or its bomb gets no velocity from the shot.
        mainBomb.OnShot += ShotBomb;
    }

    public override void Deinitialize()
    {
        if (mainBomb is not null) mainBomb.OnShot -= ShotBomb;
        base.Deinitialize();
    }

    public abstract void ShotBomb(Vector2 velocity);

    /// <summary>
    /// C# lets only the declaring class raise an event, so the variants go through this method.
    /// </summary>
    protected void InvokeAimEvent(bool isAimNeeded, float velocityMultiplier) => OnAimNeeded?.Invoke(isAimNeeded, velocityMultiplier);

    // Out of the catapult's holder and into the level, where it stays put in the world.
    protected void MoveUnderActiveLevel()
    {
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        if (mainBomb is null) return;
        // With no active level the parent becomes null, which still takes the bomb out of the
        // holder.
        mainBomb.Transform.SetParent(level?.Transform, true);
    }
}

/// <summary>The catapult's velocity times a factor.</summary>
[Serializable]
public sealed class BombShotCommonComponent : BombShotComponent
{
    public float velocityMultiplier = 1f;

    public float VelocityMultiplier => velocityMultiplier;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // Sends the same factor that ShotBomb applies, so a listener drawing the aim can match the
        // real launch speed.
        InvokeAimEvent(true, velocityMultiplier);
    }

    public override void ShotBomb(Vector2 velocity)
    {
        // With a multiplier of 1.5, a shot of (3, 4) leaves at (4.5, 6).
        BodyVelocity = velocity * velocityMultiplier;
        MoveUnderActiveLevel();
    }
}

/// <summary>A fixed launch speed in the shot's direction.</summary>
[Serializable]
public sealed class BombShotConstComponent : BombShotComponent
{
    /// <summary>
    /// Launch speed in world units per second; how hard the player pulled does not change it.
    /// </summary>
    public float constVelocity;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        InvokeAimEvent(false, 0f);
    }

    public override void ShotBomb(Vector2 velocity)
    {
        MoveUnderActiveLevel();
        // Only the direction of the shot survives: (3, 4) with a constVelocity of 10 becomes (6,
        // 8). A zero vector has angle 0 and so launches to the right.
        float a = MathF.Atan2(velocity.Y, velocity.X);
        BodyVelocity = constVelocity * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}

/// <summary>After a delay from the shot, the bomb gains speed until it sticks.</summary>
[Serializable]
public sealed class BombSpeedUpComponent : LogicBombComponent
{
    public float speedUpDelay;
    /// <summary>
    /// Speed gained per second, added along the current direction of flight.
    /// </summary>
    public float velocityMagnitudePerSecond;
    private bool isSpeedUpAvailable;

    public bool IsSpeedUpAvailable => isSpeedUpAvailable;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        mainBomb.OnShot += Shot;
        BombStickinessComponent.OnBombStartStick += StartStick;
    }

    public override void Deinitialize()
    {
        if (mainBomb is not null) mainBomb.OnShot -= Shot;
        BombStickinessComponent.OnBombStartStick -= StartStick;
        // Initialize does not touch this flag, so it must be cleared here or the next life would
        // speed up before its own shot.
        isSpeedUpAvailable = false;
        base.Deinitialize();
    }

    private void Shot(Vector2 velocity)
    {
        var scheduler = Scheduler.InstanceIfExist ?? Scheduler.Instance;
        // The call is filed under the bomb, so SimpleBomb.Deinitialize, which unschedules
        // everything targeting it, also drops this one when the bomb goes before the delay is
        // over.
        scheduler.CallMethodWithDelay(mainBomb, EnableSpeedUp, speedUpDelay, false);
    }

    private void EnableSpeedUp()
    {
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
        // Normalizing a zero vector gives NaN, which would then be written into the body's
        // velocity.
        if (v == Vector2.Zero) return;
        // Lengthens the velocity without turning it: (3, 4) with 10 per second over 0.1 seconds
        // gains 1 and becomes (3.6, 4.8), so the speed goes from 5 to 6.
        BodyVelocity = v + Vector2.Normalize(v) * velocityMagnitudePerSecond * deltaTime;
    }
}

/// <summary>A sideways wiggle of the bomb's picture while it flies.</summary>
[Serializable]
public sealed class BombFlyWiggleComponent : LogicBombComponent
{
    public Transform? bombGraphicsTransform;
    public AnimationCurve? wiggleCurve;
    /// <summary>
    /// The three ranges are drawn from once per life, in Initialize. The first is in local units,
    /// the angle in degrees and the period in seconds.
    /// </summary>
    public MinMaxFloat positionAmplitudeRange = new(0f, 0f);
    public MinMaxFloat angleAmplitudeRange = new(0f, 0f);
    public MinMaxFloat periodRange = new(0f, 0f);
    private bool isShoted;
    private float currentPeriodTime;
    private float periodValue;
    private float currentPositionAmplitude;
    private float currentAngleAmplitude;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // The component outlives the bomb's life in the pool, so the flag from the last flight is
        // cleared to keep the picture still in the holder.
        isShoted = false;
        currentPositionAmplitude = GameRandom.Range(positionAmplitudeRange.MinValue, positionAmplitudeRange.MaxValue);
        currentAngleAmplitude = GameRandom.Range(angleAmplitudeRange.MinValue, angleAmplitudeRange.MaxValue);
        periodValue = GameRandom.Range(periodRange.MinValue, periodRange.MaxValue);
        mainBomb.OnShot += Shot;
    }

    public override void Deinitialize()
    {
        if (mainBomb is not null) mainBomb.OnShot -= Shot;
        base.Deinitialize();
    }

    private void Shot(Vector2 velocity)
    {
        isShoted = true;
        currentPeriodTime = 0f;
    }

    public override void UpdateComponent(float deltaTime)
    {
        // A period of zero, which the default range gives, turns the wiggle off and also keeps
        // zero out of the remainder and the division below.
        if (!isShoted || periodValue <= 0f || bombGraphicsTransform.IsNull()) return;
        // Wraps the time into one period: at 0.45 of a 0.5 second period, a step of 0.1 leads to
        // 0.05, and the curve is read at 0.1.
        currentPeriodTime = (currentPeriodTime + deltaTime) % periodValue;
        float f = wiggleCurve?.Evaluate(currentPeriodTime / periodValue) ?? 0f;
        var t = bombGraphicsTransform!;
        // Position and angle are set from the curve rather than added to, so errors do not pile up
        // over a long flight. A missing curve gives 0 and holds the picture centred.
        t.LocalPosition = new Vector3(f * currentPositionAmplitude, 0f, 0f);
        var euler = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(euler.X, euler.Y, f * currentAngleAmplitude);
    }
}

/// <summary>Spins the picture by the distance flown, clockwise for a shot to the right.</summary>
[Serializable]
public sealed class BombRotateComponent : LogicBombComponent
{
    public Transform? rotatedObject;
    public float rotateSpeedCoefficient;
    /// <summary>
    /// The sign of the spin: 1 is counterclockwise, -1 clockwise, and 0 means no spin.
    /// </summary>
    public float rotateDirection;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        mainBomb.OnShot += Shot;
    }

    public override void Deinitialize()
    {
        if (mainBomb is not null) mainBomb.OnShot -= Shot;
        base.Deinitialize();
    }

    /// <summary>
    /// A shot straight up has X 0 and counts as one to the right. The sign is fixed at the shot, so
    /// a ricochet does not reverse the spin.
    /// </summary>
    private void Shot(Vector2 velocity) => rotateDirection = velocity.X < 0f ? 1f : -1f;

    public override void UpdateComponent(float deltaTime)
    {
        if (rotatedObject.IsNull()) return;
        float speed = BodyVelocity.Length();
        if (speed == 0f || rotateDirection == 0f) return;
        var euler = rotatedObject!.EulerAngles;
        // Speed times time is the distance flown, which makes the coefficient degrees per world
        // unit: 30 at speed 10 over 0.02 seconds turns the picture by 6 degrees, to -6 for a shot
        // to the right.
        rotatedObject.EulerAngles = new Vector3(euler.X, euler.Y, euler.Z + rotateSpeedCoefficient * speed * rotateDirection * deltaTime);
    }
}

/// <summary>Points the picture along the flight until the bomb sticks.</summary>
[Serializable]
public sealed class BombRotationComponent : LogicBombComponent
{
    public Transform? rotatableTransform;
    private bool isRotationEnabled;

    public float CurrentBombAnlge
    {
        get
        {
            var v = BodyVelocity;
            // The factor turns radians into degrees, from -180 to 180: a velocity of (0, 5) gives
            // 90, and a still body gives 0.
            return MathF.Atan2(v.Y, v.X) * 57.29578f;
        }
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        mainBomb.OnShot += Shot;
        BombStickinessComponent.OnBombStartStick += StartStick;
    }

    public override void Deinitialize()
    {
        if (mainBomb is not null) mainBomb.OnShot -= Shot;
        BombStickinessComponent.OnBombStartStick -= StartStick;
        base.Deinitialize();
    }

    private void Shot(Vector2 velocity) => isRotationEnabled = true;

    private void StartStick(SimpleBomb bomb, Vector2 velocity)
    {
        if (IsOwn(bomb)) isRotationEnabled = false;
    }

    public override void UpdateComponent(float deltaTime)
    {
        if (!isRotationEnabled || rotatableTransform.IsNull()) return;
        // World angles, so the turn of the parent does not matter. Angle 0 is a flight to the
        // right, which suits a picture whose front is its right side.
        rotatableTransform!.EulerAngles = new Vector3(0f, 0f, CurrentBombAnlge);
    }
}

/// <summary>Turns the picture's up direction along the flight until the bomb sticks.</summary>
[Serializable]
public sealed class RotateBombByVelocityComponent : LogicBombComponent
{
    public Transform? rotateTransform;
    private bool isShoted;
    private bool wasStartSticking;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // Both flags start afresh in each life; the picture turns only between the shot and the
        // first stick.
        isShoted = false;
        wasStartSticking = false;
        mainBomb.OnShot += Shot;
        BombStickinessComponent.OnBombStartStick += StartStick;
    }

    public override void Deinitialize()
    {
        if (mainBomb is not null) mainBomb.OnShot -= Shot;
        BombStickinessComponent.OnBombStartStick -= StartStick;
        base.Deinitialize();
    }

    private void Shot(Vector2 velocity) => isShoted = true;

    private void StartStick(SimpleBomb bomb, Vector2 velocity)
    {
        if (IsOwn(bomb)) wasStartSticking = true;
    }

    public override void UpdateComponent(float deltaTime)
    {
        if (!isShoted || wasStartSticking || rotateTransform.IsNull()) return;
        var v = BodyVelocity;
        // A still bomb keeps its last angle; without this check Atan2 would return 0 and swing the
        // picture to -90.
        if (v == Vector2.Zero) return;
        // Taking off 90 aligns the up side instead of the right side: a flight of (0, 5) gives 0
        // and one of (5, 0) gives -90.
        float angle = MathF.Atan2(v.Y, v.X) * 57.29578f - 90f;
        var euler = rotateTransform!.EulerAngles;
        rotateTransform.EulerAngles = new Vector3(euler.X, euler.Y, angle);
    }
}

/// <summary>Turns the bomb with the catapult's aim while the player pulls.</summary>
[Serializable]
public sealed class RotateBombInCatapultByDrag : LogicBombComponent
{
    private bool canRotate;
    /// <summary>
    /// The catapult actually joined, kept so that Deinitialize leaves that one rather than
    /// whichever the active level has by then.
    /// </summary>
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
        // Once shot, the bomb must no longer follow the drag, or the player's next pull would turn
        // it in mid-flight.
        if (IsOwn(bomb)) canRotate = false;
    }
}

/// <summary>Places the bomb in the catapult's holder and scales it in when the catapult is ready.</summary>
[Serializable]
public sealed class BombAttachToCatapultComponent : LogicBombComponent
{
    public const float BOMB_Z = -2f;

    public float scaleInDuration = 0.2f;
    public AnimationCurve? scaleInCurve;
    public float firstScaleInDuration = 0.35f;
    public AnimationCurve? firstScaleInCurve;
    public float firstScaleInDelay;
    /// <summary>
    /// The bomb's full size, read in Attach before it is shrunk; both scale-in tweens grow back to
    /// it.
    /// </summary>
    private Vector3 previousLocalScale = Vector3.One;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        mainBomb.OnAttachToCatapult += Attach;
        mainBomb.OnReturnedInReadyState += Returned;
        mainBomb.OnShot += Shot;
    }

    public override void Deinitialize()
    {
        if (mainBomb is not null)
        {
            mainBomb.OnAttachToCatapult -= Attach;
            mainBomb.OnReturnedInReadyState -= Returned;
            mainBomb.OnShot -= Shot;
        }
        Tweens.Kill(this);
        base.Deinitialize();
    }

    private void Attach(Transform parent, float delay, bool isFirstTime)
    {
        if (mainBomb.IsNull()) return;
        Tweens.Kill(this);
        var t = mainBomb!.Transform;
        // Must be read before the scale is overwritten below, or the bomb would grow back only to
        // the minimal scale.
        previousLocalScale = t.LocalScale;
        // False keeps the local values instead of the world ones; the position is then set to the
        // holder's centre.
        t.SetParent(parent, false);
        t.LocalPosition = new Vector3(0f, 0f, BOMB_Z);
        t.LocalScale = CommonUtility.MINIMAL_SCALE;
        // A later bomb stays at the minimal scale until Returned grows it; only the first one
        // starts growing from here.
        if (!isFirstTime) return;
        // The catapult's own attach delay takes over from the authored one.
        var tween = t.TweenScale(previousLocalScale, firstScaleInDuration).SetId(this).SetDelay(delay > 0f ? delay : firstScaleInDelay);
        if (firstScaleInCurve is not null) tween.SetEase(firstScaleInCurve);
    }

    private void Returned()
    {
        if (mainBomb.IsNull()) return;
        var tween = mainBomb!.Transform.TweenScale(previousLocalScale, scaleInDuration).SetId(this);
        if (scaleInCurve is not null) tween.SetEase(scaleInCurve);
    }

    /// <summary>
    /// A shot during the scale-in jumps it to the end, so the bomb flies at full size.
    /// </summary>
    private void Shot(Vector2 velocity) => Tweens.Complete(this);
}

/// <summary>A bomb that appears in place (rather than being shot) reports itself resting at once.</summary>
[Serializable]
public sealed class BombStopAfterAppearComponent : LogicBombComponent
{
    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // SimpleBomb raises this at the end of its own Initialize, so the rest is reported after
        // all the bomb's components are set up, whatever their order in the list.
        SimpleBomb.OnBombInitialized += BombInitialized;
    }

    public override void Deinitialize()
    {
        SimpleBomb.OnBombInitialized -= BombInitialized;
        base.Deinitialize();
    }

    private void BombInitialized(SimpleBomb bomb)
    {
        if (!IsOwn(bomb)) return;
        // One report for this rest.
        SimpleBomb.OnBombInitialized -= BombInitialized;
        // BombStopped itself stays silent for a bomb held by the catapult.
        bomb.BombStopped();
    }
}
