/*
 * Assembles a screen's object tree from its type and holds the card and toggle pieces that the
 * screen builders share. Build makes an active root with an inactive view under it, lets one
 * builder fill the view, then sets the fields common to all screens and hands the screen to the
 * root's SceneScreen. Card supplies the panel, title and entry and exit animations, while Toggle
 * makes one option row coloured by ToggleLook. Builders must add their components while the view
 * is still inactive.
 */
using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Cells;
using Prismfall.UI.Localisation;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>
/// The screen scenes: the universal header and the screens, each a <see cref="SceneScreen"/> root holding one screen
/// whose content comes and goes by its cells. Screens whose own Parts are not built yet show a titled card.
/// </summary>
public static partial class ScreenContent
{
    private const float HeaderTop = 40f;

    public static void Build(string sceneName, ScreenType type)
    {
        var root = new GameObject(sceneName);
        var view = new GameObject(sceneName + "View");
        // Switched off before any component is added, so nothing on the view wakes while the
        // builder is still filling in its fields.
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
            ScreenType.ShopScreen => EconomyContent.BuildShop(view),
            ScreenType.DailyGiftScreen => EconomyContent.BuildDailyGift(view),
            _ => BuildCard<BaseLevelScreen>(view, TitleKey(type)),
        };
        // Set after the switch, so these values hold for every screen whichever builder made it,
        // and override anything a builder put in the same fields.
        screen.screenType = type;
        screen.screenRootCanvas = canvas;
        screen.cellSettings = UiContent.CellSettings;
        screen.isDisableUnscaledDeltaTime = true;
        // Sits on the root, which stays active while the view is off, and so can bring the view up
        // later.
        root.AddComponent<SceneScreen>().selfScreen = screen;
        // Built inactive so the screen's fields are in place before it wakes; its scene root shows it.
        view.SetActive(false);
    }

    /// <summary>
    /// A type without an arm here uses its enum name as the label key, so a new screen type still
    /// gets a title.
    /// </summary>
    private static string TitleKey(ScreenType type) => type switch
    {
        ScreenType.PauseScreen => "screen_pause",
        ScreenType.Settings => "screen_settings",
        ScreenType.ShopScreen => "screen_shop",
        _ => type.ToString(),
    };

    // A card in the middle of the screen that rises and fades in, with its title on top.
    private static GameObject Card(GameObject view, BaseLevelScreen screen, string titleKey, float height)
    {
        // The same two durations drive the rise below, so the screen's own timing and the card's
        // movement end together; change them as a pair.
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
        // Offsets are relative to the card's resting place: it enters from 140 below and ends at
        // zero, then leaves from zero to 100 below. Both must meet at zero or the card would jump
        // between entering and leaving.
        rise.localOffset = new MinMaxVector3(new Vector3(0f, -140f, 0f), Vector3.Zero);
        rise.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, -100f, 0f));
        rise.animationCurve = UiStyle.EaseOut;
        rise.animationOutCurve = UiStyle.EaseIn;
        screen.animationGroups.Add(new AnimationWithDelay(rise, 0f, UiStyle.ScreenIn, 0f, UiStyle.ScreenOut));
        screen.animationGroups.Add(new AnimationWithDelay(card.AddComponent<GUIAnimatedCellOpacity>(), 0f, UiStyle.FadeIn, 0f, UiStyle.FadeOut));
        return card;
    }

    /// <summary>
    /// T picks the screen component to attach; Build's fallback passes BaseLevelScreen itself,
    /// giving a short card with only a title.
    /// </summary>
    private static BaseLevelScreen BuildCard<T>(GameObject view, string titleKey) where T : BaseLevelScreen, new()
    {
        var screen = view.AddComponent<T>();
        Card(view, screen, titleKey, 420f);
        return screen;
    }

    /// <summary>The toggles' look: white while on, faded with a slash over the icon while off.</summary>
    public static PauseScreenButton.VisualData ToggleLook()
    {
        var on = UiStyle.Text;
        // Faded toward the button's face rather than by alpha: the screen's fade-in owns the alpha and would undo it.
        var off = Color.Lerp(UiStyle.Secondary, UiStyle.TextSoft, 0.55f).WithAlpha(1f);
        // A new object with its own entries on each call, which lets BuildSettings recolour one
        // toggle's look without touching another's. ToArray matters too: a lazy query would make
        // new entries on each pass and lose such edits.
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
        // Moves only the label's left edge inward, giving the icon's side of the row more room.
        UiKit.RectOf(label).OffsetMin = new Vector2(UiStyle.ButtonHeight * 0.8f, 0f);
        // x counts from the row's middle, so -width / 2 is its left edge. With a button height of
        // 100 the centre would be -370 + 62 = -308, and the ring, 70 across, would start 27 in
        // from the edge. The icon uses the same x to stay centred in the ring.
        var ring = UiKit.Icon(button.GameObject, "Ring", UiArt.Ring, UiStyle.ButtonHeight * 0.7f, Color.White, -width * 0.5f + UiStyle.ButtonHeight * 0.62f);
        var glyph = UiKit.Icon(button.GameObject, "Icon", icon, UiStyle.ButtonHeight * 0.38f, icon == UiArt.Gem ? UiStyle.GemTint : Color.White, -width * 0.5f + UiStyle.ButtonHeight * 0.62f);
        // A child of the icon, so it is centred on it and moves with it. The centre pivot makes
        // the 45 degree turn spin the bar in place rather than swing it off the icon.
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
        // Inactive objects must be included: the view is still switched off at this point, and the
        // search would otherwise skip the label's text. If none is found, buttonLabel stays null
        // as well.
        toggle.textLocalization = label.GetComponentInChildren<LocalizationTextComponent>(includeInactive: true);
        toggle.buttonLabel = toggle.textLocalization?.text;
        // On by default for switches; BuildSettings clears it for the rows that only open
        // something.
        toggle.shouldAddStateText = true;
        toggle.outlineCircleImage = ring;
        toggle.crossObject = slash;
        toggle.visualData = ToggleLook();
        return toggle;
    }
}
