/*
 * Serializable pair of Vector3 bounds.
 */
using System.Numerics;

namespace Prismfall.Framework;

[Serializable]
public class MinMaxVector3 : MinMaxValue<Vector3>
{
    public MinMaxVector3() { }
    public MinMaxVector3(Vector3 min, Vector3 max) : base(min, max) { }
    /// <summary>
    /// A null other is accepted and leaves both bounds at zero.
    /// </summary>
    public MinMaxVector3(MinMaxVector3? other) : base(other) { }

    public static MinMaxVector3 DefaultValue => new(Vector3.Zero, Vector3.Zero);
}
