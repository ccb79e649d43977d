/*
 * Checks in which order a level screen calls back, announces itself and starts listening as it is
 * shown and hidden, and how the header follows the screens and popups over it. The constructor
 * subscribes to the two visibility events, so their entries mix with the callbacks' in calls and
 * the list gives the whole order. The first tests use bare screens from Screen, with durations set
 * by hand. The header tests build the real header with Header, show a screen or popup, let time
 * pass, and compare its parts, often through the one-line text of Describe.
 */
using Prismfall.App;
using Prismfall.Content;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Game.Tests.Framework;
using Prismfall.UI.Cells;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

public sealed class ScreenTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly UiWorld ui = new();
    private readonly List<string> calls = new();

    public ScreenTests()
    {
        // Both handlers drop the sender, so an entry does not tell which screen spoke. The tests
        // that compare calls therefore work with a single screen.
        BaseLevelScreen.OnScreenVisibleChanged += (s, visible, _) => calls.Add($"visible {visible}");
        BaseLevelScreen.OnScreenStartChangeVisible += (s, visible, _) => calls.Add($"start {visible}");
    }

    public void Dispose()
    {
        ui.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Notes when the screen starts to listen. It keeps a list of its own, so this moment is
    /// checked apart from the order in calls.
    /// </summary>
    private sealed class ListeningScreen : BaseLevelScreen
    {
        public readonly List<string> Calls = new();

        public override void StartListenEvents()
        {
            Calls.Add("listen");
            base.StartListenEvents();
        }
    }

    private ListeningScreen Screen(float enable = 0.5f, float disable = 0.5f, bool unscaledHide = false)
    {
        var screen = new GameObject("Screen").AddComponent<ListeningScreen>();
        screen.enableScreenDuration = enable;
        screen.disableScreenDuration = disable;
        // Concerns the hide only. The timed show ends under a stopped time scale even with this
        // left false.
        screen.isDisableUnscaledDeltaTime = unscaledHide;
        return screen;
    }

    [Fact]
    public void AnImmediateShowCallsBackAndListensBeforeItSaysItIsVisible()
    {
        var screen = Screen();
        screen.ShowScreen(true, _ => calls.Add("shown"));
        // "start True" comes after "visible True" in spite of its name. Listeners that depend on
        // the two must expect this order.
        Assert.Equal(["shown", "visible True", "start True"], calls);
        Assert.Equal(["listen"], screen.Calls);
    }

    [Fact]
    public void ATimedShowSaysItIsVisibleFirstAndCallsBackItsDurationLater()
    {
        var screen = Screen(enable: 0.5f);
        // Scaled time now stands still, so the show can only end if it is counted in unscaled
        // time.
        Time.TimeScale = 0f;
        screen.ShowScreen(false, _ => calls.Add("shown"));
        Assert.Equal(["visible True", "start True"], calls);
        ui.StepSeconds(0.4f);
        // At 0.4 s of 0.5 the screen is already announced as visible but does not listen yet;
        // listening begins with the callback, which has come by 0.6 s.
        Assert.Empty(screen.Calls);
        ui.StepSeconds(0.2f);
        Assert.Equal(["visible True", "start True", "shown"], calls);
        Assert.Equal(["listen"], screen.Calls);
    }

    [Fact]
    public void AnImmediateHideCallsBackThenSaysHiddenThenGoesOffThenSaysItStarted()
    {
        var screen = Screen();
        screen.ShowScreen(true, null);
        // Drops the show's entries, so the comparison below holds the hide's alone.
        calls.Clear();
        // The text is put together when the callback runs, so "on True" proves that the object is
        // still active at that moment.
        screen.HideScreen(true, () => calls.Add($"hidden, on {screen.GameObject.ActiveSelf}"));
        Assert.Equal(["hidden, on True", "visible False", "start False"], calls);
        Assert.False(screen.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ATimedHideWhileTheGameIsPausedEndsOnlyWhenCountedInUnscaledTime(bool unscaled, bool ends)
    {
        var screen = Screen(disable: 0.5f, unscaledHide: unscaled);
        screen.ShowScreen(true, null);
        Time.TimeScale = 0f;
        bool hidden = false;
        screen.HideScreen(false, () => hidden = true);
        // One second passes, twice the hide's 0.5 s, but none of it is scaled time. The unscaled
        // hide is over by now, and the scaled one has not moved.
        ui.StepSeconds(1f);
        Assert.Equal(ends, hidden);
        Assert.Equal(!ends, screen.GameObject.ActiveSelf);
        Time.TimeScale = 1f;
        // With the scale back at 1, 0.6 s is enough for the scaled hide to run its full 0.5 s.
        ui.StepSeconds(0.6f);
        Assert.True(hidden);
    }

    [Fact]
    public void AScreenSwitchedOffDuringItsTimedHideStillReportsTheHide()
    {
        var screen = Screen(disable: 1f);
        screen.ShowScreen(true, null);
        bool hidden = false;
        screen.HideScreen(false, () => hidden = true);
        ui.StepSeconds(0.2f);
        // Cuts the hide at 0.2 s of 1 s. No frame runs before the checks, so the report has to
        // come from within the switching off itself.
        screen.GameObject.SetActive(false);
        Assert.True(hidden);
        Assert.Contains("visible False", calls);
        // The cut hide does not fire again later.
        hidden = false;
        // Goes well past the moment at which the cut hide would have ended.
        ui.StepSeconds(2f);
        Assert.False(hidden);
    }

    [Fact]
    public void TheShowDurationIsTheLongestDelayAndDurationOfTheGroups()
    {
        var screen = Screen();
        screen.animationGroups.Add(new AnimationWithDelay(null, 0.2f, 0.5f, 0f, 0f));
        screen.animationGroups.Add(new AnimationWithDelay(null, 0.6f, 0.3f, 0.1f, 0.2f));
        // Delay and duration are added within a group before the longest is taken: 0.2 + 0.5 = 0.7
        // and 0.6 + 0.3 = 0.9, so 0.9 and not 0.6 + 0.5. The hide's 0.1 + 0.2 = 0.3 lies under the
        // 0.5 set by Screen, so the groups replace that value.
        Assert.Equal(0.9f, screen.ShowScreenDuration, 5);
        Assert.Equal(0.3f, screen.HideScreenDuration, 5);
    }

    [Fact]
    public void OnTheDesktopANotchCellKeepsItsAuthoredSize()
    {
        var go = new GameObject("Screen");
        // The object stays off until its cell is listed, so that the screen finds the cell when it
        // first becomes active.
        go.SetActive(false);
        var screen = go.AddComponent<BaseLevelScreen>();
        var cellObject = new GameObject("Cell");
        var layout = cellObject.AddComponent<LayoutElement>();
        layout.PreferredHeight = 100f;
        var cell = cellObject.AddComponent<IphoneXCellInfo>();
        cell.additionalHeight = 40f;
        screen.iphoneXCells.Add(cell);
        go.SetActive(true);
        // The 40 of additional height is not added; otherwise this would be 140.
        Assert.Equal(100f, layout.PreferredHeight);
    }

    [Fact]
    public void TheSceneRootShowsItsScreenOnlyWithComeInData()
    {
        var root = new GameObject("Root").AddComponent<SceneScreen>();
        var screen = Screen(enable: 0f);
        root.selfScreen = screen;
        int completed = 0;
        root.AnimateIn(() => completed++, "not come-in data");
        // Data of the wrong type still completes the call, so whoever waits for it is not left
        // hanging, but the screen is not shown and does not listen.
        Assert.Equal(1, completed);
        Assert.Empty(screen.Calls);

        var data = new SceneScreen.InData(ScreenType.GameScreen, null, true);
        root.AnimateIn(() => completed++, data);
        // Completed without a step in between, because the screen was made with a show duration of
        // 0.
        Assert.Equal(2, completed);
        Assert.Same(data, root.ComeInData);
        root.AnimateOut(() => completed++);
        // The hide keeps Screen's default of 0.5 s, so 0.6 s sees it through. After that the root
        // has let go of its screen.
        ui.StepSeconds(0.6f);
        Assert.Equal(3, completed);
        Assert.Null(root.SelfScreen);
    }

    // ---- the header ----

    private UniversalScreen Header()
    {
        // The content is registered before the header is built from it. Initialising, showing and
        // hiding the elements follow in this order, so each header test starts with both bars
        // hidden.
        AppContent.Register();
        ScreenContent.Build(GameScenes.UniversalScreen, ScreenType.UniversalScreen);
        var root = GameObject.Find(GameScenes.UniversalScreen)!.GetComponent<SceneScreen>()!;
        var header = (UniversalScreen)root.SelfScreen!;
        header.Initialize();
        header.ShowScreen(true, null);
        header.HideElements(true);
        return header;
    }

    /// <summary>
    /// Sums the header up for comparison, as in "circle:on/Showed": whether the object is active,
    /// then its scale state. The first cell of each bar speaks for the whole bar.
    /// </summary>
    private static string Describe(UniversalScreen header)
    {
        string Element(UniversalScreen.ElementData e) => $"{(e.rootObject!.ActiveSelf ? "on" : "off")}/{e.ScaleState}";
        return $"left:{header.leftBarElements[0]!.AnimatedCellState} right:{header.rightBarElements[0]!.AnimatedCellState} "
               + $"circle:{Element(header.settingsElementData)} cross:{Element(header.closeElementData)} gems:{(header.gemsButton!.Enabled ? "on" : "off")}";
    }

    /// <summary>
    /// The rows put the limit between 99999, which keeps the full size, and 123456, which does not.
    /// The last row is the largest count an int can hold, with ten digits.
    /// </summary>
    [Theory]
    // the wallet's gems, whether the counter is set smaller than its size to keep every digit on its one line
    [InlineData(0, false)]
    [InlineData(42, false)]
    [InlineData(9999, false)]
    [InlineData(99999, false)]
    [InlineData(123456, true)]
    [InlineData(1234567, true)]
    [InlineData(12345678, true)]
    [InlineData(88888888, true)]
    [InlineData(int.MaxValue, true)]
    public void TheHeadersGemsCounterShowsEveryDigitBetweenTheGemAndThePlus(int gems, bool smaller)
    {
        var header = Header();
        // A duration of 0 sets the number without counting up; the two frames after it let the
        // label and its shadow take their sizes.
        header.UpdateGemsCount(gems, 0f);
        ui.Step(2);
        var label = header.gemsLabel!;
        var shadow = label.Transform.Parent!.Find("Shadow")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Value);
        // A little clear of the gem and the plus on either side.
        float room = label.RectTransform.Rect.Width * label.Transform.Parent!.GameObject.GetComponent<UiLabelFit>()!.fill;
        Assert.True(label.PreferredWidth <= room, $"{label.PreferredWidth} wide in {room} at size {label.FontSize}");
        Assert.Equal(smaller, label.FontSize < UiStyle.CounterSize);
        // The shadow is a text of its own, so it has to shrink along with the label, or it would
        // stick out from under the digits.
        Assert.Equal(label.FontSize, shadow.FontSize);
        var box = RectTransformUtility.ScreenRect(label.RectTransform);
        var plus = RectTransformUtility.ScreenRect(header.plusGameObject!.GetComponent<RectTransform>()!);
        var gem = RectTransformUtility.ScreenRect(header.gemIconTransform!.GameObject.GetComponent<RectTransform>()!);
        Assert.True(box.XMin >= gem.XMax && box.XMax <= plus.XMin, $"the count spans {box.XMin} to {box.XMax} between the gem's {gem.XMax} and the plus's {plus.XMin}");
    }

    /// <summary>
    /// The expected text is what Describe gives. The row for None is the header's untouched look,
    /// against which the test after next compares the others.
    /// </summary>
    public static TheoryData<ScreenType, string> Reactions => new()
    {
        { ScreenType.None, "left:Hidden right:Hidden circle:on/Initialized cross:off/Initialized gems:on" },
        { ScreenType.ResultScreen, "left:Showed right:Showed circle:on/Showed cross:off/Initialized gems:on" },
        { ScreenType.GameScreen, "left:Hidden right:Showed circle:on/Showed cross:off/Initialized gems:on" },
        { ScreenType.PauseScreen, "left:Hidden right:Showed circle:on/Initialized cross:on/Showed gems:on" },
        { ScreenType.Settings, "left:Hidden right:Hidden circle:on/Initialized cross:on/Showed gems:on" },
        { ScreenType.MissionsScreen, "left:Hidden right:Hidden circle:on/Initialized cross:off/Initialized gems:on" },
        { ScreenType.StartScreen, "left:Showed right:Showed circle:on/Showed cross:off/Initialized gems:on" },
        { ScreenType.StoryScreen, "left:Hidden right:Hidden circle:on/Initialized cross:off/Initialized gems:on" },
        { ScreenType.ShopScreen, "left:Showed right:Showed circle:on/Hidden cross:on/Showed gems:off" },
        { ScreenType.DailyGiftScreen, "left:Showed right:Showed circle:off/Hidden cross:off/Initialized gems:off" },
        { ScreenType.UniversalScreen, "left:Hidden right:Hidden circle:on/Initialized cross:off/Initialized gems:on" },
        { ScreenType.MapScreen, "left:Hidden right:Hidden circle:on/Initialized cross:off/Initialized gems:on" },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void TheHeaderAdaptsToEachScreenThatBecomesVisible(ScreenType type, string expected)
    {
        var header = Header();
        var screen = new GameObject("Screen").AddComponent<BaseLevelScreen>();
        screen.screenType = type;
        screen.ShowScreen(true, null);
        ui.StepSeconds(1f);
        Assert.Equal(expected, Describe(header));
        // A screen type added to the enum without a row in the table makes all cases of this test
        // fail, so the table cannot fall behind.
        Assert.Equal(Enum.GetValues<ScreenType>().Length, Reactions.Count);
    }

    // The header's own reaction table and the looks above tell one story: a screen type the header changes for has a
    // look other than the untouched one, and the others keep it.
    [Fact]
    public void TheHeaderReactsToExactlyTheScreensWhoseLookItChanges()
    {
        var untouched = (string)Reactions.Single(row => (ScreenType)row[0] == ScreenType.None)[1];
        // A type counts as changing if its text differs from the row for None: MissionsScreen has
        // the same text and is left out, while GameScreen shows the right bar and the circle and
        // goes in.
        var changing = Reactions.Where(row => (string)row[1] != untouched).Select(row => (ScreenType)row[0]).Order();
        Assert.Equal(changing, UniversalScreen.ScreensItAdaptsTo.Order());
    }

    [Fact]
    public void AfterTheGemsScreenTheHeaderComesBackAsItWas()
    {
        var header = Header();
        var result = new GameObject("Result").AddComponent<BaseLevelScreen>();
        result.screenType = ScreenType.ResultScreen;
        result.ShowScreen(true, null);
        ui.StepSeconds(1f);
        // Taken with the result screen visible and its one second of animation over, so it
        // describes a settled header.
        var before = Describe(header);
        var shop = new GameObject("Shop").AddComponent<BaseLevelScreen>();
        shop.screenType = ScreenType.ShopScreen;
        shop.ShowScreen(true, null);
        ui.StepSeconds(1f);
        shop.HideScreen(true, null);
        ui.StepSeconds(1f);
        // The cross the gems screen showed goes off with its cells hidden, so the next screen that wants it shows it.
        Assert.Equal(before.Replace("cross:off/Initialized", "cross:off/Hidden"), Describe(header));
    }

    /// <summary>
    /// After taking the offer the left bar stays hidden, after declining it returns, and in both
    /// cases the gems button stays off. The free gems popup leaves both as they were.
    /// </summary>
    [Theory]
    [InlineData(PopupType.LastChance, "taken", false, "Hidden")]
    [InlineData(PopupType.LastChance, "declined", false, "Showed")]
    [InlineData(PopupType.FreeGemsPopup, "closed", true, "Showed")]
    public void OverAGemsPopupTheCounterRisesAndTheAnswerDecidesTheGemsButtonAndTheLeftBar(PopupType type, string answer, bool gemsButtonAfter, string leftBarAfter)
    {
        var header = Header();
        // Brings the elements back that Header hid. Otherwise the left bar would be hidden from
        // the start and its state would say nothing about the answer.
        header.ShowHidedElements(true);
        var popups = new GameObject("Popups").AddComponent<TestPopupManager>();
        var template = GameObject.CreateTemplate(type.ToString());
        GuiPopup made = type == PopupType.LastChance ? template.AddComponent<Prismfall.Economy.LastChancePopup>() : template.AddComponent<GuiPopup>();
        made.popupType = type;
        popups.Templates[type] = template;
        // Remembered before the popup opens, as the canvas must return to this very order once the
        // popup is gone.
        int order = header.gemsCanvas!.SortingOrder;

        popups.ShowPopup(type, null, null, false, true, 0);
        bool lifted = header.gemsCanvas.SortingOrder == ViewManager.SortingOrderForOverlay;
        // Only the last chance offer lifts the counter to the overlay's order; the free gems popup
        // leaves it where it is.
        Assert.Equal(type != PopupType.FreeGemsPopup, lifted);
        var popup = popups.ActivePopups[0];
        // Marked before the popup is hidden, because the header decides on its bar by the answer
        // as the popup goes.
        if (popup is Prismfall.Economy.LastChancePopup lastChance && answer == "taken") lastChance.MarkAsAccepted();
        // Declining is the close cross (with no streak at stake, at once); any other answer hides it.
        if (answer == "declined") popup.CloseButton_OnClick(null, EventArgs.Empty);
        else popup.Hide();
        ui.StepSeconds(1f);
        Assert.Equal(order, header.gemsCanvas.SortingOrder);
        Assert.Equal(gemsButtonAfter, header.gemsButton!.Enabled);
        Assert.Equal(leftBarAfter, header.leftBarElements[0]!.AnimatedCellState.ToString());
    }

    [Fact]
    public void ACountInProgressJumpsToItsEndBeforeTheNextCount()
    {
        var header = Header();
        header.UpdateGemsCount(100, 0.5f);
        ui.StepSeconds(0.1f);
        // Comes at 0.1 s of a 0.5 s count. The first count is brought to its end at once, so the
        // label reads 100 before any further frame, and the new count starts from there.
        header.UpdateGemsCount(120, 0.5f);
        Assert.Equal("100", header.gemsLabel!.Value);
        // 0.7 s outlasts the second count's 0.5 s.
        ui.StepSeconds(0.7f);
        Assert.Equal("120", header.gemsLabel.Value);
        Assert.Equal(120, header.GemsCount);
    }

    [Fact]
    public void TheTutorialSwitchingThePauseButtonOffSilencesTheCircleAndTheCross()
    {
        var header = Header();
        // One element type governs two buttons: the circle and the cross both go silent.
        Prismfall.Controls.EnableOrDisableGameScreenElementsTutorialComponent.RaiseGuiStateChanged(GameScreenElementsType.PauseButton, false);
        Assert.False(header.settingsElementData.button!.Enabled);
        Assert.False(header.closeElementData.button!.Enabled);
        // Enabling a different element must not wake them, so the header has to look at the type
        // and not just at the flag.
        Prismfall.Controls.EnableOrDisableGameScreenElementsTutorialComponent.RaiseGuiStateChanged(GameScreenElementsType.CatapultInput, true);
        Assert.False(header.closeElementData.button.Enabled);
    }
}
