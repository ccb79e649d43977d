/*
 * Serializable pair of Vector2 bounds.
 */
using System.Numerics;

namespace Prismfall.Framework;

[Serializable]
public class MinMaxVector2 : MinMaxValue<Vector2>
{
    public MinMaxVector2() { }
    public MinMaxVector2(Vector2 min, Vector2 max) : base(min, max) { }
    /// <summary>
    /// Null throws here, before the base constructor could accept it and leave both bounds zero.
    /// </summary>
    public MinMaxVector2(MinMaxVector2 other) : base(other ?? throw new ArgumentNullException(nameof(other))) { }

    public static MinMaxVector2 DefaultValue => new(Vector2.Zero, Vector2.Zero);
}
