using Prismfall.Engine.UI;

namespace Prismfall.UI;

/// <summary>A label's drop shadow: a second text behind it that always says what the label says.</summary>
public class UiTextShadow : Behaviour
{
    public Text? source;
    public Text? shadow;

    // Late, so it follows whatever changed the label this frame (a language switch, a counter).
    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (source is null || shadow is null || source.IsDestroyed || shadow.IsDestroyed) return;
        if (!ReferenceEquals(shadow.Value, source.Value)) shadow.Value = source.Value;
        shadow.UpperCase = source.UpperCase;
        shadow.FontSize = source.FontSize;
    }
}
