using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.UI.Cells;

/// <summary>
/// One interface element brought in (show) and taken out (hide), at once or as an animation after a delay, over a
/// duration, eased by a curve. The holder sets the timing, then calls <see cref="Show"/> or <see cref="Hide"/>; the
/// cell reports the end through <see cref="OnTweenFinished"/>. Each kind says only how its element moves. Every tween
/// a cell starts carries the cell as its id (and target, so it dies with the cell).
/// </summary>
public abstract class BaseGuiAnimatedCell : Behaviour
{
    /// <summary>The shortest wait some kinds allow before they start, in seconds.</summary>
    public const float MinimalDelay = 0.01f;

    /// <summary>Tweens run in unscaled time, so cells animate while the game is paused; off: game time.</summary>
    public bool isUsedUnscaledDeltaTime = true;
    /// <summary>A hide eases with the show curve (the scale cell also plays its show range backwards).</summary>
    public bool isSameAsComeIn;
    /// <summary>The buttons' touch boxes below are off while the cell animates.</summary>
    public bool shouldDisableColliders;
    /// <summary>Touch boxes of the buttons inside the element.</summary>
    public List<UiBoxCollider?> buttonColliders = new();
    /// <summary>Ease of a show (the "in" curve); none is the tweens' default ease.</summary>
    public AnimationCurve? animationCurve;
    /// <summary>Ease of a hide (the "out" curve).</summary>
    public AnimationCurve? animationOutCurve;
    /// <summary>Seconds before a show starts.</summary>
    public float delay;
    /// <summary>Seconds before a hide starts.</summary>
    public float outDelay;
    /// <summary>Seconds a show lasts.</summary>
    public float appearDuration;
    /// <summary>Seconds a hide lasts.</summary>
    public float appearOutDuration;

    private CellState state;
    private readonly Action showCompleted;
    private readonly Action hideCompleted;

    protected BaseGuiAnimatedCell()
    {
        showCompleted = ShowCompleted;
        hideCompleted = HideCompleted;
    }

    /// <summary>Raised with true after every completed show, with false after every completed hide.</summary>
    public event Action<bool>? OnTweenFinished;

    public CellState AnimatedCellState => state;
    public bool IsUsedUnscaledDeltaTime => isUsedUnscaledDeltaTime;
    public RectTransform? AttachedRectTransform { get; set; }

    // A hide eases with the show curve when the cell is authored so.
    protected AnimationCurve? ShowCurve => animationCurve;
    protected AnimationCurve? HideCurve => isSameAsComeIn ? animationCurve : animationOutCurve;

    #region Lifecycle

    // An animation cut by switching the object off or on never completes: no callback, no event.
    protected override void OnDisable() => KillTweens();

    protected override void OnEnable() => KillTweens();

    protected void KillTweens() => Tweens.Kill(this);

    #endregion

    #region Show and hide

    public void Initialize()
    {
        PreInitialize();
        TryInitialize();
        state = CellState.Initialized;
    }

    /// <summary>Starts the show; an immediate one has completed, state and event included, when this returns.</summary>
    public void Show(bool isImmediatelly)
    {
        if (state == CellState.None) Initialize();
        if (shouldDisableColliders) SetCollidersEnabled(false, false);
        state = CellState.Showing;
        TryShow(showCompleted, isImmediatelly);
    }

    /// <summary>Starts the hide; an immediate one has completed when this returns. The touch boxes stay off after it.</summary>
    public void Hide(bool isImmediatelly)
    {
        if (state == CellState.None) Initialize();
        if (shouldDisableColliders) SetCollidersEnabled(false, true);
        state = CellState.Hiding;
        TryHide(hideCompleted, isImmediatelly);
    }

    private void ShowCompleted()
    {
        state = CellState.Showed;
        if (shouldDisableColliders) SetCollidersEnabled(true, true);
        OnTweenFinished?.Invoke(true);
    }

    private void HideCompleted()
    {
        state = CellState.Hidden;
        OnTweenFinished?.Invoke(false);
    }

    private void SetCollidersEnabled(bool isEnabled, bool reportMissing)
    {
        for (int i = 0; i < buttonColliders.Count; i++)
        {
            var collider = buttonColliders[i];
            if (collider.IsNull())
            {
                if (reportMissing) CustomDebug.LogFormat("In {0} [{1}]collider button is NULL.", GameObject.Name, i);
                continue;
            }
            collider!.Enabled = isEnabled;
        }
    }

    /// <summary>Brings the element in and calls back once it is in.</summary>
    protected abstract void TryShow(Action onShowedCallback, bool isImmediately);

    /// <summary>Takes the element out and calls back once it is out.</summary>
    protected abstract void TryHide(Action onHiddenCallback, bool isImmediately);

    /// <summary>Records the element's starting values, the reference of every later animation.</summary>
    protected virtual void TryInitialize() { }

    public virtual void PreInitialize() => AttachedRectTransform = GameObject.GetComponent<RectTransform>();

    /// <summary>
    /// For a cell made ahead of its first show: gives what <see cref="TryInitialize"/> will record its room, without
    /// recording anything, so the show's frame allocates none of it. The records are still taken at the show.
    /// </summary>
    public virtual void PrepareAhead() { }

    #endregion

    #region Timing

    public void SetInDelay(float value) => delay = value;
    public void SetOutDelay(float value) => outDelay = value;
    public void SetInDuration(float value) => appearDuration = value;
    public void SetOutDuration(float value) => appearOutDuration = value;
    public void SetInCurve(AnimationCurve? curve) => animationCurve = curve;
    public void SetOutCurve(AnimationCurve? curve) => animationOutCurve = curve;

    protected static float Floored(float seconds) => MathF.Max(seconds, MinimalDelay);

    /// <summary>A factor from 0 to 1 over the duration, in the cell's time mode, tagged with the cell.</summary>
    protected Tween Factor(float duration, float startDelay, AnimationCurve? curve, Action<float> step)
        => Tagged(Tweens.Value(0f, 1f, duration, step).SetDelay(startDelay).SetEase(curve));

    /// <summary>Gives a tween the cell's id, target and time mode.</summary>
    protected T Tagged<T>(T tween) where T : struct, ITweenHandle
        => tween.SetId(this).SetTarget(this).SetUpdate(isUsedUnscaledDeltaTime);

    #endregion
}
