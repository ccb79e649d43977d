/*
 * Tells a ricochet from an explosion, with None as default.
 */
namespace Prismfall.Bombs;

public enum BombEventType
{
    None = 0,
    Ricochet = 1,
    Explosion = 2,
}
