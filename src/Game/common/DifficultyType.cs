/*
 * Separates common from hard difficulty, with None as the zero default.
 */
namespace Prismfall.Common;

public enum DifficultyType
{
    None = 0,
    Common = 1,
    Hard = 2,
}
