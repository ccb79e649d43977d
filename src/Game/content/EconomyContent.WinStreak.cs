/*
 * Builds the header's win-streak pack and wires it to an AccumulativeBonusGui. The holder keeps
 * the place on the screen and carries that component, while the pack inside it is what scales,
 * fades and takes the press. Bomb, stars and timer are made as children of the pack and handed to
 * the component, which gets its animations last. The pack is laid out once here; its stars and
 * time are for the component to change.
 */
using System.Numerics;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI;
using Prismfall.UI.Cells;
using Prismfall.UI.Screens;

namespace Prismfall.Content;

// The header's win-streak pack: a bomb, three stars and the time left, under the gems counter.
public static partial class EconomyContent
{
    public const float StreakPackWidth = 290f;
    public const float StreakPackHeight = 132f;

    public static void AddWinStreakPack(UniversalScreen header, GameObject view, float top)
    {
        var holder = UiKit.Child(view, "WinStreak");
        // The top is given as a distance down from the view's upper edge, hence the minus sign.
        UiKit.Place(UiKit.RectOf(holder), 0f, 1f, StreakPackWidth, StreakPackHeight, 36f, -top);
        var pack = UiKit.Child(holder, "Pack");
        UiKit.Stretch(UiKit.RectOf(pack));
        // With the pivot in the middle the pack grows and shrinks around its own centre, not
        // towards a corner.
        UiKit.RectOf(pack).Pivot = new Vector2(0.5f, 0.5f);
        var gui = holder.AddComponent<AccumulativeBonusGui>();
        header.accumulativeBonusGui = gui;
        gui.screenTypesThatHidesBonus = [ScreenType.PauseScreen, ScreenType.Settings, ScreenType.DailyGiftScreen, ScreenType.ShopScreen];
        gui.appearStarSound = AudioKeys.InGame.STAR_ACTIVE;
        gui.disappearStarSound = AudioKeys.InGame.CROWN_STAR_DISAPPEAR;

        var face = UiKit.Child(pack, "Panel");
        UiKit.Stretch(UiKit.RectOf(face));
        UiKit.Panel(face, UiStyle.PanelInset, 40f, gloss: false);

        // The bomb leaves the pack when the reward bombs fly out.
        var bombHolder = UiKit.Child(pack, "Bomb");
        UiKit.Place(UiKit.RectOf(bombHolder), 0f, 0.5f, 110f, 110f, 66f, 0f);
        UiKit.RectOf(bombHolder).Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Icon(bombHolder, "Glow", ProceduralArt.Get("Glow")!, 150f, UiStyle.Gold.WithAlpha(0.3f));
        UiKit.Icon(bombHolder, "Icon", UiArt.Bomb, 84f, UiStyle.Gold);
        // The component gets the holder, not the icon, so the glow and the bomb move together.
        gui.startMovingBomb = UiKit.RectOf(bombHolder);
        var bombScale = bombHolder.AddComponent<GuiAnimatedCellScale>();
        // The bomb grows from nothing when it is added and shrinks back to nothing on the way out.
        bombScale.scaleValue = new MinMaxVector3(Vector3.Zero, Vector3.One);
        bombScale.appearOutScaleValue = new MinMaxVector3(Vector3.One, Vector3.Zero);
        bombScale.animationCurve = UiStyle.BackOut;
        gui.addBombAnimations = [new AnimationWithDelay(bombScale, 0f, 0.25f, 0f, 0.2f)];

        var row = UiKit.Child(pack, "Stars");
        UiKit.Place(UiKit.RectOf(row), 1f, 1f, 170f, 56f, -16f, -10f);
        var stars = new List<AccumulativeBonusGui.Star>();
        for (int i = 0; i < 3; i++)
        {
            var slot = UiKit.Child(row, "Star" + i);
            // Centres at -56, 0 and 56 with slots 54 wide span -83 to 83, which fits the row's
            // 170.
            UiKit.Place(UiKit.RectOf(slot), 0.5f, 0.5f, 54f, 54f, (i - 1) * 56f, 0f);
            UiKit.RectOf(slot).Pivot = new Vector2(0.5f, 0.5f);
            UiKit.Icon(slot, "Empty", UiArt.Star, 50f, UiStyle.Panel);
            // Lies exactly over the hollow star, so a partly filled image shows gold up to its
            // fill and the hollow above or below it.
            var fill = UiKit.Icon(slot, "Fill", UiArt.Star, 50f, UiStyle.Gold);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Vertical;
            stars.Add(new AccumulativeBonusGui.Star { image = fill, root = slot.Transform });
        }
        // The order is left to right, and each entry carries both the fill and its slot, so a star
        // can be filled and moved separately.
        gui.stars = stars.ToArray();

        var time = UiKit.Child(pack, "Timer");
        UiKit.Place(UiKit.RectOf(time), 1f, 0f, 170f, 60f, -16f, 10f);
        gui.timerLabel = UiKit.Label(time, "00:00", false, UiFonts.Display, 44, UiStyle.Text);

        var box = pack.AddComponent<UiBoxCollider>();
        var button = pack.AddComponent<ScaleButton>();
        button.Collider = box;
        button.isTempScale = true;
        gui.showPopupButton = button;

        var scale = pack.AddComponent<GuiAnimatedCellScale>();
        scale.scaleValue = new MinMaxVector3(new Vector3(0.5f), Vector3.One);
        scale.appearOutScaleValue = new MinMaxVector3(Vector3.One, new Vector3(0.5f));
        scale.animationCurve = UiStyle.BackOut;
        // The fade is shorter than the scale both ways, 0.2 against 0.3 s in and 0.15 against 0.2
        // s out, so a leaving pack is already clear when it stops shrinking.
        gui.scalePackAnimation = new AnimationWithDelay(scale, 0f, 0.3f, 0f, 0.2f);
        gui.alphaPackAnimation = new AnimationWithDelay(pack.AddComponent<GUIAnimatedCellOpacity>(), 0f, 0.2f, 0f, 0.15f);
    }
}
