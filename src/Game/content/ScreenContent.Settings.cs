/*
 * Builds the settings screen on the view that Build hands over, leaning on Card, Toggle and
 * ToggleLook of the same partial class. Card lays the frame and title, a loop stacks the option
 * rows downward, and LinkButton adds two buttons at the foot. The controls are stored on the
 * SettingsScreen component, which goes back to Build to receive its type, canvas and cell
 * settings.
 */
using System.Numerics;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Content;

// The settings screen.
public static partial class ScreenContent
{
    // The settings card: five toggles, then the terms and privacy links side by side.
    private static SettingsScreen BuildSettings(GameObject view)
    {
        var screen = view.AddComponent<SettingsScreen>();
        var card = Card(view, screen, "screen_settings", 1200f);
        // Offset of the next row from the card's top edge; each pass lowers it by a button height
        // plus 0.6 of a gap.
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
                // Dropped only after it is hidden, since the toggle's reference is the way to
                // reach the slash here.
                toggle.crossObject = null;
                // ToggleLook makes a new object on each call, so overwriting these off colours
                // leaves the switches alone. The general colours and each background's entry both
                // need it.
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
        screen.termOfUseButton = LinkButton(card, "TermsButton", "settings_terms", -202f);
        screen.privacyPolicyButton = LinkButton(card, "PrivacyButton", "settings_privacy", 202f);
        return screen;
    }

    private static Prismfall.UI.Button LinkButton(GameObject card, string name, string labelKey, float x)
    {
        const float width = 392f, height = 100f;
        var go = UiKit.Child(card, name);
        // Half the height is added to suit the centre pivot: 70 + 50 = 120 puts the lower edge 70
        // above the card's bottom. At x -202 and 202, widths of 392 leave 12 between the two
        // links.
        UiKit.Place(UiKit.RectOf(go), 0.5f, 0f, width, height, x, 70f + height * 0.5f);
        UiKit.RectOf(go).Pivot = new Vector2(0.5f, 0.5f);
        var face = UiKit.Child(go, "Face");
        UiKit.Stretch(UiKit.RectOf(face));
        var image = UiKit.Panel(face, UiStyle.PanelInset, 50f, shadow: false, gloss: false);
        var label = UiKit.Child(go, "Label");
        UiKit.Stretch(UiKit.RectOf(label));
        // Two lines when a language's name for it is long ("Политика конфиденциальности").
        var text = UiKit.Label(label, labelKey, true, UiFonts.Display, 30, UiStyle.TextSoft, shadow: false);
        text.HorizontalOverflow = Prismfall.Engine.UI.HorizontalWrapMode.Wrap;
        var box = go.AddComponent<UiBoxCollider>();
        var button = go.AddComponent<ScaleButton>();
        button.Collider = box;
        button.isTempScale = true;
        button.PressScale = 0.94f;
        var look = go.AddComponent<ButtonLook>();
        look.button = button;
        look.face = image;
        // Read after Panel has painted the face, so the resting colour matches it.
        look.normalColor = image.Color;
        look.content = [text];
        return button;
    }
}
