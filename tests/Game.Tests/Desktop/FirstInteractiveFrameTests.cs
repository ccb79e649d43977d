using System.Numerics;
using Prismfall.App;
using Prismfall.Desktop;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using Prismfall.Game.Tests.App;
using Prismfall.Game.Tests.UI;
using Prismfall.Platform;
using Prismfall.Platform.Desktop;
using Button = Prismfall.UI.Button;

namespace Prismfall.Game.Tests.Desktop;

/// <summary>
/// The start's "first interactive frame": told on the frame after which a press lands on a control the player sees,
/// and not before.
/// </summary>
public sealed class FirstInteractiveFrameTests : IDisposable
{
    // The start's lines are info lines, written in developer runs (the bench's).
    public void Dispose() => Log.DevelopmentBuild = false;

    // The program's start of a developer run (the start's lines are info lines), inside the consent region or not.
    private static void Start(AppWorld app, bool inConsentRegion)
    {
        PlatformServices.EeaLocation = new DesktopEeaLocation { IsInEea = inConsentRegion };
        Program.Start(app.World, new LaunchOptions { Developer = true });
    }

    private static Vector2 Centre(Button button) => RectTransformUtility.ScreenRect(button.Collider!.RectTransform).Center;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePressOnTheFrameAfterTheLineReachesTheControlItNames(bool inConsentRegion)
    {
        using var app = new AppWorld();
        bool Told() => app.Logged(LogLevel.Info, FirstPlayableFrame.InteractivePrefix);
        Start(app, inConsentRegion);
        var pointer = InputSystem.Current.UseScriptedPointer();
        int dialogsBefore = -1;
        while (!Told() && app.World.Time.FrameCount < 900)
        {
            dialogsBefore = ModalDialog.Open.Count;
            app.Step();
        }
        Assert.True(Told());
        var button = FirstPlayableFrame.ReachableButton(app.World, new List<Button>());
        Assert.NotNull(button);
        if (inConsentRegion)
        {
            // A new player's first control is the consent dialog's, and nothing of the level comes before its answer;
            // the frame before the line had no dialog yet, so the line is not late.
            Assert.Equal(0, dialogsBefore);
            Assert.Contains(ZNPrivacyManager.AcceptLabel, app.Lines.Last(l => l.Message.StartsWith(FirstPlayableFrame.InteractivePrefix, StringComparison.Ordinal)).Message);
            Assert.False(app.Logged(LogLevel.Info, FirstPlayableFrame.LevelFramePrefix));
            Assert.Null(LevelsManager.InstanceIfExist?.ActiveLevel);
        }
        int pressed = 0;
        button!.OnPressed += (_, _) => pressed++;
        pointer.Press(Centre(button));
        app.Step();
        pointer.Release();
        app.Step();
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void NoTapOnAnyFrameUpToTheLineReachesTheDialog()
    {
        // Where the first dialog's ACCEPT stands, from a start of its own.
        Vector2 accept;
        using (var first = new AppWorld())
        {
            Start(first, inConsentRegion: true);
            Assert.True(first.Host.StepUntil(() => ModalDialog.Open.Count == 1, 900));
            accept = ModalDialog.Open[0].FinalCentre(ModalDialog.Open[0].ButtonLabelled(ZNPrivacyManager.AcceptLabel)!);
        }
        using var app = new AppWorld();
        Start(app, inConsentRegion: true);
        var pointer = InputSystem.Current.UseScriptedPointer();
        // Each tap is read in the input phase of the frame it is stepped with, on the button while it grows in.
        while (!app.Logged(LogLevel.Info, FirstPlayableFrame.InteractivePrefix) && app.World.Time.FrameCount < 900)
        {
            var at = ModalDialog.Open.FirstOrDefault()?.ButtonLabelled(ZNPrivacyManager.AcceptLabel) is { } button ? Centre(button) : accept;
            pointer.Press(at);
            pointer.Release();
            app.Step();
        }
        app.Step(2);
        Assert.Equal(0, ZNPrivacyManager.Instance.TermsOfUsePopupAcceptClickCount);
        Assert.Single(ModalDialog.Open);
    }

    public static TheoryData<string, bool> Controls => new()
    {
        // what stands in the way, whether the button counts
        { "nothing", true },
        { "a graphic over it", false },
        { "touches held off", false },
        { "touches off", false },
        { "a group that is not interactable", false },
        { "a group faded out", false },
        { "only its touch box", false },
        { "its tap switched off", false },
        { "slid off the screen", false },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void AButtonCountsOnlyWhenAPressWouldReachItAndItShows(string obstacle, bool counts)
    {
        using var ui = new UiWorld();
        var button = ui.Element<Button>("Play");
        switch (obstacle)
        {
            case "a graphic over it":
                ui.Element<Image>("Cover", alpha: 0f);
                break;
            case "touches held off":
                InputSystem.Current.TouchesSuspended = true;
                break;
            case "touches off":
                InputSystem.Current.TouchesEnabled = false;
                break;
            case "a group that is not interactable":
                button.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "a group faded out":
                button.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case "only its touch box":
                button.GameObject.GetComponent<Image>()!.Enabled = false;
                break;
            case "its tap switched off":
                button.GameObject.GetComponent<TapGesture>()!.Enabled = false;
                break;
            case "slid off the screen":
                button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, Screen.Height);
                break;
        }
        ui.Step();
        Assert.Equal(counts, FirstPlayableFrame.ReachableButton(ui.Host.World, new List<Button>()) == button);
    }
}
