using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>
/// A finger that presses on the real catapult, pulls it and lets go, over and over, until the player shoots. The
/// catapult's drag controller follows the fingertip between <see cref="OnFingerDown"/> and <see cref="OnFingerUp"/>,
/// which come at the moments of the finger's clips.
/// </summary>
public class FingerHintTutorialComponent : AnimatedHintTutorialComponent
{
    public float delayBeforeShowAnimation = 0.5f;
    public float delayBetweenSwipeAnimation = 0.8f;
    public float tapDuration = 1f;
    public Vector3 fingerInitialOffset;
    public bool shouldUseAlternativeInput;
    public Vector3 fingerOffset = new(0f, -200f, 0f);
    public float angle = 90f;
    public float distance = 200f;
    public bool isDebug;

    public ClipPlayer? fingerSkeletonAnimation;
    public string fingerDownSkeletonAnimationName = "down";
    public string fingerUpSkeletonAnimationName = "up";
    public string fingerIdleSkeletonAnimationName = "idle";
    public Transform? fingerTransform;

    private Vector3 cachedCatapultPosition;
    private bool isFingerDown;
    [NonSerialized] private FingerAnimationData? madeFinger;

    public static event Action<Transform>? OnFingerDown;
    public static event Action? OnFingerUp;

    public static void RaiseFingerDown(Transform finger) => OnFingerDown?.Invoke(finger);

    public static void RaiseFingerUp() => OnFingerUp?.Invoke();

    public Vector3 FingerMoveOffset
    {
        get
        {
            if (!shouldUseAlternativeInput) return fingerOffset;
            float a = angle * 0.017453292f;
            return -new Vector3(MathF.Cos(a) * distance, MathF.Sin(a) * distance, 0f);
        }
    }

    /// <summary>The press point: the fingertip's place over the catapult, toward the camera.</summary>
    public Vector3 CachedCatapultPosition => cachedCatapultPosition;

    public override void Initialize()
    {
        base.Initialize();
        catapult = LevelCatapult;
        CachePressPoint();
        // A hint taken up again keeps the finger it made the first time.
        var finger = madeFinger.IsAlive() ? null : ContentManager.InstanceIfExist?.CreateFingerAnimation(cachedCatapultPosition, Transform);
        if (finger is not null)
        {
            madeFinger = finger;
            fingerSkeletonAnimation = finger.fingerSkeletonAnimation;
            fingerDownSkeletonAnimationName = finger.downSkeletonAnimationName;
            fingerUpSkeletonAnimationName = finger.upSkeletonAnimationName;
            fingerIdleSkeletonAnimationName = finger.idleSkeletonAnimationName;
            fingerTransform = finger.fingerTransform;
            finger.InitializeSkin();
        }
        Listen(true);
        RotateFingerByDirection();
        PlayFingerDownAnimation(delayBeforeShowAnimation);
    }

    private void CachePressPoint()
    {
        var basePoint = catapult.IsAlive() ? catapult!.Transform.Position : Vector3.Zero;
        cachedCatapultPosition = basePoint + fingerInitialOffset + new Vector3(0f, 0f, -10f);
    }

    /// <summary>Turns the art so that its up points against the move.</summary>
    private void RotateFingerByDirection()
    {
        if (fingerSkeletonAnimation is null) return;
        var v = -FingerMoveOffset;
        float degrees = MathF.Atan2(-v.X, v.Y) * 57.29578f;
        if (v.X == 0f && v.Y == 0f) degrees = 0f;
        fingerSkeletonAnimation.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * 0.017453292f);
    }

    /// <summary>The finger's turn about z in degrees, counter-clockwise from up.</summary>
    public float FingerRotationDegrees
    {
        get
        {
            var v = -FingerMoveOffset;
            return v.X == 0f && v.Y == 0f ? 0f : MathF.Atan2(-v.X, v.Y) * 57.29578f;
        }
    }

    private void PlayFingerDownAnimation(float delay)
    {
        if (isDebug)
        {
            CachePressPoint();
            RotateFingerByDirection();
        }
        var animation = fingerSkeletonAnimation;
        if (animation is null) return;
        animation.Transform.Position = cachedCatapultPosition;
        CommonUtility.SetObjectActive(animation.GameObject, false);
        Tweens.Sequence().AppendInterval(delay).AppendCallback(pressDue ??= PressDue).AppendInterval(0.01f).SetId(this);
    }

    // The hint cycles for as long as the player waits: its steps are made once, not at every press.
    [NonSerialized] private Action? pressDue, lift;
    [NonSerialized] private Func<Vector3>? fingerPosition;
    [NonSerialized] private Action<Vector3>? moveFinger;

    private void PressDue()
    {
        var animation = fingerSkeletonAnimation;
        if (!animation.IsAlive()) return;
        // Nothing to pull (the level is over, the next bomb is not loaded yet): wait for the next press.
        if (!CatapultHoldsABomb)
        {
            PlayFingerDownAnimation(delayBetweenSwipeAnimation);
            return;
        }
        CommonUtility.SetObjectActive(animation!.GameObject, true);
        animation.Play(fingerDownSkeletonAnimationName, false);
    }

    private Vector3 FingerPosition() => fingerSkeletonAnimation.IsAlive() ? fingerSkeletonAnimation!.Transform.Position : cachedCatapultPosition;

    private void MoveFinger(Vector3 position)
    {
        if (fingerSkeletonAnimation.IsAlive()) fingerSkeletonAnimation!.Transform.Position = position;
    }

    private void Lift()
    {
        if (fingerSkeletonAnimation.IsAlive()) fingerSkeletonAnimation!.Play(fingerUpSkeletonAnimationName, false);
    }

    private bool CatapultHoldsABomb => catapult.IsAlive() && !catapult!.IsHided && catapult.IsBombAttached;

    protected override void LateUpdate()
    {
        // The catapult hid or lost its bomb while the finger showed: the finger goes with it and comes back once
        // there is a bomb to pull again.
        if (!isInitialized || CatapultHoldsABomb || fingerSkeletonAnimation.IsNull() || !fingerSkeletonAnimation!.GameObject.ActiveSelf) return;
        HideFinger();
        if (isFingerDown)
        {
            isFingerDown = false;
            RaiseFingerUp();
        }
        PlayFingerDownAnimation(delayBetweenSwipeAnimation);
    }

    protected override ClipPlayer? HintAnimation => fingerSkeletonAnimation;

    protected override void ClipStarted(string name)
    {
        // The finger lets go of the catapult the moment it starts to lift.
        if (name != fingerUpSkeletonAnimationName) return;
        isFingerDown = false;
        RaiseFingerUp();
    }

    protected override void ClipCompleted(string name)
    {
        var animation = fingerSkeletonAnimation;
        if (animation is null) return;
        if (name == fingerDownSkeletonAnimationName)
        {
            isFingerDown = fingerTransform is not null;
            if (fingerTransform is not null) RaiseFingerDown(fingerTransform);
            animation.Play(fingerIdleSkeletonAnimationName, true);
            var end = cachedCatapultPosition + FingerMoveOffset;
            Tweens.To(fingerPosition ??= FingerPosition, moveFinger ??= MoveFinger, end, tapDuration)
                .SetId(this).OnComplete(lift ??= Lift);
        }
        else if (name == fingerUpSkeletonAnimationName)
        {
            CommonUtility.SetObjectActive(animation.GameObject, false);
            PlayFingerDownAnimation(delayBetweenSwipeAnimation);
        }
    }

    private void HideFinger()
    {
        Tweens.Kill(this);
        if (fingerSkeletonAnimation.IsAlive())
        {
            CommonUtility.SetObjectActive(fingerSkeletonAnimation!.GameObject, false);
            fingerSkeletonAnimation.Stop();
        }
    }

    protected override void DragBegin(Vector2 position)
    {
        if (!isInitialized) return;
        HideFinger();
        // A finger that was holding the catapult lets go, so the pull is the player's from now on.
        if (isFingerDown)
        {
            isFingerDown = false;
            RaiseFingerUp();
        }
    }

    protected override void DragEnd()
    {
        if (isInitialized) PlayFingerDownAnimation(delayBeforeShowAnimation);
    }

    protected override void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        if (!isInitialized) return;
        HideFinger();
        TutorialComponentWorkingComplete();
    }

    protected override void OnDisable()
    {
        bool wasListening = IsListening;
        base.OnDisable();
        // A catapult the finger was holding is let go.
        isFingerDown = false;
        if (wasListening) RaiseFingerUp();
    }
}
