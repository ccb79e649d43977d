using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Map;
using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>
/// The screen scenes: the universal header and the screens, each a <see cref="SceneScreen"/> root holding one screen
/// whose content comes and goes by its cells. Screens whose own Parts are not built yet show a titled card.
/// </summary>
public static class ScreenContent
{
    private const float HeaderTop = 40f;

    public static void Build(string sceneName, ScreenType type)
    {
        var root = new GameObject(sceneName);
        var view = new GameObject(sceneName + "View");
        view.SetActive(false);
        view.Transform.SetParent(root.Transform, false);
        var canvas = view.AddComponent<Canvas>();
        _ = canvas.RectTransform;
        view.AddComponent<CanvasScaler>();
        BaseLevelScreen screen = type switch
        {
            ScreenType.UniversalScreen => BuildHeader(view),
            ScreenType.GameScreen => BuildGame(view),
            ScreenType.ResultScreen => BuildResult(view),
            ScreenType.PauseScreen => BuildPause(view),
            ScreenType.Settings => BuildSettings(view),
            ScreenType.MapScreen => BuildMap(view),
            ScreenType.ShopScreen => BuildCard<Prismfall.Economy.ShopScreen>(view, TitleKey(type)),
            _ => BuildCard<BaseLevelScreen>(view, TitleKey(type)),
        };
        screen.screenType = type;
        screen.screenRootCanvas = canvas;
        screen.cellSettings = UiContent.CellSettings;
        screen.isDisableUnscaledDeltaTime = true;
        root.AddComponent<SceneScreen>().selfScreen = screen;
        // Built inactive so the screen's fields are in place before it wakes; its scene root shows it.
        view.SetActive(false);
    }

    private static string TitleKey(ScreenType type) => type switch
    {
        ScreenType.PauseScreen => "screen_pause",
        ScreenType.Settings => "screen_settings",
        ScreenType.ShopScreen => "screen_shop",
        ScreenType.DailyGiftScreen => "screen_daily_gift",
        _ => type.ToString(),
    };

    #region Header

    private static UniversalScreen BuildHeader(GameObject view)
    {
        var header = view.AddComponent<UniversalScreen>();
        header.enableScreenDuration = 0f;
        header.disableScreenDuration = UiStyle.ScreenOut;

        // Left bar: the gems counter, a pill with the gem, the count and a plus.
        var left = UiKit.Child(view, "LeftBar");
        UiKit.Place(UiKit.RectOf(left), 0f, 1f, 420f, 132f, 36f, -HeaderTop);
        var gems = UiKit.Child(left, "Gems");
        UiKit.Place(UiKit.RectOf(gems), 0f, 0.5f, 360f, 112f);
        UiKit.RectOf(gems).Pivot = new Vector2(0.5f, 0.5f);
        UiKit.RectOf(gems).AnchoredPosition = new Vector2(180f, 0f);
        header.gemsCanvas = gems.AddComponent<Canvas>();
        header.gemsCanvas.OverrideSorting = true;
        // Just above the header's own order, following it as the view stack moves the header.
        header.gemsCanvas.SortingOrder = 1;
        header.overrideLayerOrderCanvases.Add(header.gemsCanvas);
        var pill = UiKit.Child(gems, "Pill");
        UiKit.Stretch(UiKit.RectOf(pill));
        UiKit.Panel(pill, UiStyle.PanelInset, 56f, gloss: false);
        var gem = UiKit.Icon(gems, "Gem", UiArt.Gem, 104f, UiStyle.GemTint, -140f, 2f);
        header.gemIconTransform = gem.Transform;
        var count = UiKit.Child(gems, "Count");
        UiKit.Place(UiKit.RectOf(count), 0.5f, 0.5f, 180f, 100f, -10f, 0f);
        UiKit.RectOf(count).Pivot = new Vector2(0.5f, 0.5f);
        header.gemsLabel = UiKit.Label(count, "0", false, UiFonts.Display, UiStyle.CounterSize, UiStyle.Text);
        var plus = UiKit.RoundButton(gems, "Plus", UiStyle.Primary, UiArt.Plus, 84f);
        UiKit.RectOf(plus.GameObject).AnchoredPosition = new Vector2(130f, 0f);
        plus.Collider!.Enabled = false;
        plus.GetComponent<ButtonLook>()!.Enabled = false;
        header.plusGameObject = plus.GameObject;
        var gemsBox = gems.AddComponent<UiBoxCollider>();
        var gemsButton = gems.AddComponent<ScaleButton>();
        gemsButton.Collider = gemsBox;
        gemsButton.isTempScale = true;
        header.gemsButton = gemsButton;
        var gemsScale = gems.AddComponent<GuiAnimatedCellScale>();
        gemsScale.scaleValue = new MinMaxVector3(new Vector3(0.6f), Vector3.One);
        gemsScale.appearOutScaleValue = new MinMaxVector3(Vector3.One, new Vector3(0.6f));
        gemsScale.animationCurve = UiStyle.BackOut;
        header.scaleGemsAnimation = new AnimationWithDelay(gemsScale, 0f, 0.3f, 0f, 0.2f);

        // Right bar: the circle (settings or pause) and the cross.
        var right = UiKit.Child(view, "RightBar");
        UiKit.Place(UiKit.RectOf(right), 1f, 1f, 330f, 132f, -36f, -HeaderTop);
        header.settingsElementData = Element(right, "Circle", UiStyle.Secondary, UiArt.Settings, -72f);
        header.closeElementData = Element(right, "Cross", UiStyle.Accent, UiArt.Close, -240f);

        header.animationGroups.Add(Bar(left, header.leftBarElements, 0f));
        header.animationGroups.Add(Bar(right, header.rightBarElements, 0.06f));
        return header;
    }

    private static UniversalScreen.ElementData Element(GameObject bar, string name, Color color, Sprite icon, float x)
    {
        var holder = UiKit.Child(bar, name);
        UiKit.Place(UiKit.RectOf(holder), 1f, 0.5f, UiStyle.RoundButton, UiStyle.RoundButton);
        UiKit.RectOf(holder).Pivot = new Vector2(0.5f, 0.5f);
        UiKit.RectOf(holder).AnchoredPosition = new Vector2(x, 0f);
        var button = UiKit.RoundButton(holder, "Button", color, icon);
        var scale = holder.AddComponent<GuiAnimatedCellScale>();
        scale.scaleValue = new MinMaxVector3(new Vector3(0.4f), Vector3.One);
        scale.appearOutScaleValue = new MinMaxVector3(Vector3.One, new Vector3(0.4f));
        scale.animationCurve = UiStyle.BackOut;
        var alpha = holder.AddComponent<GUIAnimatedCellOpacity>();
        return new UniversalScreen.ElementData
        {
            rootObject = holder, button = button,
            scaleAnimation = new AnimationWithDelay(scale, 0f, 0.3f, 0f, 0.2f),
            alphaAnimation = new AnimationWithDelay(alpha, 0f, 0.2f, 0f, 0.15f),
        };
    }

    // A bar slides down into place from above the screen and back up.
    private static AnimationWithDelay Bar(GameObject bar, List<BaseGuiAnimatedCell?> list, float delay)
    {
        var slide = bar.AddComponent<GuiAnimatedCellOffset>();
        slide.localOffset = new MinMaxVector3(new Vector3(0f, 260f, 0f), Vector3.Zero);
        slide.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, 260f, 0f));
        slide.animationCurve = UiStyle.EaseOut;
        slide.animationOutCurve = UiStyle.EaseIn;
        list.Add(slide);
        return new AnimationWithDelay(slide, delay, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut);
    }

    #endregion

    #region In-level HUD

    private const float TrayWidth = 250f;
    private const float TrayHeight = 120f;
    private const float BarWidth = 560f;
    private const float BarHeight = 40f;

    // The bombs tray beside the catapult (the next bomb and how many are left after it) and the picture's progress
    // bar under the header, each coming in as a group.
    private static GameScreen BuildGame(GameObject view)
    {
        var screen = view.AddComponent<GameScreen>();
        screen.enableScreenDuration = UiStyle.ScreenIn;
        screen.disableScreenDuration = UiStyle.ScreenOut;
        screen.scaleCounterCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 1.3f), new Keyframe(1f, 1f));
        screen.scaleCounterBombCurve = UiStyle.BackOut;
        screen.scaleOutCounterBombCurve = UiStyle.EaseIn;

        // The tray stands left of the catapult, at its height.
        var hud = UiKit.Child(view, "BombsHud");
        UiKit.Place(UiKit.RectOf(hud), 0.5f, 0f, TrayWidth, TrayHeight + 60f, -290f, 350f);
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
            if (!row.IsLaunched) continue;
            var holder = UiKit.Child(pill, "Next" + row.Type);
            UiKit.Place(UiKit.RectOf(holder), 0f, 0.5f, 96f, 96f, 12f, 0f);
            UiKit.RectOf(holder).Pivot = new Vector2(0.5f, 0.5f);
            UiKit.RectOf(holder).AnchoredPosition = new Vector2(12f + 48f, 0f);
            UiKit.Disc(holder, row.Look.Color);
            UiKit.Icon(holder, "Glyph", UiArt.Bomb, 52f, Color.White.WithAlpha(0.9f));
            holder.SetActive(false);
            icons.Add(new GameScreen.ButtonObject { type = row.Type, _object = holder });
        }
        screen.buttonObjects = icons.ToArray();
        var counter = UiKit.Child(pill, "Counter");
        UiKit.Place(UiKit.RectOf(counter), 1f, 0.5f, 130f, 100f, -10f, 0f);
        var times = UiKit.Child(counter, "Times");
        UiKit.Place(UiKit.RectOf(times), 0f, 0.5f, 40f, 60f, 0f, -2f);
        UiKit.Label(times, "×", false, UiFonts.Display, 40, UiStyle.TextSoft, shadow: false);
        var number = UiKit.Child(counter, "Number");
        UiKit.Place(UiKit.RectOf(number), 1f, 0.5f, 90f, 100f);
        screen.bombCounterText = UiKit.Label(number, "0", false, UiFonts.Display, 64, UiStyle.Text, TextAnchor.MiddleLeft);
        // Bombs won on the field fly to these two cells.
        var nextCell = UiKit.Child(pill, "NextCell");
        UiKit.Place(UiKit.RectOf(nextCell), 0f, 0.5f, 96f, 96f, 12f, 0f);
        var positions = view.AddComponent<GuiBombsInWorldPostionController>();
        positions.nextRandomBombInPoolTransform = UiKit.RectOf(nextCell);
        positions.leftInRandomPoolTransform = UiKit.RectOf(counter);
        positions.effectRootTransform = UiKit.RectOf(counter);
        screen.changeButtonsPositionController = positions;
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
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.OffsetMax = new Vector2(0f, -6f);
        UiKit.Panel(fill, UiStyle.Primary, (BarHeight - 12f) * 0.5f, shadow: false);
        fill.SetActive(false);
        screen.progressFill = fillRect;
        var percent = UiKit.Child(bar, "Percent");
        UiKit.Place(UiKit.RectOf(percent), 1f, 0.5f, 130f, 80f);
        screen.progressText = UiKit.Label(percent, "0%", false, UiFonts.Display, UiStyle.CounterSize, UiStyle.Text, TextAnchor.MiddleLeft);

        // Tutorials fade this over the whole screen.
        var blackout = UiKit.Child(view, "Blackout");
        UiKit.Stretch(UiKit.RectOf(blackout));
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
        praise.fallbackFactory = PraiseBanner;

        screen.objectsToHide = [hud, bar];
        screen.animationGroups.Add(Rise(hud, 180f));
        screen.animationGroups.Add(new AnimationWithDelay(hud.AddComponent<GUIAnimatedCellOpacity>(), 0.05f, UiStyle.FadeIn, 0f, UiStyle.FadeOut));
        screen.animationGroups.Add(Slide(bar, 260f, 0.05f));
        return screen;
    }

    /// <summary>A praise banner: one golden word that pops in with an overshoot and fades away.</summary>
    public static BaseAnnouncer? PraiseBanner(AnnouncerType type, Transform? parent)
    {
        if (parent.IsNull()) return null;
        var go = new GameObject("Praise" + type);
        // Built switched off so the texts wake with their text component already set.
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        UiKit.Stretch(UiKit.RectOf(go));
        var text = go.AddComponent<Text>();
        text.Font = UiFonts.Display;
        text.FontSize = 104;
        text.Color = type == AnnouncerType.HardLevel ? UiStyle.Accent : UiStyle.Gold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        var localized = go.AddComponent<LocalizationTextComponent>();
        localized.text = text;
        localized.SetKey("praise_" + type);
        var banner = go.AddComponent<BaseAnnouncer>();
        banner.announcerType = type;
        banner.announcerImage = text;
        banner.isUseCustomSettings = true;
        banner.animationSettingsContainer = new AnnouncerAnimationSettingsContainer
        {
            inScaleCurveValue = UiStyle.BackOut, outScaleCurveValue = UiStyle.EaseIn, outOpacityCurveValue = UiStyle.EaseIn,
            minScaleValue = new Vector3(0.5f), maxScaleValue = Vector3.One, fadeInDuration = 0.3f, fadeOutDuration = 0.35f,
        };
        go.SetActive(true);
        return banner;
    }

    private static AnimationWithDelay Rise(GameObject element, float distance)
    {
        var rise = element.AddComponent<GuiAnimatedCellOffset>();
        rise.localOffset = new MinMaxVector3(new Vector3(0f, -distance, 0f), Vector3.Zero);
        rise.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, -distance, 0f));
        rise.animationCurve = UiStyle.EaseOut;
        rise.animationOutCurve = UiStyle.EaseIn;
        return new AnimationWithDelay(rise, 0.05f, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut);
    }

    private static AnimationWithDelay Slide(GameObject element, float distance, float delay)
    {
        var slide = element.AddComponent<GuiAnimatedCellOffset>();
        slide.localOffset = new MinMaxVector3(new Vector3(0f, distance, 0f), Vector3.Zero);
        slide.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, distance, 0f));
        slide.animationCurve = UiStyle.EaseOut;
        slide.animationOutCurve = UiStyle.EaseIn;
        return new AnimationWithDelay(slide, delay, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut);
    }

    #endregion

    #region Screens

    // A card in the middle of the screen that rises and fades in, with its title on top.
    private static GameObject Card(GameObject view, BaseLevelScreen screen, string titleKey, float height)
    {
        screen.enableScreenDuration = UiStyle.ScreenIn;
        screen.disableScreenDuration = UiStyle.ScreenOut;
        var card = UiKit.Child(view, "Card");
        UiKit.Place(UiKit.RectOf(card), 0.5f, 0.5f, UiStyle.PopupWidth, height, 0f, 40f);
        UiKit.RectOf(card).Pivot = new Vector2(0.5f, 0.5f);
        var face = UiKit.Child(card, "Panel");
        UiKit.Stretch(UiKit.RectOf(face));
        UiKit.Panel(face, UiStyle.Panel, UiStyle.PanelRadius);
        var title = UiKit.Child(card, "Title");
        UiKit.Place(UiKit.RectOf(title), 0.5f, 1f, UiStyle.PopupWidth - 120f, 100f, 0f, -64f);
        UiKit.Label(title, titleKey, true, UiFonts.Display, UiStyle.TitleSize, UiStyle.Text);
        var rise = card.AddComponent<GuiAnimatedCellOffset>();
        rise.localOffset = new MinMaxVector3(new Vector3(0f, -140f, 0f), Vector3.Zero);
        rise.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, -100f, 0f));
        rise.animationCurve = UiStyle.EaseOut;
        rise.animationOutCurve = UiStyle.EaseIn;
        screen.animationGroups.Add(new AnimationWithDelay(rise, 0f, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut));
        screen.animationGroups.Add(new AnimationWithDelay(card.AddComponent<GUIAnimatedCellOpacity>(), 0f, UiStyle.FadeIn, 0f, UiStyle.FadeOut));
        return card;
    }

    private static BaseLevelScreen BuildCard<T>(GameObject view, string titleKey) where T : BaseLevelScreen, new()
    {
        var screen = view.AddComponent<T>();
        Card(view, screen, titleKey, 420f);
        return screen;
    }

    // The result card: how the last level went, the coming level's number, three stars for a win or a word of
    // comfort for a loss, and the one button that goes on.
    private static ResultScreen BuildResult(GameObject view)
    {
        var screen = view.AddComponent<ResultScreen>();
        var card = Card(view, screen, "level_complete", 700f);
        screen.titleText = card.Transform.Find("Title")!.GetComponentInChildren<LocalizationTextComponent>(includeInactive: true);
        var subtitle = UiKit.Child(card, "Level");
        UiKit.Place(UiKit.RectOf(subtitle), 0.5f, 1f, 700f, 60f, 0f, -170f);
        UiKit.Label(subtitle, "result_next_level", true, UiFonts.Display, UiStyle.BodySize, UiStyle.TextSoft, shadow: false);
        screen.nextLevelTextLocalizators = [subtitle.GetComponentInChildren<LocalizationTextComponent>(includeInactive: true)];

        var win = UiKit.Child(card, "WinContent");
        UiKit.Stretch(UiKit.RectOf(win));
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 170f, y = i == 1 ? 40f : 16f;
            UiKit.Icon(win, "Star" + i, UiArt.Star, i == 1 ? 150f : 124f, UiStyle.Gold, x, y);
        }
        screen.winContentRoot = win;
        var lose = UiKit.Child(card, "LoseContent");
        UiKit.Place(UiKit.RectOf(lose), 0.5f, 0.5f, UiStyle.PopupWidth - 160f, 200f, 0f, 20f);
        UiKit.RectOf(lose).Pivot = new Vector2(0.5f, 0.5f);
        var message = UiKit.Label(lose, "level_failed_content", true, UiFonts.Body, UiStyle.BodySize, UiStyle.TextSoft, shadow: false);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        screen.loseContentRoot = lose;

        screen.nextLevelButton = ResultButton(card, screen, "NextLevelButton", "play", UiArt.Play);
        screen.replayLevelButton = ResultButton(card, screen, "ReplayButton", "retry", UiArt.Replay);
        screen.startButton = ResultButton(card, screen, "StartButton", "play", UiArt.Play);
        screen.textColorData = GuiTextColorData.AllIn(UiStyle.Text);
        return screen;
    }

    // The map's overlay: the galaxy fills the screen behind it. Come to look, the player gets the title and the way
    // back; after a completed constellation, the way on.
    private static MapScreen BuildMap(GameObject view)
    {
        var screen = view.AddComponent<MapScreen>();
        screen.enableScreenDuration = UiStyle.ScreenIn;
        screen.disableScreenDuration = UiStyle.ScreenOut;
        var title = UiKit.Child(view, "Title");
        UiKit.Place(UiKit.RectOf(title), 0.5f, 1f, 900f, 120f, 0f, -120f);
        UiKit.Label(title, "screen_map", true, UiFonts.Display, UiStyle.TitleSize, UiStyle.Text);
        var drop = title.AddComponent<GuiAnimatedCellOffset>();
        drop.localOffset = new MinMaxVector3(new Vector3(0f, 80f, 0f), Vector3.Zero);
        drop.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, 60f, 0f));
        drop.animationCurve = UiStyle.EaseOut;
        drop.animationOutCurve = UiStyle.EaseIn;
        screen.animationGroups.Add(new AnimationWithDelay(drop, 0f, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut));
        screen.animationGroups.Add(new AnimationWithDelay(title.AddComponent<GUIAnimatedCellOpacity>(), 0f, UiStyle.FadeIn, 0f, UiStyle.FadeOut));

        screen.continueButton = MapButton(view, screen, "ContinueButton", UiKit.ButtonStyle.Primary, "continue", UiArt.Play);
        screen.returnResultButton = MapButton(view, screen, "ReturnButton", UiKit.ButtonStyle.Secondary, "map_back", UiArt.Close);
        screen.differentVisuals.Add(new MapScreen.GraphicInfo { type = MapTransitionType.BetweenConstellations, objects = { screen.continueButton.GameObject } });
        screen.differentVisuals.Add(new MapScreen.GraphicInfo { type = MapTransitionType.MapObserve, objects = { screen.returnResultButton.GameObject, title } });
        return screen;
    }

    private static Prismfall.UI.Button MapButton(GameObject view, BaseLevelScreen screen, string name, UiKit.ButtonStyle style, string labelKey, Sprite icon)
    {
        const float width = 520f;
        var button = UiKit.Button(view, name, style, width, labelKey, icon);
        var rect = UiKit.RectOf(button.GameObject);
        UiKit.Place(rect, 0.5f, 0f, width, UiStyle.ButtonHeight);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0f, 190f + UiStyle.ButtonHeight * 0.5f);
        var rise = button.GameObject.AddComponent<GuiAnimatedCellOffset>();
        rise.localOffset = new MinMaxVector3(new Vector3(0f, -220f, 0f), Vector3.Zero);
        rise.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, -220f, 0f));
        rise.animationCurve = UiStyle.BackOut;
        rise.animationOutCurve = UiStyle.EaseIn;
        screen.animationGroups.Add(new AnimationWithDelay(rise, 0.1f, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut));
        return button;
    }

    // The pause card: the three toggles and a continue button under them.
    private static PauseScreen BuildPause(GameObject view)
    {
        var screen = view.AddComponent<PauseScreen>();
        // The frozen level dims behind the card, and the dim takes the touches meant for it.
        var dim = UiKit.Child(view, "Backdrop");
        UiKit.Stretch(UiKit.RectOf(dim));
        UiKit.Picture(dim, null, UiStyle.BackdropTint.WithAlpha(0.55f)).RaycastTarget = true;
        screen.animationGroups.Add(new AnimationWithDelay(dim.AddComponent<GUIAnimatedCellOpacity>(), 0f, UiStyle.BackdropIn, 0f, UiStyle.BackdropOut));
        var card = Card(view, screen, "screen_pause", 940f);
        float y = -200f;
        foreach (var (type, key, icon) in new[]
        {
            (SettingsScreen.ButtonType.Sfx, "toggle_sound", UiArt.Sound),
            (SettingsScreen.ButtonType.Music, "toggle_music", UiArt.Music),
            (SettingsScreen.ButtonType.Taptic, "toggle_vibration", UiArt.Vibration),
        })
        {
            screen.buttonsOnScreen.Add(Toggle(card, type, key, icon, y));
            y -= UiStyle.ButtonHeight + UiStyle.Gap * 0.6f;
        }
        var resume = UiKit.Button(card, "ContinueButton", UiKit.ButtonStyle.Primary, 520f, "continue", UiArt.Play);
        var rect = UiKit.RectOf(resume.GameObject);
        UiKit.Place(rect, 0.5f, 0f, 520f, UiStyle.ButtonHeight);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0f, 70f + UiStyle.ButtonHeight * 0.5f);
        screen.continueButton = resume;
        return screen;
    }

    // The settings card: five toggles, then the terms and privacy links side by side.
    private static SettingsScreen BuildSettings(GameObject view)
    {
        var screen = view.AddComponent<SettingsScreen>();
        var card = Card(view, screen, "screen_settings", 1200f);
        float y = -190f;
        foreach (var (type, key, icon) in new[]
        {
            (SettingsScreen.ButtonType.Sfx, "toggle_sound", UiArt.Sound),
            (SettingsScreen.ButtonType.Music, "toggle_music", UiArt.Music),
            (SettingsScreen.ButtonType.Taptic, "toggle_vibration", UiArt.Vibration),
            (SettingsScreen.ButtonType.RateUs, "toggle_rate", UiArt.Star),
            (SettingsScreen.ButtonType.Language, SettingsScreen.LanguageLabelKey, UiArt.Gem),
        })
        {
            var toggle = Toggle(card, type, key, icon, y);
            if (type is SettingsScreen.ButtonType.RateUs or SettingsScreen.ButtonType.Language)
            {
                // Entries, not switches: always drawn in the on colours, with no slash and no on or off word.
                toggle.shouldAddStateText = false;
                toggle.crossObject?.SetActive(false);
                toggle.crossObject = null;
                var look = ToggleLook();
                look.disabledTextColor = look.enabledTextColor;
                look.disabledOutlineCircleColor = look.enabledOutlineCircleColor;
                foreach (var entry in look.data)
                {
                    entry.disabledTextColor = entry.enabledTextColor;
                    entry.disabledOutlineCircleColor = entry.enabledOutlineCircleColor;
                }
                toggle.visualData = look;
            }
            screen.buttonsOnScreen.Add(toggle);
            y -= UiStyle.ButtonHeight + UiStyle.Gap * 0.6f;
        }
        screen.termOfUseButton = LinkButton(card, "TermsButton", "settings_terms", -185f);
        screen.privacyPolicyButton = LinkButton(card, "PrivacyButton", "settings_privacy", 185f);
        return screen;
    }

    private static Prismfall.UI.Button LinkButton(GameObject card, string name, string labelKey, float x)
    {
        const float width = 350f, height = 100f;
        var go = UiKit.Child(card, name);
        UiKit.Place(UiKit.RectOf(go), 0.5f, 0f, width, height, x, 70f + height * 0.5f);
        UiKit.RectOf(go).Pivot = new Vector2(0.5f, 0.5f);
        var face = UiKit.Child(go, "Face");
        UiKit.Stretch(UiKit.RectOf(face));
        var image = UiKit.Panel(face, UiStyle.PanelInset, 50f, shadow: false, gloss: false);
        var label = UiKit.Child(go, "Label");
        UiKit.Stretch(UiKit.RectOf(label));
        var text = UiKit.Label(label, labelKey, true, UiFonts.Display, 38, UiStyle.TextSoft, shadow: false);
        var box = go.AddComponent<UiBoxCollider>();
        var button = go.AddComponent<ScaleButton>();
        button.Collider = box;
        button.isTempScale = true;
        button.PressScale = 0.94f;
        var look = go.AddComponent<ButtonLook>();
        look.button = button;
        look.face = image;
        look.normalColor = image.Color;
        look.content = [text];
        return button;
    }

    /// <summary>The toggles' look: white while on, faded with a slash over the icon while off.</summary>
    public static PauseScreenButton.VisualData ToggleLook()
    {
        var on = UiStyle.Text;
        var off = UiStyle.TextSoft.WithAlpha(0.55f);
        return new PauseScreenButton.VisualData
        {
            enabledTextColor = on, disabledTextColor = off,
            enabledOutlineCircleColor = on, disabledOutlineCircleColor = off,
            data = Enum.GetValues<BackgroundType>().Select(t => new PauseScreenButton.VisualData.Data
            {
                backgroundType = t, enabledTextColor = on, disabledTextColor = off,
                enabledOutlineCircleColor = on, disabledOutlineCircleColor = off,
            }).ToArray(),
        };
    }

    // A wide lavender row: the option's icon in a ring, then "Option: On" or "Option: Off".
    private static PauseScreenButton Toggle(GameObject card, SettingsScreen.ButtonType type, string key, Sprite icon, float y)
    {
        const float width = 740f;
        var button = UiKit.Button(card, "Toggle" + type, UiKit.ButtonStyle.Secondary, width, key);
        var rect = UiKit.RectOf(button.GameObject);
        UiKit.Place(rect, 0.5f, 1f, width, UiStyle.ButtonHeight, 0f, y);
        var label = button.GameObject.Transform.Find("Label")!.GameObject;
        UiKit.RectOf(label).OffsetMin = new Vector2(UiStyle.ButtonHeight * 0.8f, 0f);
        var ring = UiKit.Icon(button.GameObject, "Ring", UiArt.Ring, UiStyle.ButtonHeight * 0.7f, Color.White, -width * 0.5f + UiStyle.ButtonHeight * 0.62f);
        var glyph = UiKit.Icon(button.GameObject, "Icon", icon, UiStyle.ButtonHeight * 0.38f, icon == UiArt.Gem ? UiStyle.GemTint : Color.White, -width * 0.5f + UiStyle.ButtonHeight * 0.62f);
        var slash = UiKit.Child(glyph.GameObject, "Slash");
        UiKit.Place(UiKit.RectOf(slash), 0.5f, 0.5f, 10f, UiStyle.ButtonHeight * 0.62f);
        UiKit.RectOf(slash).Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Picture(slash, UiArt.Face, UiStyle.Accent).Type = ImageType.Simple;
        slash.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var look = button.GameObject.GetComponent<ButtonLook>();
        if (look is not null)
        {
            look.content.Add(ring);
            look.content.Add(glyph);
        }
        var toggle = button.GameObject.AddComponent<PauseScreenButton>();
        toggle.buttonType = type;
        toggle.button = button;
        toggle.buttonCollider = button.Collider;
        toggle.textLocalization = label.GetComponentInChildren<LocalizationTextComponent>(includeInactive: true);
        toggle.buttonLabel = toggle.textLocalization?.text;
        toggle.shouldAddStateText = true;
        toggle.outlineCircleImage = ring;
        toggle.crossObject = slash;
        toggle.visualData = ToggleLook();
        return toggle;
    }

    private static Prismfall.UI.Button ResultButton(GameObject card, BaseLevelScreen screen, string name, string labelKey, Sprite icon)
    {
        const float width = 520f;
        var button = UiKit.Button(card, name, UiKit.ButtonStyle.Primary, width, labelKey, icon);
        var rect = UiKit.RectOf(button.GameObject);
        UiKit.Place(rect, 0.5f, 0f, width, UiStyle.ButtonHeight);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0f, 70f + UiStyle.ButtonHeight * 0.5f);
        screen.animationGroups.Add(new AnimationWithDelay(button.GameObject.AddComponent<GuiBounceButton>(), 0.5f, 0f, 0f, 0f));
        return button;
    }

    #endregion
}
