namespace Prismfall.Engine.Particles;

public enum MinMaxCurveMode { Constant, TwoConstants, Curve, TwoCurves }

/// <summary>
/// A particle value: a constant, a random pick between two constants, a curve over time, or a random pick between
/// two curves (each particle keeps its own pick for its whole life). Curves are scaled by <see cref="Multiplier"/>.
/// </summary>
[Serializable]
public struct MinMaxCurve
{
    public MinMaxCurveMode Mode;
    public float ConstantMin;
    public float ConstantMax;
    public AnimationCurve? CurveMin;
    public AnimationCurve? CurveMax;
    public float Multiplier;

    public MinMaxCurve(float constant) : this() { Mode = MinMaxCurveMode.Constant; ConstantMin = ConstantMax = constant; Multiplier = 1f; }

    public MinMaxCurve(float min, float max) : this() { Mode = MinMaxCurveMode.TwoConstants; ConstantMin = min; ConstantMax = max; Multiplier = 1f; }

    public MinMaxCurve(float multiplier, AnimationCurve curve) : this() { Mode = MinMaxCurveMode.Curve; CurveMax = curve; Multiplier = multiplier; }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max) : this()
    {
        Mode = MinMaxCurveMode.TwoCurves;
        CurveMin = min;
        CurveMax = max;
        Multiplier = multiplier;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The constant (or the upper constant) as authored.</summary>
    public float Constant
    {
        readonly get => ConstantMax;
        set { ConstantMin = ConstantMax = value; Mode = MinMaxCurveMode.Constant; }
    }

    /// <summary>The value at time <paramref name="t"/> (0..1) for a particle whose own random pick is <paramref name="random"/> (0..1).</summary>
    public readonly float Evaluate(float t, float random)
    {
        switch (Mode)
        {
            case MinMaxCurveMode.Constant: return ConstantMax;
            case MinMaxCurveMode.TwoConstants: return ConstantMin + (ConstantMax - ConstantMin) * random;
            case MinMaxCurveMode.Curve: return (CurveMax?.Evaluate(t) ?? 0f) * Multiplier;
            default:
                float a = CurveMin?.Evaluate(t) ?? 0f, b = CurveMax?.Evaluate(t) ?? 0f;
                return (a + (b - a) * random) * Multiplier;
        }
    }

    /// <summary>The largest value it can take (for bounds and buffer sizes).</summary>
    public readonly float MaxValue
    {
        get
        {
            switch (Mode)
            {
                case MinMaxCurveMode.Constant: return ConstantMax;
                case MinMaxCurveMode.TwoConstants: return MathF.Max(ConstantMin, ConstantMax);
                default:
                    float m = float.MinValue;
                    if (CurveMin?.Keys is { } a) foreach (var k in a) m = MathF.Max(m, k.Value);
                    if (CurveMax?.Keys is { } b) foreach (var k in b) m = MathF.Max(m, k.Value);
                    return m == float.MinValue ? 0f : m * Multiplier;
            }
        }
    }
}

public enum MinMaxGradientMode { Color, TwoColors, Gradient, TwoGradients, RandomColor }

/// <summary>A particle colour: one colour, a random mix of two, a gradient over time, a random mix of two gradients,
/// or a random colour picked from a gradient.</summary>
[Serializable]
public struct MinMaxGradient
{
    public MinMaxGradientMode Mode;
    public Color ColorMin;
    public Color ColorMax;
    public Gradient? GradientMin;
    public Gradient? GradientMax;

    public MinMaxGradient(Color color) : this() { Mode = MinMaxGradientMode.Color; ColorMin = ColorMax = color; }
    public MinMaxGradient(Color min, Color max) : this() { Mode = MinMaxGradientMode.TwoColors; ColorMin = min; ColorMax = max; }
    public MinMaxGradient(Gradient gradient) : this() { Mode = MinMaxGradientMode.Gradient; GradientMax = gradient; }
    public MinMaxGradient(Gradient min, Gradient max) : this() { Mode = MinMaxGradientMode.TwoGradients; GradientMin = min; GradientMax = max; }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    /// <summary>The colour as authored (the upper one of two).</summary>
    public Color Color
    {
        readonly get => ColorMax;
        set { ColorMin = ColorMax = value; Mode = MinMaxGradientMode.Color; }
    }

    public readonly Color Evaluate(float t, float random)
    {
        switch (Mode)
        {
            case MinMaxGradientMode.Color: return ColorMax;
            case MinMaxGradientMode.TwoColors: return Color.LerpUnclamped(ColorMin, ColorMax, random);
            case MinMaxGradientMode.Gradient: return GradientMax?.Evaluate(t) ?? Color.White;
            case MinMaxGradientMode.RandomColor: return GradientMax?.Evaluate(random) ?? Color.White;
            default:
                var a = GradientMin?.Evaluate(t) ?? Color.White;
                var b = GradientMax?.Evaluate(t) ?? Color.White;
                return Color.LerpUnclamped(a, b, random);
        }
    }
}
