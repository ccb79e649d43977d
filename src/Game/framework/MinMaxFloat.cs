/*
 * Serializable float bounds with an inclusive range test; when min exceeds max, no value passes.
 */
namespace Prismfall.Framework;

[Serializable]
public class MinMaxFloat : MinMaxValue<float>
{
    public MinMaxFloat() { }
    public MinMaxFloat(float min, float max) : base(min, max) { }
    /// <summary>
    /// A null other leaves both bounds at 0.
    /// </summary>
    public MinMaxFloat(MinMaxFloat? other) : base(other) { }

    public static MinMaxFloat DefaultValue => new(0f, 0f);

    /// <summary>Both ends included.</summary>
    public bool IsValueBetween(float value) => minValue <= value && value <= maxValue;
}
