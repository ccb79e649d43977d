/*
 * Presses the pause screen's toggles through Button_OnPressed and checks three effects together:
 * the setting itself, the cross on the toggle and the analytics event. Sound and music are read
 * back from SoundManager and vibration from VibrationManager, so the tests see the real switches
 * and not the toggle's own idea of them. The constructor sets up the world, the shared instances
 * and the recording analytics before it makes the screen. The last test looks only at the colour
 * rule for a toggle's text.
 */
using Prismfall.Engine;
using Prismfall.Fx;
using Prismfall.Game.Tests.App;
using Prismfall.Game.Tests.Platform;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

/// <summary>The pause screen's toggles: what each switches, how it is drawn and what it reports.</summary>
public sealed class PauseScreenTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly PauseScreen screen;
    private readonly RecordingAnalytics analytics;

    public PauseScreenTests()
    {
        Log.DevelopmentBuild = true;
        // The scheduler and the sound manager are asked for before the screen exists, so that a
        // press finds them already in place.
        _ = Prismfall.Framework.Scheduler.Instance;
        _ = SoundManager.Instance;
        analytics = RecordingAnalytics.Install();
        screen = new GameObject("Pause").AddComponent<PauseScreen>();
    }

    public void Dispose()
    {
        Log.DevelopmentBuild = false;
        app.Dispose();
    }

    private static PauseScreenButton Toggle(SettingsScreen.ButtonType type)
    {
        var toggle = new GameObject("Toggle" + type).AddComponent<PauseScreenButton>();
        toggle.buttonType = type;
        return toggle;
    }

    /// <summary>
    /// The sound and music flags say "muted" and are turned round here, while the vibration flag
    /// already says "enabled". Any other type falls to the vibration answer, so only the three
    /// pause types should be passed.
    /// </summary>
    private static bool IsOn(SettingsScreen.ButtonType type) => type switch
    {
        SettingsScreen.ButtonType.Sfx => !SoundManager.Instance.IsSoundsMuted,
        SettingsScreen.ButtonType.Music => !SoundManager.Instance.IsMusicMuted,
        _ => VibrationManager.IsTapticEnabled,
    };

    [Theory]
    [InlineData(SettingsScreen.ButtonType.Sfx, "sound")]
    [InlineData(SettingsScreen.ButtonType.Music, "music")]
    [InlineData(SettingsScreen.ButtonType.Taptic, "taptic")]
    public void EachPressFlipsTheSwitchCrossesTheToggleAndReportsTheNewState(SettingsScreen.ButtonType type, string option)
    {
        var toggle = Toggle(type);
        screen.Button_OnPressed(toggle);
        // Each switch starts on, so the first press must turn it off and cross the toggle. The
        // second press brings both back.
        Assert.False(IsOn(type));
        Assert.True(toggle.IsCrossed);
        Assert.Contains($"level_name=none, match_number=0, session_number=0, settings={option}, state=off", analytics.DescribedOf("pause_settings"));
        screen.Button_OnPressed(toggle);
        Assert.True(IsOn(type));
        Assert.False(toggle.IsCrossed);
        // Two events are recorded by now. The end of the text, "state=on", picks out the second,
        // as the first ended in "state=off".
        Assert.Contains(analytics.DescribedOf("pause_settings"), p => p.EndsWith($"settings={option}, state=on", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SettingsScreen.ButtonType.RateUs)]
    [InlineData(SettingsScreen.ButtonType.Language)]
    public void AToggleThatIsNotThePausesChangesNothingReportsNothingAndIsDrawnOn(SettingsScreen.ButtonType type)
    {
        var toggle = Toggle(type);
        screen.Button_OnPressed(toggle);
        Assert.False(toggle.IsCrossed);
        Assert.False(app.Logged(LogLevel.Info, "pause_settings"));
        // All three switches are checked, because a type that is not handled could otherwise slip
        // through to one of them.
        Assert.False(SoundManager.Instance.IsSoundsMuted || SoundManager.Instance.IsMusicMuted || !VibrationManager.IsTapticEnabled);
    }

    [Fact]
    public void InsideALevelABackgroundWithNoColoursDrawsTheToggleTransparent()
    {
        // Only the enabled colour is given and no colours for any background, so the result shows
        // which of the two sources was asked.
        var look = new PauseScreenButton.VisualData { enabledTextColor = Color.White };
        Prismfall.App.ProgressManager.Instance.IsLastLevelCompleted = false;
        Prismfall.App.LevelsManager.Instance.IsFirstLevelInSession = false;
        Assert.Equal(new Color(0f, 0f, 0f, 0f), look.TextColor(BackgroundType.Blue, true));
        // With this flag alone changed, the same call returns the plain enabled colour: the
        // background's colours count only when neither flag is set.
        Prismfall.App.LevelsManager.Instance.IsFirstLevelInSession = true;
        Assert.Equal(Color.White, look.TextColor(BackgroundType.Blue, true));
    }
}
