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
        UiKit.Place(UiKit.RectOf(subtitle), 0.5f, 1f, 700f, 66f);
        UiKit.Label(subtitle, "result_next_level", true, UiFonts.Display, UiStyle.BodySize, UiStyle.TextSoft, shadow: false);
        screen.nextLevelTextLocalizators = [subtitle.GetComponentInChildren<LocalizationTextComponent>(includeInactive: true)];

        // Empty until the map's star progress fills it: stars drawn here said nothing of how the level went.
        var win = UiKit.Child(card, "WinContent");
        UiKit.Place(UiKit.RectOf(win), 0.5f, 1f, UiStyle.PopupWidth - 160f, 0f);
        screen.winContentRoot = win;
        var lose = UiKit.Child(card, "LoseContent");
        UiKit.Place(UiKit.RectOf(lose), 0.5f, 1f, UiStyle.PopupWidth - 160f, 180f);
        var message = UiKit.Label(lose, "level_failed_content", true, UiFonts.Body, UiStyle.BodySize, UiStyle.TextSoft, shadow: false);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        screen.loseContentRoot = lose;
        var gap = UiKit.Child(card, "Gap");
        UiKit.Place(UiKit.RectOf(gap), 0.5f, 1f, 0f, 80f);

        screen.nextLevelButton = ResultButton(card, screen, "NextLevelButton", "play", UiArt.Play);
        screen.replayLevelButton = ResultButton(card, screen, "ReplayButton", "retry", UiArt.Replay);
        screen.startButton = ResultButton(card, screen, "StartButton", "play", UiArt.Play);

        // The card stands low: the current constellation shines above it, with its name and its lit stars just over
        // the card, and the map's button beside them.
        var cardRect = UiKit.RectOf(card);
        cardRect.Pivot = new Vector2(0.5f, 1f);
        cardRect.AnchoredPosition = new Vector2(0f, ResultCardTop);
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
        FitResultCard(card, name, progress, map.GameObject);
        return screen;
    }

    /// <summary>The result card's top on the screen, from the middle: the constellation's name and stars stand just over it.</summary>
    private const float ResultCardTop = 20f;

    // The card holds, top down, the title, the coming level, what the state shows (the loss's message, or the win
    // content, empty for now) and the one button shown, and its height follows them: a win's card closes up where
    // the loss's message stands instead of keeping its place empty. Its top stays, with the names above it.
    private static void FitResultCard(GameObject card, params GameObject[] outside)
    {
        foreach (var go in outside.Prepend(card.Transform.Find("Panel")!.GameObject))
            go.AddComponent<LayoutElement>().IgnoreLayout = true;
        var stack = card.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new RectOffset(0, 0, 64, 70);
        stack.ChildAlignment = TextAnchor.UpperCenter;
        stack.ChildControlWidth = stack.ChildControlHeight = false;
        stack.ChildForceExpandWidth = stack.ChildForceExpandHeight = false;
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
    }


    private static Prismfall.UI.Button ResultButton(GameObject card, BaseLevelScreen screen, string name, string labelKey, Sprite icon)
    {
        const float width = 520f;
        var button = UiKit.Button(card, name, UiKit.ButtonStyle.Primary, width, labelKey, icon);
        var rect = UiKit.RectOf(button.GameObject);
        UiKit.Place(rect, 0.5f, 1f, width, UiStyle.ButtonHeight);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        screen.animationGroups.Add(new AnimationWithDelay(button.GameObject.AddComponent<GuiBounceButton>(), 0.5f, 0f, 0f, 0f));
        return button;
    }
}
