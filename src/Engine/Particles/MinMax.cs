namespace Prismfall.Engine;

/// <summary>A key of a <see cref="ParticleCurve"/>: a value at a time (0..1 over the span the curve covers).</summary>
[Serializable]
public struct CurveKey
{
    public float Time;
    public float Value;

    public CurveKey(float time, float value) { Time = time; Value = value; }
}

/// <summary>
/// A piecewise-linear curve over 0..1, clamped outside its keys. Particles sample their curves per particle and per
/// frame, so this stays a flat array and a short walk.
/// </summary>
[Serializable]
public sealed class ParticleCurve
{
    public CurveKey[] Keys = Array.Empty<CurveKey>();

    public ParticleCurve() { }
    public ParticleCurve(params CurveKey[] keys) { Keys = keys; }

    public static ParticleCurve Linear(float from, float to) => new(new CurveKey(0f, from), new CurveKey(1f, to));
    public static ParticleCurve Constant(float v) => new(new CurveKey(0f, v));

    public float Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return 0f;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            float u = span > 0f ? (t - k[i - 1].Time) / span : 1f;
            return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * u;
        }
        return k[^1].Value;
    }
}

/// <summary>A key of a <see cref="ParticleGradient"/>.</summary>
[Serializable]
public struct GradientKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color) { Time = time; Color = color; }
}

/// <summary>Colour and alpha along 0..1, linear between keys, clamped outside them.</summary>
[Serializable]
public sealed class ParticleGradient
{
    public GradientKey[] Keys = Array.Empty<GradientKey>();

    public ParticleGradient() { }
    public ParticleGradient(params GradientKey[] keys) { Keys = keys; }

    public static ParticleGradient Between(Color a, Color b) => new(new GradientKey(0f, a), new GradientKey(1f, b));

    public Color Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return Color.White;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            float u = span > 0f ? (t - k[i - 1].Time) / span : 1f;
            return Color.LerpUnclamped(k[i - 1].Color, k[i].Color, u);
        }
        return k[^1].Color;
    }
}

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
    public ParticleCurve? CurveMin;
    public ParticleCurve? CurveMax;
    public float Multiplier;

    public MinMaxCurve(float constant) : this() { Mode = MinMaxCurveMode.Constant; ConstantMin = ConstantMax = constant; Multiplier = 1f; }

    public MinMaxCurve(float min, float max) : this() { Mode = MinMaxCurveMode.TwoConstants; ConstantMin = min; ConstantMax = max; Multiplier = 1f; }

    public MinMaxCurve(float multiplier, ParticleCurve curve) : this() { Mode = MinMaxCurveMode.Curve; CurveMax = curve; Multiplier = multiplier; }

    public MinMaxCurve(float multiplier, ParticleCurve min, ParticleCurve max) : this()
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
                    if (CurveMin is not null) foreach (var k in CurveMin.Keys) m = MathF.Max(m, k.Value);
                    if (CurveMax is not null) foreach (var k in CurveMax.Keys) m = MathF.Max(m, k.Value);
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
    public ParticleGradient? GradientMin;
    public ParticleGradient? GradientMax;

    public MinMaxGradient(Color color) : this() { Mode = MinMaxGradientMode.Color; ColorMin = ColorMax = color; }
    public MinMaxGradient(Color min, Color max) : this() { Mode = MinMaxGradientMode.TwoColors; ColorMin = min; ColorMax = max; }
    public MinMaxGradient(ParticleGradient gradient) : this() { Mode = MinMaxGradientMode.Gradient; GradientMax = gradient; }
    public MinMaxGradient(ParticleGradient min, ParticleGradient max) : this() { Mode = MinMaxGradientMode.TwoGradients; GradientMin = min; GradientMax = max; }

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
