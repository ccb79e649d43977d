using Prismfall.Engine.UI;

namespace Prismfall.UI;

/// <summary>
/// Keeps a one-line label inside its box: a word longer in another language is set a little smaller instead of
/// running into the button's icon and edges. Measured again only when the text or the box changes.
/// </summary>
public class UiLabelFit : Behaviour
{
    public Text? text;
    /// <summary>The size the label is authored at; it never grows past it.</summary>
    public int authoredSize;
    /// <summary>Share of the box's width the line may take.</summary>
    public float fill = 0.9f;
    /// <summary>The smallest share of the authored size it may shrink to.</summary>
    public float minScale = 0.7f;

    private string? fittedValue;
    private float fittedWidth = -1f;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (text is null || text.IsDestroyed || authoredSize <= 0) return;
        float width = text.RectTransform.Rect.Width;
        if (ReferenceEquals(fittedValue, text.Value) && fittedWidth == width) return;
        fittedValue = text.Value;
        fittedWidth = width;
        text.FontSize = authoredSize;
        float line = text.PreferredWidth;
        float room = width * fill;
        if (line <= room || line <= 0f) return;
        text.FontSize = Math.Max((int)MathF.Floor(authoredSize * minScale), (int)MathF.Floor(authoredSize * room / line));
    }
}
