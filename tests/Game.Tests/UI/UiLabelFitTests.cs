using Prismfall.Content;
using Prismfall.Engine.UI;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

/// <summary>A wide button's label stays inside its box in every language: a long word is set smaller, a short one not.</summary>
public sealed class UiLabelFitTests : IDisposable
{
    private readonly UiWorld ui = new();

    public void Dispose() => ui.Dispose();

    [Theory]
    // The pause screen's and the map's way on, with the play icon before the word.
    [InlineData("Continue", 520f, true, false)]
    [InlineData("Продолжить", 520f, true, true)]
    [InlineData("OK", 520f, false, false)]
    // Far too long for any size it may take: it stops at its smallest.
    [InlineData("Продолжить Продолжить Продолжить", 520f, false, true)]
    public void ALongLabelIsSetSmallerToFitItsBoxAndAShortOneKeepsItsSize(string value, float width, bool icon, bool shrinks)
    {
        var button = UiKit.Button(ui.Canvas.GameObject, "Button", UiKit.ButtonStyle.Primary, width, value, icon ? UiArt.Play : null, isKey: false);
        ui.Step(2);
        var fit = button.GameObject.GetComponentInChildren<UiLabelFit>()!;
        var label = fit.text!;
        var shadow = label.Transform.Parent!.Find("Shadow")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(label.FontSize, shadow.FontSize);
        if (!shrinks)
        {
            Assert.Equal(UiStyle.ButtonTextSize, label.FontSize);
            return;
        }
        Assert.True(label.FontSize < UiStyle.ButtonTextSize);
        Assert.True(label.FontSize >= (int)(UiStyle.ButtonTextSize * fit.minScale));
        if (label.FontSize > (int)(UiStyle.ButtonTextSize * fit.minScale))
            Assert.True(label.PreferredWidth <= label.RectTransform.Rect.Width * fit.fill + 0.5f, $"{label.PreferredWidth} in {label.RectTransform.Rect.Width}");

        // Back to a short text (another language), back to the authored size.
        label.Value = "OK";
        ui.Step(2);
        Assert.Equal(UiStyle.ButtonTextSize, label.FontSize);
        Assert.Equal(UiStyle.ButtonTextSize, shadow.FontSize);
    }
}
