/*
 * Builds the two popups that put an offer to the player during a level: LastChance for one more
 * bomb, SaveAccumulativeBonus for keeping the streak. Both builders take a window from
 * UiContent.Frame, fill it, and hand the buttons, texts and pictures they make to the popup
 * component that comes with it. BombBadge draws the bomb, PriceButton makes a button with a gem
 * price, and FadeGroup wraps content that fades as one.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.UI;
using Prismfall.UI.Cells;
using Prismfall.UI.Popups;

namespace Prismfall.Content;

// The offers during a level: one more bomb, keeping the streak.
public static partial class EconomyContent
{
    /// <summary>A bomb as the interface draws it: a disc in the bomb's colour with the bomb glyph on it.</summary>
    internal static GameObject BombBadge(GameObject parent, string name, BombType type, float size, float x = 0f, float y = 0f)
    {
        var holder = UiKit.Child(parent, name);
        UiKit.Place(UiKit.RectOf(holder), 0.5f, 0.5f, size, size, x, y);
        UiKit.RectOf(holder).Pivot = new Vector2(0.5f, 0.5f);
        // A type without a row gives null here, and the disc below then falls back to gold instead
        // of failing.
        var row = BombContent.Rows.FirstOrDefault(r => r.Type == type);
        UiKit.Disc(holder, row?.Look.Color ?? UiStyle.Gold);
        // The glyph scales with the badge: at size 220 it is 121 across, so the coloured disc
        // stays visible around it.
        UiKit.Icon(holder, "Glyph", UiArt.Bomb, size * 0.55f, Color.White.WithAlpha(0.92f));
        return holder;
    }

    // A main button with its label on the left and the price (a gem and the number) on the right.
    private static Prismfall.UI.Button PriceButton(GameObject parent, string name, string labelKey, out Text price, float y = 64f)
    {
        const float width = 560f;
        var button = UiKit.Button(parent, name, UiKit.ButtonStyle.Primary, width, labelKey);
        UiKit.Place(UiKit.RectOf(button.GameObject), 0.5f, 0f, width, UiStyle.ButtonHeight, 0f, y);
        var label = button.GameObject.Transform.Find("Label")!.GameObject;
        // Pulls the label's right edge in by 200, to leave room for the price tag on the button's
        // right side.
        UiKit.RectOf(label).OffsetMax = new Vector2(-200f, 0f);
        var tag = UiKit.Child(button.GameObject, "Price");
        UiKit.Place(UiKit.RectOf(tag), 1f, 0.5f, 200f, 100f, -24f, 0f);
        UiKit.Panel(tag, UiStyle.PanelInset.WithAlpha(0.55f), 50f, shadow: false, gloss: false);
        UiKit.Icon(tag, "Gem", UiArt.Gem, 64f, UiStyle.GemTint, -52f, 0f);
        var number = UiKit.Child(tag, "Number");
        // The number's box runs from -17 to 93 around the tag's middle (38 less and plus 55), so
        // it ends 7 short of the tag's edge at 100 and leaves the left part to the gem.
        UiKit.Place(UiKit.RectOf(number), 0.5f, 0.5f, 110f, 90f, 38f, 0f);
        UiKit.RectOf(number).Pivot = new Vector2(0.5f, 0.5f);
        price = UiKit.Label(number, "0", false, UiFonts.Display, UiStyle.ButtonTextSize, UiStyle.Text);
        return button;
    }

    // A group of the window's content that fades as one.
    private static AnimationWithDelay FadeGroup(GameObject window, string name, out GameObject group)
    {
        // The group covers the whole window, so its children can be placed as if they sat on the
        // window itself while one opacity cell fades them together.
        group = UiKit.Child(window, name);
        UiKit.Stretch(UiKit.RectOf(group));
        return new AnimationWithDelay(group.AddComponent<GUIAnimatedCellOpacity>(), 0f, UiStyle.FadeIn, 0f, UiStyle.FadeOut);
    }

    private static GameObject BuildLastChance()
    {
        var window = UiContent.Frame<LastChancePopup>("LastChance", 1040f, out var popup);
        popup.popupType = PopupType.LastChance;
        UiContent.Title(window, "last_chance_header", 70f);
        popup.closeButton = CloseCross(window);

        var offer = FadeGroup(window, "Offer", out var offerRoot);
        var glow = UiKit.Icon(offerRoot, "Glow", ProceduralArt.Get("Glow")!, 420f, UiStyle.Gold.WithAlpha(0.4f), 0f, 140f);
        glow.RaycastTarget = false;
        var bomb = BombBadge(offerRoot, "Bomb", BombType.Premium, 220f, 0f, 140f);
        popup.contentParentTransform = bomb.Transform;
        UiContent.Message(offerRoot, "last_chance_content", 560f, 150f);

        // The warning uses the same middle and the same text place as the offer, so the popup gets
        // the two as separate groups; at full strength together they would cover each other.
        var warning = FadeGroup(window, "Warning", out var warningRoot);
        UiKit.Icon(warningRoot, "Glow", ProceduralArt.Get("Glow")!, 420f, UiStyle.Accent.WithAlpha(0.35f), 0f, 140f);
        var streak = UiKit.Picture(UiKit.Child(warningRoot, "Streak"), UiArt.Star, UiStyle.Gold);
        UiKit.Place(streak.RectTransform, 0.5f, 0.5f, 220f, 220f, 0f, 140f);
        streak.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        streak.PreserveAspect = true;
        popup.saveProgressContentImage = streak;
        UiContent.Message(warningRoot, "last_chance_warning", 560f, 150f);

        // The free and the paid button both stand 64 above the window's foot. Each has a root of
        // its own, so one can be switched off without touching the other; with both active they
        // would overlap.
        var free = UiKit.Child(window, "FreeRoot");
        UiKit.Stretch(UiKit.RectOf(free));
        // No icon: the Russian label needs the whole button.
        popup.getForFreeButton = BottomButton(free, "FreeButton", UiKit.ButtonStyle.Primary, "last_chance_free", null);
        popup.videoButtonRoot = free;
        var paid = UiKit.Child(window, "GemsRoot");
        UiKit.Stretch(UiKit.RectOf(paid));
        popup.spendGemsButton = PriceButton(paid, "GemsButton", "last_chance_buy", out var cost);
        popup.bombCostText = cost;
        popup.buyForGemsButtonRoot = paid;

        popup.firstWarnAnimationGroups = [offer];
        popup.secondWarnAnimationGroups = [warning];
        popup.delayForSecondAnimationsGroup = 0.15f;
        popup.disableClicksDuration = 0.5f;
        // Frame returns the inner window, which sits under a parent object. That parent is the
        // template's root, so returning the window itself would leave the outer part behind.
        return window.Transform.Parent!.GameObject;
    }

    private static GameObject BuildSaveStreak()
    {
        var window = UiContent.Frame<SaveAccumulativeBonusPopup>("SaveAccumulativeBonus", 960f, out var popup);
        popup.popupType = PopupType.SaveAccumulativeBonus;
        UiContent.Title(window, "save_streak_header", 70f);
        popup.closeButton = CloseCross(window);
        UiKit.Icon(window, "Glow", ProceduralArt.Get("Glow")!, 420f, UiStyle.Gold.WithAlpha(0.4f), 0f, 110f);
        var picture = UiKit.Picture(UiKit.Child(window, "Streak"), UiArt.Star, UiStyle.Gold);
        UiKit.Place(picture.RectTransform, 0.5f, 0.5f, 220f, 220f, 0f, 110f);
        picture.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        picture.PreserveAspect = true;
        popup.contentImage = picture;
        UiContent.Message(window, "save_streak_content", 520f, 150f);
        popup.forGemsButton = PriceButton(window, "GemsButton", "save_streak_keep", out var cost);
        popup.priceText = cost;
        return window.Transform.Parent!.GameObject;
    }
}
