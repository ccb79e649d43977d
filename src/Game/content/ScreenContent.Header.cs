/*
 * Builds the header: the gems counter on the left and two round buttons on the right. BuildHeader
 * creates both bars and fills the UniversalScreen's fields, calling Element for each round button
 * and Bar for each side's slide. Two kinds of animation result: the slides go into animationGroups
 * and move whole bars, while the scale and fade cells are given to the header in fields of their
 * own, so a single element can come and go while its bar stays.
 */
using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Cells;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Content;

// The universal header: the gems, the circle and the cross over every screen.
public static partial class ScreenContent
{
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
        // 180 is half the counter's width of 360: the pivot is central, so the counter scales
        // about its middle, yet its left edge still meets the bar's.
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
        EconomyContent.AddFlights(header, view, gem);
        // The count takes the room between the gem and the plus; a long one is set smaller to keep every digit there
        // (the wallet holds up to ten).
        var count = UiKit.Child(gems, "Count");
        // Measured from the counter's middle, the gem covers -192 to -88, the count -88 to 88 and
        // the plus 88 to 172. They meet edge to edge, so widening one makes it overlap its
        // neighbour.
        UiKit.Place(UiKit.RectOf(count), 0.5f, 0.5f, 176f, 100f);
        UiKit.RectOf(count).Pivot = new Vector2(0.5f, 0.5f);
        var countFit = count.AddComponent<UiLabelFit>();
        countFit.authoredSize = UiStyle.CounterSize;
        countFit.fill = 0.88f;
        countFit.minScale = 0.5f;
        // The header and the fitter share one text: what the header writes is what gets fitted.
        header.gemsLabel = countFit.text = UiKit.Label(count, "0", false, UiFonts.Display, UiStyle.CounterSize, UiStyle.Text);
        var plus = UiKit.RoundButton(gems, "Plus", UiStyle.Primary, UiArt.Plus, 84f);
        UiKit.RectOf(plus.GameObject).AnchoredPosition = new Vector2(130f, 0f);
        // The plus is only a picture here. Its collider and look are switched off so that a touch
        // on it belongs to the button on the whole counter, set up below.
        plus.Collider!.Enabled = false;
        plus.GetComponent<ButtonLook>()!.Enabled = false;
        header.plusGameObject = plus.GameObject;
        // The box sits on the counter's root, so the gem, the count and the plus all press as one
        // button.
        var gemsBox = gems.AddComponent<UiBoxCollider>();
        var gemsButton = gems.AddComponent<ScaleButton>();
        gemsButton.Collider = gemsBox;
        gemsButton.isTempScale = true;
        header.gemsButton = gemsButton;
        var gemsScale = gems.AddComponent<GuiAnimatedCellScale>();
        gemsScale.scaleValue = new MinMaxVector3(new Vector3(0.6f), Vector3.One);
        gemsScale.appearOutScaleValue = new MinMaxVector3(Vector3.One, new Vector3(0.6f));
        gemsScale.animationCurve = UiStyle.BackOut;
        // Kept out of animationGroups: the header holds it separately from the bar's slide.
        header.scaleGemsAnimation = new AnimationWithDelay(gemsScale, 0f, 0.3f, 0f, 0.2f);

        // Right bar: the circle (settings or pause) and the cross.
        var right = UiKit.Child(view, "RightBar");
        UiKit.Place(UiKit.RectOf(right), 1f, 1f, 330f, 132f, -36f, -HeaderTop);
        // The last argument is the button's centre, measured from the bar's right edge: the circle
        // at 72 and the cross at 240, so 168 apart.
        header.settingsElementData = Element(right, "Circle", UiStyle.Secondary, UiArt.Settings, -72f);
        header.closeElementData = Element(right, "Cross", UiStyle.Accent, UiArt.Close, -240f);

        // The bars are 132 high, so this value lies 18 below their bottom edge.
        EconomyContent.AddWinStreakPack(header, view, HeaderTop + 150f);

        header.animationGroups.Add(Bar(left, header.leftBarElements, 0f));
        // Starts 0.06 after the left bar, so the two sides come in slightly staggered.
        header.animationGroups.Add(Bar(right, header.rightBarElements, 0.06f));
        return header;
    }

    /// <summary>
    /// Makes one round button in a holder. The scale and fade act on the holder, which leaves the
    /// button's own transform free. The cells are returned in the data and not added to any group,
    /// so the header must start them.
    /// </summary>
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
        // The same cell is reachable in two ways: through the side's list and through the wrapped
        // animation returned for animationGroups.
        list.Add(slide);
        return new AnimationWithDelay(slide, delay, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut);
    }
}
