/*
 * Builds the in-level screen under a given view and makes the praise banners shown during play.
 * BuildGame puts the GameScreen on the view, creates the bomb tray, the progress bar, the blackout
 * and the praise area in turn, and hands each part to the screen's fields. The entrance and exit
 * animations come from Rise and Slide, which attach an offset cell to an element and return it
 * wrapped with its timing; they play only once added to the screen's animationGroups. PraiseBanner
 * is passed on as a factory, so it runs later than the rest, once for each banner asked for.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Cells;
using Prismfall.UI.Localisation;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Content;

// The in-level screen: the bomb tray, the progress bar, the banners and the pause button.
public static partial class ScreenContent
{
    private const float TrayWidth = 250f;
    /// <summary>
    /// Height of the pill alone; the tray's holder is 60 taller, which leaves room for the caption
    /// above it.
    /// </summary>
    private const float TrayHeight = 120f;
    /// <summary>
    /// Width of the track alone; its holder adds 140 for the percentage, 130 wide with a gap of 10.
    /// </summary>
    private const float BarWidth = 560f;
    private const float BarHeight = 40f;

    // The bombs tray beside the catapult (the next bomb and how many are left after it) and the picture's progress
    // bar under the header, each coming in as a group.
    private static GameScreen BuildGame(GameObject view)
    {
        var screen = view.AddComponent<GameScreen>();
        screen.enableScreenDuration = UiStyle.ScreenIn;
        screen.disableScreenDuration = UiStyle.ScreenOut;
        // Ends at the scale it starts from: up to 1.3 at 40% of the time, then back to 1, so the
        // counter keeps its size after a pulse.
        screen.scaleCounterCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 1.3f), new Keyframe(1f, 1f));
        screen.scaleCounterBombCurve = UiStyle.BackOut;
        screen.scaleOutCounterBombCurve = UiStyle.EaseIn;

        // The tray stands left of the catapult, at its height.
        var hud = UiKit.Child(view, "BombsHud");
        UiKit.Place(UiKit.RectOf(hud), 0.5f, 0f, TrayWidth, TrayHeight + 60f, -290f, 350f);
        // With the pivot in the middle, the offsets above give the tray's centre: 290 left of the
        // view's middle and 350 above its bottom edge.
        UiKit.RectOf(hud).Pivot = new Vector2(0.5f, 0.5f);
        var tray = UiKit.Child(hud, "BombTray");
        UiKit.Stretch(UiKit.RectOf(tray));
        var caption = UiKit.Child(tray, "Caption");
        UiKit.Place(UiKit.RectOf(caption), 0.5f, 1f, TrayWidth + 60f, 50f, 0f, 0f);
        UiKit.Label(caption, "hud_next", true, UiFonts.Display, 36, UiStyle.TextSoft, shadow: true);
        var pill = UiKit.Child(tray, "Pill");
        UiKit.Place(UiKit.RectOf(pill), 0.5f, 0f, TrayWidth, TrayHeight);
        UiKit.Panel(pill, UiStyle.PanelInset.WithAlpha(0.9f), 60f, gloss: false);
        var icons = new List<GameScreen.ButtonObject>();
        foreach (var row in BombContent.Rows)
        {
            // Types that are not launched get no icon, so buttonObjects has no entry for them.
            if (!row.IsLaunched) continue;
            var holder = UiKit.Child(pill, "Next" + row.Type);
            UiKit.Place(UiKit.RectOf(holder), 0f, 0.5f, 96f, 96f, 12f, 0f);
            UiKit.RectOf(holder).Pivot = new Vector2(0.5f, 0.5f);
            // A centred pivot needs half the icon's width on top of the left margin: 12 + 48 = 60.
            UiKit.RectOf(holder).AnchoredPosition = new Vector2(12f + 48f, 0f);
            UiKit.Disc(holder, row.Look.Color);
            UiKit.Icon(holder, "Glyph", UiArt.Bomb, 52f, Color.White.WithAlpha(0.9f));
            // The icons of all types share one slot, so each starts hidden and the screen switches
            // on the one it needs.
            holder.SetActive(false);
            icons.Add(new GameScreen.ButtonObject { type = row.Type, _object = holder });
        }
        screen.buttonObjects = icons.ToArray();
        var counter = UiKit.Child(pill, "Counter");
        // The icon covers 12 to 108 of the pill's 250 and the counter 110 to 240; inside the
        // counter the sign's 40 and the number's 90 fill its 130 exactly. A wider number needs a
        // wider tray.
        UiKit.Place(UiKit.RectOf(counter), 1f, 0.5f, 130f, 100f, -10f, 0f);
        var times = UiKit.Child(counter, "Times");
        UiKit.Place(UiKit.RectOf(times), 0f, 0.5f, 40f, 60f, 0f, -2f);
        UiKit.Label(times, "×", false, UiFonts.Display, 40, UiStyle.TextSoft, shadow: false);
        var number = UiKit.Child(counter, "Number");
        UiKit.Place(UiKit.RectOf(number), 1f, 0.5f, 90f, 100f);
        screen.bombCounterText = UiKit.Label(number, "0", false, UiFonts.Display, 64, UiStyle.Text, TextAnchor.MiddleLeft);
        // Bombs won on the field fly to these two cells.
        var nextCell = UiKit.Child(pill, "NextCell");
        // An empty rectangle over the icon slot: the target stays the same whichever type's icon
        // is on.
        UiKit.Place(UiKit.RectOf(nextCell), 0f, 0.5f, 96f, 96f, 12f, 0f);
        var positions = view.AddComponent<GuiBombsInWorldPostionController>();
        positions.nextRandomBombInPoolTransform = UiKit.RectOf(nextCell);
        positions.leftInRandomPoolTransform = UiKit.RectOf(counter);
        positions.effectRootTransform = UiKit.RectOf(counter);
        screen.changeButtonsPositionController = positions;
        // This fade sits on the tray, inside the holder that fades with the whole screen, so the
        // tray can be faded by itself without disturbing the other animation.
        var trayCell = tray.AddComponent<GUIAnimatedCellOpacity>();
        trayCell.appearDuration = 0.5f;
        trayCell.appearOutDuration = 0.5f;
        screen.bombTrayCell = trayCell;

        // The progress bar: a sunken track, the filled share in the main colour, the percentage beside it.
        var bar = UiKit.Child(view, "Progress");
        UiKit.Place(UiKit.RectOf(bar), 0f, 1f, BarWidth + 140f, 132f, 48f, -HeaderTop);
        var track = UiKit.Child(bar, "Track");
        UiKit.Place(UiKit.RectOf(track), 0f, 0.5f, BarWidth, BarHeight);
        UiKit.RectOf(track).Pivot = new Vector2(0f, 0.5f);
        UiKit.Panel(track, UiStyle.PanelInset, BarHeight * 0.5f, gloss: false);
        var fill = UiKit.Child(track, "Fill");
        var fillRect = UiKit.RectOf(fill);
        UiKit.Stretch(fillRect, 6f);
        // Pins the right edge to a share of the track, here 0. Raising AnchorMax.X widens the
        // fill: at 0.5 the right edge stands at 280 of 560, while the left one keeps its inset of
        // 6.
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.OffsetMax = new Vector2(0f, -6f);
        // The inset of 6 above and below leaves 40 - 12 = 28 of height, so a radius of 14 keeps
        // the ends round.
        UiKit.Panel(fill, UiStyle.Primary, (BarHeight - 12f) * 0.5f, shadow: false);
        fill.SetActive(false);
        screen.progressFill = fillRect;
        var percent = UiKit.Child(bar, "Percent");
        UiKit.Place(UiKit.RectOf(percent), 1f, 0.5f, 130f, 80f);
        screen.progressText = UiKit.Label(percent, "0%", false, UiFonts.Display, UiStyle.CounterSize, UiStyle.Text, TextAnchor.MiddleLeft);

        // Tutorials fade this over the whole screen.
        var blackout = UiKit.Child(view, "Blackout");
        UiKit.Stretch(UiKit.RectOf(blackout));
        // Both transparent and inactive at first: it has to be switched on and given some alpha
        // before it shows.
        screen.blackoutImage = UiKit.Picture(blackout, null, new Color(0f, 0f, 0f, 0f));
        blackout.SetActive(false);

        // Praise over the picture as it breaks.
        var praiseRoot = UiKit.Child(view, "Praise");
        UiKit.Place(UiKit.RectOf(praiseRoot), 0.5f, 0.5f, 1000f, 200f, 0f, 240f);
        UiKit.RectOf(praiseRoot).Pivot = new Vector2(0.5f, 0.5f);
        var praise = view.AddComponent<ShowAnnouncerComponent>();
        praise.announcersParentTransform = praiseRoot.Transform;
        praise.announserShowedDuration = 0.9f;
        praise.announcerTypePriority = [ShowAnnouncerComponent.PrioityAnnouncerType.EndLevel,
            ShowAnnouncerComponent.PrioityAnnouncerType.PercentOnGlobalDamage, ShowAnnouncerComponent.PrioityAnnouncerType.PercentOfExplosionsInSerialBombs];
        praise.announcerByFullPercent =
        [
            new() { value = 0.3f, allowedAnnouncers = [AnnouncerType.YouGotIt, AnnouncerType.SuperB] },
            new() { value = 0.55f, allowedAnnouncers = [AnnouncerType.Wow, AnnouncerType.Perfect, AnnouncerType.Excelent] },
            new() { value = 0.8f, allowedAnnouncers = [AnnouncerType.Outstanding, AnnouncerType.Wonderful, AnnouncerType.Impressive, AnnouncerType.Splendid, AnnouncerType.Delightful] },
        ];
        // The method itself is passed, not a banner; it may return null, so whoever calls it must
        // allow for that.
        praise.fallbackFactory = PraiseBanner;
        screen.praise = praise;

        EconomyContent.AddBuyBombsTray(screen, view);
        screen.objectsToHide = [hud, bar];
        // 180 is the holder's full height (120 + 60). The rise and the fade on the next line share
        // a delay of 0.05, so the tray moves and appears together.
        screen.animationGroups.Add(Rise(hud, 180f));
        screen.animationGroups.Add(new AnimationWithDelay(hud.AddComponent<GUIAnimatedCellOpacity>(), 0.05f, UiStyle.FadeIn, 0f, UiStyle.FadeOut));
        screen.animationGroups.Add(Slide(bar, 260f, 0.05f));
        return screen;
    }

    /// <summary>A praise banner: one golden word that pops in with an overshoot and fades away.</summary>
    public static BaseAnnouncer? PraiseBanner(AnnouncerType type, Transform? parent)
    {
        // With no parent there is nothing to attach to, so no object is created at all.
        if (parent.IsNull()) return null;
        var go = new GameObject("Praise" + type);
        // Built switched off so the texts wake with their text component already set.
        go.SetActive(false);
        // False keeps the local values instead of the world ones, so the banner takes on the
        // parent's scale and place.
        go.Transform.SetParent(parent, false);
        UiKit.Stretch(UiKit.RectOf(go));
        var text = go.AddComponent<Text>();
        text.Font = UiFonts.Display;
        text.FontSize = 104;
        text.Color = type == AnnouncerType.HardLevel ? UiStyle.Accent : UiStyle.Gold;
        // Dark round the letters: gold over a yellow picture still reads.
        text.OutlineColor = UiStyle.TextShadow.WithAlpha(0.9f);
        text.OutlineWidth = 5f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        var localized = go.AddComponent<LocalizationTextComponent>();
        localized.text = text;
        // The key follows the enum member's name: Wow gives "praise_Wow". Renaming a member, or
        // adding one, needs a matching text entry.
        localized.SetKey("praise_" + type);
        var banner = go.AddComponent<BaseAnnouncer>();
        banner.announcerType = type;
        banner.announcerImage = text;
        // Set together with the container below, which holds this banner's own curves and times:
        // it grows from half size to full in 0.3 and leaves in 0.35.
        banner.isUseCustomSettings = true;
        banner.animationSettingsContainer = new AnnouncerAnimationSettingsContainer
        {
            inScaleCurveValue = UiStyle.BackOut, outScaleCurveValue = UiStyle.EaseIn, outOpacityCurveValue = UiStyle.EaseIn,
            minScaleValue = new Vector3(0.5f), maxScaleValue = Vector3.One, fadeInDuration = 0.3f, fadeOutDuration = 0.35f,
        };
        // Must stay last: the components wake with every field above already filled.
        go.SetActive(true);
        return banner;
    }

    /// <summary>
    /// Brings an element up from below and sends it back down. Offsets are relative to its resting
    /// place: a distance of 180 starts at y = -180 and ends at 0, and the exit runs the other way.
    /// </summary>
    private static AnimationWithDelay Rise(GameObject element, float distance)
    {
        var rise = element.AddComponent<GuiAnimatedCellOffset>();
        rise.localOffset = new MinMaxVector3(new Vector3(0f, -distance, 0f), Vector3.Zero);
        rise.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, -distance, 0f));
        rise.animationCurve = UiStyle.EaseOut;
        rise.animationOutCurve = UiStyle.EaseIn;
        return new AnimationWithDelay(rise, 0.05f, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut);
    }

    /// <summary>
    /// The mirror of Rise: the element starts above its place and leaves upwards, with the entrance
    /// delay chosen by the caller.
    /// </summary>
    private static AnimationWithDelay Slide(GameObject element, float distance, float delay)
    {
        var slide = element.AddComponent<GuiAnimatedCellOffset>();
        slide.localOffset = new MinMaxVector3(new Vector3(0f, distance, 0f), Vector3.Zero);
        slide.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, distance, 0f));
        slide.animationCurve = UiStyle.EaseOut;
        slide.animationOutCurve = UiStyle.EaseIn;
        return new AnimationWithDelay(slide, delay, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut);
    }
}
