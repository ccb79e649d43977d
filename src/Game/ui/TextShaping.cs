using Prismfall.Engine.UI;

namespace Prismfall.UI;

/// <summary>
/// Readies the texts under an object made ahead and kept off (a popup's copy, a banner) for their first show: each
/// drop shadow says what its label says, as it would after the first frame, and every text is shaped and laid out in
/// its box as it stands. A text lays itself out again when its words, look or box change, so what is shown is the
/// same; only the first show's frame no longer pays for the first shaping.
/// </summary>
public static class TextShaping
{
    private static readonly List<UiTextShadow> shadows = new();
    private static readonly List<Text> texts = new();

    public static void ShapeAhead(GameObject root)
    {
        shadows.Clear();
        root.GetComponentsInChildren(shadows, includeInactive: true);
        foreach (var shadow in shadows) shadow.Follow();
        shadows.Clear();
        texts.Clear();
        root.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var text in texts)
        {
            _ = text.PreferredWidth;
            _ = text.PreferredHeight;
            _ = text.LineCount;
        }
        texts.Clear();
    }
}
