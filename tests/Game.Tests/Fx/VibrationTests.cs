/*
 * Tests vibration from the request down to the pulse that is sent. PlayVibration on the manager
 * checks the player's switch and the running cooldown, then either sends one pulse or starts a
 * loop; the preset for the type supplies milliseconds and amplitude, and PulseRecorder collects
 * what comes out. Cooldowns and loops advance only as the host is stepped, so each test is a
 * timeline of steps. The later tests look at the settings tables alone: which entry a bomb, button
 * or star finds, and what it gets when there is none.
 */
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Fx;

public sealed class VibrationTests : IDisposable
{
    private readonly FxWorld w = new();
    private readonly PulseRecorder pulses = new();
    private readonly VibrationManager vibration;

    /// <summary>
    /// Field initializers run before the constructor body, so the world and the recorder exist by
    /// the time the manager is fetched.
    /// </summary>
    public VibrationTests() => vibration = VibrationManager.Instance;

    public void Dispose()
    {
        pulses.Dispose();
        w.Dispose();
    }

    [Fact]
    public void APulsesCooldownBlocksEveryPulseForThatLongInGameTimeAndStandsStillWhilePaused()
    {
        vibration.PlayVibration(new VibrationInfo(VibrationType.ImpactMedium, 0.3f));
        w.Host.StepSeconds(0.2f);
        // 0.1 s of the first pulse's cooldown is left. The cooldown is shared: another type,
        // asking for no cooldown of its own, is blocked as well.
        vibration.PlayVibration(new VibrationInfo(VibrationType.ImpactLight, 0f));
        Assert.Equal(1, pulses.Count);

        Time.TimeScale = 0f;
        // A whole second passes with game time stopped, far more than the 0.1 s remaining, yet the
        // next pulse must still be refused.
        w.Host.StepSeconds(1f);
        vibration.PlayVibration(VibrationType.Pop, 0f, 0f, 0f);
        Assert.Equal(1, pulses.Count);

        Time.TimeScale = 1f;
        // Game time now totals 0.35 s, just over the 0.3 s cooldown, so Pop gets through. The two
        // refused requests were dropped, not queued, as the final list shows.
        w.Host.StepSeconds(0.15f);
        vibration.PlayVibration(VibrationType.Pop, 0f, 0f, 0f);
        Assert.Equal([VibrationType.ImpactMedium, VibrationType.Pop], pulses.Pulses.Select(p => p.type));
    }

    [Fact]
    public void EveryButtonPressIsFeltEvenTwiceInOneFrameWhileTheManagerIsEnabled()
    {
        var button = new GameObject("Button").AddComponent<Prismfall.UI.Button>();
        button.pushVibrationType = ButtonPushVibrationType.SimpleVibtation;
        // No step lies between the two presses, so a cooldown started by the first would swallow
        // the second.
        button.Press(true);
        button.Press(true);
        button.pushVibrationType = ButtonPushVibrationType.None;
        button.Press(true);
        Assert.Equal(2, pulses.Count);
        Assert.Equal(VibrationType.ImpactLight, pulses.Last);

        // With the manager disabled the press sends nothing, and the count stays at the two
        // earlier pulses.
        vibration.Enabled = false;
        button.pushVibrationType = ButtonPushVibrationType.SimpleVibtation;
        button.Press(true);
        Assert.Equal(2, pulses.Count);
    }

    [Fact]
    public void ALoopPulsesEveryIntervalForItsTimeAndASinglePulseEndsIt()
    {
        vibration.PlayVibration(VibrationType.Pop, 2f, 0.5f, 0f);
        // A loop waits one interval before its first pulse, unlike a single pulse, which is sent
        // during the call.
        Assert.Equal(0, pulses.Count);
        w.Host.StepSeconds(2.5f);
        // Two seconds at 0.5 s apart give pulses near 0.5, 1, 1.5 and 2 s. The range allows one
        // more because the end of the loop and a pulse can fall close together.
        Assert.InRange(pulses.Count, 4, 5);
        Assert.False(vibration.IsLoopedVibrationActive);

        int before = pulses.Count;
        vibration.PlayVibration(VibrationType.Pop, 2f, 0.5f, 0f);
        w.Host.StepSeconds(0.6f);
        // A duration of zero asks for a single pulse, and that also ends the running loop.
        vibration.PlayVibration(VibrationType.ImpactHeavy, 0f, 0f, 0f);
        int afterEnd = pulses.Count;
        w.Host.StepSeconds(1.5f);
        Assert.Equal(afterEnd, pulses.Count);
        Assert.Equal(VibrationType.ImpactHeavy, pulses.Last);
        // At least one loop pulse at 0.5 s plus the single ImpactHeavy; without this check the
        // test could pass with a loop that never pulsed.
        Assert.True(afterEnd - before >= 2);
    }

    [Fact]
    public void AnEndedLoopsTimerNeverCutsTheNextLoopShort()
    {
        // Timeline: the first loop starts at 0 and is ended by a single pulse at 0.5 s, and the
        // second starts at 1 s and should run until 3 s. The checks fall at 2.3 s and 3.3 s, so a
        // leftover timer from the first loop would show as an early stop.
        vibration.PlayVibration(VibrationType.Pop, 2f, 0.25f, 0f);
        w.Host.StepSeconds(0.5f);
        vibration.PlayVibration(VibrationType.Selection, 0f, 0f, 0f);
        w.Host.StepSeconds(0.5f);
        vibration.PlayVibration(VibrationType.Peek, 2f, 0.25f, 0f);
        // The first loop's two seconds run out here; the second has a second to go.
        w.Host.StepSeconds(1.3f);
        Assert.True(vibration.IsLoopedVibrationActive);
        w.Host.StepSeconds(1f);
        Assert.False(vibration.IsLoopedVibrationActive);
    }

    [Fact]
    public void ThePlayersSwitchSilencesEverythingAndTheModulesSwitchSilencesOnlyTheSending()
    {
        // The player's switch is tested before the cooldown starts, so a silenced request leaves
        // it at 0 and cannot hold back the next one.
        VibrationManager.IsTapticEnabled = false;
        vibration.PlayVibration(new VibrationInfo(VibrationType.ImpactHeavy, 0.5f));
        Assert.Equal(0, pulses.Count);
        Assert.Equal(0f, vibration.CurrentCooldown);
        VibrationManager.IsTapticEnabled = true;

        // This switch acts further down, at the sending: the manager accepts the request and
        // starts the 0.5 s cooldown although no pulse goes out.
        ZNVibrationManager.IsVibrationEnabled = false;
        vibration.PlayVibration(new VibrationInfo(VibrationType.ImpactHeavy, 0.5f));
        Assert.Equal(0, pulses.Count);
        Assert.Equal(0.5f, vibration.CurrentCooldown);
        // Both switches are static and outlive the test, so each is put back to on.
        ZNVibrationManager.IsVibrationEnabled = true;
    }

    /// <summary>
    /// The columns are type, milliseconds, amplitude and the low amplitude flag. In these rows the
    /// flag is true exactly where the amplitude is 25 or less.
    /// </summary>
    public static TheoryData<VibrationType, long, int, bool> Defaults => new()
    {
        { VibrationType.Pop, 15, 10, true },
        { VibrationType.Peek, 15, 10, true },
        { VibrationType.NotificationError, 15, 20, true },
        { VibrationType.NotificationSuccess, 15, 20, true },
        { VibrationType.NotificationWarning, 15, 20, true },
        { VibrationType.ImpactLight, 10, 25, true },
        { VibrationType.ImpactMedium, 15, 100, false },
        { VibrationType.ImpactHeavy, 35, 200, false },
        { VibrationType.Selection, 15, 15, true },
        { VibrationType.Failed, 150, 70, false },
        { VibrationType.Cancel, 50, 70, false },
        { VibrationType.TryAgain, 150, 50, false },
        { VibrationType.Standard, 150, 50, false },
        { VibrationType.Alert, 150, 50, false },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void EveryTypeHasItsDefaultPresetAndTheAuthoredAssetKeepsThem(VibrationType type, long ms, int amplitude, bool low)
    {
        // Runs the same checks on a newly constructed object and on the loaded asset, so changing
        // a default in only one of them fails here.
        foreach (var settings in new[] { new ZNVibrationSettings(), ZNVibrationSettings.Instance })
        {
            var preset = settings.GetAndroidVibrationPreset(type);
            Assert.NotNull(preset);
            Assert.Equal((ms, amplitude, low, false), (preset.Value.milliseconds, preset.Value.amplitude, preset.Value.lowAmplitude, preset.Value.disabled));
        }
        // The last step sends the type through the manager, to show that the preset's values reach
        // the pulse unchanged.
        vibration.PlayVibration(type, 0f, 0f, 0f);
        Assert.Equal((type, ms, amplitude, low), (pulses.Last, pulses.Pulses[^1].milliseconds, pulses.Pulses[^1].amplitude, pulses.Pulses[^1].lowAmplitude));
    }

    [Fact]
    public void ATypeWithoutPresetOrWithADisabledOnePlaysNothingAndATypeListedTwiceKeepsItsFirst()
    {
        var settings = new ZNVibrationSettings
        {
            vibrationSettingsList =
            [
                new(VibrationType.Pop, 15, 10, true, true),
                new(VibrationType.ImpactLight, 10, 25, true, false),
                new(VibrationType.ImpactLight, 99, 99, false, false),
            ],
        };
        // A type missing from the list gives null, and of the two ImpactLight entries the first,
        // with 10 ms, is kept over the one with 99.
        Assert.Null(settings.GetAndroidVibrationPreset(VibrationType.Alert));
        Assert.Equal(10, settings.GetAndroidVibrationPreset(VibrationType.ImpactLight)!.Value.milliseconds);
        // A later change of the list is only seen once the map is rebuilt.
        settings.vibrationSettingsList.Clear();
        Assert.NotNull(settings.GetAndroidVibrationPreset(VibrationType.ImpactLight));
        // Despite its name, on this object the call rebuilds the map from the current list. The
        // list was just cleared, so ImpactLight is gone and no built-in preset takes its place.
        settings.SetDefaultAndroidPresets();
        Assert.Null(settings.GetAndroidVibrationPreset(VibrationType.ImpactLight));
    }

    [Fact]
    public void ABombTypeWithoutItsOwnEntryFallsBackToTheEntryForAnyBomb()
    {
        var settings = VibrationManager.Instance.BombTapticSettings;
        Assert.Equal(VibrationType.ImpactHeavy, settings.ExplosionVibrationInfo(BombType.Premium).vibrationType);
        Assert.Equal(VibrationType.ImpactMedium, settings.ExplosionVibrationInfo(BombType.Green).vibrationType);
        // With no entries at all the lookup gives the default value instead of failing.
        var empty = new BombsTapticSettings();
        Assert.Equal(default, empty.ChooseBombVibrationInfo(BombType.Red));
        var onlyRed = new BombsTapticSettings { chooseBombInfo = [new() { bombType = BombType.Red, vibration = new() { vibrationAndroid = new(VibrationType.Pop, 0.1f) } }] };
        // The fallback only goes from a bomb type to the None entry. Asking for None does not
        // borrow the Red entry, and Blue, with neither its own entry nor a None entry, gets no
        // vibration.
        Assert.Equal(VibrationType.None, onlyRed.GetVibrationInfo(BombType.None, onlyRed.chooseBombInfo).vibrationType);
        Assert.Equal(VibrationType.None, onlyRed.ChooseBombVibrationInfo(BombType.Blue).vibrationType);
        Assert.Equal(0.1f, onlyRed.ChooseBombVibrationInfo(BombType.Red).cooldown);
    }

    [Fact]
    public void ButtonsAndStarsFindTheirFirstEntryOrNone()
    {
        // LightVibration is listed twice on purpose: the first match, Selection, must win over
        // Alert. A push type or star number without an entry gives None, which callers can pass on
        // as no vibration.
        var ui = new UITapticSettings
        {
            pushVibrationSettingsAndroid = [new() { pushType = ButtonPushVibrationType.LightVibration, vibrationType = VibrationType.Selection }, new() { pushType = ButtonPushVibrationType.LightVibration, vibrationType = VibrationType.Alert }],
            starClaimSettingsAndroid = [new() { starNumber = 2, vibrationType = VibrationType.ImpactMedium }],
        };
        Assert.Equal(VibrationType.Selection, ui.VibrationTypeByPushType(ButtonPushVibrationType.LightVibration));
        Assert.Equal(VibrationType.None, ui.VibrationTypeByPushType(ButtonPushVibrationType.SimpleVibtation));
        Assert.Equal(VibrationType.ImpactMedium, ui.StarClaimVibrationType(2));
        Assert.Equal(VibrationType.None, ui.StarClaimVibrationType(3));
    }
}
