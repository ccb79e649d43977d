/*
 * Shows the streak step and remaining time held by AccumulativeBonusManager, and plays the flight
 * of reward bombs into a level. Initialize sets the cells, stars and clock; OnEnable joins the
 * static events of the manager, screens and popups, whose handlers show or hide the pack, set the
 * timer and animate the stars. Three subscription sets live separately: events while enabled,
 * pressing while the button may open the popup, and packShown while a star change waits for the
 * scale cell. OnDisable empties all three and ends the running tweens.
 */
using System.Globalization;
using System.Numerics;
using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI;
using Prismfall.UI.Cells;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;

namespace Prismfall.Economy;

/// <summary>
/// The header's win-streak pack: the time left in the window and a star per step; a press opens the streak popup,
/// and at a level's start the reward bombs fly from it into the level.
/// </summary>
public class AccumulativeBonusGui : Behaviour
{
    public const string TimeMask = "{0:D2}:{1:D2}";

    /// <summary>
    /// The image carries the star's fill and is switched on or off; the root is only scaled, by the
    /// shake.
    /// </summary>
    [Serializable]
    public sealed class Star
    {
        public Image? image;
        public Transform? root;
    }

    /// <summary>
    /// While a current root scene holds one of these screens, the manager's window events neither
    /// show nor hide the pack.
    /// </summary>
    public List<ScreenType> screenTypesThatHidesBonus = new();
    public Star[] stars = [];
    public Text? timerLabel;
    public Button? showPopupButton;
    public AnimationWithDelay[] addBombAnimations = [];
    public AnimationWithDelay scalePackAnimation = new();
    public AnimationWithDelay alphaPackAnimation = new();
    public RectTransform? startMovingBomb;
    public string appearStarSound = string.Empty;
    public string disappearStarSound = string.Empty;
    public int secondsRemaing;

    /// <summary>
    /// The star change waiting for the pack. A newer change replaces it: 1 to 2 followed by 2 to 3
    /// during one wait plays only 2 to 3.
    /// </summary>
    private Action? showPackAnimationCallback;
    private readonly Subscriptions events = new();
    private readonly Subscriptions pressing = new();
    private readonly Subscriptions packShown = new();

    private static AccumulativeBonusManager? Bonus => AccumulativeBonusManager.InstanceIfExist;

    private static bool IsWindowOpen => Bonus?.IsBonusActive ?? false;

    private static bool GameScreenExists => CustomSceneManager.InstanceIfExist?.IsScreenExist(ScreenType.GameScreen) ?? false;

    /// <summary>The pack's state is its scale cell's.</summary>
    public CellState PackState => scalePackAnimation.guiCellAnimator?.AnimatedCellState ?? CellState.None;

    /// <summary>Whether the press opens the streak popup now.</summary>
    public bool IsPressable => pressing.Count > 0;

    public void Initialize()
    {
        scalePackAnimation.Initialize();
        alphaPackAnimation.Initialize();
        foreach (var group in addBombAnimations) group.Initialize();
        // The pack starts hidden even when a window is open; a later screen or manager event
        // brings it in.
        scalePackAnimation.Hide(true);
        alphaPackAnimation.Hide(true);
        // Counting up from 0 fills the stars already gained. The flag leaves out the shake and the
        // sound, but the fill still runs over its duration.
        AnimateStars(0, Bonus?.CurrentIterationValue ?? 0, true);
        // Made before the seconds are set, so that the first label text can already come from the
        // table.
        PrepareClockTexts(Bonus?.BonusSettings.ActiveSeconds ?? 0);
        SecondsRemaining = Bonus?.BonusSecondsRemaining ?? 0;
    }

    /// <summary>The seconds shown: below an hour as minutes and seconds, then as hours and minutes.</summary>
    public int SecondsRemaining
    {
        get => secondsRemaing;
        set
        {
            // Negative values are ignored. An equal value is skipped only once the label has text:
            // the field starts at 0, so a first 0 must still reach an empty label.
            if (value < 0 || value == secondsRemaing && timerLabel?.Value is { Length: > 0 }) return;
            secondsRemaing = value;
            if (timerLabel.IsAlive()) timerLabel!.Value = FormatSeconds(value);
        }
    }

    /// <summary>
    /// A count inside the prepared table costs no new string; others are built on each call. After
    /// PrepareClockTexts(90), 0 to 90 are looked up and 91 is built.
    /// </summary>
    public static string FormatSeconds(int seconds)
    {
        var texts = clockTexts;
        if (seconds >= 0 && seconds < texts.Length) return texts[seconds];
        return MakeClockText(seconds);
    }

    /// <summary>
    /// 3599 is the last count shown as minutes and seconds; 3600 switches to hours and minutes. A
    /// negative count becomes a zero span.
    /// </summary>
    private static string MakeClockText(int seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return seconds < 3600 ? CommonUtility.ToTotalMMSS(span, TimeMask) : CommonUtility.ToTotalHHMM(span, TimeMask);
    }

    // The pack's timer shows a new second every second of a level: the texts of a window's seconds (under an hour) are
    // made as the pack is, not one a second in play.
    private static string[] clockTexts = [];

    /// <summary>
    /// The table is static, so instances share it, and it only grows: kept texts are copied and
    /// just the missing ones made. 90 asks for 91 entries (0 to 90), and 7200 is capped at 3600
    /// entries.
    /// </summary>
    internal static void PrepareClockTexts(int seconds)
    {
        int count = Math.Min(Math.Max(seconds, 0), 3599) + 1;
        var kept = clockTexts;
        if (count <= kept.Length) return;
        var texts = new string[count];
        Array.Copy(kept, texts, kept.Length);
        for (int s = kept.Length; s < count; s++) texts[s] = MakeClockText(s);
        clockTexts = texts;
    }

    public bool IsOnScreenThatHidesBonus
    {
        get
        {
            var scenes = CustomSceneManager.InstanceIfExist;
            if (scenes is null) return false;
            foreach (var root in scenes.CurrentRoots)
                if (root is SceneScreen { SelfScreen: { } screen } && screenTypesThatHidesBonus.Contains(screen.ScreenType)) return true;
            return false;
        }
    }

    protected override void OnEnable()
    {
        // Cleared first, so that enabling again cannot leave a handler joined twice and run it
        // twice per event.
        events.Clear();
        events.Listen<Action>(Bonus_OnBonusEnded, h => AccumulativeBonusManager.OnBonusEnded += h, h => AccumulativeBonusManager.OnBonusEnded -= h);
        events.Listen<Action>(Bonus_OnBonusBecomeAvailable, h => AccumulativeBonusManager.OnBonusBecomeAvailable += h, h => AccumulativeBonusManager.OnBonusBecomeAvailable -= h);
        events.Listen<Action<int>>(v => SecondsRemaining = v, h => AccumulativeBonusManager.OnActiveTimerValueChanged += h, h => AccumulativeBonusManager.OnActiveTimerValueChanged -= h);
        events.Listen<Action<int, int>>(Bonus_OnIterationChanged, h => AccumulativeBonusManager.OnIterationChanged += h, h => AccumulativeBonusManager.OnIterationChanged -= h);
        events.Listen<Action<BaseLevelScreen, bool, bool>>(Screen_OnStartChangeVisible, h => BaseLevelScreen.OnScreenStartChangeVisible += h, h => BaseLevelScreen.OnScreenStartChangeVisible -= h);
        events.Listen<Action<GuiPopup>>(GuiPopup_OnHide, h => GuiPopup.OnHide += h, h => GuiPopup.OnHide -= h);
    }

    /// <summary>
    /// Star tweens are completed, so each image rests at its final fill, while the bomb tweens,
    /// which carry this object as their id, are killed.
    /// </summary>
    protected override void OnDisable()
    {
        events.Clear();
        pressing.Clear();
        packShown.Clear();
        foreach (var star in stars)
            if (star?.image is { } image) Tweens.Complete(image);
        Tweens.Kill(this);
    }

    protected override void OnDestroy() => OnDisable();

    /// <summary>
    /// The immediate form applies in any state. The animated one starts only from a hidden, hiding
    /// or unknown state, so a repeated call does not restart a show in progress.
    /// </summary>
    public void ShowOffer(bool isImmeadiately)
    {
        if (isImmeadiately)
        {
            alphaPackAnimation.Show(true);
            scalePackAnimation.Show(true);
            return;
        }
        if (PackState is not (CellState.Hidden or CellState.Hiding or CellState.None)) return;
        // ShowAddBombs hides these groups as a bomb leaves, so they are restored at once before
        // the pack comes in.
        foreach (var group in addBombAnimations) group.Show(true);
        alphaPackAnimation.Show(false);
        scalePackAnimation.Show(false);
    }

    /// <summary>
    /// The mirror of ShowOffer: immediate hiding cuts through any state, while animated hiding
    /// needs a pack that is showing, shown or without a state.
    /// </summary>
    public void HideOffer(bool isImmeadiately)
    {
        if (!isImmeadiately && PackState is not (CellState.Showed or CellState.Showing or CellState.None)) return;
        alphaPackAnimation.Hide(isImmeadiately);
        scalePackAnimation.Hide(isImmeadiately);
    }

    private void Bonus_OnBonusEnded()
    {
        if (!IsOnScreenThatHidesBonus && !GameScreenExists) HideOffer(false);
    }

    private void Bonus_OnBonusBecomeAvailable()
    {
        // Without a result screen nothing is shown here; that screen's own show event later checks
        // the open window and brings the pack in.
        if ((CustomSceneManager.InstanceIfExist?.IsScreenExist(ScreenType.ResultScreen) ?? false) && !IsOnScreenThatHidesBonus && !GameScreenExists)
            ShowOffer(false);
    }

    // A rise while the pack is not fully in waits for it, so the player sees the star fill.
    private void Bonus_OnIterationChanged(int previous, int current)
    {
        // Stored before the state is tested, so a listener that is already waiting picks up this
        // newest change.
        showPackAnimationCallback = () => AnimateStars(previous, current, false);
        if (PackState == CellState.Showed)
        {
            RunPackCallback();
            return;
        }
        if (packShown.Count > 0 || scalePackAnimation.guiCellAnimator is not { } cell) return;
        packShown.Listen<Action<bool>>(shown =>
        {
            // A finish reported with false keeps the wait going; only true ends it and plays the
            // stars.
            if (!shown) return;
            packShown.Clear();
            RunPackCallback();
        }, h => cell.OnTweenFinished += h, h => cell.OnTweenFinished -= h);
    }

    /// <summary>
    /// The field is emptied before the call, so a change stored during the callback survives and
    /// the same one cannot play twice.
    /// </summary>
    private void RunPackCallback()
    {
        var callback = showPackAnimationCallback;
        showPackAnimationCallback = null;
        callback?.Invoke();
    }

    private void GuiPopup_OnHide(GuiPopup popup)
    {
        // Presses stay off after this popup hides until a result screen is shown again and calls
        // ListenPress.
        if (popup.popupType == PopupType.BuyBombs) pressing.Clear();
    }

    /// <summary>
    /// Joins at most once, so a result screen shown twice still gives one popup per press.
    /// </summary>
    private void ListenPress()
    {
        if (pressing.Count > 0 || showPopupButton is null) return;
        pressing.Add(showPopupButton, b => b.OnPressed += ShowPopupButton_OnPressed, b => b.OnPressed -= ShowPopupButton_OnPressed);
    }

    private void Screen_OnStartChangeVisible(BaseLevelScreen screen, bool isShowed, bool isImmediately)
    {
        switch (screen.ScreenType)
        {
            case ScreenType.ResultScreen:
                if (!isShowed)
                {
                    pressing.Clear();
                    break;
                }
                // Joined even with no open window; the press handler itself turns away a press on
                // a hidden pack.
                ListenPress();
                if (IsWindowOpen) ShowOffer(isImmediately);
                break;
            case ScreenType.GameScreen:
                if (!isShowed) break;
                // With a step above 0 the pack stays at the level's start, since ShowAddBombs
                // launches from it and then hides it.
                if ((Bonus?.CurrentIterationValue ?? 0) <= 0 && IsWindowOpen) HideOffer(isImmediately);
                pressing.Clear();
                break;
            case ScreenType.PauseScreen or ScreenType.Settings or ScreenType.MissionsScreen or ScreenType.DailyGiftScreen:
                if (isShowed) HideOffer(true);
                break;
            case ScreenType.ShopScreen:
                // The pack returns after the shop only if the window is still open and no game
                // screen exists.
                if (isShowed) HideOffer(false);
                else if (IsWindowOpen && !GameScreenExists) ShowOffer(false);
                break;
        }
    }

    private void ShowPopupButton_OnPressed(object? sender, EventArgs args)
    {
        // A hidden pack is only transparent: a press on the empty place it leaves opens nothing.
        if (PackState is CellState.Hidden or CellState.Hiding) return;
        GuiPopupManager.Instance.ShowPopup(PopupType.AccumulativeBonus, null, null, true, false, 0);
        var stats = StatisticsManager.InstanceIfExist;
        stats?.SendGameEvent(AnalyticsKeys.Ingame.EXTRA_BONUS_ENTER, new Dictionary<string, object>
        {
            [AnalyticsKeys.Param.LEVEL_NAME] = ProgressManager.InstanceIfExist?.LastPlayedLevelName ?? string.Empty,
            [AnalyticsKeys.Param.MATCH_NUMBER] = stats.MatchesCount,
            [AnalyticsKeys.Param.SESSION_NUMBER] = stats.SessionsCount,
            [AnalyticsKeys.Param.MINUTES_IN_GAME] = stats.TotalMinutesInGame,
        });
    }

    /// <summary>Fills the stars from <paramref name="prevValue"/> to <paramref name="currentValue"/>, or empties them.</summary>
    public void AnimateStars(int prevValue, int currentValue, bool isInitialAnimate)
    {
        var settings = Bonus?.BonusSettings;
        float d = settings?.fillStarDuration ?? 0.3f;
        bool rising = prevValue < currentValue;
        // From 1 to 3, star 0 stays full, stars 1 and 2 fill from empty and star 2 then shakes.
        // From 2 to 0, stars 0 and 1 drain and the rest are inactive.
        for (int i = 0; i < stars.Length; i++)
        {
            var image = stars[i]?.image;
            if (image.IsNull()) continue;
            // An earlier fill or shake is finished first, or it would go on writing over the new
            // values.
            Tweens.Complete(image!);
            // On a fall the old step decides, so the stars being lost stay visible while they
            // drain.
            CommonUtility.SetObjectActive(image!.GameObject, rising ? i < currentValue : i < prevValue);
            image.FillAmount = 1f;
            if (rising && i >= prevValue)
            {
                image.FillAmount = 0f;
                Tweens.Value(0f, 1f, d, v => { if (image.IsAlive()) image.FillAmount = v; }).SetTarget(image);
                // Only the last star gained shakes, delayed by the fill's duration. The tween
                // targets the image, not the root, so completing the image's tweens covers the
                // shake too.
                if (!isInitialAnimate && i + 1 == currentValue && stars[i]?.root is { } root)
                {
                    var curve = settings?.shakeStarCurve;
                    Tweens.Value(0f, 1f, settings?.shakeStarDuration ?? 0.3f, v => { if (root.IsAlive()) root.LocalScale = Vector3.One * (curve?.Evaluate(v) ?? 1f); })
                        .SetDelay(d).SetTarget(image);
                }
            }
            else if (!rising && i >= currentValue)
                Tweens.Value(1f, 0f, d, v => { if (image.IsAlive()) image.FillAmount = v; }).SetTarget(image);
        }
        if (prevValue == currentValue || isInitialAnimate) return;
        var sound = rising ? appearStarSound : disappearStarSound;
        if (!string.IsNullOrEmpty(sound)) SoundManager.InstanceIfExist?.PlaySound(sound, false, false);
    }

    /// <summary>A reward bomb grows at the pack and flies to <paramref name="destination"/> in the level, then the level takes it.</summary>
    public void ShowAddBombs(BombType bombType, Vector3 destination, Action? callback)
    {
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        var camera = level?.GameCamera;
        // Without a marker or a game camera the bomb starts at its destination and only grows
        // there.
        var start = destination;
        if (startMovingBomb.IsAlive() && camera is not null)
        {
            var screen = RectTransformUtility.ScreenRect(startMovingBomb!).Center;
            start = camera.ScreenToWorldPoint(new Vector3(screen, 0f)) with { Z = 0f };
        }
        var view = ContentManager.InstanceIfExist?.CreateBombSprite(bombType, start, Quaternion.Identity, LevelsManager.InstanceIfExist?.Transform);
        // Each group is handed the same callback, which hides the whole pack at once; repeating it
        // leaves the same hidden state.
        foreach (var group in addBombAnimations) group.Hide(false, () => HideOffer(true));
        if (view is null)
        {
            // With no sprite to fly, arrival runs straight away, so the caller's callback and the
            // analytics event are not lost.
            Arrived(bombType, callback);
            return;
        }
        var item = view.Transform;
        item.LocalScale = Vector3.Zero;
        var s = Bonus?.BonusSettings;
        float move = s?.MoveDuration ?? 0.6f;
        Tweens.Value(0f, 1f, s?.scaleDuration ?? 0.3f, v => { if (item.IsAlive()) item.LocalScale = Vector3.One * v; })
            .SetDelay(s?.scaleDelay ?? 0f).SetEase(s?.scaleCurve ?? Linear).SetId(this);
        // X and Y run as separate tweens with their own curves, which lets the path bend. Each
        // rewrites only its own axis of the current position, so neither undoes the other.
        Tweens.To(() => item.Position.X, x => { if (item.IsAlive()) item.Position = item.Position with { X = x }; }, destination.X, move)
            .SetDelay(s?.moveDelay ?? 0f).SetEase(s?.xMoveCurve ?? Linear).SetId(this)
            .OnComplete(() =>
            {
                if (item.IsAlive()) Destroy(item.GameObject);
                Arrived(bombType, callback);
            });
        Tweens.To(() => item.Position.Y, y => { if (item.IsAlive()) item.Position = item.Position with { Y = y }; }, destination.Y, move)
            .SetDelay(s?.moveDelay ?? 0f).SetEase(s?.yMoveCurve ?? Linear).SetId(this);
    }

    /// <summary>
    /// The ease used when the settings or a curve are missing: progress passes through unchanged.
    /// </summary>
    private static readonly AnimationCurve Linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>
    /// The level's animation plays first, then the callback, then the report. A missing game screen
    /// skips only the animation.
    /// </summary>
    private void Arrived(BombType bombType, Action? callback)
    {
        CustomSceneManager.InstanceIfExist?.LoadedScreen<GameScreen>(ScreenType.GameScreen)?.PlayAddBoosterBombAnimation();
        callback?.Invoke();
        SendBombReceivedEvent(bombType);
    }

    /// <summary>
    /// The counters are read at this call, on arrival rather than at launch. Without a statistics
    /// manager nothing is built or sent.
    /// </summary>
    public void SendBombReceivedEvent(BombType bombType)
    {
        var stats = StatisticsManager.InstanceIfExist;
        stats?.SendGameEvent(AnalyticsKeys.Ingame.EXTRA_BONUS_CLAIM, new Dictionary<string, object>
        {
            [AnalyticsKeys.Param.LEVEL_NAME] = ProgressManager.InstanceIfExist?.LastPlayedLevelName ?? string.Empty,
            [AnalyticsKeys.Param.SESSION_NUMBER] = stats.SessionsCount,
            [AnalyticsKeys.Param.MATCH_NUMBER] = stats.MatchesCount,
            [AnalyticsKeys.Param.MINUTES_IN_GAME] = stats.TotalMinutesInGame,
            [AnalyticsKeys.Param.BOMB_TYPE] = bombType.ToString(),
        });
    }
}
