/*
 * Checks how the popup manager queues, stacks, prepares and closes popups, and how a single popup
 * times its callbacks, cells and layers. A test registers or reuses a template, asks for a popup
 * through Open or ShowPopup, moves the engine's time on with ui.Step or ui.StepSeconds, and then
 * reads the manager's lists or the callbacks' entries in calls. The manager finds its templates in
 * a dictionary that the test fills, so a kind must be registered there before it is requested.
 * Tests that need the game's real templates register the UI content first and load them over the
 * plain ones.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Game.Tests.Framework;
using Prismfall.Game.Tests.Platform;
using Prismfall.UI.Cells;
using Prismfall.UI.Localisation;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

/// <summary>A popup manager whose templates are the test's own, by kind.</summary>
internal sealed class TestPopupManager : GuiPopupManager
{
    /// <summary>
    /// A kind without an entry stands for a missing prefab. An entry may be swapped between
    /// MakeAhead and the opening, which is how a replaced template is played out.
    /// </summary>
    public readonly Dictionary<PopupType, GameObject> Templates = new();

    /// <summary>
    /// An unregistered kind gives null instead of throwing, so the manager's own handling of a
    /// missing prefab is what runs.
    /// </summary>
    public override GameObject? PopupPrefabByType(PopupType popupType) => Templates.GetValueOrDefault(popupType);
}

/// <summary>Statistics that remember the events sent instead of sending them.</summary>
internal sealed class RecordingStatistics : StatisticsManager
{
    /// <summary>
    /// Holds the events in the order they were sent, but only those sent while Dispatches is false.
    /// Parameters is null when the sender gave no table.
    /// </summary>
    public readonly List<(string Name, Dictionary<string, object>? Parameters)> Events = new();

    /// <summary>The events go to the real dispatch (the analytics file) instead.</summary>
    public bool Dispatches;

    // A copy: a sender may fill its table anew for its next event.
    public override void SendGameEvent(string eventName, Dictionary<string, object>? parameters)
    {
        // An event takes one way or the other: with Dispatches on, Events does not grow, and a
        // test must look in the analytics file.
        if (Dispatches) base.SendGameEvent(eventName, parameters);
        else Events.Add((eventName, parameters is null ? null : new(parameters)));
    }
}

/// <summary>
/// xUnit makes a new instance for each test case, so the fields, the manager and the registered
/// templates start afresh and no test sees another's popups through them.
/// </summary>
public sealed class PopupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom before the constructor's body, so the data folder
    /// and the log capture are in place before the UI world is made.
    /// </summary>
    private readonly TempDataFolder data = new();
    private readonly LogCapture log = new();
    private readonly UiWorld ui = new();
    private readonly TestPopupManager popups;
    private readonly RecordingStatistics stats;
    /// <summary>
    /// One list for the callbacks of all popups in a test, so comparing it checks their order
    /// across popups and not just that each one ran.
    /// </summary>
    private readonly List<string> calls = new();

    public PopupTests()
    {
        stats = new GameObject("Statistics").AddComponent<RecordingStatistics>();
        // Drops whatever was sent while the component was being added, so that Events[0] is the
        // first event of the test's own popups.
        stats.Events.Clear();
        popups = new GameObject("Popups").AddComponent<TestPopupManager>();
        // The two cells end at 0.2 + 0.3 = 0.5 s and 0.5 + 0.4 = 0.9 s, so the 1.2 s steps used
        // below outlast a whole show or hide. RateUsPopUp is not registered, and two tests rely on
        // that to ask for a kind without a template.
        foreach (var type in new[] { PopupType.SimpleDialog, PopupType.LastChance, PopupType.DailyGemsReward, PopupType.FreeGemsPopup, PopupType.BuyBombs })
            popups.Templates[type] = Template(type, (0.2f, 0.3f, true), (0.5f, 0.4f, true));
    }

    /// <summary>
    /// Undoes the fields in the reverse of their order, so the world goes down while the log
    /// capture and the data folder are still there.
    /// </summary>
    public void Dispose()
    {
        ui.Dispose();
        log.Dispose();
        data.Dispose();
    }

    // A popup template with one offset cell per (delay, duration, counted) for both directions.
    private static GameObject Template(PopupType type, params (float Delay, float Duration, bool Counted)[] cells)
    {
        var root = GameObject.CreateTemplate(type.ToString());
        var popup = root.AddComponent<GuiPopup>();
        popup.popupType = type;
        for (int i = 0; i < cells.Length; i++)
        {
            var go = GameObject.CreateTemplate("Cell" + i);
            go.Transform.SetParent(root.Transform, false);
            var (delay, duration, counted) = cells[i];
            // Each cell gets the same delay, duration and counted flag for coming in and going
            // out, so a template's hide lasts as long as its show.
            popup.animationGroups.Add(new GuiPopup.AnimatedCellInfo
            {
                guiCellAnimator = go.AddComponent<GuiAnimatedCellOffset>(),
                comeInDelay = delay, comeInDuration = duration, comeOutDelay = delay, comeOutDuration = duration,
                isConsiderComeIn = counted, isConsiderComeOut = counted,
            });
        }
        // The result is only a template: it must go into popups.Templates, or through Instantiate
        // below, before anything of it is shown.
        return root;
    }

    /// <summary>
    /// Writes "init name" when the popup is set up and "shown name" when its show is over, so calls
    /// tells the two stages apart. By default the request is no overlay, allows duplicates and
    /// weighs 0, which makes it wait behind an open popup.
    /// </summary>
    private void Open(PopupType type, string name, bool overlay = false, bool duplicates = true, int weight = 0)
        => popups.ShowPopup(type, p => calls.Add("init " + name), p => calls.Add("shown " + name), overlay, duplicates, weight);

    /// <summary>
    /// The popup opened last stands at the end of the list. At least one must be open, as the index
    /// fails on an empty list. Read it anew after a close, because it may then be a different
    /// popup.
    /// </summary>
    private GuiPopup Top => popups.ActivePopups[^1];

    /// <summary>
    /// Closes the last popup and waits past the 0.9 s the plain templates need. A waiting request
    /// can open within these 1.2 s, so Top may already be the next popup afterwards.
    /// </summary>
    private void HideTop()
    {
        Top.Hide();
        ui.StepSeconds(1.2f);
    }

    [Fact]
    public void ASecondRequestWaitsForTheFirstToCloseAndOpensWithItsOwnCallbacks()
    {
        Open(PopupType.SimpleDialog, "a");
        Open(PopupType.BuyBombs, "b");
        // No frame has run yet: the first popup opened within the call itself, and the second is
        // only counted as waiting.
        Assert.Single(popups.ActivePopups);
        Assert.Equal(1, popups.CountPopupsInQueue);
        ui.StepSeconds(1.2f);
        // "init b" is missing here although b was requested long ago: a waiting request's set-up
        // runs at its opening, not when it is queued.
        Assert.Equal(["init a", "shown a"], calls);

        HideTop();
        Assert.Equal(PopupType.BuyBombs, Top.PopupType);
        // The close has opened b, and this second wait lets its show run to the end so that "shown
        // b" is certain to be written.
        ui.StepSeconds(1.2f);
        Assert.Equal(["init a", "shown a", "init b", "shown b"], calls);
        Assert.Equal(0, popups.CountPopupsInQueue);
    }

    /// <summary>
    /// One popup of the kind is open already, so an accepted second request shows up as a second
    /// open popup or as one waiting. The row { true, false, 1, 0 } shows that being an overlay does
    /// not save a duplicate that is not allowed.
    /// </summary>
    public static TheoryData<bool, bool, int, int> Duplicates => new()
    {
        // overlay, duplicates allowed → popups open, requests waiting
        { false, false, 1, 0 },
        { false, true, 1, 1 },
        { true, true, 2, 0 },
        { true, false, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void AKindAlreadyOpenIsDroppedUnlessDuplicatesAreAllowed(bool overlay, bool duplicates, int open, int waiting)
    {
        Open(PopupType.SimpleDialog, "a");
        Open(PopupType.SimpleDialog, "b", overlay, duplicates);
        Assert.Equal(open, popups.ActivePopups.Count);
        Assert.Equal(waiting, popups.CountPopupsInQueue);
        // Only the two rows with a dropped request come here. They also check that its set-up
        // callback did not run while the first popup finished its show.
        if (open == 1 && waiting == 0)
        {
            ui.StepSeconds(1.2f);
            Assert.DoesNotContain("init b", calls);
        }
    }

    [Fact]
    public void HeavierRequestsWaitInFrontAndEqualOnesKeepTheirOrderOfArrival()
    {
        // This popup stays open for the whole test, so the 300 requests below pile up in the queue
        // instead of opening.
        Open(PopupType.SimpleDialog, "open");
        // Enough requests of equal weights that an unstable sort would reorder some of them; each is told apart by
        // the initialisation callback it carries.
        var requests = new List<(int Weight, Action<GuiPopup> Id)>();
        for (int i = 0; i < 300; i++)
        {
            // Gives weights from 0 to 3 in a pattern that shifts every seven requests: i = 6 gives
            // 222 % 4 = 2, and i = 7 gives (259 + 1) % 4 = 0, where it would be 3 without the i /
            // 7.
            int weight = (i * 37 + i / 7) % 4;
            Action<GuiPopup> id = _ => { };
            requests.Add((weight, id));
            popups.ShowPopup(PopupType.BuyBombs, id, null, false, true, weight);
        }
        var expected = requests.OrderByDescending(r => r.Weight).Select(r => (Action<GuiPopup>?)r.Id).ToList();
        Assert.Equal(expected, popups.PopupsQueue.Select(r => r.onInitializateAction).ToList());
    }

    [Fact]
    public void AnOverlayClosingFreesTouchesButTheQueueWaitsForTheFirstPopup()
    {
        Open(PopupType.SimpleDialog, "first");
        Open(PopupType.BuyBombs, "waiting");
        // An overlay does not join the queue: it opens over the first popup at once, ahead of the
        // request that was there before it.
        Open(PopupType.FreeGemsPopup, "overlay", overlay: true);
        Assert.Equal(2, popups.ActivePopups.Count);
        ui.StepSeconds(1.2f);

        HideTop();
        // The blocker is off although the first popup is still open, and the waiting request has
        // not moved: one popup left in the list is enough to hold the queue.
        Assert.False(popups.touchBlocker!.ActiveSelf);
        Assert.Single(popups.ActivePopups);
        Assert.Equal(1, popups.CountPopupsInQueue);

        HideTop();
        // With the first popup gone too, none is open any more and the waiting request gets its
        // turn.
        Assert.Equal(PopupType.BuyBombs, Top.PopupType);
    }

    /// <summary>
    /// Inactive objects are searched too, because a copy made ahead stands switched off under the
    /// popup canvas until it is opened.
    /// </summary>
    private GuiPopup[] Copies(PopupType type)
        => popups.popupCanvas!.GetComponentsInChildren<GuiPopup>(includeInactive: true).Where(p => p.PopupType == type).ToArray();

    [Fact]
    public void AKindMadeAheadOpensItsKeptCopyOnceAndItsNextOpeningClonesAgain()
    {
        Assert.True(popups.MakeAhead(PopupType.LastChance));
        // Asking again is harmless: the answer is still true, and the next line finds one copy,
        // not two.
        Assert.True(popups.MakeAhead(PopupType.LastChance));
        var kept = Assert.Single(Copies(PopupType.LastChance));
        Assert.False(kept.GameObject.ActiveSelf);
        Assert.False(popups.touchBlocker!.ActiveSelf);
        // A kind without a template cannot be made ahead, and the answer says so.
        Assert.False(popups.MakeAhead(PopupType.RateUsPopUp));
        // Making a copy is not an opening: no set-up or show callback runs for it.
        Assert.Empty(calls);

        // A popup opened after the copy was made is under it, as under a copy made at the opening.
        Open(PopupType.FreeGemsPopup, "other");
        // Opened as an overlay, since with "other" on screen a plain request would wait in the
        // queue.
        Open(PopupType.LastChance, "offer", overlay: true);
        Assert.Same(kept, Top);
        // The kept copy is used up by the opening, so the kind no longer counts as made ahead.
        Assert.False(popups.IsMadeAhead(PopupType.LastChance));
        // The copy was put under the canvas before "other" was, so it must be moved to the last
        // place among the children when it opens, or it would lie under a popup opened earlier.
        Assert.Same(kept.Transform, popups.popupCanvas!.Transform.GetChild(popups.popupCanvas.Transform.ChildCount - 1));
        Assert.True(kept.GameObject.ActiveSelf);
        ui.StepSeconds(1.2f);
        Assert.Equal(["init other", "init offer", "shown other", "shown offer"], calls);

        HideTop();
        // A kept copy is destroyed on closing like any other popup. It does not go back into
        // store, so the opening below has to clone the template.
        Assert.True(kept.IsDestroyed);
        Open(PopupType.LastChance, "again", overlay: true);
        Assert.NotSame(kept, Top);
        Assert.Equal(PopupType.LastChance, Top.PopupType);
    }

    [Fact]
    public void ACopyMadeAheadOfATemplateSinceReplacedIsDroppedForACopyOfTheNewOne()
    {
        popups.MakeAhead(PopupType.LastChance);
        var kept = Assert.Single(Copies(PopupType.LastChance));
        // The new template has one cell where the old one has two, so the number of animation
        // groups tells which of them the open popup was cloned from.
        popups.Templates[PopupType.LastChance] = Template(PopupType.LastChance, (0.1f, 0.1f, true));
        Open(PopupType.LastChance, "offer");
        Assert.NotSame(kept, Top);
        Assert.Single(Top.animationGroups);
        // The outdated copy is looked at only after a frame has passed, which gives its
        // destruction time to take effect.
        ui.Step();
        Assert.True(kept.IsDestroyed);
    }

    [Fact]
    public void ACopyMadeAheadOpensInTheLanguageChosenSince()
    {
        // The title is added to the registered template itself, and before MakeAhead, so the copy
        // made ahead carries it.
        var template = popups.Templates[PopupType.LastChance];
        var title = GameObject.CreateTemplate("Title");
        title.Transform.SetParent(template.Transform, false);
        title.AddComponent<Text>();
        title.AddComponent<LocalizationTextComponent>().key = "last_chance_header";
        var language = LocalisationManager.Instance;
        language.ChangeLanguage(SystemLanguage.English);
        popups.MakeAhead(PopupType.LastChance);
        // The language changes while the copy is waiting, so its text has to be looked up again
        // between here and the opened popup.
        language.ChangeLanguage(SystemLanguage.Russian);
        Open(PopupType.LastChance, "offer");
        Assert.Equal(language.GetTextByKey("last_chance_header"), Top.GetComponentInChildren<Text>()!.Value);
        // Rules out that the line above passes merely because both sides hold the bare key.
        Assert.NotEqual("last_chance_header", Top.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void AKindWithoutATemplateOpensNothingAndLeavesTouchesOn()
    {
        popups.ShowPopup(PopupType.RateUsPopUp, _ => calls.Add("init"), _ => calls.Add("shown"), false, true, 0);
        // A failed opening must leave no trace: a blocker left on would swallow touches with no
        // popup there to close, and a request left in the queue would be counted as waiting.
        Assert.False(popups.touchBlocker!.ActiveSelf);
        Assert.False(popups.IsAnyPopupShowing);
        Assert.Equal(0, popups.CountPopupsInQueue);
        Assert.Empty(calls);
        Assert.True(log.Has("Popup prefab missing."));
    }

    [Fact]
    public void PopupByTypeAnswersOnlyAnOpenPopupOfThatClass()
    {
        Assert.Null(popups.PopupByType<GuiPopup>(PopupType.SimpleDialog));
        Open(PopupType.SimpleDialog, "a");
        Assert.NotNull(popups.PopupByType<GuiPopup>(PopupType.SimpleDialog));
        // The kind matches, but the template carries a plain GuiPopup, so asking for the derived
        // class gives null instead of the open popup.
        Assert.Null(popups.PopupByType<GuiDialogPopup>(PopupType.SimpleDialog));
    }

    /// <summary>
    /// Both values expect the same moment: showing at once does not bring the callback forward.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheShowCallbackComesWhenTheLongestCountedCellIsDoneEvenWhenShownAtOnce(bool isImmediately)
    {
        // Counted: 0.2 + 0.1 + 0.3 and 0.5 + 0.1 + 0.4 = 1.0; the uncounted cell would take 2.1.
        var popup = Instantiate(Template(PopupType.SimpleDialog, (0.2f, 0.3f, true), (0.5f, 0.4f, true), (1f, 1f, false)));
        popup.Show(_ => calls.Add("shown"), isImmediately, 0.1f);
        // The callback is due at 1.0 s: at 0.95 s it must still be missing, and at 0.95 + 0.1 =
        // 1.05 s it must have come, once.
        ui.StepSeconds(0.95f);
        Assert.Empty(calls);
        ui.StepSeconds(0.1f);
        Assert.Equal(["shown"], calls);
    }

    [Fact]
    public void AnInactiveCellIsNeitherPlayedNorCounted()
    {
        var popup = Instantiate(Template(PopupType.SimpleDialog, (0f, 0.2f, true), (0f, 3f, true)));
        var idle = popup.animationGroups[1].guiCellAnimator!;
        // Switched off before the show starts. Were it counted, its 3 s would hold the callback
        // back far beyond the 0.3 s waited below.
        idle.GameObject.SetActive(false);
        popup.Show(_ => calls.Add("shown"), false, 0f);
        ui.StepSeconds(0.3f);
        Assert.Equal(["shown"], calls);
        // The state None shows that the cell was not started at all, rather than started and
        // skipped over.
        Assert.Equal(CellState.None, idle.AnimatedCellState);
    }

    [Fact]
    public void HidingDuringTheShowCompletesTheShowBeforeTheCellsHideAndRunsTheHideInItsOrder()
    {
        Open(PopupType.SimpleDialog, "a");
        var popup = Top;
        GuiPopup.OnHide += _ => calls.Add("OnHide");
        // Writes the first cell's state at the moment of the call, so the entry itself proves that
        // no cell had begun to hide.
        popup.AddOnStartHideCallback(p => calls.Add("start hide, cell " + p.animationGroups[0].guiCellAnimator!.AnimatedCellState));
        popup.AddOnHideCallback(_ => calls.Add("hide callback"));
        // One frame is enough to have the cells moving, and far too short for the 0.9 s show to
        // finish, so the hide cuts into it.
        ui.Step();
        popup.Hide(_ => calls.Add("finished"), false, 0f);
        ui.StepSeconds(1.2f);
        // The start-hide callbacks come first; then the pending show completes before any cell starts hiding.
        Assert.Equal(["init a", "start hide, cell Showing", "shown a", "hide callback", "OnHide", "finished"], calls);
        Assert.True(popup.IsDestroyed);
        Assert.False(popups.IsAnyPopupShowing);
    }

    [Fact]
    public void EveryClosedPopupReportsASkipAlsoWhenItsOfferWasTaken()
    {
        Open(PopupType.BuyBombs, "a");
        Top.SendPopupActionAnalytic(PopupType.BuyBombs, "bombs");
        HideTop();
        // Taking the offer adds "popup_done" but does not hold back "popup_skip", so a reader of
        // the events cannot take a skip alone as a refusal.
        Assert.Equal(["popup_show", "popup_done", "popup_skip"], stats.Events.Select(e => e.Name));
        Assert.Equal("BuyBombs", stats.Events[0].Parameters!["popup_type"]);
        Assert.Equal("bombs", stats.Events[1].Parameters!["content_type"]);
    }

    [Fact]
    public void OpenedPopupsLayerAboveTheScreensAndTheBlockerRightUnderThem()
    {
        // The screen is registered with the view manager before the popup opens, so that the popup
        // has a screen to layer itself above.
        var screen = new GameObject("Screen").AddComponent<BaseLevelScreen>();
        ViewManager.Instance.AddViewInfo(screen);
        Open(PopupType.SimpleDialog, "a");
        Assert.Equal(20, Top.SortingOrder);
        Assert.Equal(20, Top.MainCanvas.SortingOrder);
        Assert.Equal(-200f, Top.ZPosition);
        // The blocker's order is 20 - 1, and as orders are whole numbers nothing can slip between
        // it and the popup.
        Assert.Equal(19, popups.touchBlocker!.GetComponent<Canvas>()!.SortingOrder);
    }

    // The game's own unlock popup, from its template and records.
    private void UseUnlockTemplate()
    {
        // ContentUnlock is not among the constructor's templates, so each unlock test has to call
        // this before its request. Registering comes before the load, whose result is taken to be
        // there.
        Prismfall.Content.UiContent.Register();
        popups.Templates[PopupType.ContentUnlock] = Resources.Load<GameObject>(Prismfall.Content.UiContent.PopupsFolder + "ContentUnlock")!;
    }

    [Fact]
    public void AnUnlockRequestWaitsByItsWeightThenOpensFilledFromItsRecordBeforeTheOpenersSetUp()
    {
        UseUnlockTemplate();
        Open(PopupType.SimpleDialog, "open");
        Open(PopupType.BuyBombs, "light", weight: 5);
        // The set-up callback writes the header's key as it finds it. If the record were applied
        // after the opener's set-up, the entry would carry the template's own key.
        popups.ShowProgressPopup(ProgressPopupType.PortalsUnlock, p => calls.Add("init " + ((ProgressPopup)p).header!.Key),
            _ => calls.Add("shown unlock"), false, true, 20);
        // The unlock arrived last, but its weight of 20 puts it before the request weighing 5.
        Assert.Equal([PopupType.ContentUnlock, PopupType.BuyBombs], popups.PopupsQueue.Select(r => r.popupType));
        Assert.Equal(20, popups.PopupsQueue[0].weight);

        HideTop();
        var unlock = Assert.IsType<ProgressPopup>(Top);
        // "shown unlock" is not in the list yet: the popup is open and filled, but its show is
        // still running.
        Assert.Equal(["init open", "shown open", "init unlock_portals_header"], calls);
        Assert.Equal("unlock_portals_content", unlock.content!.Key);
        Assert.True(unlock.shadeObject!.ActiveSelf);
        Assert.False(unlock.effectRoot!.ActiveSelf);
        Assert.Same(ProceduralArt.Get("Ring"), unlock.contentImage!.Sprite);
        Assert.Equal(new Vector2(0f, 100f), unlock.contentImageRoot!.AnchoredPosition);
        // This unlock carries no gems, so the reward stays at 0.
        Assert.Equal(0, unlock.GemsReward);
        ui.StepSeconds(1.2f);
        Assert.Equal("shown unlock", calls[^1]);
        Assert.Equal(PopupType.BuyBombs, popups.PopupsQueue.Single().popupType);
    }

    [Fact]
    public void AnUnlockWithoutARecordOpensAsItsTemplateStandsWithALogLineAndNoSetUp()
    {
        UseUnlockTemplate();
        popups.ShowProgressPopup(ProgressPopupType.None, _ => calls.Add("init"), _ => calls.Add("shown"), false, true, 0);
        var unlock = Assert.IsType<ProgressPopup>(Top);
        // A type without a record is logged but not refused: the popup opens with the template's
        // own header key, and the opener's set-up is left out while its show callback still comes.
        Assert.True(log.Has("No settings for unlock content popup with type None"));
        Assert.Equal("unlock_constellation_header", unlock.header!.Key);
        ui.StepSeconds(1.2f);
        Assert.Equal(["shown"], calls);
    }

    [Fact]
    public void ContinueHandsOutTheActiveMapObjectsRewardAndCloses()
    {
        UseUnlockTemplate();
        var active = DataStorage.Instance.ConstellationLibrary.ActiveData!;
        // The reward is not written here but named by a key, whose value is then looked up among
        // the remote settings, where it stands as text: "25" becomes 25 gems.
        active.rewardForOpenKey = "Test_Unlock_Reward";
        RecordingAnalytics.Current.Remote["Test_Unlock_Reward"] = "25";
        try
        {
            stats.Gems = 10;
            popups.ShowProgressPopup(ProgressPopupType.ConstellationComplete, null, null, false, true, 0);
            var unlock = Assert.IsType<ProgressPopup>(Top);
            Assert.Equal(25, unlock.GemsReward);
            // The number paid out also goes into the content text as its parameter, so the player
            // reads the same amount.
            Assert.Equal([25], unlock.content!.Parameters!);
            // The button is pressed only once the show is over.
            ui.StepSeconds(1.2f);
            unlock.continueButton!.Press(true);
            // A second press while it goes pays nothing more.
            unlock.continueButton.Press(true);
            ui.StepSeconds(1.2f);
            // 10 + 25 = 35; a second payment would have made it 60.
            Assert.Equal(35, stats.Gems);
            Assert.False(popups.IsAnyPopupShowing);
        }
        finally
        {
            // The map object is reached through a shared instance, so its key is reset even when
            // an assertion above throws.
            active.rewardForOpenKey = string.Empty;
        }
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian)]
    public void EveryTitleAPopupCanShowFitsItsLine(SystemLanguage language)
    {
        Prismfall.Content.UiContent.Register();
        var manager = LocalisationManager.Instance;
        manager.ChangeLanguage(language);
        // The template's own title, and those its records put there.
        var recordTitles = new Dictionary<PopupType, IEnumerable<string>>
        {
            [PopupType.SimpleDialog] = popups.dialogPopupSettings!.dialogSettings.Select(r => r.headerTextKey),
            [PopupType.ContentUnlock] = popups.progressPopupSettings!.dialogSettings.Select(r => r.headerTextKey),
        };
        foreach (var (type, path) in Prismfall.Content.UiContent.PopupTemplates)
        {
            var template = Resources.Load<GameObject>(path)!;
            foreach (var title in template.GetComponentsInChildren<LocalizationTextComponent>(includeInactive: true))
            {
                var holder = title.Transform.Parent?.GameObject;
                // Only texts directly under an object called "Title" are measured. A title placed
                // under a holder of another name would pass unchecked.
                if (holder is null || holder.Name != "Title") continue;
                var text = title.GetComponent<Text>()!;
                float room = holder.GetComponent<RectTransform>()!.SizeDelta.X;
                // A kind without records falls back to an empty list, which leaves just the
                // template's own key. Where there are records, each of their titles is measured in
                // the same text and font size.
                foreach (var key in recordTitles.GetValueOrDefault(type, []).Append(title.Key))
                {
                    var shown = manager.GetTextByKey(key);
                    Assert.True(text.EffectiveFont!.MeasureWidth(shown, text.FontSize) <= room, $"{type}: '{shown}' is wider than {room}");
                }
            }
        }
    }

    [Fact]
    public void TheOfferMadeAheadShowsAsACopyClonedAtItsOpeningAndItsShowAndHideMakeNothing()
    {
        Prismfall.Content.UiContent.Register();
        popups.Templates[PopupType.LastChance] = Resources.Load<GameObject>(Prismfall.Content.UiContent.PopupsFolder + "LastChance")!;
        // Its "popup_show" and "popup_skip" go the whole way to the analytics file; the hide comes from the close
        // button's path, as a declined offer's does.
        stats.Dispatches = true;
        // The first opening pays the world's first-time costs (tween and scheduler room, the analytics writer's).
        useSnapshots = popup => popup.GetComponentInChildren<GUIAnimatedCellBlur>(includeInactive: true)!.BlurSource = snapshots;
        // The reference run: no copy was made ahead, so this opening clones the template. Its
        // bytes are thrown away, because cloning is bound to allocate.
        var cloned = RecordShow(out _);
        Assert.True(popups.MakeAhead(PopupType.LastChance));
        // Lends the kept copy the snapshot source before it opens. The set-up callback sets the
        // same one again at the opening.
        Assert.Single(Copies(PopupType.LastChance)).GetComponentInChildren<GUIAnimatedCellBlur>(includeInactive: true)!.BlurSource = snapshots;
        var kept = RecordShow(out long bytes);
        // Compares the two shows frame by frame, so even a difference in colour that lasts a
        // single frame fails the test.
        Assert.Equal(cloned, kept);
        // Covers the opening call, the 40 frames and the closing of the kept copy, so one small
        // allocation in any of them is enough to fail.
        Assert.Equal(0, bytes);
        // The events must be in the file before it is read, so the log is flushed first.
        Prismfall.Platform.Desktop.AnalyticsLog.Flush();
        var shows = File.ReadAllLines(Prismfall.Platform.Desktop.AnalyticsLog.FilePath).Where(l => l.Contains("\"popup_show\"")).ToList();
        // One line for each of the two RecordShow runs. MakeAhead in between must not report a
        // show.
        Assert.Equal(2, shows.Count);
        Assert.All(shows, l => Assert.EndsWith("\"name\":\"popup_show\",\"params\":{\"level_name\":\"\",\"session_number\":0,\"match_number\":0,\"popup_type\":\"first_last_chance\"}}", l));
    }

    // One snapshot lent again and again, so the backdrop's picture costs the test nothing.
    private sealed class OneSnapshot : IBlurredScreenSource
    {
        private readonly Texture texture = new RenderTexture(4, 4);

        public Texture? GetBluredTexture(Canvas? under) => texture;

        /// <summary>
        /// Nothing to take back: the same texture is handed out at the next request.
        /// </summary>
        public void ReturnBluredTexture(Texture? texture) { }
    }

    private readonly OneSnapshot snapshots = new();

    /// <summary>
    /// Kept in a field so that the delegate is made once, outside the measured stretch. Creating it
    /// within RecordShow would count among the bytes.
    /// </summary>
    private Action<GuiPopup>? useSnapshots;

    // Opens the offer and tells, after each frame of its show, every graphic's colour and every text's lines (what
    // the frame drew); the bytes are the opening's, its frames' and its closing's, not the telling's.
    private List<string> RecordShow(out long bytes)
    {
        // The counter only grows and covers this thread alone, so each measured stretch is the
        // difference between two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        popups.ShowPopup(PopupType.LastChance, useSnapshots, null, false, true, 0);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var popup = Top;
        var frames = new List<string>();
        for (int frame = 0; frame < 40; frame++)
        {
            // Read anew for each frame, which leaves the strings built for the frame before out of
            // the sum.
            before = GC.GetAllocatedBytesForCurrentThread();
            ui.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            var graphics = popup.GetComponentsInChildren<Graphic>(includeInactive: true);
            // An entry is the name, "+" or "-" for active in the hierarchy, and the colour. A text
            // adds what it displays and its line count, so one called Label showing "Hi" on one
            // line ends in "[Hi/1]".
            frames.Add(string.Join(' ', graphics.Select(g => g.GameObject.Name + (g.GameObject.ActiveInHierarchy ? "+" : "-") + g.Color
                + (g is Text t ? "[" + t.DisplayText + "/" + t.LineCount + "]" : ""))));
        }
        before = GC.GetAllocatedBytesForCurrentThread();
        HideTop();
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return frames;
    }

    /// <summary>
    /// Puts a copy under the canvas without the manager, for tests that call Show themselves. The
    /// template needs a GuiPopup on its root object.
    /// </summary>
    private GuiPopup Instantiate(GameObject template)
    {
        var go = EngineObject.Instantiate(template);
        go.Transform.SetParent(ui.Canvas.Transform, false);
        return go.GetComponent<GuiPopup>()!;
    }
}
