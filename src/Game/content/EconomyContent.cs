/*
 * Registers the economy's templates and builds its managers, its popups and the small parts the
 * popups share. Register ties each path to a builder in the TemplateRegistry, and PopupTemplates
 * ties popup types to the same popup paths. A popup builder follows one pattern: take a window and
 * its popup component from UiContent.Frame, add title, picture, text and buttons, store in the
 * component what it must reach later, and return the window's parent. A manager builder gets its
 * root from AppContent.Manager and then fills in the authored values. The other parts of this
 * class supply more builders and use CloseCross, BottomButton, Bounce and Showpiece from here.
 */
using System.Numerics;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Popups;
using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>
/// The economy's code-built templates: its managers with their authored values, its popups, the daily gift screen
/// and the header's flying gems.
/// </summary>
public static partial class EconomyContent
{
    public const string ProposalManagerPath = "Managers/ProposalManager";
    public const string AccumulativeBonusManagerPath = "Managers/AccumulativeBonusManager";
    public const string RateUsManagerPath = "Managers/RateUsManager";
    public const string NotificationManagerPath = "Managers/NotificationManager";

    /// <summary>The store page the rate prompt opens.</summary>
    public const string StorePageAddress = "https://play.google.com/store/apps/details?id=com.prismfall.game";

    /// <summary>
    /// Each path here must be spelled as in Register below, since the string is the only link
    /// between a popup type and its builder. A new popup needs a line in both places.
    /// </summary>
    public static readonly IReadOnlyList<(PopupType Type, string Path)> PopupTemplates =
    [
        (PopupType.DailyGemsReward, UiContent.PopupsFolder + "DailyGemsReward"),
        (PopupType.RateUsPopUp, UiContent.PopupsFolder + "RateUsPopUp"),
        (PopupType.AccumulativeBonus, UiContent.PopupsFolder + "AccumulativeBonus"),
        (PopupType.LastChance, UiContent.PopupsFolder + "LastChance"),
        (PopupType.SaveAccumulativeBonus, UiContent.PopupsFolder + "SaveAccumulativeBonus"),
        (PopupType.BuyBombs, UiContent.PopupsFolder + "BuyBombs"),
        (PopupType.FreeGemsPopup, UiContent.PopupsFolder + "FreeGemsPopup"),
    ];

    /// <summary>
    /// Shared by all callers for the life of the process; once set, further calls to Register do
    /// nothing.
    /// </summary>
    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        // The registry is given the builder methods, not finished objects. A builder must
        // therefore be able to run by itself, without values passed in from here.
        TemplateRegistry.Register(ProposalManagerPath, BuildProposalManager);
        // This manager has no values to fill in, so a lambda does in place of a builder method.
        TemplateRegistry.Register(AccumulativeBonusManagerPath, () => AppContent.Manager<AccumulativeBonusManager>("AccumulativeBonusManager"));
        TemplateRegistry.Register(RateUsManagerPath, BuildRateUsManager);
        TemplateRegistry.Register(NotificationManagerPath, BuildNotificationManager);
        TemplateRegistry.Register(UiContent.PopupsFolder + "DailyGemsReward", BuildDailyGems);
        TemplateRegistry.Register(UiContent.PopupsFolder + "RateUsPopUp", BuildRateUs);
        TemplateRegistry.Register(UiContent.PopupsFolder + "AccumulativeBonus", BuildBonusInfo);
        TemplateRegistry.Register(UiContent.PopupsFolder + "LastChance", BuildLastChance);
        TemplateRegistry.Register(UiContent.PopupsFolder + "SaveAccumulativeBonus", BuildSaveStreak);
        TemplateRegistry.Register(UiContent.PopupsFolder + "BuyBombs", BuildBuyBombs);
        TemplateRegistry.Register(UiContent.PopupsFolder + "FreeGemsPopup", BuildFreeGemsPopup);
        TemplateRegistry.Register(FreeGemsCellPath, BuildFreeGemsCell);
        TemplateRegistry.Register(ShopManagerPath, BuildShopManager);
    }

    #region Managers

    private static GameObject BuildProposalManager()
    {
        var root = AppContent.Manager<ProposalManager>("ProposalManager");
        var manager = root.GetComponent<ProposalManager>()!;
        // The gift values come from a JSON asset. If it does not load, the manager is returned
        // with its dailyGiftConfig left as it was.
        var config = Resources.LoadJson<DailyGiftConfig>(DailyGiftConfig.AssetPath);
        if (config is not null)
        {
            // Set before the config goes to the manager. The heaps sit behind a lambda, so
            // building the manager does not read them; that happens when the sprites are first
            // asked for.
            config.rewardSpritesWhenAsked = new(() => EconomyArt.RewardHeaps);
            manager.dailyGiftConfig = config;
        }
        return root;
    }

    private static GameObject BuildRateUsManager()
    {
        var root = AppContent.Manager<RateUsManager>("RateUsManager");
        var manager = root.GetComponent<RateUsManager>()!;
        manager.rateAppAndroidUrl = StorePageAddress;
        // This is a key, not a level number: the threshold is looked up under this name and can
        // change without touching the code.
        manager.minLevelIndexForShowKey = "Rate_Us_Min_Level_Index";
        return root;
    }

    private static GameObject BuildNotificationManager()
    {
        var root = AppContent.Manager<NotificationManager>("NotificationManager");
        var manager = root.GetComponent<NotificationManager>()!;
        // Mind the units: this limit is in seconds, while the next one and the spans below are in
        // hours.
        manager.minSecondsForNotification = 60.0;
        manager.minHoursBetweenNotifications = 2.0;
        // Each reminder has a save key of its own; two reminders with one key would share their
        // saved state. The first three differ only in their keys and texts, all with a span of one
        // hour.
        manager.dailyGift = new NotificationManager.NotificationInfo { minSpanHours = 1, saveKey = "daily_gift_reminder", localisationKey = "reminder_daily_gift" };
        manager.freeGems = new NotificationManager.NotificationInfo { minSpanHours = 1, saveKey = "free_gems_reminder", localisationKey = "reminder_free_gems" };
        manager.accumulativeBonus = new NotificationManager.NotificationInfo { minSpanHours = 1, saveKey = "win_streak_reminder", localisationKey = "reminder_win_streak" };
        // Has its own type because it needs one more value, the 48 hours (two days) of absence,
        // and its span is a full day where the others have one hour.
        manager.userMissed = new NotificationManager.UserMissedNotificationInfo { minSpanHours = 24, saveKey = "user_missed_reminder", localisationKey = "reminder_missed", missedHoursForNotification = 48 };
        return root;
    }

    #endregion

    #region Popups

    // The round cross in a window's top right corner.
    private static Prismfall.UI.Button CloseCross(GameObject window)
    {
        var cross = UiKit.RoundButton(window, "CloseButton", UiStyle.Accent, UiArt.Close, 104f);
        UiKit.Place(UiKit.RectOf(cross.GameObject), 1f, 1f, 104f, 104f, 24f, 24f);
        // The pivot goes to the middle before the final position is set, so -36, -36 places the
        // cross's centre. With half its size being 52, it stands out 16 past the window's top and
        // right edges.
        UiKit.RectOf(cross.GameObject).Pivot = new Vector2(0.5f, 0.5f);
        UiKit.RectOf(cross.GameObject).AnchoredPosition = new Vector2(-36f, -36f);
        return cross;
    }

    private static Prismfall.UI.Button BottomButton(GameObject window, string name, UiKit.ButtonStyle style, string labelKey, Sprite? icon, float y = 64f)
    {
        var button = UiKit.Button(window, name, style, 520f, labelKey, icon);
        // Sets size and place again after the button is made: centred, with y counted up from the
        // window's foot. The default of 64 matches PriceButton, so either kind of button can take
        // the same spot.
        UiKit.Place(UiKit.RectOf(button.GameObject), 0.5f, 0f, 520f, UiStyle.ButtonHeight, 0f, y);
        return button;
    }

    // The main action bounces gently while the popup is shown.
    private static void Bounce(GuiPopup popup, Prismfall.UI.Button button)
        => popup.animationGroups.Add(new GuiPopup.AnimatedCellInfo
        {
            guiCellAnimator = button.GameObject.AddComponent<GuiBounceButton>(), comeInDelay = 0.45f,
            isConsiderComeIn = false, isConsiderComeOut = false,
        });

    // A picture on a soft glow, centred at y from the window's middle.
    private static Image Showpiece(GameObject window, Sprite sprite, Color tint, float size, float y, Color glow)
    {
        var root = UiKit.Child(window, "Showpiece");
        UiKit.Place(UiKit.RectOf(root), 0.5f, 0.5f, size, size, 0f, y);
        UiKit.RectOf(root).Pivot = new Vector2(0.5f, 0.5f);
        // Added before the picture so that it lies behind it. It grows with the picture: a size of
        // 260 gives a glow of 442.
        UiKit.Icon(root, "Glow", ProceduralArt.Get("Glow")!, size * 1.7f, glow);
        var picture = UiKit.Icon(root, "Picture", sprite, size, tint);
        return picture;
    }

    private static GameObject BuildDailyGems()
    {
        var window = UiContent.Frame<DailyGemsRewardPopup>("DailyGemsReward", 900f, out var popup);
        popup.popupType = PopupType.DailyGemsReward;
        UiContent.Title(window, "daily_gems_header", 70f);
        popup.closeButton = CloseCross(window);
        Showpiece(window, EconomyArt.Heap(3), UiStyle.GemTint, 260f, 90f, UiStyle.GemTint.WithAlpha(0.4f));
        // The text is kept by the popup, not just shown, because it has to state how many gems are
        // given.
        popup.gemsCountLocalization = UiContent.Message(window, "daily_gems_content", 520f, 130f);
        popup.getButton = BottomButton(window, "GetButton", UiKit.ButtonStyle.Primary, "daily_gems_get", UiArt.Gem);
        // Adds the bounce to the button stored one line above, so the two lines cannot change
        // places.
        Bounce(popup, popup.getButton);
        return window.Transform.Parent!.GameObject;
    }

    private static GameObject BuildRateUs()
    {
        var window = UiContent.Frame<RateUsPopup>("RateUsPopUp", 860f, out var popup);
        popup.popupType = PopupType.RateUsPopUp;
        UiContent.Title(window, "rate_header", 70f);
        popup.closeButton = CloseCross(window);
        var stars = UiKit.Child(window, "Stars");
        UiKit.Place(UiKit.RectOf(stars), 0.5f, 0.5f, 700f, 160f, 0f, 110f);
        UiKit.RectOf(stars).Pivot = new Vector2(0.5f, 0.5f);
        // The middle star is larger and sits 12 higher. The centres run from -264 to 264 in steps
        // of 132, and with half a star of 59 the row ends at 323, inside the 350 on either side.
        for (int i = 0; i < 5; i++)
            UiKit.Icon(stars, "Star" + i, UiArt.Star, i == 2 ? 150f : 118f, UiStyle.Gold, (i - 2) * 132f, i == 2 ? 12f : 0f);
        UiContent.Message(window, "rate_content", 500f, 150f);
        popup.buttonRate = BottomButton(window, "RateButton", UiKit.ButtonStyle.Primary, "rate_button", UiArt.Star);
        Bounce(popup, popup.buttonRate);
        return window.Transform.Parent!.GameObject;
    }

    /// <summary>
    /// Explains the win streak and shows its state. Unlike the popups with an offer it has no
    /// cross: the OK button at the foot is stored as closeButton.
    /// </summary>
    private static GameObject BuildBonusInfo()
    {
        var window = UiContent.Frame<AccumulativeBonusPopup>("AccumulativeBonus", 1120f, out var popup);
        popup.popupType = PopupType.AccumulativeBonus;
        UiContent.Title(window, "win_streak_header", 70f);

        // Three stars, each a hollow with a golden fill over it.
        var row = UiKit.Child(window, "Stars");
        UiKit.Place(UiKit.RectOf(row), 0.5f, 1f, 620f, 200f, 0f, -190f);
        var stars = new List<Image?>();
        for (int i = 0; i < 3; i++)
        {
            // The middle star is again larger and higher. With centres at -190, 0 and 190 the
            // outer stars end at 260, within the row's half width of 310.
            float size = i == 1 ? 170f : 140f, x = (i - 1) * 190f, y = i == 1 ? 14f : -6f;
            UiKit.Icon(row, "Empty" + i, UiArt.Star, size, UiStyle.StarEmpty, x, y);
            // Same size and place as the hollow star, and added after it, so the gold covers the
            // hollow exactly as far as it is filled.
            var fill = UiKit.Icon(row, "Fill" + i, UiArt.Star, size, UiStyle.Gold, x, y);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Vertical;
            // Starts empty, so no star looks earned before the popup sets its real fill.
            fill.FillAmount = 0f;
            stars.Add(fill);
        }
        // The popup takes the fills from left to right; the hollow stars never change and are not
        // passed on.
        popup.stars = stars.ToArray();

        // The streak so far on a bar.
        var track = UiKit.Child(window, "Track");
        UiKit.Place(UiKit.RectOf(track), 0.5f, 1f, 620f, 44f, 0f, -430f);
        UiKit.Panel(track, UiStyle.PanelInset, 22f, shadow: false, gloss: false);
        var bar = UiKit.Child(track, "Fill");
        // An inset of 6 leaves a rim of the track around the bar, which is 608 by 32 when full.
        UiKit.Stretch(UiKit.RectOf(bar), 6f);
        var fillImage = UiKit.Picture(bar, UiArt.Face, UiStyle.Gold);
        // The bar keeps its full size and is cut by its fill amount, so progress is a value from 0
        // to 1 and not a width.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        popup.progressBar = fillImage;

        // Four lines of room: the Russian text needs them.
        UiContent.Message(window, "win_streak_content", 496f, 224f);
        // This line and the timer are placed from the window's foot, while the stars and the track
        // hang from its top. A change of the window's height therefore opens or closes the space
        // between them, where the message stands.
        var left = UiKit.Child(window, "TimeLeft");
        UiKit.Place(UiKit.RectOf(left), 0.5f, 0f, 700f, 70f, 0f, 300f);
        UiKit.Label(left, "win_streak_time_left", true, UiFonts.Body, UiStyle.BodySize, UiStyle.TextSoft, TextAnchor.MiddleCenter, shadow: false);
        var timer = UiKit.Child(window, "Timer");
        UiKit.Place(UiKit.RectOf(timer), 0.5f, 0f, 500f, 80f, 0f, 222f);
        popup.timerLabel = UiKit.Label(timer, "0s", false, UiFonts.Display, UiStyle.HeadingSize, UiStyle.Gold);
        popup.closeButton = BottomButton(window, "OkButton", UiKit.ButtonStyle.Primary, "ok", null);
        return window.Transform.Parent!.GameObject;
    }

    #endregion
}
