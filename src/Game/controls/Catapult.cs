using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Controls;

/// <summary>
/// The player's one action in a level: holds one bomb, shows and hides itself with a scale animation, and turns a
/// release of the pull into a shot velocity handed to the held bomb.
/// </summary>
public class Catapult : Behaviour, IInitializable
{
    public const float MinimalShowHideDelay = 0.01f;
    private const float Deg2Rad = 0.017453292f;

    /// <summary>Raised after a bomb was taken into the holder.</summary>
    public static event Action<BombType>? OnBombAttached;
    /// <summary>Raised when the catapult has shown and can be pulled: the moment a level becomes playable.</summary>
    public static event Action? OnShown;
    /// <summary>The catapult asks for this bomb to be launched with this velocity.</summary>
    public static event Action<SimpleBomb, Vector2>? ShouldShotBomb { add => shouldShotHandlers.Add(value); remove => shouldShotHandlers.Remove(value); }
    // Every bomb joins and leaves it in each life of its (pooled) bomb: a list, not a multicast.
    private static readonly EventList<Action<SimpleBomb, Vector2>> shouldShotHandlers = new();
    // Kept in a list: every bomb's components join and leave it in each life of the bomb.
    private readonly EventList<Action<Vector2, SimpleBomb>> shotHandlers = new(endsWithWorld: false);
    /// <summary>Raised when the held bomb reports its launch.</summary>
    public event Action<Vector2, SimpleBomb>? OnShot { add => shotHandlers.Add(value); remove => shotHandlers.Remove(value); }
    /// <summary>The held bomb was taken by something other than a shot; the catapult is empty and wants the next.</summary>
    public event Action? OnAttachedBombLost;

    public float maxForce = 2400f;
    public Transform? bombParentTransform;
    public CatapultDragController? dragController;
    public CatapultSpringController? springController;
    public CatapultGraphicController? graphicController;
    public CatapultAim? catapultAim;
    public float attachedBombDelay = 5f;
    public float delayBetweenBombsAttach = 0.4f;
    private float hidingFactor;
    private CatapultShowHideSettings showHideSettings = new();
    // The attached bomb's shot, heard while it is held.
    private readonly Subscriptions bombShotSubscription = new();
    private bool showPending;
    private Action? pendingStartShowCallback;
    private bool isInitialized;

    public CatapultState State { get; set; }
    public SimpleBomb? AttachedBomb { get; private set; }
    public MinMaxFloat? MinMaxForceMultiplierForShot { get; set; }
    public bool IsHided { get; private set; }
    public bool CanShot { get; set; }
    public bool IsInputDragBlocked { get; set; }
    public bool IsBombAttach { get; set; }
    public bool IsAllowedToDrag { get; set; }

    public bool IsBombAttached => AttachedBomb.IsAlive();
    public bool IsCatapultActive => IsBombAttached && dragController is not null && dragController.CanDrag && IsAllowedToDrag;
    public bool IsInitialized => isInitialized;

    public CatapultDragController DragController => dragController!;
    public CatapultSpringController SpringController => springController!;
    public CatapultGraphicController GraphicController => graphicController!;
    public CatapultAim CatapultAim => catapultAim!;
    public CatapultShowHideSettings ShowHideSettings => showHideSettings;
    public float MaxForce => maxForce;
    public float DelayBetweenBombsAttach => delayBetweenBombsAttach;

    public float HidingFactor
    {
        get => hidingFactor;
        set
        {
            if (MathUtil.Approximately(hidingFactor, value)) return;
            hidingFactor = value;
            graphicController?.UpdateCatapultGraphic(value);
        }
    }

    public virtual void Initialize()
    {
        // The input area is touched, never hit: bombs leaving the holder must not meet it.
        if (GameObject.Layer != 0)
            for (int layer = 0; layer < 32; layer++) Physics2D.IgnoreLayerCollision(GameObject.Layer, layer);
        dragController?.Initialize(this);
        springController?.Initialize(this);
        graphicController?.Initialize(this);
        IsAllowedToDrag = false;
        showHideSettings = DataStorage.Instance.CatapultShowHideSettingsData ?? new CatapultShowHideSettings();
        hidingFactor = 0f;
        State = CatapultState.None;
        isInitialized = true;
        // Its steps in play, made as the level makes its catapult.
        scaleStep ??= SetUniformScale;
        showed ??= Showed;
        startShowReached ??= StartShowReached;
        startHideTween ??= StartHideTween;
        hidden ??= Hidden;
        attachedBombShot ??= AttachedBombShot;
        allowDragAfterAttach ??= AllowDragAfterAttach;
        HideImmediately();
    }

    public virtual void Deinitialize() => dragController?.Deinitialize();

    public void HideImmediately()
    {
        StopShowHide();
        IsAllowedToDrag = false;
        Transform.LocalScale = CommonUtility.MINIMAL_SCALE;
        CommonUtility.SetObjectActive(GameObject, false);
        IsHided = true;
    }

    public void Show(Action? startShowCallback, Action? showedCallback)
    {
        // A hide still scaling out would deactivate the catapult after it was shown again.
        StopShowHide();
        CommonUtility.SetObjectActive(GameObject, true);
        IsHided = false;
        State = CatapultState.Showing;
        float delay = MathF.Max(showHideSettings.showDelay, MinimalShowHideDelay);
        pendingShowedCallback = showedCallback;
        var tween = Tweens.Value(Transform.LocalScale.X, 1f, showHideSettings.showDuration, scaleStep ??= SetUniformScale)
            .SetId(this).SetTarget(this).SetDelay(delay)
            .OnComplete(showed ??= Showed);
        if (showHideSettings.showCurve is { Length: > 0 }) tween.SetEase(showHideSettings.showCurve);
        pendingStartShowCallback = startShowCallback;
        showPending = true;
        Scheduler.Instance.CallWithDelay(this, startShowReached ??= StartShowReached, delay, false);
    }

    // The catapult shows and hides at every level and every last chance: its steps are made once.
    private Action<float>? scaleStep;
    private Action? showed, startShowReached, startHideTween, hidden;
    private Action? pendingShowedCallback;

    private void Showed()
    {
        var callback = pendingShowedCallback;
        pendingShowedCallback = null;
        if (State == CatapultState.Showing) State = CatapultState.Ready;
        callback?.Invoke();
        OnShown?.Invoke();
    }

    private void StartShowReached()
    {
        showPending = false;
        var callback = pendingStartShowCallback;
        pendingStartShowCallback = null;
        SoundManager.InstanceIfExist?.PlaySound(SoundsSettingsContainer.Instance?.CatapultAppearSound ?? string.Empty, false, false);
        callback?.Invoke();
        CanShot = true;
    }

    public void Hide()
    {
        IsAllowedToDrag = false;
        IsHided = true;
        CanShot = false;
        // A show that has not reached its delay must not attach a bomb or arm the shot once hidden, and its scale-in
        // must not bring the catapult back during a level's finale.
        StopShowHide();
        if (dragController is not null) dragController.HideDragging(startHideTween ??= StartHideTween);
        else StartHideTween();
    }

    private void StartHideTween()
    {
        if (!IsHided) return;
        float delay = MathF.Max(showHideSettings.hideDelay, MinimalShowHideDelay);
        var tween = Tweens.Value(Transform.LocalScale.X, CommonUtility.MINIMAL_SCALE_MULTIPLIER, showHideSettings.hideDuration, scaleStep ??= SetUniformScale)
            .SetId(this).SetTarget(this).SetDelay(delay)
            .OnComplete(hidden ??= Hidden);
        if (showHideSettings.hideCurve is { Length: > 0 }) tween.SetEase(showHideSettings.hideCurve);
    }

    private void Hidden() => CommonUtility.SetObjectActive(GameObject, false);

    private void StopShowHide()
    {
        Tweens.Kill(this);
        if (showPending) Scheduler.InstanceIfExist?.UnscheduleMethod(this, startShowReached);
        showPending = false;
        pendingStartShowCallback = null;
        pendingShowedCallback = null;
    }

    private void SetUniformScale(float factor) => Transform.LocalScale = new Vector3(factor, factor, factor);

    public void AttachBomb(SimpleBomb bomb, bool isFirstTime)
    {
        if (IsBombAttach || bomb.IsNull()) return;
        IsBombAttach = true;
        StopListening();
        AttachedBomb = bomb;
        bomb.SetHeld(true);
        if (bombParentTransform is not null) bomb.AttachToCatapult(bombParentTransform, attachedBombDelay, isFirstTime);
        bombShotSubscription.Listen(bomb, attachedBombShot ??= AttachedBombShot, static (b, h) => b.OnShot += h, static (b, h) => b.OnShot -= h);
        if (dragController is not null)
        {
            dragController.CanDrag = false;
            Scheduler.Instance.CallWithDelay(this, allowDragAfterAttach ??= AllowDragAfterAttach, attachedBombDelay, false);
        }
        if (State == CatapultState.Ready) dragController?.MarkBombAsReturned();
        OnBombAttached?.Invoke(bomb.BombType);
    }

    // A bomb is loaded after every shot: its steps are made once.
    private Action<Vector2>? attachedBombShot;
    private Action? allowDragAfterAttach;

    private void AllowDragAfterAttach()
    {
        if (dragController is not null) dragController.CanDrag = true;
    }

    /// <summary>Removes a held bomb without a shot.</summary>
    public void DestroyAttachedBomb()
    {
        if (AttachedBomb is null) return;
        var bomb = AttachedBomb;
        StopListening();
        AttachedBomb = null;
        IsBombAttach = false;
        // A bomb destroyed by something else still lets the catapult go empty, so the next level can load it.
        if (bomb.IsNull()) return;
        bomb.Release();
    }

    public void SetAim(float angle, float forceFactor)
    {
        if (catapultAim is null || dragController is null) return;
        catapultAim.LastAimingVisualAngle = angle;
        catapultAim.LastAimingVisualOffset = dragController.MaxDragWorldOffset * forceFactor;
        graphicController?.UpdateCatapultGraphic();
    }

    /// <summary>The release shoots: angle in degrees, forceMultiplier the final force factor.</summary>
    public void Shot(float angle, float forceMultiplier)
    {
        var velocity = ShotVelocity(angle, forceMultiplier, maxForce);
        if (AttachedBomb.IsAlive()) shouldShotHandlers.Raise(AttachedBomb!, velocity);
    }

    public static Vector2 ShotVelocity(float angle, float forceMultiplier, float maxForce)
    {
        float theta = angle * Deg2Rad;
        return new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * (maxForce * forceMultiplier);
    }

    private void AttachedBombShot(Vector2 velocity)
    {
        StopListening();
        var bomb = AttachedBomb;
        if (bomb is not null)
        {
            bomb.SetHeld(false);
            shotHandlers.Raise(velocity, bomb);
        }
        AttachedBomb = null;
    }

    // A held bomb destroyed or deinitialised by anything but a shot would leave the catapult pointing at it, ignoring
    // every pull and never loading again: it lets go, ends a pull on it, and asks for the next bomb.
    private void DropLostBomb()
    {
        var bomb = AttachedBomb;
        if (bomb is null || (bomb.IsAlive() && bomb.IsInitialized)) return;
        CustomDebug.Log($"The catapult's bomb was {(bomb.IsNull() ? "destroyed" : "deinitialised")} while held; the catapult loads the next");
        DestroyAttachedBomb();
        if (State == CatapultState.Dragging) dragController?.HideDragging(static () => { });
        OnAttachedBombLost?.Invoke();
    }

    private void StopListening() => bombShotSubscription.Clear();

    protected override void LateUpdate()
    {
        DropLostBomb();
        if (State is CatapultState.Dragging or CatapultState.Animated or CatapultState.StopedInPosition)
            graphicController?.UpdateCatapultGraphic();
    }

    protected override void OnDestroy()
    {
        StopListening();
        Deinitialize();
    }
}

