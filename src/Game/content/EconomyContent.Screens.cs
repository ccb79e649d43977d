/*
 * Builds the daily gift calendar and the gems that fly to the header's counter. BuildDailyGift
 * sets up the screen and its grid and gives it one DayCell template, from which the days are made.
 * AddFlights works on a header that already exists: it adds the flight controller, links the two
 * to each other, and gives the gem icon a bounce. Heading is shared with the gems screen and adds
 * its animations to the screen it is given. The cell size constants at the top feed both the grid
 * and the template, so the two stay in step.
 */
using System.Numerics;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Cells;
using Prismfall.UI.Localisation;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Content;

// The daily gift calendar and the header's flying gems.
public static partial class EconomyContent
{
    /// <summary>
    /// With 31 cells and six in a row the calendar needs six rows: five full ones and a last row
    /// with a single day.
    /// </summary>
    private const int DaysPerRow = 6;
    private const float CellWidth = 152f;
    private const float CellHeight = 196f;
    private const float CellGapX = 12f;
    private const float CellGapY = 46f;
    // Today's pill hangs below the cell's foot, inside the gap to the next row.
    private const float ClaimWidth = CellWidth + 22f;
    /// <summary>
    /// The pill is 174 wide, so it stands out 11 on each side of the cell and stays inside the 12
    /// wide gap. It hangs 30 into the 46 high gap, which leaves 16 above the next row.
    /// </summary>
    private const float ClaimDrop = 30f;

    /// <summary>The calendar: a title, a line under it and the grid of days (cells made at every showing).</summary>
    public static DailyGiftScreen BuildDailyGift(GameObject view)
    {
        var screen = view.AddComponent<DailyGiftScreen>();
        screen.enableScreenDuration = UiStyle.ScreenIn;
        screen.disableScreenDuration = UiStyle.ScreenOut;
        screen.cellsCount = 31;
        screen.comeInDelayBetweenCellsAnimation = 0.045f;
        // No delay on the way out, so the days leave together although they come in one after
        // another.
        screen.comeOutDelayBetweenCellsAnimation = 0f;
        screen.lastRowAdditionalDelay = 0.15f;

        Heading(screen, view, "screen_daily_gift", "daily_gift_subtitle");

        var grid = UiKit.Child(view, "Days");
        // Gaps lie only between cells, hence one fewer than the cells: 6 * 152 + 5 * 12 = 972 wide
        // and 6 * 196 + 5 * 46 = 1406 high. The 6 in the height is the number of rows, not
        // DaysPerRow, and has to follow cellsCount if that changes.
        float width = DaysPerRow * CellWidth + (DaysPerRow - 1) * CellGapX;
        float height = 6 * CellHeight + 5 * CellGapY;
        UiKit.Place(UiKit.RectOf(grid), 0.5f, 1f, width, height, 0f, -410f);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(CellWidth, CellHeight);
        layout.Spacing = new Vector2(CellGapX, CellGapY);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = DaysPerRow;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        screen.cellsRoot = layout;
        // The screen gets the cell component of a template, not a day in the grid; the root's size
        // matches the grid's CellSize, so the inner layout fits when a day is made from it.
        screen.cellPrefab = DayCell();
        return screen;
    }

    // One day: its number on top, the heap of gems, the amount; today's is lit and has the claim pill, a claimed
    // day is dimmed under a tick.
    private static DailyGiftCell DayCell()
    {
        var root = GameObject.CreateTemplate("DailyGiftCell");
        UiKit.RectOf(root).SizeDelta = new Vector2(CellWidth, CellHeight);
        var cell = root.AddComponent<DailyGiftCell>();

        var glow = UiKit.Child(root, "TodayGlow");
        // A negative inset makes the glow larger than the cell, by 34 on each side.
        UiKit.Stretch(UiKit.RectOf(glow), -34f);
        UiKit.Picture(glow, ProceduralArt.Get("Glow")!, UiStyle.Gold.WithAlpha(0.55f));
        var plain = UiKit.Child(root, "Background");
        UiKit.Stretch(UiKit.RectOf(plain));
        cell.simpleBackground = UiKit.Panel(plain, UiStyle.Panel, 30f, gloss: true);
        var today = UiKit.Child(root, "TodayBackground");
        UiKit.Stretch(UiKit.RectOf(today));
        cell.todayBackground = UiKit.Panel(today, UiStyle.Secondary, 30f, gloss: true);
        // The glow moves under today's background so that it belongs to today's look and not to
        // every day. Passing false keeps its local layout, the 34 overhang included, and index 0
        // puts it before the other children there.
        glow.Transform.SetParent(today.Transform, false);
        glow.Transform.SetSiblingIndex(0);

        var day = UiKit.Child(root, "Day");
        UiKit.Place(UiKit.RectOf(day), 0.5f, 1f, CellWidth - 12f, 40f, 0f, -14f);
        cell.dayText = UiKit.Label(day, "daily_gift_day", true, UiFonts.Display, 28, UiStyle.TextSoft, shadow: false);
        // The true above marks the text as a key to be localised, so the label carries a
        // localisation component. The cell keeps both: the text for its colour, the component for
        // its wording.
        cell.dayLocalization = cell.dayText.GameObject.GetComponent<LocalizationTextComponent>();
        var picture = UiKit.Child(root, "Content");
        UiKit.Place(UiKit.RectOf(picture), 0.5f, 0.5f, EconomyArt.HeapSize * 0.86f, EconomyArt.HeapSize * 0.86f, 0f, 6f);
        UiKit.RectOf(picture).Pivot = new Vector2(0.5f, 0.5f);
        cell.contentImage = UiKit.Picture(picture, EconomyArt.Heap(1), UiStyle.GemTint);
        cell.contentImage.PreserveAspect = true;
        var amount = UiKit.Child(root, "Reward");
        UiKit.Place(UiKit.RectOf(amount), 0.5f, 0f, CellWidth - 8f, 50f, 0f, 16f);
        cell.rewardText = UiKit.Label(amount, "0", false, UiFonts.Display, 40, UiStyle.Text, shadow: false);

        // Added after the day, the heap and the amount, so its half-clear panel lies over them and
        // dims all three at once.
        var claimed = UiKit.Child(root, "Claimed");
        UiKit.Stretch(UiKit.RectOf(claimed));
        UiKit.Panel(claimed, UiStyle.Night.WithAlpha(0.45f), 30f, shadow: false, gloss: false);
        UiKit.Icon(claimed, "Tick", ProceduralArt.Get("Icon/Check")!, 96f, UiStyle.Primary, 0f, 4f);
        cell.claimedInfoRoot = claimed;

        // Today's claim: a green pill over the cell's foot that bounces until pressed; the whole cell takes the press.
        var claim = UiKit.Child(root, "Claim");
        // The pill is 56 high with its foot 30 below the cell's, so 26 of it lies over the cell.
        UiKit.Place(UiKit.RectOf(claim), 0.5f, 0f, ClaimWidth, 56f, 0f, -ClaimDrop);
        var face = UiKit.Panel(claim, UiStyle.Primary, 32f);
        var label = UiKit.Child(claim, "Label");
        UiKit.Stretch(UiKit.RectOf(label));
        var text = UiKit.Label(label, "daily_gift_claim", true, UiFonts.Display, 29, UiStyle.Text);
        // The press area is larger than the pill: 196 + 30 = 226 high, centred 113 above the
        // pill's foot. As the foot is 30 below the cell, the box ends exactly at the cell's top.
        // Change ClaimDrop or CellHeight and it follows.
        var box = claim.AddComponent<UiBoxCollider>();
        // From the pill's foot (its pivot) to the top of the cell.
        box.SetBox(new Vector2(ClaimWidth, CellHeight + ClaimDrop), new Vector2(0f, (CellHeight + ClaimDrop) * 0.5f));
        var button = claim.AddComponent<ScaleButton>();
        button.Collider = box;
        button.isTempScale = true;
        button.PressScale = 0.94f;
        var look = claim.AddComponent<ButtonLook>();
        look.button = button;
        look.face = face;
        // Read from the finished panel, so the button's resting colour is the one the pill was
        // drawn with.
        look.normalColor = face.Color;
        look.content = [text];
        cell.claimButton = button;
        cell.claimBounceCell = claim.AddComponent<GuiBounceButton>();

        // One set of colours for each state of a day. Today's and Future's back colours repeat
        // those given to the two background panels above, so change them in both places. Claimed
        // has paler colours of its own, on top of the dimming panel.
        cell.dataByTimeTypes =
        [
            new DailyGiftCell.VisualDataByTimeType { type = DailyGiftCell.TimeType.Claimed, backColor = UiStyle.PanelInset, dayColor = UiStyle.TextSoft.WithAlpha(0.6f), contentColor = UiStyle.GemTint.WithAlpha(0.45f), rewardColor = UiStyle.TextSoft.WithAlpha(0.5f) },
            new DailyGiftCell.VisualDataByTimeType { type = DailyGiftCell.TimeType.Today, backColor = UiStyle.Secondary, dayColor = UiStyle.Text, contentColor = UiStyle.GemTint, rewardColor = UiStyle.Gold },
            new DailyGiftCell.VisualDataByTimeType { type = DailyGiftCell.TimeType.Future, backColor = UiStyle.Panel, dayColor = UiStyle.TextSoft, contentColor = UiStyle.GemTint, rewardColor = UiStyle.Text },
        ];

        // Each day pops in with a small overshoot and fades; the screen staggers them by row.
        var pop = root.AddComponent<GuiAnimatedCellScale>();
        pop.scaleValue = new MinMaxVector3(new Vector3(0.6f), Vector3.One);
        pop.appearOutScaleValue = new MinMaxVector3(Vector3.One, new Vector3(0.8f));
        pop.animationCurve = UiStyle.BackOut;
        pop.animationOutCurve = UiStyle.EaseIn;
        // Scale and fade share the 0.05 s delay, so a day starts to grow and to show at the same
        // moment. The scale takes 0.3 s and ends 0.35 s after the cell's own start.
        cell.animationGroups.Add(new AnimationWithDelay(pop, 0.05f, 0.3f, 0f, UiStyle.ScreenOut));
        cell.animationGroups.Add(new AnimationWithDelay(root.AddComponent<GUIAnimatedCellOpacity>(), 0.05f, UiStyle.FadeIn, 0f, UiStyle.FadeOut));
        return cell;
    }

    /// <summary>The header's flying gems: the flight controller and the gem icon's bounce at each arrival.</summary>
    public static void AddFlights(UniversalScreen header, GameObject view, Image gemIcon)
    {
        var flights = UiKit.Child(view, "FlyingItems");
        UiKit.Stretch(UiKit.RectOf(flights));
        // Above the gems counter's own canvas, so the gems fly in front of the pill.
        var canvas = flights.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 2;
        // The canvas has a sorting order of its own, so the header must have it in its list of
        // such canvases.
        header.overrideLayerOrderCanvases.Add(canvas);
        var controller = flights.AddComponent<MoveItemsToLabelController>();
        // Controller and header point at each other: the controller needs the counter to fly to,
        // and the header needs the controller to start a flight. The second link is made at the
        // end, once the settings are in place.
        controller.counter = header;
        var gem = GameObject.CreateTemplate("FlyingGem");
        UiKit.RectOf(gem).SizeDelta = new Vector2(96f, 96f);
        UiKit.Picture(gem, UiArt.Gem, UiStyle.GemTint);
        var trail = gem.AddComponent<FlyingItemTrail>();
        trail.sprite = ProceduralArt.Get("Glow");
        trail.color = UiStyle.GemTint;
        trail.size = 110f;
        // A mark every 0.018 s that lives for 0.45 s leaves about 25 of them behind each gem at a
        // time.
        trail.interval = 0.018f;
        trail.lifetime = 0.45f;
        // Both move curves run from 0 to 1, so a gem ends on its target, but their slopes differ:
        // y starts fast and x ends fast, which bends the path into an arc. The scale grows from 0
        // to full at 0.35 of the way and shrinks to 0.45 on arrival. With twelve gems the last one
        // starts 11 * 0.07 = 0.77 s after the first.
        controller.defaultMoveSettings = new MoveToLabelSettings
        {
            delayBetweenItems = 0.07f,
            flyDuration = 0.75f,
            maxItemsFlyCount = 12,
            xMoveCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0.4f), new Keyframe(1f, 1f, 2.2f, 0f)),
            yMoveCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.4f), new Keyframe(1f, 1f, 0.3f, 0f)),
            opacityValue = new MinMaxFloat(0.6f, 1f),
            opacityCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
            scaleCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0.45f)),
            delayBeforeDestroy = 0.4f,
            movedItemInfos = [new ItemToMoveInfo { itemType = MoveItemsToLabelController.ItemType.Gems, graphicsTransform = gem.Transform, minScaleValue = 0.55f, maxScaleValue = 1.15f }],
        };
        header.moveItemsToLabelController = controller;

        var bounce = gemIcon.GameObject.AddComponent<MoveToLabelItemBounceComponent>();
        var scale = gemIcon.GameObject.AddComponent<GuiAnimatedCellScale>();
        scale.scaleValue = new MinMaxVector3(Vector3.One, new Vector3(1.3f));
        // The way out goes from one to one, so the icon does not move then and rests at its normal
        // size.
        scale.appearOutScaleValue = new MinMaxVector3(Vector3.One, Vector3.One);
        bounce.animationGroups.guiCellAnimator = scale;
        // Must name the same item type as movedItemInfos above, or the icon would not be matched
        // to the gems that arrive.
        bounce.itemsTypeForAnimation.Add(MoveItemsToLabelController.ItemType.Gems);
    }

    // A screen's title and line under it, dropping in together.
    internal static void Heading(BaseLevelScreen screen, GameObject view, string titleKey, string lineKey)
    {
        // Title and line hang under one stretched parent, so a single offset and a single fade
        // move both.
        var heading = UiKit.Child(view, "Heading");
        UiKit.Stretch(UiKit.RectOf(heading));
        var title = UiKit.Child(heading, "Title");
        UiKit.Place(UiKit.RectOf(title), 0.5f, 1f, 1000f, 110f, 0f, -210f);
        UiKit.Label(title, titleKey, true, UiFonts.Display, UiStyle.TitleSize, UiStyle.Text);
        var line = UiKit.Child(heading, "Subtitle");
        UiKit.Place(UiKit.RectOf(line), 0.5f, 1f, 1000f, 60f, 0f, -315f);
        UiKit.Label(line, lineKey, true, UiFonts.Body, UiStyle.BodySize, UiStyle.TextSoft, shadow: false);
        var drop = heading.AddComponent<GuiAnimatedCellOffset>();
        // Comes down from 80 above its place and leaves upwards by 60.
        drop.localOffset = new MinMaxVector3(new Vector3(0f, 80f, 0f), Vector3.Zero);
        drop.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, 60f, 0f));
        drop.animationCurve = UiStyle.EaseOut;
        drop.animationOutCurve = UiStyle.EaseIn;
        // The animations are added to the screen's list, not set, so the screen's other groups
        // stay; a second call for the same screen would add a second heading.
        screen.animationGroups.Add(new AnimationWithDelay(drop, 0f, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut));
        screen.animationGroups.Add(new AnimationWithDelay(heading.AddComponent<GUIAnimatedCellOpacity>(), 0f, UiStyle.FadeIn, 0f, UiStyle.FadeOut));
    }
}
