using Prismfall.App;
using Prismfall.Framework;
using Prismfall.UI.Popups;

namespace Prismfall.Economy;

/// <summary>
/// The win-streak bonus. Once enough levels are completed a window opens for a remote number of seconds; each level
/// won inside it raises the streak step (up to the reward table's length) and each level started inside it gets the
/// step's bombs. When the window runs out the step returns to 0 and a remote restart wait follows; the next window
/// opens after it, never while a level is being played. The window runs on the server-validated clock, and a clock
/// set back while the game was away ends it.
/// </summary>
public class AccumulativeBonusManager : SingletonMonoBehaviour<AccumulativeBonusManager>
{
    public const string VALIDATE_TIMER_POSTFIX = "accumulative_bonus";
    public const double MIN_SECONDS_DELTA_FOR_CHEATING = -5.0;

    public const string IterationKey = "accumulative_bonus_index";
    public const string LastStartKey = "accumulative_bonus_last_start_datetime";
    public const string StartPopupShowedKey = "was_accumulative_bonus_start_popup_showed";
    public const string ProgressPopupShowedKey = "was_progress_info_popup_showed";

    /// <summary>The whole seconds left in the open window.</summary>
    public static event Action<int>? OnActiveTimerValueChanged;
    public static event Action? OnBonusBecomeAvailable;
    public static event Action? OnBonusEnded;
    /// <summary>The previous and the new streak step.</summary>
    public static event Action<int, int>? OnIterationChanged;

    public AccumulativeBonusSettings? bonusSettings;

    private readonly Subscriptions subscriptions = new();
    private readonly Subscriptions quitListening = new(1);
    private bool isPlayingLevel;
    private bool redateAtLevelEnd;
    private bool? isBonusActive;
    private bool? isBonusRestoring;
    private int? bonusSecondsRemaining;
    private TimeValidation? timeValidation;
    private DateTime lastBackgroundEnterDateTime = DateTime.MinValue;

    public AccumulativeBonusSettings BonusSettings => bonusSettings ??= LoadSettings();

    public bool IsPlayingLevel => isPlayingLevel;

    protected override void Awake()
    {
        base.Awake();
        bonusSettings ??= LoadSettings();
    }

    private static AccumulativeBonusSettings LoadSettings()
    {
        var loaded = Resources.LoadJson<AccumulativeBonusSettings>(AccumulativeBonusSettings.AssetPath);
        if (loaded is null) CustomDebug.LogWarning("No win-streak settings at " + AccumulativeBonusSettings.AssetPath + "; the bonus never opens");
        return loaded ?? new AccumulativeBonusSettings { startMechanicLevelIndex = int.MaxValue };
    }

    protected override void OnEnable()
    {
        subscriptions.Listen<Action<bool, TimeSpan>>(OnApplicationSuspend, h => ApplicationManager.OnApplicationSuspend += h, h => ApplicationManager.OnApplicationSuspend -= h);
        subscriptions.Listen<Action<Level>>(Level_OnLevelStarted, h => Level.OnLevelStarted += h, h => Level.OnLevelStarted -= h);
        subscriptions.Listen<Action>(Level_OnLevelEnd, h => Level.OnLevelEnd += h, h => Level.OnLevelEnd -= h);
    }

    protected override void OnDisable()
    {
        subscriptions.Clear();
        ResetOnGameQuitFinishListener();
    }

    protected override void OnDestroy()
    {
        timeValidation?.Dispose();
        timeValidation = null;
        base.OnDestroy();
    }

    #region State

    /// <summary>The stored streak step; a change is saved at once and reported.</summary>
    public int CurrentIterationValue
    {
        get => CustomPlayerPrefs.GetInt(IterationKey, 0);
        set
        {
            int previous = CurrentIterationValue;
            // Writing the same step again would only ask the store for another save.
            if (previous == value && CustomPlayerPrefs.HasKey(IterationKey)) return;
            CustomPlayerPrefs.SetInt(IterationKey, value, true);
            if (previous != value) OnIterationChanged?.Invoke(previous, value);
        }
    }

    public bool IsBonusActive
    {
        get => isBonusActive ??= CheckIsBonusActive();
        set
        {
            // Compared through the getter: an empty cache is filled first, without an event.
            if (IsBonusActive == value) return;
            isBonusActive = value;
            if (value) OnBonusBecomeAvailable?.Invoke();
        }
    }

    public bool IsBonusRestoring
    {
        get => isBonusRestoring ??= CheckIsBonusRestoring();
        set
        {
            if (IsBonusRestoring == value) return;
            isBonusRestoring = value;
            if (!value) return;
            ResetIterationValue(0f);
            OnBonusEnded?.Invoke();
        }
    }

    public int BonusSecondsRemaining
    {
        get => bonusSecondsRemaining ??= CalcualteBonusSecondsRemaining();
        set
        {
            if (bonusSecondsRemaining is null)
            {
                bonusSecondsRemaining = value;
                return;
            }
            if (bonusSecondsRemaining == value) return;
            bonusSecondsRemaining = value;
            OnActiveTimerValueChanged?.Invoke(value);
        }
    }

    public bool CanUseMechanic => (ProgressManager.InstanceIfExist?.LastCompletedLevelIndex ?? ProgressManager.NONEXISTENT_INDEX_VALUE) >= BonusSettings.StartLevelIndex;

    public bool IsBonusAvailableNow => IsBonusActive && CanUseMechanic;

    public bool WasStartPopupShowed => CustomPlayerPrefs.GetBool(StartPopupShowedKey, false);

    public bool WasProgressPopupShowed => CustomPlayerPrefs.GetBool(ProgressPopupShowedKey, false);

    public bool IsStartPopupAvailable => IsBonusActive && CanUseMechanic && !WasStartPopupShowed;

    public bool IsProgressPopupAvailable => IsBonusActive && CanUseMechanic && !WasProgressPopupShowed && WasStartPopupShowed && CurrentIterationValue > 0;

    /// <summary>A streak is at stake in the level being lost.</summary>
    public bool IsSavePopupAvailable => IsBonusActive && CanUseMechanic && CurrentIterationValue > 0 && !(ProgressManager.InstanceIfExist?.IsLastLevelCompleted ?? false);

    public DateTime LastDateTimeBonusActivation
    {
        get => CustomPlayerPrefs.GetDateTime(LastStartKey, DateTime.MinValue);
        set => CustomPlayerPrefs.SetDateTime(LastStartKey, value, true);
    }

    public bool WasStartedOnce => CustomPlayerPrefs.HasKey(LastStartKey);

    /// <summary>The earliest moment of the next window, in UTC.</summary>
    public DateTime BecomeAvailableTime => AddSecondsSafely(LastDateTimeBonusActivation, (double)BonusSettings.ActiveSeconds + BonusSettings.RestartSeconds);

    /// <summary>The validated time, in UTC.</summary>
    public DateTime ValidDate => (timeValidation ??= new TimeValidation(VALIDATE_TIMER_POSTFIX)).ValidationTime;

    public void MarkStartPopupShowed() => CustomPlayerPrefs.SetBool(StartPopupShowedKey, true, false);

    public void MarkProgressPopupShowed() => CustomPlayerPrefs.SetBool(ProgressPopupShowedKey, true, false);

    #endregion

    #region Window

    // T: seconds from the stored start to the validated now.
    private double SecondsSinceStart => (ValidDate - LastDateTimeBonusActivation).TotalSeconds;

    private static int Truncated(double seconds) => seconds >= int.MaxValue ? int.MaxValue : seconds <= int.MinValue ? int.MinValue : (int)seconds;

    public bool CheckIsBonusActive() => WasStartedOnce && CanUseMechanic && Truncated(SecondsSinceStart) < BonusSettings.ActiveSeconds;

    public bool CheckIsBonusRestoring()
    {
        if (!WasStartedOnce || !CanUseMechanic) return false;
        int e = Truncated(SecondsSinceStart);
        long a = BonusSettings.ActiveSeconds;
        return a <= e && e < a + BonusSettings.RestartSeconds;
    }

    public int CalcualteBonusSecondsRemaining()
    {
        if (!IsBonusActive) return 0;
        double left = Math.Round(BonusSettings.ActiveSeconds - SecondsSinceStart, MidpointRounding.ToEven);
        return left >= int.MaxValue ? int.MaxValue : left <= int.MinValue ? int.MinValue : (int)left;
    }

    protected override void Update()
    {
        if (!CanUseMechanic) return;
        CheckParams();
    }

    public void CheckParams()
    {
        IsBonusRestoring = CheckIsBonusRestoring();
        bool open = CheckIsBonusActive();
        // A window that comes due during a level waits for the level's end.
        if (IsBonusActive || !open) IsBonusActive = open;
        else if (!isPlayingLevel) IsBonusActive = true;
        if (IsBonusActive) BonusSecondsRemaining = CalcualteBonusSecondsRemaining();
        if (!IsBonusActive && !IsBonusRestoring) ActivateBonus();
    }

    public void ActivateBonus()
    {
        if (!CanUseMechanic) return;
        if (CurrentIterationValue != 0) ResetIterationValue(0f);
        // Re-dated through a level while the window is due: kept in memory, written with the next save, so the
        // settings file is not rewritten every frame; once a second, as the window counts whole seconds, and exactly
        // at the level's end. The store keeps the date as its number and makes no text for it until a save writes it.
        // The start that opens the window is saved at once.
        var now = ValidDate;
        if (isPlayingLevel && WasStartedOnce)
        {
            redateAtLevelEnd = true;
            if (now - LastDateTimeBonusActivation >= TimeSpan.FromSeconds(1) || now < LastDateTimeBonusActivation)
                CustomPlayerPrefs.SetDateTime(LastStartKey, now, false);
        }
        else LastDateTimeBonusActivation = now;
    }

    public void IncrementIterationValue()
    {
        int step = CurrentIterationValue;
        if (step < BonusSettings.MaxIterationValue) CurrentIterationValue = step + 1;
    }

    /// <summary>The step returns to 0 after <paramref name="delay"/> seconds of game time (at the next tick for 0).</summary>
    public void ResetIterationValue(float delay)
        => Scheduler.Instance.CallMethodWithDelay(this, () => CurrentIterationValue = 0, delay, false);

    public void ResetOnGameQuitStartListener()
    {
        if (quitListening.Count > 0) return;
        quitListening.Listen(resetOnQuit, static h => ApplicationManager.OnApplicationUnload += h, static h => ApplicationManager.OnApplicationUnload -= h);
    }

    public void ResetOnGameQuitFinishListener() => quitListening.Clear();

    /// <summary>The quit's join made once ahead of the offer that needs it (its lambdas are made at its first run).</summary>
    public void PrepareQuitListener()
    {
        if (quitListening.Count > 0) return;
        ResetOnGameQuitStartListener();
        ResetOnGameQuitFinishListener();
    }

    // Made with the manager, not at the first offer: every offer joins and leaves the quit.
    private readonly Action resetOnQuit;

    public AccumulativeBonusManager() => resetOnQuit = ResetOnQuit;

    // At once: a quitting game has no next tick for a scheduled reset, and the quit's save must hold the cleared step.
    private void ResetOnQuit() => CurrentIterationValue = 0;

    /// <summary>The keep-streak popup after <c>showPopupDelay</c> of game time; <paramref name="onHidedCallback"/> when it has hidden.</summary>
    public void ShowSaveProgressPopup(Action? onHidedCallback)
        => Scheduler.Instance.CallMethodWithDelay(this, () =>
                GuiPopupManager.Instance.ShowPopup(PopupType.SaveAccumulativeBonus, popup => popup.AddOnHideCallback(_ => onHidedCallback?.Invoke()), null, false, true, 0),
            BonusSettings.showPopupDelay, false);

    #endregion

    #region Hooks

    internal void Level_OnLevelStarted(Level? level) => isPlayingLevel = true;

    internal void Level_OnLevelEnd()
    {
        if (redateAtLevelEnd && isPlayingLevel && WasStartedOnce) CustomPlayerPrefs.SetDateTime(LastStartKey, ValidDate, false);
        redateAtLevelEnd = false;
        if (IsBonusActive && CanUseMechanic && (ProgressManager.InstanceIfExist?.IsLastLevelCompleted ?? false)) IncrementIterationValue();
        isPlayingLevel = false;
    }

    internal void OnApplicationSuspend(bool isEnteredBackground, TimeSpan interval)
    {
        if (isEnteredBackground)
        {
            lastBackgroundEnterDateTime = ValidDate;
            return;
        }
        RefreshValidTime();
        CheckForCheating();
    }

    public void RefreshValidTime() => timeValidation ??= new TimeValidation(VALIDATE_TIMER_POSTFIX);

    /// <summary>A validated clock more than 5 s behind its reading at the background entry ends the open window.</summary>
    public void CheckForCheating()
    {
        if (lastBackgroundEnterDateTime == DateTime.MinValue) return;
        var now = ValidDate;
        if ((now - lastBackgroundEnterDateTime).TotalSeconds < MIN_SECONDS_DELTA_FOR_CHEATING)
            LastDateTimeBonusActivation = AddSecondsSafely(now, -BonusSettings.ActiveSeconds);
    }

    private static DateTime AddSecondsSafely(DateTime from, double seconds)
    {
        double max = (DateTime.MaxValue - from).TotalSeconds, min = (DateTime.MinValue - from).TotalSeconds;
        return from.AddSeconds(Math.Clamp(seconds, min, max));
    }

    #endregion
}
