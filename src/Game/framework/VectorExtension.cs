/*
 * Offsets, replaces, negates, compares or clamps vector components, and converts between 2D and
 * 3D. Vectors are passed by value, so a caller must use the result; the vector it passed stays
 * unchanged. Where dimensions are mixed, Add and Sub keep the dimension of the vector they are
 * called on, while Translate on a 2D vector turns 3D once a z delta is given.
 */
using System.Numerics;

namespace Prismfall.Framework;

/// <summary>Copies of vectors with one thing changed; all return new values.</summary>
public static class VectorExtension
{
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);
    /// <summary>
    /// The z is 0, so a z dropped by ToVector2 does not come back on a round trip.
    /// </summary>
    public static Vector3 ToVector3(this Vector2 v) => new(v.X, v.Y, 0f);

    public static Vector3 Add(this Vector3 thisVector, Vector2 v) => new(thisVector.X + v.X, thisVector.Y + v.Y, thisVector.Z);
    /// <summary>
    /// The offset's z is ignored: (1, 2) plus (10, 20, 5) gives (11, 22).
    /// </summary>
    public static Vector2 Add(this Vector2 thisVector, Vector3 v) => new(thisVector.X + v.X, thisVector.Y + v.Y);
    public static Vector3 Sub(this Vector3 thisVector, Vector2 v) => new(thisVector.X - v.X, thisVector.Y - v.Y, thisVector.Z);
    public static Vector2 Sub(this Vector2 thisVector, Vector3 v) => new(thisVector.X - v.X, thisVector.Y - v.Y);

    public static Vector3 Translate(this Vector3 v, float deltaX, float deltaY, float deltaZ) => new(v.X + deltaX, v.Y + deltaY, v.Z + deltaZ);
    public static Vector3 Translate(this Vector3 v, Vector3 offset) => v + offset;
    public static Vector3 Translate(this Vector3 v, Vector2 offset) => new(v.X + offset.X, v.Y + offset.Y, v.Z);
    public static Vector2 Translate(this Vector2 v, float deltaX, float deltaY) => new(v.X + deltaX, v.Y + deltaY);
    public static Vector2 Translate(this Vector2 v, Vector2 offset) => v + offset;

    /// <summary>A 3D vector whose z is the z delta.</summary>
    public static Vector3 Translate(this Vector2 v, float deltaX, float deltaY, float deltaZ) => new(v.X + deltaX, v.Y + deltaY, deltaZ);

    /// <summary>
    /// Here the offset's z becomes the result's z: (1, 2) moved by (10, 20, 5) gives (11, 22, 5).
    /// </summary>
    public static Vector3 Translate(this Vector2 v, Vector3 offset) => v.Translate(offset.X, offset.Y, offset.Z);

    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);
    public static Vector2 SetX(this Vector2 v, float x) => new(x, v.Y);
    public static Vector2 SetY(this Vector2 v, float y) => new(v.X, y);

    public static Vector3 FlipX(this Vector3 v) => new(-v.X, v.Y, v.Z);
    public static Vector3 FlipY(this Vector3 v) => new(v.X, -v.Y, v.Z);
    public static Vector3 FlipZ(this Vector3 v) => new(v.X, v.Y, -v.Z);
    public static Vector2 FlipX(this Vector2 v) => new(-v.X, v.Y);
    public static Vector2 FlipY(this Vector2 v) => new(v.X, -v.Y);

    /// <summary>Every component differs by strictly less than epsilon.</summary>
    public static bool CompareTo(this Vector3 a, Vector3 b, float epsilon)
        => MathF.Abs(a.X - b.X) < epsilon && MathF.Abs(a.Y - b.Y) < epsilon && MathF.Abs(a.Z - b.Z) < epsilon;

    /// <summary>
    /// Strict as in the 3D form: with epsilon 0 even equal vectors do not match, and a NaN
    /// component never matches.
    /// </summary>
    public static bool CompareTo(this Vector2 a, Vector2 b, float epsilon)
        => MathF.Abs(a.X - b.X) < epsilon && MathF.Abs(a.Y - b.Y) < epsilon;

    // The number clamp, not Math.Clamp: bounds given the wrong way round must not throw.
    public static Vector2 Clamp(this Vector2 v, float a, float b) => new(v.X.Clamp(a, b), v.Y.Clamp(a, b));
    /// <summary>
    /// Each component is clamped by itself, which can change the vector's direction: (10, 1, 0) in
    /// 0..5 gives (5, 1, 0).
    /// </summary>
    public static Vector3 Clamp(this Vector3 v, float a, float b) => new(v.X.Clamp(a, b), v.Y.Clamp(a, b), v.Z.Clamp(a, b));
}
