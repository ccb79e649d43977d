/*
 * Checks the buttons from press to effect: the order of sound, requirement and events, the touch
 * box that takes the tap, the vibration kind passed on to the haptics, and the scaling and
 * bouncing variants. Some tests call Press directly, which leaves the touch box out of play, while
 * others go through a scripted pointer and so need a step first and the button's rectangle on
 * screen. A temporary data folder is made before the UiWorld and removed after it.
 */
using System.Numerics;
using Button = Prismfall.UI.Button;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.Game.Tests.Framework;
using Prismfall.UI.Cells;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order they are written, so the folder exists before the world
    /// is built; Dispose goes the other way round.
    /// </summary>
    private readonly TempDataFolder data = new();
    private readonly UiWorld ui = new();

    public void Dispose()
    {
        ui.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Looks for a voice now playing whose clip has the name of the SimplePush sound. It sees only
    /// the present moment, so it has to be asked right after the press.
    /// </summary>
    private bool PushSoundPlays()
    {
        var voices = new List<AudioVoiceInfo>();
        ui.Host.World.GetSystem<AudioSystem>().GetVoices(voices);
        var key = SoundsSettingsContainer.Instance!.ButtonSoundsByType(SoundsSettingsContainer.ButtonPushSoundType.SimplePush);
        return voices.Exists(v => v.Clip.Name == key);
    }

    /// <summary>
    /// Unchecked presses go through even when the requirement would say no, a disabled button does
    /// nothing at all, and a refused press still sounds but does not switch the button off.
    /// </summary>
    public static TheoryData<bool, bool, bool?, bool, string> Presses => new()
    {
        // enabled, requirement checked, requirement's answer (none: no requirement), off after a press, what is heard and raised
        { true, true, null, false, "sound pressed any" },
        { true, true, true, false, "sound pressed any" },
        { true, true, false, false, "sound fail" },
        { true, false, false, false, "sound pressed any" },
        { false, true, null, false, "" },
        { true, true, null, true, "sound pressed any off" },
        { true, true, false, true, "sound fail" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void APressPlaysItsSoundThenAsksItsRequirementThenRaisesItsEvents(bool enabled, bool check, bool? answer, bool disableAfter, string expected)
    {
        var button = ui.Element<Button>();
        button.isNeedDisableAfterPress = disableAfter;
        // A null answer fails the pattern, so PressRequirement stays unset, which is a different
        // case from one that answers true.
        if (answer is { } a) button.PressRequirement = () => a;
        button.Enabled = enabled;
        var seen = new List<string>();
        button.OnPressed += (_, _) => seen.Add("pressed");
        button.OnRequirementFail += (_, _) => seen.Add("fail");
        void Any(ButtonPushVibrationType _) => seen.Add("any");
        Button.OnAnyPressed += Any;

        button.Press(check);
        // The sound raises no event the test could record, so it is looked up afterwards and put
        // at the front. The rest of the list is in the order it was raised.
        if (PushSoundPlays()) seen.Insert(0, "sound");
        if (!button.Collider!.Enabled) seen.Add("off");
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void ATapOnTheTouchBoxPressesWithTheButtonsVibrationKind()
    {
        var button = ui.Element<Button>();
        // The face is drawn only: the touch box alone takes touches.
        button.GetComponent<Image>()!.RaycastTarget = false;
        button.pushVibrationType = ButtonPushVibrationType.LightVibration;
        var kinds = new List<ButtonPushVibrationType>();
        Button.OnAnyPressed += kinds.Add;
        int effects = 0;
        button.OnPressEffect += (_, _) => effects++;
        button.OnReleaseEffect += (_, _) => effects++;
        var pointer = InputSystem.Current.UseScriptedPointer();
        ui.Step();

        pointer.Tap(ui.Host, RectTransformUtility.ScreenRect(button.GetComponent<RectTransform>()!).Center);
        Assert.Equal([ButtonPushVibrationType.LightVibration], kinds);
        // One effect for the press and one for the release, both from a single tap.
        Assert.Equal(2, effects);

        // With its box off the button cannot be reached, and since the face takes no touches
        // either, the second tap adds nothing.
        button.Collider!.Enabled = false;
        pointer.Tap(ui.Host, RectTransformUtility.ScreenRect(button.GetComponent<RectTransform>()!).Center);
        Assert.Single(kinds);
    }

    [Fact]
    public void APressedButtonsVibrationKindReachesTheHaptics()
    {
        // Only the reading counts: it brings the manager into being before the button is pressed.
        _ = VibrationManager.Instance;
        int pulses = 0;
        ZNVibrationManager.PulseSent += _ => pulses++;
        var button = ui.Element<Button>();
        button.pushVibrationType = ButtonPushVibrationType.SimpleVibtation;
        button.Press(true);
        Assert.Equal(1, pulses);
        button.pushVibrationType = ButtonPushVibrationType.None;
        ui.StepSeconds(0.5f);
        button.Press(true);
        // Still 1: the kind None is pressed like any other but sends no pulse.
        Assert.Equal(1, pulses);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.95f)]
    public void AScaleButtonDipsOnlyWhenItsScaleIsOn(bool isTempScale, float pressedScale)
    {
        var button = ui.Element<ScaleButton>();
        button.isTempScale = isTempScale;
        int pressed = 0;
        button.OnPressed += (_, _) => pressed++;
        var pointer = InputSystem.Current.UseScriptedPointer();
        ui.Step();
        pointer.Press(RectTransformUtility.ScreenRect(button.GetComponent<RectTransform>()!).Center);
        ui.StepSeconds(0.2f);
        // 0.2 s is time enough to reach the full dip, 0.95 of the size, or to prove that there is
        // none.
        Assert.Equal(pressedScale, button.Transform.LocalScale.X, 4);
        pointer.Release();
        ui.StepSeconds(0.2f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void ABounceOfNoDurationAndNoDelayStepsAHundredthOfASecondAndEveryAxisFollowsX()
    {
        var go = new GameObject("Badge");
        // The object is off while the fields are set, because the bounce starts by itself when the
        // object is switched on.
        go.SetActive(false);
        var bounce = go.AddComponent<BounceUiComponent>();
        bounce.duration = 0f;
        bounce.delay = 0f;
        // Y has a range of its own, 2 to 3, to tell the cases apart: the start and stop poses use
        // it, but while the bounce runs Y and Z copy X, which stays within 1 to 1.2.
        bounce.scaleValue = new MinMaxVector3(new Vector3(1f, 2f, 1f), new Vector3(1.2f, 3f, 1.2f));
        bounce.animatedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        go.SetActive(true);
        Assert.True(bounce.IsPlayed);
        Assert.Equal(new Vector3(1f, 2f, 1f), go.Transform.LocalScale);

        // Frames of 0.015 s are longer than the 0.01 s the zero times are raised to, so two of
        // them carry the bounce past its starting pose.
        ui.Host.FrameDelta = 0.015f;
        ui.Step();
        ui.Step();
        var s = go.Transform.LocalScale;
        Assert.InRange(s.X, 1f, 1.2f);
        Assert.Equal(s.X, s.Y, 5);
        Assert.Equal(s.X, s.Z, 5);

        // Stopping puts back the full starting scale, with Y at 2 again.
        bounce.StopBounce();
        Assert.False(bounce.IsPlayed);
        Assert.Equal(new Vector3(1f, 2f, 1f), go.Transform.LocalScale);
    }

    [Fact]
    public void AShownBounceButtonStaysShowingWhileItBouncesAndAHideLeavesItHiding()
    {
        var cell = ui.Element<GuiBounceButton>();
        int events = 0;
        cell.OnTweenFinished += _ => events++;
        // The bounce goes on without end, so the show never counts as finished: after 3 s the
        // state is still Showing and no event has come.
        cell.Show(false);
        ui.StepSeconds(3f);
        Assert.Equal(CellState.Showing, cell.AnimatedCellState);
        Assert.True(Tweens.IsTweening(cell));

        // The hide stops the bounce and then rests at Hiding, again with no event. Code that waits
        // for Hidden or for OnTweenFinished on this cell would wait forever.
        cell.Hide(false);
        ui.StepSeconds(1f);
        Assert.Equal(CellState.Hiding, cell.AnimatedCellState);
        Assert.False(Tweens.IsTweening(cell));
        Assert.Equal(0, events);
    }
}
