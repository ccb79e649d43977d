/*
 * Builds the pause screen: a dimmed backdrop and, over it, a card with three toggles and a
 * continue button. The backdrop is created before the card so that it lies behind it. Each toggle
 * goes into buttonsOnScreen and the button into continueButton, through which the screen reaches
 * them.
 */
using System.Numerics;
using Prismfall.UI.Cells;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Content;

// The pause screen.
public static partial class ScreenContent
{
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
        // Position of the first toggle; every pass moves one button height and 0.6 of a gap
        // further down. The continue button hangs from the card's bottom instead, so another row
        // may need a taller card.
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
        // Leaves the button's bottom edge 70 above the card's.
        rect.AnchoredPosition = new Vector2(0f, 70f + UiStyle.ButtonHeight * 0.5f);
        screen.continueButton = resume;
        return screen;
    }
}
