using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.UI.Cells;
using Prismfall.UI.Localisation;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Content;

// The result screen.
public static partial class ScreenContent
{
    // The result card: how the last level went, the coming level's number, a word of comfort for a loss, and the one
    // button that goes on.
    private static ResultScreen BuildResult(GameObject view)
    {
        var screen = view.AddComponent<ResultScreen>();
        var card = Card(view, screen, "level_complete", 700f);
        screen.titleText = card.Transform.Find("Title")!.GetComponentInChildren<LocalizationTextComponent>(includeInactive: true);
        var subtitle = UiKit.Child(card, "Level");
        UiKit.Place(UiKit.RectOf(subtitle), 0.5f, 1f, 700f, 60f, 0f, -170f);
        UiKit.Label(subtitle, "result_next_level", true, UiFonts.Display, UiStyle.BodySize, UiStyle.TextSoft, shadow: false);
        screen.nextLevelTextLocalizators = [subtitle.GetComponentInChildren<LocalizationTextComponent>(includeInactive: true)];

        // Empty until the map's star progress fills it: stars drawn here said nothing of how the level went.
        var win = UiKit.Child(card, "WinContent");
        UiKit.Stretch(UiKit.RectOf(win));
        screen.winContentRoot = win;
        var lose = UiKit.Child(card, "LoseContent");
        UiKit.Place(UiKit.RectOf(lose), 0.5f, 0.5f, UiStyle.PopupWidth - 160f, 200f, 0f, 20f);
        UiKit.RectOf(lose).Pivot = new Vector2(0.5f, 0.5f);
        var message = UiKit.Label(lose, "level_failed_content", true, UiFonts.Body, UiStyle.BodySize, UiStyle.TextSoft, shadow: false);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        screen.loseContentRoot = lose;

        screen.nextLevelButton = ResultButton(card, screen, "NextLevelButton", "play", UiArt.Play);
        screen.replayLevelButton = ResultButton(card, screen, "ReplayButton", "retry", UiArt.Replay);
        screen.startButton = ResultButton(card, screen, "StartButton", "play", UiArt.Play);

        // The card stands low: the current constellation shines above it, with its name and its lit stars just over
        // the card, and the map's button beside them.
        UiKit.RectOf(card).AnchoredPosition = new Vector2(0f, ResultCardY);
        var name = UiKit.Child(card, "ConstellationName");
        UiKit.Place(UiKit.RectOf(name), 0.5f, 1f, 640f, 80f, 0f, 130f);
        screen.currentConstellationName = UiKit.Label(name, string.Empty, false, UiFonts.Display, UiStyle.HeadingSize, UiStyle.Gold);
        var progress = UiKit.Child(card, "ConstellationProgress");
        UiKit.Place(UiKit.RectOf(progress), 0.5f, 1f, 640f, 56f, 0f, 62f);
        screen.constellationStarsProgressText = UiKit.Label(progress, ResultScreen.StarsProgressKey, true, UiFonts.Display, UiStyle.BodySize, UiStyle.TextSoft, shadow: false);
        screen.constellationStarsProgress = screen.constellationStarsProgressText.GetComponent<LocalizationTextComponent>();
        var map = UiKit.RoundButton(card, "MapButton", UiStyle.Secondary, UiArt.Star, UiStyle.RoundButton * 0.9f);
        var mapRect = UiKit.RectOf(map.GameObject);
        UiKit.Place(mapRect, 1f, 1f, UiStyle.RoundButton * 0.9f, UiStyle.RoundButton * 0.9f, -56f, 100f);
        mapRect.Pivot = new Vector2(0.5f, 0.5f);
        screen.mapButton = map;
        screen.textColorData = GuiTextColorData.AllIn(UiStyle.TextSoft);
        return screen;
    }

    /// <summary>The result card's height on the screen, from the middle.</summary>
    private const float ResultCardY = -330f;


    private static Prismfall.UI.Button ResultButton(GameObject card, BaseLevelScreen screen, string name, string labelKey, Sprite icon)
    {
        const float width = 520f;
        var button = UiKit.Button(card, name, UiKit.ButtonStyle.Primary, width, labelKey, icon);
        var rect = UiKit.RectOf(button.GameObject);
        UiKit.Place(rect, 0.5f, 0f, width, UiStyle.ButtonHeight);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0f, 70f + UiStyle.ButtonHeight * 0.5f);
        screen.animationGroups.Add(new AnimationWithDelay(button.GameObject.AddComponent<GuiBounceButton>(), 0.5f, 0f, 0f, 0f));
        return button;
    }
}
