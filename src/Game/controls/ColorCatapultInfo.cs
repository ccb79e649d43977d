/*
 * Pairs a ColorType with a colour; the parameterless constructor leaves Default and white.
 */
namespace Prismfall.Controls;

[Serializable]
public sealed class ColorCatapultInfo
{
    public ColorType colorType;
    public Color color = Color.White;

    public ColorCatapultInfo() { }

    public ColorCatapultInfo(ColorType colorType, Color color)
    {
        this.colorType = colorType;
        this.color = color;
    }
}
