/*
 * Runs a first launch with the region set inside the consent area and answers two privacy dialogs
 * with a scripted pointer, as a player would. ReachLevelOne presses accept on both dialogs and
 * waits for the level; PullAndRelease then proves that play works by firing one shot. Variations
 * leave the region check and advertising identifier unanswered, or launch again after consent. The
 * fake services must be in place before GameEntry.Boot, and the scripted pointer is installed
 * after it.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using Prismfall.Game.Tests.App;
using Prismfall.Platform;
using Prismfall.Platform.Desktop;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>A first launch inside the consent region: the dialogs answered by the pointer, then level 1 and its first shot.</summary>
[Trait("Category", "Playthrough")]
public sealed class ConsentPlaythroughTests : IDisposable
{
    private readonly AppWorld app = new();
    /// <summary>
    /// Kept as a field so a test can switch its answers off before booting.
    /// </summary>
    private readonly DesktopEeaLocation region = new() { IsInEea = true };
    private readonly DesktopAdvertisingId advertisingId = new();

    /// <summary>
    /// Field initialisers run first, so the AppWorld already exists here and these two services
    /// replace whatever it installed.
    /// </summary>
    public ConsentPlaythroughTests()
    {
        PlatformServices.EeaLocation = region;
        PlatformServices.AdvertisingId = advertisingId;
    }

    public void Dispose() => app.Dispose();

    // Waits for the dialog with a button of that label, lets it come in, and presses the button where it stands.
    private void PressOnTheDialog(ScriptedPointer pointer, string label)
    {
        // With no dialog open, LastOrDefault gives null and the wait goes on; only the newest
        // dialog is searched for the label.
        Assert.True(app.Host.StepUntil(() => ModalDialog.Open.LastOrDefault()?.ButtonLabelled(label) is not null, 900), "no dialog with " + label);
        // The button's place is read after this pause, since a rectangle measured while the dialog
        // still moves could make the press miss.
        app.StepSeconds(0.6f);
        var button = ModalDialog.Open[^1].ButtonLabelled(label)!;
        var at = RectTransformUtility.ScreenRect(button.GameObject.GetComponent<RectTransform>()!).Center;
        pointer.Press(at);
        // Press and release need a step each, so that the game sees the button go down before it
        // comes up.
        app.Step();
        pointer.Release();
        app.Step();
    }

    private Level ReachLevelOne(ScriptedPointer pointer)
    {
        PressOnTheDialog(pointer, ZNPrivacyManager.AcceptLabel);
        // Both dialogs carry the same accept label, so the label alone cannot tell them apart.
        // Waiting for a single open dialog with the second message keeps the next press off the
        // first one.
        WaitForSecond();
        PressOnTheDialog(pointer, ZNPrivacyManager.AcceptLabel);
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 900), "level 1 never started");
        Assert.Empty(ModalDialog.Open);
        return LevelsManager.Instance.ActiveLevel!;
    }

    private void WaitForSecond()
        => Assert.True(app.Host.StepUntil(() => ModalDialog.Open.Count == 1 && ModalDialog.Open[0].Message == ZNPrivacyManager.SecondPopupMessage, 300),
            "the second dialog never came");

    // The player's pull: press on the loaded bomb, drag down, let go.
    private void PullAndRelease(ScriptedPointer pointer, Level level)
    {
        var catapult = level.Catapult!;
        Assert.True(app.Host.StepUntil(() => catapult.IsCatapultActive && catapult.State == CatapultState.Ready, 900), "no bomb to pull");
        // The pointer works in screen pixels, so the bomb's rest position in the world is
        // projected through the game camera first.
        var s = level.GameCamera!.WorldToScreenPoint(catapult.DragController.RestPosition);
        var start = new Vector2(s.X, s.Y);
        pointer.Press(start);
        app.Step();
        for (int i = 1; i <= 12; i++)
        {
            // Moves down in twelfths of the full pull: a quarter at i = 3, all of it at i = 12,
            // with a step each so the drag is followed as movement and not as one jump.
            pointer.MoveTo(start - new Vector2(0f, catapult.SpringController.MaxPixelsWidthForSpringForce * i / 12f));
            app.Step();
        }
        app.Step(10);
        pointer.Release();
        app.Step();
        // Exactly one shot: the release fired, and the earlier dialog presses did not.
        Assert.Equal(1, level.CatapultShotsCount);
    }

    [Fact]
    public void AFirstLaunchAnswersBothDialogsByPointerAndPlaysLevelOne()
    {
        GameEntry.Boot(app.World);
        var pointer = InputSystem.Current.UseScriptedPointer();
        var level = ReachLevelOne(pointer);
        Assert.True(ZNPrivacyManager.Instance.WasPrivacyPopupsShown);
        PullAndRelease(pointer, level);
    }

    [Fact]
    public void AFirstLaunchWhoseRegionCheckAndIdentifierNeverAnswerStillAsksAndPlays()
    {
        // Set before the boot, so the launch never gets either answer.
        region.Answers = false;
        advertisingId.Answers = false;
        GameEntry.Boot(app.World);
        var pointer = InputSystem.Current.UseScriptedPointer();
        var level = ReachLevelOne(pointer);
        // The warning shows that the launch went on through the time limit, not through a late
        // answer.
        Assert.True(app.Logged(LogLevel.Warning, "The consent region check did not answer in time"));
        PullAndRelease(pointer, level);
    }

    [Fact]
    public void ALaterLaunchAfterTheAnswerGoesStraightIn()
    {
        GameEntry.Boot(app.World);
        var pointer = InputSystem.Current.UseScriptedPointer();
        ReachLevelOne(pointer);
        GameEntry.Quit();
        SettingsStore.ResetShared();
        using var later = new HeadlessHost();
        // The region is again inside the consent area, so the absence of dialogs comes from the
        // earlier answers and not from the place.
        PlatformServices.EeaLocation = new DesktopEeaLocation { IsInEea = true };
        GameEntry.Boot(later.World);
        // No pointer is used in this launch: reaching the started state within 120 steps means
        // nothing waited for a press.
        Assert.True(later.StepUntil(() => ApplicationManager.InstanceIfExist is { IsStarted: true }, 120));
        Assert.Empty(ModalDialog.Open);
    }
}
