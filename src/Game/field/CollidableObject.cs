using Prismfall.Engine;

namespace Prismfall.Field;

// A stand-in until the field subsystem replaces it: the least of it that the bomb components talk to.

/// <summary>The tag on a field collider: its kind and the object behind it.</summary>
public class CollidableObject : Behaviour
{
    public CollidableObjectType type;
    public Component? targetObject;

    public CollidableObjectType Type => type;
    public Component? Object => targetObject;
}
