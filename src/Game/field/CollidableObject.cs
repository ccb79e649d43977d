namespace Prismfall.Field;

/// <summary>
/// The tag on a collider's object that tells whoever touches it what it is and which object stands behind it: the
/// bomb, the area or the obstacle. Readers take the object only when it is of the class they expect.
/// </summary>
public class CollidableObject : Behaviour
{
    public CollidableObjectType type;
    public Component? collidableObject;

    public CollidableObjectType Type => type;
    public Component? Object => collidableObject;
}
