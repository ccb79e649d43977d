/*
 * Tests the settings screen mostly by pressing buttons straight through
 * SettingsScreen.Button_OnPressed on a component made by hand, and once through the booted game
 * with a scripted pointer. The constructor points ExternalLinks.OpenOverride at a list, so an
 * address that would be opened is recorded and can be asserted. That hook and the log's
 * development switch are static and outlast a test, so Dispose puts them back. Tests that need a
 * running game call GameEntry.Boot and step the host until a level or screen is there before they
 * act.
 */
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Fx;
using Prismfall.Game.Tests.App;
using Prismfall.Game.Tests.Platform;
using Prismfall.UI.Localisation;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

/// <summary>The settings screen: switches that outlive the run, the language entry, and which addresses are opened.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly AppWorld app = new();
    /// <summary>
    /// Stays null except in the restart test, which boots a second world; a field rather than a
    /// local, so that Dispose frees it even when an assertion fails halfway.
    /// </summary>
    private HeadlessHost? relaunched;
    private readonly List<string> opened = new();

    public SettingsScreenTests()
    {
        Log.DevelopmentBuild = true;
        ExternalLinks.OpenOverride = opened.Add;
    }

    public void Dispose()
    {
        ExternalLinks.OpenOverride = null;
        Log.DevelopmentBuild = false;
        relaunched?.Dispose();
        app.Dispose();
    }

    [Theory]
    [InlineData("http://prismfall.example/terms", true)]
    [InlineData("https://prismfall.example/privacy?lang=ru#top", true)]
    [InlineData("HTTPS://prismfall.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/terms", false)]
    [InlineData("prismfall.example/terms", false)]
    [InlineData("https://prismfall.example/a b", false)]
    [InlineData("https://prismfall.example/\"; rm -rf ~", false)]
    [InlineData("https://prismfall.example/'x'", false)]
    [InlineData("https://prismfall.example/\nx", false)]
    [InlineData("ftp://prismfall.example/", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteHttpAndHttpsAddressesAreOpenedAndAnythingElseIsRefusedWithALogLine(string? address, bool opens)
    {
        Assert.Equal(opens, ExternalLinks.TryOpen(address));
        Assert.Equal(opens ? [address!] : Array.Empty<string>(), opened);
        Assert.Equal(!opens, app.Logged(LogLevel.Warning, "Refused to open the address"));
    }

    [Fact]
    public void TheSwitchesAndTheLanguageChosenOnTheSettingsScreenOutliveARestart()
    {
        RecordingAnalytics.Install();
        GameEntry.Boot(app.World);
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        var screen = new GameObject("Settings").AddComponent<SettingsScreen>();
        // One press per button, from its starting state to off. Language behaves as a switch too:
        // its press leaves the button crossed, reports type=off and selects Russian, which is
        // asserted after the loop.
        foreach (var type in new[] { SettingsScreen.ButtonType.Sfx, SettingsScreen.ButtonType.Music, SettingsScreen.ButtonType.Taptic, SettingsScreen.ButtonType.Language })
        {
            var toggle = new GameObject("Toggle" + type).AddComponent<PauseScreenButton>();
            toggle.buttonType = type;
            screen.Button_OnPressed(toggle);
            Assert.True(toggle.IsCrossed);
            Assert.Contains(RecordingAnalytics.Current.DescribedOf("settings_change"), p => p.EndsWith($"set_option={type}, type=off", StringComparison.Ordinal));
        }
        Assert.Equal("Русский", LocalisationManager.Instance.CurrentLanguageAssetLanguageName);

        GameEntry.Quit();
        // The shared store is reset between the two boots, so the values checked below have to
        // come back from what was saved. Without this step the test could pass on state kept in
        // memory from the first run.
        SettingsStore.ResetShared();
        relaunched = new HeadlessHost();
        GameEntry.Boot(relaunched.World);
        Assert.True(relaunched.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel?.levelSettings is not null, 600));
        Assert.True(SoundManager.Instance.IsSoundsMuted);
        Assert.True(SoundManager.Instance.IsMusicMuted);
        Assert.False(VibrationManager.IsTapticEnabled);
        Assert.Equal("Русский", LocalisationManager.Instance.CurrentLanguageAssetLanguageName);
    }

    // A switch that is already off when the screen first comes in (as after a restart) looks off, as one switched off
    // on the screen does: the button's own look must not put its resting colours back over it.
    [Fact]
    public void ASwitchThatIsOffWhenTheScreenComesInLooksOff()
    {
        // Set before Boot, as are the offers on the next line, so that the start already finds
        // them; this run is then expected to reach the result screen, not a level as in the other
        // booting tests.
        Prefs.SetInt(Prismfall.Economy.StatisticsManager.SessionsCountKey, 1);
        Prismfall.Game.Tests.Economy.Offers.NoneWaiting();
        GameEntry.Boot(app.World);
        var pointer = Prismfall.Engine.Input.InputSystem.Current.UseScriptedPointer();
        var scenes = CustomSceneManager.Instance;
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.ResultScreen), 900));
        app.StepSeconds(1.5f);
        // Muted through the manager before the settings screen opens, so the button must take its
        // look from the manager's state and not from a press. Music is left alone as the
        // counterpart that must still look on.
        SoundManager.Instance.IsSoundsMuted = true;
        var circle = scenes.CachedUniversalScreen!.GameObject.Transform.Find("RightBar")!.Find("Circle")!.Find("Button")!.GameObject;
        pointer.Press(Prismfall.Engine.UI.RectTransformUtility.ScreenRect(circle.GetComponent<Prismfall.Engine.UI.RectTransform>()!).Center);
        app.Step();
        pointer.Release();
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.Settings), 900));
        app.StepSeconds(1.5f);
        var toggles = scenes.LoadedScreen(ScreenType.Settings)!.GetComponentsInChildren<PauseScreenButton>().ToDictionary(t => t.buttonType);
        var look = Prismfall.Content.ScreenContent.ToggleLook();
        var sound = toggles[SettingsScreen.ButtonType.Sfx];
        Assert.Equal(look.disabledTextColor, sound.buttonLabel!.Color);
        Assert.Equal(look.disabledOutlineCircleColor, sound.outlineCircleImage!.Color);
        var music = toggles[SettingsScreen.ButtonType.Music];
        Assert.Equal(look.enabledTextColor, music.buttonLabel!.Color);
    }

    [Fact]
    public void TheRateEntryReportsTheTryAndTheClickOpensTheStorePageThenReportsTheChange()
    {
        RecordingAnalytics.Install();
        _ = Prismfall.Framework.Scheduler.Instance;
        var screen = new GameObject("Settings").AddComponent<SettingsScreen>();
        Prismfall.Economy.RateUsManager.Instance.rateAppAndroidUrl = "https://example.org/store/prismfall";
        var toggle = new GameObject("Rate").AddComponent<PauseScreenButton>();
        toggle.buttonType = SettingsScreen.ButtonType.RateUs;
        screen.Button_OnPressed(toggle);
        // Session events are left out, because the next assertion compares the whole sequence by
        // name and position; order[2] is then sure to be the settings change.
        var order = RecordingAnalytics.Current.Described.Where(e => e.Name != "session").ToList();
        Assert.Equal(["rate_us_try", "rate_us_click", "settings_change"], order.Select(e => e.Name));
        Assert.EndsWith("set_option=RateUs, type=on", order[2].Parameters, StringComparison.Ordinal);
        Assert.Equal(["https://example.org/store/prismfall"], opened);
    }

    // As a refused terms or privacy link does: the player is told, not left with a press that did nothing.
    [Fact]
    public void ARateEntryWhoseStorePageCannotBeOpenedSaysSo()
    {
        GameEntry.Boot(app.World);
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        var screen = new GameObject("Settings").AddComponent<SettingsScreen>();
        Prismfall.Economy.RateUsManager.Instance.rateAppAndroidUrl = "not an address";
        var toggle = new GameObject("Rate").AddComponent<PauseScreenButton>();
        toggle.buttonType = SettingsScreen.ButtonType.RateUs;
        // The boot may have left popups open, so the test compares with the count before the press
        // instead of expecting exactly one.
        int before = GuiPopupManager.Instance.ActivePopups.Count;
        screen.Button_OnPressed(toggle);
        app.Step(2);
        Assert.Empty(opened);
        Assert.Equal(before + 1, GuiPopupManager.Instance.ActivePopups.Count);
    }
}
