/*
 * Covers what the host activity offers the game: popups, visibility changes, the splash picture,
 * the device's class and id, and the promotion feed. Popup slots and visibility are checked
 * through a RecordingActivity, which keeps the arguments it was called with. The dialog tests
 * install no such fake, so ShowPopup opens a real ModalDialog, which is then tapped with a
 * scripted pointer while the world is stepped. The splash and device tests call static functions
 * with plain numbers.
 */
using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Game.Tests.Economy;
using Prismfall.Platform;
using static Prismfall.Platform.ZNAndroidButtonOnPopup;

namespace Prismfall.Game.Tests.Platform;

/// <summary>The host activity's popup and visibility, the splash choice and the device's class.</summary>
public sealed class HostActivityTests : IDisposable
{
    private readonly ServicesWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void APopupsButtonsGoToTheirSlotsAndALaterButtonOfASlotReplacesTheEarlier()
    {
        var activity = RecordingActivity.Install();
        ZNActivity.ShowPopup("T", "M", false, null, true);
        ZNActivity.ShowPopup("T", "M", true,
        [
            new ZNAndroidButtonOnPopup("first", () => { }, ButtonIndex.Neutral),
            new ZNAndroidButtonOnPopup("odd", () => { }, (ButtonIndex)7),
            new ZNAndroidButtonOnPopup("second", () => { }, ButtonIndex.Neutral),
            new ZNAndroidButtonOnPopup("ok", () => { }, ButtonIndex.Positive),
        ], false);
        var calls = activity.Of("ShowPopup").ToList();
        // Argument 3 holds the labels, and 4 to 6 the callbacks, in the order positive, negative,
        // neutral. With no button list the labels are empty strings, not null, while the callbacks
        // are null.
        Assert.Equal(new[] { "", "", "" }, calls[0][3]);
        Assert.True(calls[0][4] is null && calls[0][5] is null && calls[0][6] is null);
        Assert.Equal(new[] { "ok", "", "second" }, calls[1][3]);
        Assert.True(calls[1][4] is not null && calls[1][5] is null && calls[1][6] is not null);
    }

    [Fact]
    public void TheVisibilityEventRegistersWithTheHostOnceAndTheStateRegisterTurnsItIntoTheBackground()
    {
        var activity = RecordingActivity.Install();
        var background = new List<bool>();
        ZNApplicationStateRegister.OnApplicationEnteredBackground += background.Add;
        ZNApplicationStateRegister.Initialize();
        // A second subscriber beside the state register; the host must still have been given only
        // one callback.
        ZNActivity.OnChangeVisibleState += _ => { };
        Assert.Equal(1, activity.Count("SetCallbackChangeVisibleState"));
        ServiceAnswers.Answer(activity.Visibility, false);
        ServiceAnswers.Answer(activity.Visibility, true);
        w.Step();
        // The meaning is inverted on the way: visible false becomes background true.
        Assert.Equal([true, false], background);
    }

    /// <summary>
    /// Adds nothing to the button, so a press shows only through OnPressed.
    /// </summary>
    private sealed class Pressable : Prismfall.UI.Button;

    // A dialog shown the way the consent flow shows it, and a button under it that must not be pressed.
    private (ModalDialog Dialog, List<string> Heard, ScriptedPointer Pointer, Prismfall.UI.Button Beneath) ShowDialog(bool cancelable)
    {
        Prismfall.Content.PlatformContent.Register();
        var pointer = InputSystem.Current.UseScriptedPointer();
        var heard = new List<string>();
        var under = new GameObject("Under");
        var canvas = under.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        under.AddComponent<CanvasScaler>();
        var target = new GameObject("Beneath");
        target.Transform.SetParent(under.Transform, false);
        var rect = target.AddComponent<RectTransform>();
        // Anchors from zero to one with no extra size stretch the button over its whole canvas, so
        // a tap that got past the dialog would hit it wherever it landed.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        target.AddComponent<Prismfall.UI.UiBoxCollider>();
        var beneath = target.AddComponent<Pressable>();
        beneath.OnPressed += (_, _) => heard.Add("beneath");
        ZNActivity.ShowPopup("Important", "By choosing ACCEPT, I agree.", cancelable,
        [
            new ZNAndroidButtonOnPopup("Terms of Use", () => heard.Add("terms"), ButtonIndex.Neutral),
            new ZNAndroidButtonOnPopup("ACCEPT", () => heard.Add("accept"), ButtonIndex.Positive),
        ], true);
        var dialog = Assert.Single(ModalDialog.Open);
        // Gives the dialog half a second of frames before a test measures its buttons or taps it.
        w.Host.StepSeconds(0.5f);
        return (dialog, heard, pointer, beneath);
    }

    private void Tap(ScriptedPointer pointer, Vector2 at)
    {
        // Press and release each get a frame of their own, so the interface sees the pointer go
        // down and then come up.
        pointer.Press(at);
        w.Step();
        pointer.Release();
        w.Step();
    }

    private static Vector2 Where(Prismfall.UI.Button button) => RectTransformUtility.ScreenRect(button.GameObject.GetComponent<RectTransform>()!).Center;

    [Fact]
    public void ADialogShowsItsTextAndButtonsAcceptFirstAndAPressClosesItThenAnswers()
    {
        var (dialog, heard, pointer, _) = ShowDialog(false);
        Assert.Equal("Important", dialog.Title);
        Assert.Equal("By choosing ACCEPT, I agree.", dialog.Message);
        // The terms button was passed first, so the order shown comes from the slots: positive
        // before neutral.
        Assert.Equal(["ACCEPT", "Terms of Use"], dialog.ButtonLabels);
        Tap(pointer, Where(dialog.ButtonLabelled("ACCEPT")!));
        w.Step(2);
        Assert.Equal(["accept"], heard);
        Assert.Empty(ModalDialog.Open);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void NothingBeneathADialogCanBePressedAndOnlyACancelableOneClosesOnTheBackdrop(bool cancelable, int stillOpen)
    {
        var (_, heard, pointer, _) = ShowDialog(cancelable);
        // A point near the corner, away from the window, where only the backdrop lies between the
        // pointer and the button beneath.
        Tap(pointer, new Vector2(60f, 60f));
        // Leaves a cancelable dialog time to close before the open ones are counted.
        w.Host.StepSeconds(0.3f);
        Assert.Empty(heard);
        Assert.Equal(stillOpen, ModalDialog.Open.Count);
    }

    [Fact]
    public void ALongMessageStaysOnTheScreen()
    {
        Prismfall.Content.PlatformContent.Register();
        // The repeated sentence makes a text far too long for a window that simply grew with it.
        // The buttons have null actions, which ShowPopup accepts.
        ZNActivity.ShowPopup("Important", string.Concat(Enumerable.Repeat("Tap ACCEPT to get a better experience in the game. ", 30)), false,
            [new ZNAndroidButtonOnPopup("Deny", null, ButtonIndex.Neutral), new ZNAndroidButtonOnPopup("ACCEPT", null, ButtonIndex.Positive)], true);
        var dialog = Assert.Single(ModalDialog.Open);
        w.Host.StepSeconds(0.5f);
        var window = RectTransformUtility.ScreenRect(dialog.window!);
        Assert.True(window.YMin >= 0f && window.YMax <= Screen.Height, $"the window spans {window.YMin}..{window.YMax}");
    }

    /// <summary>
    /// Row one has an entry of the screen's exact ratio. Row two has none, so the only entry is
    /// taken. In row three both entries match 1920 by 1080 in ratio and the nearer in size wins. In
    /// row four both match again, and the one lying on its side wins because its size is the
    /// screen's own.
    /// </summary>
    public static TheoryData<int[], int, int> Splashes => new()
    {
        // entries (width, height pairs), the screen, the pick's height
        { [1080, 1920, 1080, 2340], 2340, 2340 },
        { [1080, 1920], 2340, 1920 },
        { [720, 1280, 1080, 1920], 1920, 1920 },
        { [1920, 1080, 1440, 2560], 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Splashes))]
    public void TheSplashOfTheScreensRatioClosestInSizeIsPicked(int[] sizes, int screenHeight, int pickedHeight)
    {
        var infos = new List<SplashInfo>();
        for (int i = 0; i < sizes.Length; i += 2) infos.Add(new SplashInfo { splashName = "s" + i, width = sizes[i], height = sizes[i + 1] });
        // The long side goes in first although most entries are upright, so the match must not
        // depend on orientation.
        var pick = ZNSplashManager.GetBestFitSplashScreen(new Vector2(screenHeight, 1080), infos);
        Assert.Equal(pickedHeight, pick.height);
    }

    [Fact]
    public void APictureOfAnotherRatioCoversTheScreen()
    {
        var data = ZNSplashManager.Fit(new Texture2D(1080, 1920), 1080, 2340);
        // The picture is enlarged by 2340 / 1920 to fill the height, which makes it 1080 * 2340 /
        // 1920 = 1316.25 wide. It therefore overflows the 1080 wide screen at the sides instead of
        // leaving bars.
        Assert.Equal(1080f / 1080f * 1920f / 2340f, data.pixelsPerMeter, 4);
        Assert.Equal(1316f, data.newResolution.X, 0);
        Assert.Equal(2340f, data.newResolution.Y, 0);
    }

    [Fact]
    public void AnEmptySplashListShowsNoSplash()
    {
        // The list belongs to shared settings. It must be restored before the last assertion,
        // which expects the usual list to give a texture.
        var saved = ZNSplashSettings.Instance.splashInfos;
        ZNSplashSettings.Instance.splashInfos = new List<SplashInfo>();
        try { Assert.Null(ZNSplashManager.GetSplashData(false).texture); }
        finally { ZNSplashSettings.Instance.splashInfos = saved; }
        Assert.NotNull(ZNSplashManager.GetSplashData(false).texture);
    }

    /// <summary>
    /// The limits are 1400 MHz, 1000 MB and 4 cores, each still good enough itself; one value below
    /// its limit decides the class. A clock of 0 is not held against the device.
    /// </summary>
    [Theory]
    [InlineData(1400, 1000, 4, DeviceInfo.PerformanceClass.High)]
    [InlineData(1399, 4000, 8, DeviceInfo.PerformanceClass.TooLow)]
    [InlineData(2000, 999, 8, DeviceInfo.PerformanceClass.TooLow)]
    [InlineData(2000, 4000, 3, DeviceInfo.PerformanceClass.TooLow)]
    [InlineData(0, 4000, 8, DeviceInfo.PerformanceClass.High)]
    public void TheDevicesClassIsTooLowBelowAnyLimit(int mhz, int mb, int cores, DeviceInfo.PerformanceClass expected)
        => Assert.Equal(expected, DeviceInfo.ClassOf(mhz, mb, cores));

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKept()
    {
        var id = DeviceInfo.UUID;
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, DeviceInfo.UUID);
    }

    [Fact]
    public void ThePromotionFeedAsksOnceAndAnEmptyAnswerIsTheEmptyUnit()
    {
        ZNPromoFetchManager.Initialize();
        // A repeated call has to be harmless and leave the feed initialized.
        ZNPromoFetchManager.Initialize();
        var unit = ZNPromoFetchManager.PromoFetcherActiveUnit(ZNPromoFetchManager.PeriodicalShowPlacement, ZNPromo.PriorityPromo);
        Assert.Equal(string.Empty, unit.promoURL);
        Assert.Equal(ZNPromoType.Like, unit.promoType);
        Assert.True(ZNPromoFetchManager.IsInitialized);
    }
}
