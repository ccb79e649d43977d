using System.Globalization;
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI.Localisation;
using Prismfall.UI.Popups;

namespace Prismfall.UI.Screens;

/// <summary>
/// The screen between levels: the coming level's number and how the last one went, the way on (next level, replay,
/// start), the popups due after a level, and through the header the gems and settings screens. Every choice after a
/// match is reported as "after_match_action".
/// </summary>
public class ResultScreen : BaseLevelScreen
{
    public const string AfterMatchActionEvent = "after_match_action";
    public const string StarsProgressKey = "result_stars_progress";
    public const string BlackHoleProgressKey = "result_black_hole_progress";

    public Button? nextLevelButton;
    public Button? replayLevelButton;
    public Button? startButton;
    /// <summary>The galaxy map; may be empty.</summary>
    public Button? mapButton;
    /// <summary>Texts that show the number of the coming level.</summary>
    public LocalizationTextComponent?[] nextLevelTextLocalizators = [];
    /// <summary>Shown unless the level was lost.</summary>
    public GameObject? winContentRoot;
    /// <summary>Shown only when the level was lost; may be empty.</summary>
    public GameObject? loseContentRoot;
    /// <summary>The title: how the last level went; may be empty.</summary>
    public LocalizationTextComponent? titleText;
    /// <summary>The active map object's name, upper-cased.</summary>
    public Text? currentConstellationName;
    /// <summary>The star progress's text, coloured for the level's background.</summary>
    public Text? constellationStarsProgressText;
    /// <summary>The localised star progress; its one parameter is the active object's label.</summary>
    public LocalizationComponent? constellationStarsProgress;
    public GuiTextColorData? textColorData;
    public ResultState resultScreenState;

    public ResultState State => resultScreenState;

    #region State

    /// <summary>The state from the progress: the first screen of a session, after a win (or the replay transition), after a loss.</summary>
    public static ResultState StateFor(bool isFirstLevelInSession, bool isLastLevelCompleted, bool wasReplayTransition)
    {
        if (isFirstLevelInSession) return ResultState.JustLaunched;
        if (isLastLevelCompleted) return ResultState.Complete;
        return wasReplayTransition ? ResultState.Complete : ResultState.Replay;
    }

    public void RefreshResultState()
    {
        var progress = ProgressManager.InstanceIfExist;
        resultScreenState = StateFor(LevelsManager.InstanceIfExist?.IsFirstLevelInSession ?? true,
            progress?.IsLastLevelCompleted ?? false, progress?.WasReplayTransition ?? false);
    }

    public void CheckControls()
    {
        var state = resultScreenState;
        if (mapButton is not null)
            CommonUtility.SetObjectActive(mapButton.GameObject, state == ResultState.Replay || (ProgressManager.InstanceIfExist?.IsMapTransitionAllowed ?? false));
        CommonUtility.SetObjectActive(winContentRoot, state != ResultState.Replay);
        CommonUtility.SetObjectActive(loseContentRoot, state == ResultState.Replay);
        if (nextLevelButton is not null) CommonUtility.SetObjectActive(nextLevelButton.GameObject, state == ResultState.Complete);
        if (replayLevelButton is not null) CommonUtility.SetObjectActive(replayLevelButton.GameObject, state == ResultState.Replay);
        if (startButton is not null) CommonUtility.SetObjectActive(startButton.GameObject, state == ResultState.JustLaunched);
        titleText?.SetKey(TitleKeyFor(state, ProgressManager.InstanceIfExist?.IsLastLevelCompleted ?? false));
    }

    /// <summary>
    /// The card's title. The replay transition brings the card back in <see cref="ResultState.Complete"/> with the
    /// level still unwon, so the title asks for another go there instead of praising a win.
    /// </summary>
    public static string TitleKeyFor(ResultState state, bool isLastLevelCompleted) => state switch
    {
        ResultState.Complete => isLastLevelCompleted ? "level_complete" : "result_ready",
        ResultState.Replay => "level_failed",
        _ => "result_welcome",
    };

    #endregion

    #region Show and hide

    public override void ShowScreen(bool isImmediately, Action<BaseLevelScreen>? shownCallback)
    {
        RefreshResultState();
        CheckControls();
        // Coming from a level only once: a later show of the same scene (after the replay transition) offers no prompt.
        var inData = (Root as SceneScreen)?.ComeInData;
        bool isFromLevel = inData is { comeFromScreen: ScreenType.GameScreen };
        if (isFromLevel)
        {
            var callback = shownCallback;
            shownCallback = screen =>
            {
                inData!.comeFromScreen = ScreenType.ResultScreen;
                callback?.Invoke(screen);
            };
        }
        ShowPostLevelPopups(isFromLevel);
        GameScreen.SetHeaderCircleIcon(UiArt.Settings);
        base.ShowScreen(isImmediately, shownCallback);
        LevelsManager.SafeSetLevelVisible(true);
        ChangeProgressVisual();
    }

    public override void HideScreen(bool isImmediately, Action? hiddenCallback)
        => base.HideScreen(isImmediately, () =>
        {
            hiddenCallback?.Invoke();
            Tweens.KillById(this);
        });

    public override void StartListenEvents()
    {
        base.StartListenEvents();
        if (replayLevelButton is not null)
            listenedEvents.Add(replayLevelButton, s => s.OnPressed += ReplayButton_OnPressed,
                s => s.OnPressed -= ReplayButton_OnPressed);
        if (startButton is not null)
            listenedEvents.Add(startButton, s => s.OnPressed += ReplayButton_OnPressed,
                s => s.OnPressed -= ReplayButton_OnPressed);
        if (nextLevelButton is not null)
            listenedEvents.Add(nextLevelButton, s => s.OnPressed += NextLevelButton_OnPressed,
                s => s.OnPressed -= NextLevelButton_OnPressed);
        if (mapButton is not null)
            listenedEvents.Add(mapButton, s => s.OnPressed += MapButton_OnPressed,
                s => s.OnPressed -= MapButton_OnPressed);
        listenedEvents.Add(() => AccumulativeBonusManager.OnBonusBecomeAvailable += AccumulativeBonus_OnBonusBecomeAvailable,
            () => AccumulativeBonusManager.OnBonusBecomeAvailable -= AccumulativeBonus_OnBonusBecomeAvailable);
    }

    public override void StopListenEvents()
    {
        base.StopListenEvents();
        Tweens.KillById(this);
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
    }

    #endregion

    #region Popups after a level

    /// <summary>Which prompt opens after a level: the daily gems gift first, else the rate prompt (only coming from a level); the win-streak popups follow.</summary>
    public void ShowPostLevelPopups(bool isFromLevel)
    {
        var daily = ProposalManager.Instance.DailyGemsReward;
        if (daily.IsAvailable)
        {
            daily.ShowPopup(ShowAccumulativeBonusPopups);
            return;
        }
        var rateUs = RateUsManager.InstanceIfExist;
        if (isFromLevel && rateUs is { IsRateUsAvailable: true })
        {
            rateUs.ShowRateUsPopup(ShowAccumulativeBonusPopups);
            return;
        }
        ShowAccumulativeBonusPopups();
    }

    public void ShowAccumulativeBonusPopups() => ShowAccumulativeBonusPopups(true);

    private static void ShowAccumulativeBonusPopups(bool withProgress)
    {
        var bonus = AccumulativeBonusManager.InstanceIfExist;
        if (bonus is null) return;
        if (bonus.IsStartPopupAvailable)
        {
            GuiPopupManager.Instance.ShowPopup(PopupType.AccumulativeBonus, null, null, false, false, 0);
            bonus.MarkStartPopupShowed();
        }
        else if (withProgress && bonus.IsProgressPopupAvailable)
        {
            GuiPopupManager.Instance.ShowPopup(PopupType.AccumulativeBonus, null, null, false, false, 0);
            bonus.MarkProgressPopupShowed();
        }
    }

    private void AccumulativeBonus_OnBonusBecomeAvailable() => ShowAccumulativeBonusPopups(false);

    #endregion

    #region Texts

    private void ChangeProgressVisual()
    {
        int coming = (ProgressManager.InstanceIfExist?.LastPlayedLevelIndex ?? 0) + 1;
        foreach (var text in nextLevelTextLocalizators)
            text?.SetParams(coming.ToString(CultureInfo.InvariantCulture));

        var active = DataStorage.Instance.ConstellationLibrary.ActiveData;
        if (currentConstellationName is not null && !currentConstellationName.IsNull())
        {
            var key = active switch
            {
                Prismfall.Map.ConstellationData constellation => constellation.NumberName,
                Prismfall.Map.BlackHoleData blackHole => blackHole.LabelNameText,
                _ => null,
            };
            currentConstellationName.Value = key is null ? string.Empty : Localized(key).ToUpperInvariant();
        }
        // The black hole counts levels, not stars.
        constellationStarsProgress?.SetKey(active is Prismfall.Map.BlackHoleData ? BlackHoleProgressKey : StarsProgressKey);
        constellationStarsProgress?.SetParams(active?.LabelText ?? string.Empty);
        if (constellationStarsProgressText is not null && !constellationStarsProgressText.IsNull())
        {
            var type = LevelsManager.InstanceIfExist?.CurrentLevelBackgroundType ?? BackgroundType.None;
            var color = textColorData?.GetColor(type) ?? new Color(0f, 0f, 0f, 0f);
            // The screen's opacity cell brings it in: the screen never raises this alpha itself.
            constellationStarsProgressText.Color = color.WithAlpha(0f);
        }
    }

    private static string Localized(string key) => LocalisationManager.Instance is { } texts ? texts.LocalizedStringOrSource(key) : key;

    #endregion

    #region Buttons

    private void NextLevelButton_OnPressed(object? sender, EventArgs args)
    {
        SendFinishActionAnalytic("next_level");
        EnterInGameScene();
    }

    private void ReplayButton_OnPressed(object? sender, EventArgs args)
    {
        SendFinishActionAnalytic("replay");
        EnterInGameScene();
    }

    // After a loss the map button pulls the picture back into its star first; otherwise it opens the whole map.
    private void MapButton_OnPressed(object? sender, EventArgs args)
    {
        var header = CustomSceneManager.InstanceIfExist?.CachedUniversalScreen;
        header?.HideElements(false);
        var handler = LevelsManager.InstanceIfExist?.ActiveLevel?.LevelContentHandler;
        if (resultScreenState == ResultState.Replay) handler?.RunReplayTransition();
        else handler?.ShowGlobalMap();
        SendFinishActionAnalytic("map_button");
    }

    /// <summary>From here into the game screen, where the prepared level starts.</summary>
    public void EnterInGameScene()
    {
        var scenes = CustomSceneManager.InstanceIfExist;
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        if (scenes is null) return;
        if (level is null || !level.HasLevelToStart)
        {
            // Nothing to play (the lines before say why): the player stays here rather than on an empty game screen.
            CustomDebug.LogError("Play: no level can start");
            return;
        }
        if (level.IsLevelActive && !level.IsLevelEnded) return;
        if (CameraManager.InstanceIfExist is { } cameras) cameras.EnabledTouches = false;
        if (ProgressManager.InstanceIfExist is { } progress) progress.WasReplayTransition = false;
        var sound = SoundsSettingsContainer.Instance?.NextLevelSound;
        if (!string.IsNullOrEmpty(sound)) SoundManager.InstanceIfExist?.PlaySound(sound, false, false);
        var gameScreen = new SelfAnimatibleInTransition(GameScenes.GameScreen, new SceneScreen.InData(ScreenType, Root, false));
        // The map stays on: the level opens out of its constellation's star, which then hides it. This screen goes
        // first and the level starts once the game screen stands, so the zoom plays in the open, not under the card.
        gameScreen.Completed += scene =>
        {
            LevelsManager.SafeSetLevelVisible(true);
            GameManager.Instance.StartLevelOnGameScreen(scene);
        };
        var own = GameObject.Scene;
        if (own is { IsLoaded: true })
            scenes.SwitchScene(new SelfAnimatibleOutTransition(own), gameScreen, CustomSceneManager.TransitionType.Sequentially);
        else scenes.LoadScene(gameScreen);
    }

    public override void UniversalScreen_OnGemsButtonClicked()
    {
        base.UniversalScreen_OnGemsButtonClicked();
        var header = CustomSceneManager.InstanceIfExist?.CachedUniversalScreen;
        header?.PlayEnableAnimationGems(false);
        header?.PlayEnabledAnimationSettings(false);
        LeaveFor(GameScenes.ShopScreen, new SceneScreen.InData(ScreenType.ResultScreen, null, false), () =>
        {
            if (ProgressManager.InstanceIfExist is { } p) p.LastBankEnterPlacement = "Result";
            StatisticsManager.InstanceIfExist?.SendBankEnterEvent("Result");
            SendFinishActionAnalytic("shop_button");
        });
    }

    public override void UniversalScreen_OnCircleButtonClicked()
    {
        base.UniversalScreen_OnCircleButtonClicked();
        var header = CustomSceneManager.InstanceIfExist?.CachedUniversalScreen;
        header?.PlayEnabledAnimationSettings(false);
        header?.PlayEnableAnimationGems(false);
        LeaveFor(GameScenes.SettingsScreen, new SceneScreen.InData(ScreenType, Root, false), null);
        SendFinishActionAnalytic("settings_button");
    }

    // The level fades, then the screen hands over to the other one.
    private void LeaveFor(string sceneName, SceneScreen.InData data, Action? loaded)
    {
        if (CustomSceneManager.InstanceIfExist is null) return;
        LevelsManager.SafeHideLevel();
        HandOverTo(sceneName, data, loaded);
    }

    /// <summary>The choice after a match, with the level, the match and the session; nothing on the first screen of a session.</summary>
    public void SendFinishActionAnalytic(string button)
    {
        if (resultScreenState == ResultState.JustLaunched) return;
        var statistics = StatisticsManager.Instance;
        statistics.SendGameEvent(AfterMatchActionEvent, new Dictionary<string, object>
        {
            ["level_name"] = ProgressManager.InstanceIfExist?.LastPlayedLevelName ?? ProgressManager.NONE_STRING,
            ["match_number"] = statistics.MatchesCount,
            ["session_number"] = statistics.SessionsCount,
            ["button"] = button,
            ["finish_type"] = resultScreenState == ResultState.Complete ? "win" : "lose",
        });
    }

    #endregion
}
