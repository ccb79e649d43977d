using System.Numerics;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI;
using Prismfall.UI.Cells;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;

namespace Prismfall.Content;

// The bombs on sale in a level: the game screen's tray, the offer popup and its elements.
public static partial class EconomyContent
{
    private const float ElementWidth = 240f;
    private const float ElementHeight = 400f;

    /// <summary>The tray beside the catapult, opposite the bombs tray: a round bomb button with a plus.</summary>
    public static void AddBuyBombsTray(GameScreen screen, GameObject view)
    {
        var tray = UiKit.Child(view, "BuyBombsTray");
        UiKit.Place(UiKit.RectOf(tray), 0.5f, 0f, 230f, 230f, 300f, 360f);
        UiKit.RectOf(tray).Pivot = new Vector2(0.5f, 0.5f);
        var button = UiKit.RoundButton(tray, "BuyBombsButton", UiStyle.Secondary, UiArt.Bomb, 140f);
        UiKit.RectOf(button.GameObject).AnchoredPosition = new Vector2(0f, 20f);
        var plus = UiKit.RoundButton(button.GameObject, "Plus", UiStyle.Primary, UiArt.Plus, 60f);
        UiKit.RectOf(plus.GameObject).AnchoredPosition = new Vector2(48f, 48f);
        plus.Collider!.Enabled = false;
        plus.GetComponent<ButtonLook>()!.Enabled = false;
        var caption = UiKit.Child(tray, "Caption");
        UiKit.Place(UiKit.RectOf(caption), 0.5f, 0f, 300f, 50f, 0f, 0f);
        UiKit.Label(caption, "buy_bombs_tray", true, UiFonts.Display, 34, UiStyle.TextSoft, shadow: true);
        var pop = tray.AddComponent<GuiAnimatedCellScale>();
        // Hidden is gone: a hidden tray at a smaller size would still be seen, and pressed.
        pop.scaleValue = new MinMaxVector3(Vector3.Zero, Vector3.One);
        pop.appearOutScaleValue = new MinMaxVector3(Vector3.One, Vector3.Zero);
        pop.animationCurve = UiStyle.BackOut;
        pop.animationOutCurve = UiStyle.EaseIn;
        tray.SetActive(false);
        screen.buyBombsTray = new BuyBombsTray
        {
            button = button,
            animatedCell = new AnimationWithDelay(pop, 0.25f, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut),
        };
    }

    /// <summary>One element template per bomb type on sale.</summary>
    public static List<ChooseBombBeforeMatchElement> BuyBombElements()
        => new[] { BombType.Red, BombType.Green, BombType.Blue, BombType.Violet, BombType.Premium }.Select(BuyBombElement).ToList();

    // A bomb, its count, and under it the price to buy it, or a tick with a way to hand it back.
    private static ChooseBombBeforeMatchElement BuyBombElement(BombType type)
    {
        var root = GameObject.CreateTemplate("BuyBomb" + type);
        UiKit.Stretch(UiKit.RectOf(root));
        var element = root.AddComponent<ChooseBombBeforeMatchElement>();
        element.bombType = type;
        var face = UiKit.Child(root, "Face");
        UiKit.Stretch(UiKit.RectOf(face));
        UiKit.Panel(face, UiStyle.PanelInset, 40f, shadow: false, gloss: false);
        BombBadge(root, "Bomb", type, 150f, 0f, 80f);
        var count = UiKit.Child(root, "Count");
        UiKit.Place(UiKit.RectOf(count), 0.5f, 0.5f, ElementWidth, 60f, 0f, -30f);
        UiKit.RectOf(count).Pivot = new Vector2(0.5f, 0.5f);
        element.countText = UiKit.Label(count, "×1", false, UiFonts.Display, UiStyle.HeadingSize, UiStyle.Text);

        // Ready to buy: the price on a green pill.
        var buy = UiKit.Child(root, "BuyButton");
        UiKit.Place(UiKit.RectOf(buy), 0.5f, 0f, ElementWidth - 30f, 100f, 0f, 24f);
        var pill = UiKit.Panel(buy, UiStyle.Primary, 50f);
        UiKit.Icon(buy, "Gem", UiArt.Gem, 60f, UiStyle.GemTint, -50f, 0f);
        var number = UiKit.Child(buy, "Price");
        UiKit.Place(UiKit.RectOf(number), 0.5f, 0.5f, 110f, 90f, 30f, 0f);
        UiKit.RectOf(number).Pivot = new Vector2(0.5f, 0.5f);
        element.priceText = UiKit.Label(number, "0", false, UiFonts.Display, UiStyle.ButtonTextSize, UiStyle.Text);
        element.buyButton = Pressable(buy, pill, element.priceText);
        element.beforeBuyingGameObject.Add(buy);

        // Bought: a tick, and a small way to hand it back while this showing lasts.
        var bought = UiKit.Child(root, "Bought");
        UiKit.Place(UiKit.RectOf(bought), 0.5f, 0f, ElementWidth - 30f, 100f, 0f, 24f);
        var tick = UiKit.Icon(bought, "Tick", ProceduralArt.Get("Icon/Check")!, 76f, UiStyle.Primary, -50f, 0f);
        var undo = UiKit.RoundButton(bought, "CancelButton", UiStyle.Accent, UiArt.Close, 84f);
        UiKit.RectOf(undo.GameObject).AnchoredPosition = new Vector2(55f, 0f);
        element.cancelBuyButton = undo;
        element.afterBuyingGameObject.Add(bought);
        var pop = tick.GameObject.AddComponent<GuiAnimatedCellScale>();
        pop.scaleValue = new MinMaxVector3(new Vector3(0.3f), Vector3.One);
        pop.appearOutScaleValue = new MinMaxVector3(Vector3.One, new Vector3(0.3f));
        pop.animationCurve = UiStyle.BackOut;
        element.afterBuyingAnimations.Add(new AnimationWithDelay(pop, 0f, 0.3f, 0f, 0.15f));
        return element;
    }

    // A press on a whole drawn piece: its own touch box, the dip and the darkening.
    private static Prismfall.UI.Button Pressable(GameObject go, Image face, Graphic content)
    {
        var box = go.AddComponent<UiBoxCollider>();
        var button = go.AddComponent<ScaleButton>();
        button.Collider = box;
        button.isTempScale = true;
        button.PressScale = 0.94f;
        var look = go.AddComponent<ButtonLook>();
        look.button = button;
        look.face = face;
        look.normalColor = face.Color;
        look.content = [content];
        return button;
    }

    private static GameObject BuildBuyBombs()
    {
        var window = UiContent.Frame<BuyBombPopup>("BuyBombs", 900f, out var popup);
        popup.popupType = PopupType.BuyBombs;
        var root = window.Transform.Parent!.GameObject;
        // A press outside the window closes it; the window itself takes its presses.
        var outside = root.Transform.Find("Backdrop")!.GameObject;
        var outsideBox = outside.AddComponent<UiBoxCollider>();
        var outsideButton = outside.AddComponent<Prismfall.UI.Button>();
        outsideButton.Collider = outsideBox;
        popup.closeAreaButton = outsideButton;
        window.AddComponent<UiBoxCollider>();
        UiContent.Title(window, "buy_bombs_header", 70f);
        UiContent.Message(window, "buy_bombs_content", 160f, 70f);
        float step = ElementWidth + 26f;
        for (int i = 0; i < 3; i++)
        {
            var slot = UiKit.Child(window, "Slot" + i);
            UiKit.Place(UiKit.RectOf(slot), 0.5f, 0.5f, ElementWidth, ElementHeight, (i - 1) * step, 20f);
            UiKit.RectOf(slot).Pivot = new Vector2(0.5f, 0.5f);
            popup.buttonsRoots.Add(slot.Transform);
        }
        popup.startButton = BottomButton(window, "StartButton", UiKit.ButtonStyle.Primary, "play", UiArt.Play);
        return root;
    }
}
