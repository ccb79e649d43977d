/*
 * Intersection outcomes numbered 0 to 2: none, one point, both.
 */
namespace Prismfall.Framework;

public enum IntersectStatus
{
    None = 0,
    OnePoint = 1,
    Both = 2,
}
