using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.Platform;
using Prismfall.UI.Localisation;
using Prismfall.UI.Popups;

namespace Prismfall.UI.Screens;

/// <summary>
/// The settings screen, opened from the result screen: toggles for sound effects, music, vibration, the rating and
/// the language, and the terms and privacy links. Closing goes back to the result screen; the gems button opens the
/// gems screen over it. Every visit and every press is reported.
/// </summary>
public class SettingsScreen : BaseLevelScreen
{
    /// <summary>What a toggle of the pause or settings screen switches.</summary>
    public enum ButtonType
    {
        None = 0,
        Sfx = 1,
        Music = 2,
        Taptic = 3,
        RateUs = 4,
        Language = 5,
    }

    public const string SettingsEnterEvent = "settings_enter";
    public const string SettingsChangeEvent = "settings_change";
    public const string LanguageLabelKey = "toggle_language";

    public GuiTextColorData? colorsData;
    public GuiTextColorData? globalMapBackColorsData;
    public Engine.UI.Graphic?[] graphicsToAffectWitchBackgroundColor = [];
    public Button? termOfUseButton;
    public Button? privacyPolicyButton;
    public List<PauseScreenButton?> buttonsOnScreen = new();
    public string privacyPolicyAddress = "https://prismfall.example/privacy";

    public static bool IsButtonInactive(ButtonType type) => type switch
    {
        ButtonType.Language => true,
        _ => PauseScreen.IsButtonInactive(type),
    };

    #region Show and listening

    public override void ShowScreen(bool isImmediately, Action<BaseLevelScreen>? shownCallback)
    {
        base.ShowScreen(isImmediately, shownCallback);
        // The gems button leads from here to the gems screen, so the counter the result screen folded comes back.
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.PlayEnableAnimationGems(true);
        foreach (var toggle in buttonsOnScreen)
            if (toggle.IsAlive()) Redraw(toggle!);
        var levels = LevelsManager.InstanceIfExist;
        var palette = levels?.IsOnGlobalMap ?? true ? globalMapBackColorsData : colorsData;
        if (palette is not null)
        {
            var color = palette.GetColor(levels?.CurrentLevelBackgroundType ?? BackgroundType.None);
            foreach (var graphic in graphicsToAffectWitchBackgroundColor)
                if (graphic.IsAlive()) graphic!.Color = color;
        }
        var statistics = StatisticsManager.Instance;
        statistics.SendGameEvent(SettingsEnterEvent, new Dictionary<string, object>
        {
            ["level_name"] = LevelName,
            ["session_number"] = statistics.SessionsCount,
            ["match_number"] = statistics.MatchesCount,
        });
    }

    public override void StartListenEvents()
    {
        base.StartListenEvents();
        foreach (var toggle in buttonsOnScreen)
            if (toggle is not null)
                listenedEvents.Add(toggle, s => s.OnPressed += Button_OnPressed, s => s.OnPressed -= Button_OnPressed);
        if (termOfUseButton is not null)
            listenedEvents.Add(termOfUseButton, s => s.OnPressed += TermOfUseButton_OnPressed,
                s => s.OnPressed -= TermOfUseButton_OnPressed);
        if (privacyPolicyButton is not null)
            listenedEvents.Add(privacyPolicyButton, s => s.OnPressed += PrivacyPolicyButton_OnPressed,
                s => s.OnPressed -= PrivacyPolicyButton_OnPressed);
    }

    private static string LevelName => ProgressManager.InstanceIfExist?.LastPlayedLevelName ?? ProgressManager.NONE_STRING;

    // The language toggle names the language in use instead of an on or off word.
    private static void Redraw(PauseScreenButton toggle)
    {
        toggle.IsCrossed = IsButtonInactive(toggle.buttonType);
        if (toggle.buttonType == ButtonType.Language && toggle.textLocalization.IsAlive())
            toggle.textLocalization!.SetParams(LocalisationManager.InstanceIfExist?.CurrentLanguageAssetLanguageName ?? string.Empty);
    }

    #endregion

    #region Toggles

    public void Button_OnPressed(PauseScreenButton sender)
    {
        var sound = SoundManager.Instance;
        switch (sender.buttonType)
        {
            case ButtonType.Sfx:
                sound.IsSoundsMuted = !sound.IsSoundsMuted;
                break;
            case ButtonType.Music:
                sound.IsMusicMuted = !sound.IsMusicMuted;
                break;
            case ButtonType.Taptic:
                VibrationManager.IsTapticEnabled = !VibrationManager.IsTapticEnabled;
                break;
            case ButtonType.RateUs:
                RateUsButton_OnPressed();
                break;
            case ButtonType.Language:
                ChooseNextLanguage();
                break;
        }
        bool isInactive = IsButtonInactive(sender.buttonType);
        var statistics = StatisticsManager.Instance;
        statistics.SendGameEvent(SettingsChangeEvent, new Dictionary<string, object>
        {
            ["level_name"] = LevelName,
            ["session_number"] = statistics.SessionsCount,
            ["match_number"] = statistics.MatchesCount,
            ["set_option"] = sender.buttonType.ToString(),
            ["type"] = isInactive ? "off" : "on",
        });
        Redraw(sender);
    }

    /// <summary>The rating: the store page in the browser (the desktop has no rating prompt of its own).</summary>
    public void RateUsButton_OnPressed()
    {
        var statistics = StatisticsManager.Instance;
        statistics.SendGameEvent("rate_us_try", new Dictionary<string, object> { ["level_name"] = LevelName });
        statistics.SendGameEvent("rate_us_click", new Dictionary<string, object> { ["level_name"] = LevelName });
        // As the terms and privacy links do: a store page that cannot be opened says so.
        if (!RateUsManager.Instance.TryOpenStorePage()) GuiPopupManager.Instance.ShowDialogPopup(DialogPopupType.TermAndPrivactWrong, null);
    }

    // The languages take turns, in the order of the game's list; the choice is kept for the next launch.
    private static void ChooseNextLanguage()
    {
        var manager = LocalisationManager.Instance;
        var all = new List<LanguageAsset>();
        if (manager.defaultLanguageAsset is not null) all.Add(manager.defaultLanguageAsset);
        foreach (var asset in manager.otherLanguagesAssets)
            if (asset is not null && asset.languages.Count > 0) all.Add(asset);
        if (all.Count < 2) return;
        int current = all.FindIndex(a => a.languageName == manager.CurrentLanguageAssetLanguageName);
        var next = all[(current + 1) % all.Count];
        if (next.languages.Count == 0) return;
        var language = next.languages[0];
        manager.ChangeLanguage(language);
        CustomPlayerPrefs.SetString(LocalisationManager.SelectedLanguageKey, language.ToString(), true);
    }

    // A player with a record at the privacy backend gets the terms with a token of theirs: private, never logged.
    private void TermOfUseButton_OnPressed(object? sender, EventArgs args)
    {
        StatisticsManager.Instance.SendGameEvent("settings_popup_terms_of_use_click", null);
        ZNPrivacyManager.Instance.GetTermsAndPolicyURI((ok, address) =>
        {
            if (!ok || !ExternalLinks.TryOpen(address, true)) GuiPopupManager.Instance.ShowDialogPopup(DialogPopupType.TermAndPrivactWrong, null);
        });
    }

    private void PrivacyPolicyButton_OnPressed(object? sender, EventArgs args) => OpenOrTellTheProblem(privacyPolicyAddress);

    private static void OpenOrTellTheProblem(string address)
    {
        if (!ExternalLinks.TryOpen(address)) GuiPopupManager.Instance.ShowDialogPopup(DialogPopupType.TermAndPrivactWrong, null);
    }

    #endregion

    #region Header

    public override void UniversalScreen_OnGemsButtonClicked()
    {
        base.UniversalScreen_OnGemsButtonClicked();
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.PlayEnableAnimationGems(false);
        var game = GameManager.InstanceIfExist;
        var data = new SceneScreen.InData(ScreenType, Root, false);
        void LoadGems() => CustomSceneManager.InstanceIfExist?.LoadScene(new SelfAnimatibleInTransition(GameScenes.ShopScreen, data, _ =>
        {
            game?.HideFadeScreen(null, true, false);
            StatisticsManager.Instance.SendBankEnterEvent("Settings");
        }));
        if (game is null) LoadGems();
        else game.ShowFadeScreen(LoadGems, false);
    }

    public override void UniversalScreen_OnCloseButtonClicked()
    {
        base.UniversalScreen_OnCloseButtonClicked();
        var scenes = CustomSceneManager.InstanceIfExist;
        // The gems screen over this one stays shown too: the cross is the gems screen's, which goes back here.
        if (scenes is null || scenes.IsScreenExist(ScreenType.ShopScreen)) return;
        scenes.CachedUniversalScreen?.PlayEnabledAnimationClose(false);
        HandOverTo(GameScenes.ResultScreen, new SceneScreen.InData(ScreenType.ResultScreen, Root, false), LevelsManager.SafeShowLevel);
    }

    #endregion
}
