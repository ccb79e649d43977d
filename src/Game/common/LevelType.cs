/*
 * Identifies the kind of level, with None as the zero default.
 */
namespace Prismfall.Common;

public enum LevelType
{
    None = 0,
    Common = 1,
}
