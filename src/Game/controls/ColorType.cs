/*
 * Names three colour cases; Default is 0, the value of an unset field.
 */
namespace Prismfall.Controls;

public enum ColorType
{
    Default = 0,
    Good = 1,
    Bad = 2,
}
