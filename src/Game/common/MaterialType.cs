/*
 * Identifies material kinds by number, with None as the zero default.
 */
namespace Prismfall.Common;

public enum MaterialType
{
    None = 0,
    Wireframe = 1,
    Puzzle = 2,
    MaskedBundle = 3,
}
