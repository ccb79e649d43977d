/*
 * Names four dot states; None is 0, the value of an unset field.
 */
namespace Prismfall.Controls;

public enum DotState
{
    None = 0,
    Evulsion = 1,
    Pulling = 2,
    Normal = 3,
}
