/*
 * Shared colour constants, given as red, green, blue and alpha.
 */
namespace Prismfall.Framework;

public static class Palette
{
    public static readonly Color WhiteTransparent = new(1f, 1f, 1f, 0f);
    public static readonly Color LightColor = new(0.89f, 0.886f, 0.945f, 1f);
}
