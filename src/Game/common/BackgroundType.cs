/*
 * Identifies backgrounds by colour, with None as the zero default.
 */
namespace Prismfall.Common;

public enum BackgroundType
{
    None = 0,
    Violet = 1,
    Blue = 2,
    Green = 3,
}
