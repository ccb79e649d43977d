/*
 * Builds the map screen's overlay: a title and two buttons, of which each kind of map visit shows
 * its own. BuildMap creates them all at once and sorts them into differentVisuals by transition
 * type, so the choice is made later by the screen. MapButton lays out a button and also adds its
 * rise to the screen's animationGroups, so callers only store what it returns.
 */
using System.Numerics;
using Prismfall.Framework;
using Prismfall.Map;
using Prismfall.UI.Cells;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Content;

// The map screen.
public static partial class ScreenContent
{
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
        // Not symmetrical: the title drops in from 80 above but leaves only 60 upwards, fading as
        // it goes.
        drop.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, 60f, 0f));
        drop.animationCurve = UiStyle.EaseOut;
        drop.animationOutCurve = UiStyle.EaseIn;
        screen.animationGroups.Add(new AnimationWithDelay(drop, 0f, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut));
        screen.animationGroups.Add(new AnimationWithDelay(title.AddComponent<GUIAnimatedCellOpacity>(), 0f, UiStyle.FadeIn, 0f, UiStyle.FadeOut));

        screen.continueButton = MapButton(view, screen, "ContinueButton", UiKit.ButtonStyle.Primary, "continue", UiArt.Play);
        screen.returnResultButton = MapButton(view, screen, "ReturnButton", UiKit.ButtonStyle.Secondary, "map_back", UiArt.Close);
        // Both buttons stand on the same spot, so they must never be shown together: the way on
        // belongs to BetweenConstellations, the way back and the title to MapObserve. A new object
        // for one kind of visit has to be listed here.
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
        // The pivot is central, so half the height is added to leave the bottom edge 190 above the
        // view's.
        rect.AnchoredPosition = new Vector2(0f, 190f + UiStyle.ButtonHeight * 0.5f);
        var rise = button.GameObject.AddComponent<GuiAnimatedCellOffset>();
        // Starts 220 lower, which puts the bottom edge 30 below the view's (190 - 220), then
        // overshoots slightly on arrival.
        rise.localOffset = new MinMaxVector3(new Vector3(0f, -220f, 0f), Vector3.Zero);
        rise.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, -220f, 0f));
        rise.animationCurve = UiStyle.BackOut;
        rise.animationOutCurve = UiStyle.EaseIn;
        screen.animationGroups.Add(new AnimationWithDelay(rise, 0.1f, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut));
        return button;
    }
}
