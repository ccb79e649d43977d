using Prismfall.Engine;

namespace Prismfall.Field;

// A stand-in until the field subsystem replaces it: the least of it that the bomb components talk to.

public class Portal : Behaviour
{
    public Collider2D[] wallColliders = [];

    public Collider2D[] WallColliders => wallColliders;
}
