/*
 * Builds what the player needs to collect free gems: the item record, the shop manager that holds
 * it, the gems screen, the cell for its slot and a popup with the same offer. FreeGemsItem is the
 * single source of the offer, used by both the manager and the popup. The screen has only an empty
 * slot and the item's type; the cell is a separate template under FreeGemsCellPath and stretches
 * to fill its parent. The manager, cell and popup builders are registered by Register, while
 * BuildShop works on a view it is given.
 */
using System.Numerics;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI;
using Prismfall.UI.Cells;
using Prismfall.UI.Localisation;
using Prismfall.UI.Popups;

namespace Prismfall.Content;

// The gems screen, its free-gems cell, the free-gems popup and the item records.
public static partial class EconomyContent
{
    public const string ShopManagerPath = "Managers/ShopManager";
    public const string FreeGemsCellPath = "Prefabs/UI/Shop/FreeGems";

    /// <summary>
    /// The calendar's CellWidth and CellHeight are members of this same partial class, so the
    /// card's sizes need names of their own.
    /// </summary>
    private const float CellWidth2 = 800f;
    private const float CellHeight2 = 860f;

    /// <summary>The free-gems offer: "Free_Gems_Amount" gems, then a wait of "Free_Gems_Restore_Seconds".</summary>
    public static ShopItemFreeGems FreeGemsItem() => new()
    {
        type = ShopItemType.FreeGems,
        ProductID = "free_gems",
        title = "shop_free_gems_title",
        description = "shop_free_gems_description",
        amountRemoteKey = "Free_Gems_Amount",
        restoreScecondsKey = "Free_Gems_Restore_Seconds",
    };

    private static GameObject BuildShopManager()
    {
        var root = AppContent.Manager<ShopManager>("ShopManager");
        // The manager and the popup each get a new record from FreeGemsItem, equal in product id
        // and keys but not the same object, so a change made to one at run time does not reach the
        // other.
        root.GetComponent<ShopManager>()!.items = [FreeGemsItem()];
        return root;
    }

    /// <summary>The gems screen: its title and one slot in the middle for the free gems.</summary>
    public static ShopScreen BuildShop(GameObject view)
    {
        var screen = view.AddComponent<ShopScreen>();
        screen.enableScreenDuration = UiStyle.ScreenIn;
        screen.disableScreenDuration = UiStyle.ScreenOut;
        // One type here and one slot in itemsRoots below; a further type would need a slot of its
        // own.
        screen.shopItemTypes = [ShopItemType.FreeGems];
        screen.animationDelayBetweenItems = 0.08f;

        Heading(screen, view, "screen_shop", "shop_subtitle");

        var slot = UiKit.Child(view, "Slot0");
        UiKit.Place(UiKit.RectOf(slot), 0.5f, 0.5f, CellWidth2, CellHeight2, 0f, -60f);
        UiKit.RectOf(slot).Pivot = new Vector2(0.5f, 0.5f);
        screen.itemsRoots.Add(UiKit.RectOf(slot));
        return screen;
    }

    // A card: the amount, a heap of gems on a glow, a line about the offer, and Get or the time until the next.
    private static GameObject BuildFreeGemsCell()
    {
        var root = GameObject.CreateTemplate("FreeGemsCell");
        // The card takes its size from the slot it is put in. The texts inside are sized from
        // CellWidth2, so slot and card must keep using the same constant.
        UiKit.Stretch(UiKit.RectOf(root));
        var cell = root.AddComponent<GuiShopItemFreeGems>();
        var face = UiKit.Child(root, "Panel");
        UiKit.Stretch(UiKit.RectOf(face));
        UiKit.Panel(face, UiStyle.Panel, UiStyle.PanelRadius);
        var amount = UiKit.Child(root, "Amount");
        UiKit.Place(UiKit.RectOf(amount), 0.5f, 1f, CellWidth2 - 100f, 100f, 0f, -60f);
        cell.amountText = UiKit.Label(amount, "0", false, UiFonts.Display, UiStyle.TitleSize, UiStyle.Text);
        UiKit.Icon(root, "Glow", ProceduralArt.Get("Glow")!, 520f, UiStyle.GemTint.WithAlpha(0.35f), 0f, 90f);
        UiKit.Icon(root, "Heap", EconomyArt.Heap(6), 300f, UiStyle.GemTint, 0f, 90f);
        var about = UiKit.Child(root, "Description");
        UiKit.Place(UiKit.RectOf(about), 0.5f, 0f, CellWidth2 - 140f, 110f, 0f, 230f);
        var aboutText = UiKit.Label(about, "shop_free_gems_description", true, UiFonts.Body, UiStyle.BodySize, UiStyle.TextSoft, shadow: false);
        // The line about the offer may need more than one row, so it wraps within its 660 (800
        // less 140).
        aboutText.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var get = BottomButton(root, "GetButton", UiKit.ButtonStyle.Primary, "shop_free_gems_get", UiArt.Gem, 70f);
        cell.getForFreeButton = get;
        var bounce = get.GameObject.AddComponent<GuiBounceButton>();
        cell.bounceCells = [bounce];

        // The timer covers the Get button's place: it starts 10 lower and is 20 higher, so it
        // reaches 10 past the button at the top and the foot. Only one of the two should be seen
        // at a time.
        var wait = UiKit.Child(root, "Timer");
        UiKit.Place(UiKit.RectOf(wait), 0.5f, 0f, 600f, UiStyle.ButtonHeight + 20f, 0f, 60f);
        UiKit.Panel(wait, UiStyle.PanelInset, 60f, shadow: false, gloss: false);
        var next = UiKit.Child(wait, "Next");
        UiKit.Place(UiKit.RectOf(next), 0.5f, 1f, 560f, 50f, 0f, -14f);
        UiKit.Label(next, "shop_free_gems_next", true, UiFonts.Body, 34, UiStyle.TextSoft, shadow: false);
        var left = UiKit.Child(wait, "Countdown");
        UiKit.Place(UiKit.RectOf(left), 0.5f, 0f, 560f, 80f, 0f, 14f);
        cell.delayText = UiKit.Label(left, "00:00:00", false, UiFonts.Display, UiStyle.HeadingSize, UiStyle.Gold);
        cell.timerParent = wait;
        // The timer starts hidden, so a new cell shows Get until its timer is switched on through
        // timerParent.
        wait.SetActive(false);

        var rise = root.AddComponent<GuiAnimatedCellOffset>();
        // The card rises from 140 below its place and leaves downwards by 100, opposite to the
        // heading, which comes and goes at the top.
        rise.localOffset = new MinMaxVector3(new Vector3(0f, -140f, 0f), Vector3.Zero);
        rise.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, -100f, 0f));
        rise.animationCurve = UiStyle.EaseOut;
        rise.animationOutCurve = UiStyle.EaseIn;
        cell.animationGroups.Add(new AnimationWithDelay(rise, 0f, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut));
        cell.animationGroups.Add(new AnimationWithDelay(root.AddComponent<GUIAnimatedCellOpacity>(), 0f, UiStyle.FadeIn, 0f, UiStyle.FadeOut));
        return root;
    }

    private static GameObject BuildFreeGemsPopup()
    {
        var window = UiContent.Frame<FreeGemsPopup>("FreeGemsPopup", 900f, out var popup);
        popup.popupType = PopupType.FreeGemsPopup;
        popup.freeGemsItem = FreeGemsItem();
        UiContent.Title(window, "free_gems_popup_header", 70f);
        popup.closeButton = CloseCross(window);
        Showpiece(window, EconomyArt.Heap(6), UiStyle.GemTint, 260f, 90f, UiStyle.GemTint.WithAlpha(0.4f));
        // Message returns the text's localisation component; the popup keeps it because the
        // wording depends on the number of gems.
        popup.gemsCountLocalization = UiContent.Message(window, "free_gems_popup_content", 520f, 130f);
        popup.getForFreeButton = BottomButton(window, "GetButton", UiKit.ButtonStyle.Primary, "shop_free_gems_get", UiArt.Gem);
        // Needs the button from the line above, as the bounce cell is added to that button's own
        // object.
        Bounce(popup, popup.getForFreeButton);
        return window.Transform.Parent!.GameObject;
    }
}
