/*
 * Tags the kind of value a SerializedValue holds, which has slots for 1 to 7.
 */
namespace Prismfall.Framework;

public enum SerializedType
{
    Boolean = 1,
    Integer = 2,
    Float = 3,
    String = 4,
    ObjectReference = 5,
    Vector2 = 6,
    Vector3 = 7,
    Vector4 = 8,
    Rect = 9,
    AnimationCurve = 10,
    Bounds = 11,
    Gradient = 12,
    Quaternion = 13,
    Generic = 14,
}
