using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.UI.Screens;

/// <summary>
/// The screen over a paused level: toggles for sound effects, music and vibration, closed by the header's cross (or
/// its own continue button). Closing shows the in-level screen again, which gives the game its time back. The in-game
/// sounds are held exactly while the screen is on.
/// </summary>
public class PauseScreen : BaseLevelScreen
{
    public const string PauseSettingsEvent = "pause_settings";

    public List<PauseScreenButton?> buttonsOnScreen = new();
    /// <summary>Closes the screen like the header's cross; may be empty.</summary>
    public Button? continueButton;

    private bool isClosing;

    /// <summary>Raised once per close, when play goes on.</summary>
    private static readonly EventList<Action> continuePressedHandlers = new();

    public static event Action? OnContinuePressed { add => continuePressedHandlers.Add(value); remove => continuePressedHandlers.Remove(value); }

    private readonly Subscriptions enabledEvents = new();

    protected override void OnEnable()
    {
        foreach (var toggle in buttonsOnScreen)
        {
            if (toggle.IsNull()) continue;
            toggle!.isCrossed = IsButtonInactive(toggle.buttonType);
            toggle.ChangeGraphic(!toggle.isCrossed);
            enabledEvents.Add(toggle, t => t.OnPressed += Button_OnPressed, t => t.OnPressed -= Button_OnPressed);
        }
        if (continueButton is not null)
            enabledEvents.Add(continueButton, s => s.OnPressed += ContinueButton_OnPressed,
                s => s.OnPressed -= ContinueButton_OnPressed);
        if (SoundManager.InstanceIfExist is { } sound) sound.IsSoundsPaused = true;
    }

    protected override void OnDisable()
    {
        enabledEvents.Clear();
        // The setter compares with this run's state, so the sounds the screen held always come back here.
        if (SoundManager.InstanceIfExist is { } sound) sound.IsSoundsPaused = false;
        base.OnDisable();
    }

    public static bool IsButtonInactive(SettingsScreen.ButtonType type) => type switch
    {
        SettingsScreen.ButtonType.Sfx => SoundManager.InstanceIfExist?.IsSoundsMuted ?? false,
        SettingsScreen.ButtonType.Music => SoundManager.InstanceIfExist?.IsMusicMuted ?? false,
        SettingsScreen.ButtonType.Taptic => !VibrationManager.IsTapticEnabled,
        _ => false,
    };

    /// <summary>Flips the toggle's switch (each owner stores its own), redraws it and reports the new state.</summary>
    public void Button_OnPressed(PauseScreenButton sender)
    {
        string? option = null;
        var sound = SoundManager.Instance;
        switch (sender.buttonType)
        {
            case SettingsScreen.ButtonType.Taptic:
                VibrationManager.IsTapticEnabled = !VibrationManager.IsTapticEnabled;
                option = "taptic";
                break;
            case SettingsScreen.ButtonType.Music:
                sound.IsMusicMuted = !sound.IsMusicMuted;
                option = "music";
                break;
            case SettingsScreen.ButtonType.Sfx:
                sound.IsSoundsMuted = !sound.IsSoundsMuted;
                option = "sound";
                break;
        }
        sender.isCrossed = IsButtonInactive(sender.buttonType);
        sender.ChangeGraphic(!sender.isCrossed);
        if (option is null) return;
        var statistics = StatisticsManager.Instance;
        statistics.SendGameEvent(PauseSettingsEvent, new Dictionary<string, object>
        {
            ["level_name"] = ProgressManager.InstanceIfExist?.LastPlayedLevelName ?? ProgressManager.NONE_STRING,
            ["match_number"] = statistics.MatchesCount,
            ["session_number"] = statistics.SessionsCount,
            ["settings"] = option,
            ["state"] = IsButtonInactive(sender.buttonType) ? "off" : "on",
        });
    }

    /// <summary>The game's time is stopped while this screen is up, so its hide always counts unscaled time.</summary>
    public override void HideScreen(bool isImmediately, Action? hiddenCallback)
    {
        isDisableUnscaledDeltaTime = true;
        base.HideScreen(isImmediately, hiddenCallback);
    }

    private void ContinueButton_OnPressed(object? sender, EventArgs args) => UniversalScreen_OnCloseButtonClicked();

    public override void UniversalScreen_OnCloseButtonClicked()
    {
        base.UniversalScreen_OnCloseButtonClicked();
        if (isClosing) return;
        isClosing = true;
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.PlayEnabledAnimationClose(false);
        var own = GameObject.Scene;
        var root = Root as SceneScreen;
        HideScreen(false, () =>
        {
            if (root?.ComeInData?.sceneRoot is SceneScreen previous && previous.IsAlive())
            {
                previous.ComeInData = new SceneScreen.InData(ScreenType.PauseScreen, previous, true);
                if (previous.SelfScreen is { } screen && screen.IsAlive())
                {
                    screen.HideScreen(true, null);
                    screen.ShowScreen(true, null);
                }
            }
            if (own is { IsLoaded: true }) CustomSceneManager.InstanceIfExist?.UnloadScene(new SelfAnimatibleOutTransition(own));
            continuePressedHandlers.Raise();
        });
    }
}
