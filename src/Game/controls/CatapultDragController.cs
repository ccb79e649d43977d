using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>
/// Turns the touch into the catapult's pull and its release into a shot: keeps the anchor of the pull, maps the
/// finger's screen offset to a world offset of the drag point, keeps a short delay line of pulled positions (a release
/// shoots from where the drag point was a moment earlier, not from where the finger left the screen), and animates the
/// drag point back to rest.
/// </summary>
public class CatapultDragController : Behaviour
{
    private const float Rad2Deg = 57.29578f;
    private const float Deg2Rad = 0.017453292f;

    // Kept in lists: every bomb's components join and leave them in each life of the bomb.
    private readonly EventList<Action<bool>> draggingHandlers = new(endsWithWorld: false);
    private readonly EventList<Action<float, float>> positionChangedHandlers = new(endsWithWorld: false);

    /// <summary>True when a pull begins, false when it ends.</summary>
    public event Action<bool>? OnDragging { add => draggingHandlers.Add(value); remove => draggingHandlers.Remove(value); }
    /// <summary>The drag point is back at rest after a release longer than the minimum.</summary>
    public event Action? OnReturnInReadyPosition;
    /// <summary>Every computed pull (angle in degrees, force factor); (90, −1) at every release.</summary>
    public event Action<float, float>? OnCatapultPositionChanged { add => positionChangedHandlers.Add(value); remove => positionChangedHandlers.Remove(value); }

    public Transform? dragTransform;
    public float minForceMultiplier = 0.4f;
    private Catapult? catapult;
    private Vector2 beginDragPosition;
    private Vector3 bombDragDefaultPosition;
    private Vector3 cachedDragPosition;
    private float maxDragWorldOffset;
    private Transform? animatedFingerTranform;
    private readonly List<Vector2> previousDragPositions = new();
    private Vector2 lastDragPosition;
    private bool shouldUpdateAimReturnedPositions;
    private Camera? gameCamera;
    private float returnedAimingTime;
    private Action? returnCompleted;
    // The return of the drag point to rest: the one tween of this controller that a new return or a press replaces.
    private Tween returnTween;
    private readonly Subscriptions touchSubscriptions = new(5);
    private readonly Subscriptions ownerSubscription = new();

    public bool CanDrag { get; set; } = true;
    public Transform? DragTransform => dragTransform;
    public float MaxDragWorldOffset => maxDragWorldOffset;
    public Vector3 RestPosition => bombDragDefaultPosition;
    /// <summary>The delay line of pulled positions (oldest first).</summary>
    public IReadOnlyList<Vector2> PreviousDragPositions => previousDragPositions;

    public bool IsEnoughDragForShot
    {
        get
        {
            var cam = GameCamera;
            if (cam is null || catapult?.springController is null) return false;
            return ScreenDistanceFromRest(cam) >= catapult.springController.MinPixelsWidthForSpringForce;
        }
    }

    private Camera? GameCamera
    {
        get
        {
            if (gameCamera.IsNull()) gameCamera = LevelsManager.InstanceIfExist?.ActiveLevel?.GameCamera;
            return gameCamera.IsAlive() ? gameCamera : null;
        }
    }

    private Vector3 DragPosition => dragTransform is not null ? dragTransform.Position : Transform.Position;

    public void Initialize(Catapult owner)
    {
        catapult = owner;
        ownerSubscription.Clear();
        // Its handler made once: a tutorial's catapult leaves its graphic when it goes, in play.
        if (owner.graphicController is not null)
            ownerSubscription.Listen(owner.graphicController, changeDragPosition ??= ChangeDragPosition,
                static (g, h) => g.OnShouldChangeDragPosition += h, static (g, h) => g.OnShouldChangeDragPosition -= h);
        CanDrag = true;
        bombDragDefaultPosition = DragPosition;
        var settings = DataStorage.Instance.CatapultDraggingSettings;
        maxDragWorldOffset = settings.DragWorldOffset;
        returnedAimingTime = settings.ReturnedAimingTime;
        // A tutorial's slow-down shortens the physics step, and the delay line grows as long: room for one eight times
        // the normal line, so a pull in a slowed game does not grow it in play.
        previousDragPositions.Capacity = Math.Max(previousDragPositions.Capacity, SlowedLineRoom * DelayLineLength(returnedAimingTime, Time.FixedDeltaTime));
        // A level's catapult is new: its first release in play would make these.
        returnedAfterLongRelease ??= ReturnedAfterLongRelease;
        returnedAfterShortRelease ??= ReturnedAfterShortRelease;
        returnTweenCompleted ??= ReturnTweenCompleted;
        setHidingFactor ??= SetHidingFactor;
        Subscribe();
    }

    public void Deinitialize()
    {
        ownerSubscription.Clear();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    // The handlers are made once: the catapult is switched off and on at every turn, and each life's subscribing and
    // leaving made a delegate for every event.
    [NonSerialized] private Action<Vector2>? dragBeginHandler, draggingHandler;
    [NonSerialized] private Action? dragEndHandler, fingerUpHandler;
    [NonSerialized] private Action<Transform>? fingerDownHandler;
    [NonSerialized] private Action<float>? changeDragPosition;

    private void Subscribe()
    {
        if (touchSubscriptions.Count > 0 || catapult is null) return;
        touchSubscriptions.Listen(dragBeginHandler ??= DragBegin,
            static h => IngameTouchController.OnCatapultGestureDragBegin += h, static h => IngameTouchController.OnCatapultGestureDragBegin -= h);
        touchSubscriptions.Listen(draggingHandler ??= Dragging,
            static h => IngameTouchController.OnCatapultGestureDragging += h, static h => IngameTouchController.OnCatapultGestureDragging -= h);
        touchSubscriptions.Listen(dragEndHandler ??= DragEnd,
            static h => IngameTouchController.OnCatapultGestureDragEnd += h, static h => IngameTouchController.OnCatapultGestureDragEnd -= h);
        touchSubscriptions.Listen(fingerDownHandler ??= FingerDown,
            static h => FingerHintTutorialComponent.OnFingerDown += h, static h => FingerHintTutorialComponent.OnFingerDown -= h);
        touchSubscriptions.Listen(fingerUpHandler ??= FingerUp,
            static h => FingerHintTutorialComponent.OnFingerUp += h, static h => FingerHintTutorialComponent.OnFingerUp -= h);
    }

    private void Unsubscribe()
    {
        touchSubscriptions.Clear();
    }

    // ---- touch ----

    private void DragBegin(Vector2 position)
    {
        if (catapult is null || !catapult.IsCatapultActive) return;
        // The player's press takes the catapult from the tutorial finger: the finger lets go without a shot, whether
        // the hint or this controller hears the press first.
        if (catapult.State == CatapultState.Animated)
        {
            animatedFingerTranform = null;
            CommonInputEnd(null);
        }
        // A press while the drag point is still on its way back (scale-in, a finger's lift, a release without a
        // shot) finishes the return and pulls at once, instead of being lost.
        if (catapult.State is CatapultState.Showing or CatapultState.Hiding)
        {
            CompleteFirstReturnTween();
            catapult.State = CatapultState.Ready;
        }
        if (catapult.State == CatapultState.Ready) CommonInputBegin(position, false);
    }

    private void Dragging(Vector2 position)
    {
        if (catapult is null || catapult.State != CatapultState.Dragging) return;
        CommonInputDrag(position);
    }

    private void DragEnd()
    {
        if (catapult is null || !catapult.IsCatapultActive || catapult.State != CatapultState.Dragging) return;
        CommonInputEnd(null);
    }

    private void FingerDown(Transform finger)
    {
        animatedFingerTranform = finger;
        if (catapult is null || catapult.State != CatapultState.Ready) return;
        var cam = GameCamera;
        if (cam is null || finger.IsNull()) return;
        var s = cam.WorldToScreenPoint(finger.Position);
        CommonInputBegin(new Vector2(s.X, s.Y), true);
    }

    private void FingerUp()
    {
        animatedFingerTranform = null;
        if (catapult is not null && catapult.State == CatapultState.Animated) CommonInputEnd(null);
    }

    // ---- the pull ----

    private void CommonInputBegin(Vector2 position, bool isAnimated)
    {
        if (catapult is null) return;
        previousDragPositions.Clear();
        shouldUpdateAimReturnedPositions = false;
        beginDragPosition = position;
        catapult.State = isAnimated ? CatapultState.Animated : CatapultState.Dragging;
        draggingHandlers.Raise(true);
    }

    /// <summary>Moves the pull to the screen position (pixels, origin bottom-left, y up).</summary>
    public void CommonInputDrag(Vector2 screenPosition)
    {
        if (catapult is null || !catapult.IsCatapultActive || catapult.springController is null) return;
        var aim = catapult.catapultAim;
        var delta = beginDragPosition - screenPosition;
        float deltaLength = delta.Length();
        if (!(deltaLength > float.Epsilon))
        {
            aim?.ResetAimValues();
            return;
        }
        float maxPixels = catapult.springController.MaxPixelsWidthForSpringForce;
        var direction = delta / deltaLength;
        float f = maxPixels > 0f ? deltaLength / maxPixels : 1f;
        if (f > 1f) beginDragPosition = screenPosition + direction * maxPixels;
        float length = maxDragWorldOffset * MathF.Min(f, 1f);
        var rest = new Vector2(bombDragDefaultPosition.X, bombDragDefaultPosition.Y);
        var target = rest - direction * length;
        var p = catapult.springController.ClampCatapultSpringPosition(target);

        float angle = MathF.Atan2(rest.Y - p.Y, rest.X - p.X) * Rad2Deg;
        float forceFactor = SpringDistance(new Vector3(p, 0f)) / maxDragWorldOffset;
        positionChangedHandlers.Raise(angle, forceFactor);

        if (aim is not null)
        {
            aim.LastAimingOffset = Vector2.Distance(rest, p);
            aim.LastAimingAngle = angle;
        }
        if (catapult.IsInputDragBlocked) return;

        SetDragPosition(p);
        lastDragPosition = p;
        if (aim is not null)
        {
            aim.LastAimingVisualOffset = aim.LastAimingOffset;
            aim.LastAimingVisualAngle = aim.LastAimingAngle;
        }
        if (previousDragPositions.Count == 0 && IsEnoughDragForShot)
        {
            int n = DelayLineLength(returnedAimingTime, Time.FixedDeltaTime);
            for (int i = 0; i < n; i++) previousDragPositions.Add(p);
            shouldUpdateAimReturnedPositions = true;
        }
    }

    private const int SlowedLineRoom = 8;

    /// <summary>Entries of the delay line: the span over the physics step, at least one (a zero step has no line to time).</summary>
    public static int DelayLineLength(float returnedAimingTime, float fixedDeltaTime)
    {
        if (!(fixedDeltaTime > 0f)) return 1;
        return Math.Max(1, (int)MathF.Round(returnedAimingTime / fixedDeltaTime, MidpointRounding.AwayFromZero));
    }

    protected override void FixedUpdate()
    {
        if (!shouldUpdateAimReturnedPositions) return;
        if (previousDragPositions.Count > 0) previousDragPositions.RemoveAt(0);
        previousDragPositions.Add(lastDragPosition);
    }

    /// <summary>Ends the pull: returns the drag point to rest and shoots when the pull was long enough.</summary>
    public void CommonInputEnd(Action? callback)
    {
        if (catapult is null) return;
        shouldUpdateAimReturnedPositions = false;
        var current = DragPosition;
        var p = previousDragPositions.Count > 0 ? previousDragPositions[0] : new Vector2(current.X, current.Y);
        SetDragPosition(p);

        var cam = GameCamera;
        float d = cam is not null ? ScreenDistanceFromRest(cam) : 0f;
        float minPixels = catapult.springController?.MinPixelsWidthForSpringForce ?? 0f;
        float angle, factor;
        Action continuation;
        if (d > minPixels)
        {
            var rest = bombDragDefaultPosition;
            angle = MathF.Atan2(rest.Y - p.Y, rest.X - p.X) * Rad2Deg;
            factor = SpringDistance(new Vector3(p, 0f)) / maxDragWorldOffset;
            catapult.IsBombAttach = false;
            continuation = returnedAfterLongRelease ??= ReturnedAfterLongRelease;
        }
        else
        {
            angle = 90f;
            factor = -1f;
            continuation = returnedAfterShortRelease ??= ReturnedAfterShortRelease;
        }
        SetToSetupPose(angle, factor, continuation);
        if (catapult.catapultAim is not null)
        {
            catapult.catapultAim.LastAimingVisualOffset = 0f;
            catapult.catapultAim.LastAimingVisualAngle = 0f;
        }
        positionChangedHandlers.Raise(90f, -1f);
        draggingHandlers.Raise(false);
        callback?.Invoke();
    }

    private void ReturnedAfterLongRelease()
    {
        if (catapult is null) return;
        catapult.State = CatapultState.Ready;
        MarkBombAsReturned();
        OnReturnInReadyPosition?.Invoke();
    }

    private void ReturnedAfterShortRelease()
    {
        if (catapult is not null) catapult.State = CatapultState.Ready;
    }

    /// <summary>Whether a release of this force factor shoots, and the force it shoots with.</summary>
    public static float ShotForce(float factor, float minPixels, float maxPixels, float minForceMultiplier)
    {
        float r = maxPixels > 0f ? minPixels / maxPixels : 0f;
        float t = r < 1f ? Math.Clamp((factor - r) / (1f - r), 0f, 1f) : 1f;
        return minForceMultiplier + (1f - minForceMultiplier) * t;
    }

    /// <summary>Starts the return of the drag point to rest; the release shoots here when it may.</summary>
    public void SetToSetupPose(float angle, float forceMultiplier, Action? onCompleted)
    {
        if (catapult is null) return;
        cachedDragPosition = DragPosition;
        var window = catapult.MinMaxForceMultiplierForShot;
        bool shoots = !MathUtil.Approximately(forceMultiplier, -1f)
                      && (window is null || window.IsValueBetween(forceMultiplier))
                      && catapult.State != CatapultState.Animated
                      && catapult.CanShot;
        catapult.State = CatapultState.Hiding;
        if (shoots)
        {
            catapult.IsBombAttach = false;
            if (window is not null) forceMultiplier = (window.minValue + window.maxValue) * 0.5f;
            var aim = catapult.catapultAim;
            float shotAngle = aim?.PrefferedAngle ?? angle;
            float factor = aim?.PrefferedForceFactor ?? forceMultiplier;
            var spring = catapult.springController;
            float force = ShotForce(factor, spring?.MinPixelsWidthForSpringForce ?? 0f, spring?.MaxPixelsWidthForSpringForce ?? 1f, minForceMultiplier);
            catapult.Shot(shotAngle, force);
        }
        else
        {
            // A finger that lets go after its bomb was shot by other means must not mark an empty holder as loaded.
            catapult.IsBombAttach = catapult.IsBombAttached && catapult.AttachedBomb!.IsHeld;
        }
        catapult.HidingFactor = 0f;
        returnTween.Kill();
        returnCompleted = onCompleted;
        float duration = forceMultiplier * catapult.ShowHideSettings.catapultHideAnimationDuration;
        returnTween = Tweens.Value(0f, 1f, duration, setHidingFactor ??= SetHidingFactor).SetId(this).SetTarget(this)
            .OnComplete(returnTweenCompleted ??= ReturnTweenCompleted);
    }

    // Every pull, the hint finger's included, ends in a return: its steps are made once.
    private Action? returnedAfterLongRelease, returnedAfterShortRelease, returnTweenCompleted;
    private Action<float>? setHidingFactor;

    private void SetHidingFactor(float factor)
    {
        if (catapult is not null) catapult.HidingFactor = factor;
    }

    private void ReturnTweenCompleted()
    {
        var done = returnCompleted;
        returnCompleted = null;
        done?.Invoke();
    }

    // Only the return: whatever else runs under this controller's name is not the press's to finish.
    private void CompleteFirstReturnTween()
    {
        if (returnTween.IsPlaying) returnTween.Complete();
    }

    /// <summary>Ends a running pull without waiting for the finger: released (never shot while hiding), then the callback.</summary>
    public void HideDragging(Action onHided)
    {
        if (catapult is not null && catapult.State == CatapultState.Dragging) CommonInputEnd(onHided);
        else onHided();
    }

    public void MarkBombAsReturned()
    {
        if (catapult is not null && catapult.AttachedBomb.IsAlive()) catapult.AttachedBomb!.MarkReturned();
    }

    private void ChangeDragPosition(float factor)
    {
        if (dragTransform is null) return;
        dragTransform.Position = Vector3.Lerp(cachedDragPosition, bombDragDefaultPosition, factor);
    }

    protected override void Update()
    {
        if (catapult is null) return;
        if (catapult.State == CatapultState.Animated && animatedFingerTranform.IsAlive())
        {
            var cam = GameCamera;
            if (cam is not null)
            {
                var s = cam.WorldToScreenPoint(animatedFingerTranform!.Position);
                CommonInputDrag(new Vector2(s.X, s.Y));
            }
        }
        if ((catapult.State == CatapultState.StopedInPosition || catapult.IsInputDragBlocked) && catapult.catapultAim is not null)
        {
            var aim = catapult.catapultAim;
            float a = aim.LastAimingVisualAngle * Deg2Rad;
            var rest = bombDragDefaultPosition;
            SetDragPosition(new Vector2(rest.X, rest.Y) - new Vector2(MathF.Cos(a), MathF.Sin(a)) * aim.LastAimingVisualOffset);
        }
    }

    private void SetDragPosition(Vector2 p)
    {
        if (dragTransform is null) return;
        dragTransform.Position = new Vector3(p.X, p.Y, bombDragDefaultPosition.Z);
    }

    private float SpringDistance(Vector3 p)
    {
        var spring = catapult?.springController?.SpringCenterTransform;
        var c = spring is not null ? spring.Position : bombDragDefaultPosition;
        return Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(c.X, c.Y));
    }

    private float ScreenDistanceFromRest(Camera cam)
    {
        var a = cam.WorldToScreenPoint(bombDragDefaultPosition);
        var b = cam.WorldToScreenPoint(DragPosition);
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }
}
