using System.Numerics;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>
/// What the player sees when the game's own files cannot be read (the "guids" file list missing or damaged): one card
/// that says so, in place of a game whose every asset would fail and whose Play button would do nothing.
/// </summary>
public static class FilesDamagedContent
{
    public const string RootName = "FilesDamaged";

    public static GameObject Build()
    {
        var root = new GameObject(RootName);
        // Built inactive so its texts have their fields before they wake.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        _ = canvas.RectTransform;
        root.AddComponent<CanvasScaler>();
        var backdrop = UiKit.Child(root, "Backdrop");
        UiKit.Stretch(UiKit.RectOf(backdrop));
        UiKit.Picture(backdrop, null, UiStyle.Night);

        var card = UiKit.Child(root, "Card");
        UiKit.Place(UiKit.RectOf(card), 0.5f, 0.5f, UiStyle.PopupWidth, 520f);
        UiKit.RectOf(card).Pivot = new Vector2(0.5f, 0.5f);
        var face = UiKit.Child(card, "Panel");
        UiKit.Stretch(UiKit.RectOf(face));
        UiKit.Panel(face, UiStyle.Panel, UiStyle.PanelRadius);
        var title = UiKit.Child(card, "Title");
        UiKit.Place(UiKit.RectOf(title), 0.5f, 1f, UiStyle.PopupWidth - 120f, 100f, 0f, -80f);
        UiKit.Label(title, "files_damaged_header", true, UiFonts.Display, UiStyle.HeadingSize, UiStyle.Text);
        var body = UiKit.Child(card, "Body");
        UiKit.Place(UiKit.RectOf(body), 0.5f, 0.5f, UiStyle.PopupWidth - 140f, 260f, 0f, -50f);
        UiKit.RectOf(body).Pivot = new Vector2(0.5f, 0.5f);
        var text = UiKit.Label(body, "files_damaged_content", true, UiFonts.Body, UiStyle.BodySize, UiStyle.TextSoft, shadow: false);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        root.SetActive(true);
        return root;
    }
}
