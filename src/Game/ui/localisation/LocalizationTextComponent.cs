using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.UI.Localisation;

/// <summary>The localised text of an interface text element.</summary>
public sealed class LocalizationTextComponent : LocalizationComponent
{
    /// <summary>The text element shown; found on the same object when not authored.</summary>
    public Text? text;

    public override bool IsComponentSetted => text is not null && !text.IsDestroyed;

    public override void TrySetComponent() => text = GameObject.GetComponent<Text>();

    public override void UpdateText()
    {
        if (!IsComponentSetted)
        {
            CustomDebug.LogError("No actual text component on LocalizationTextComponent " + GameObject.Name);
            return;
        }
        var value = LocalizedText();
        // Letters beyond the always-drawn sets (accents, signs) get rasterised for the window too.
        text!.EffectiveFont?.RequestCharacters(value);
        text.Value = value;
    }
}
