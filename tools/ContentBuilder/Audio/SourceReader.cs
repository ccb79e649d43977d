/*
 * Reads typed values out of parsed JSON and turns values that change over time into curves that
 * can be sampled. The simple readers share one pattern: an absent property gives the fallback,
 * null or an empty sequence, while a present one of the wrong kind throws a SourceException that
 * begins with the caller's location text. CurveOf accepts several shapes, tells them apart by JSON
 * kind and hands the breakpoints to a Curve. Curve.At then finds the segment around a time and
 * interpolates inside it, relying on the time order that CurveOf has checked.
 */
using System.Text.Json;

namespace Prismfall.ContentBuilder.Audio;

/// <summary>Typed reads of the sound sources' JSON, each failure naming where it happened.</summary>
public static class SourceReader
{
    public static double Number(JsonElement obj, string name, double fallback, string where)
    {
        if (!obj.TryGetProperty(name, out var v)) return fallback;
        // An explicit JSON null counts as present, so it fails here instead of giving the
        // fallback.
        if (v.ValueKind != JsonValueKind.Number) throw new SourceException($"{where}: '{name}' must be a number");
        return v.GetDouble();
    }

    /// <summary>
    /// Null means the property is absent, so a caller can tell that apart from a written 0.
    /// </summary>
    public static double? OptionalNumber(JsonElement obj, string name, string where)
    {
        if (!obj.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number) throw new SourceException($"{where}: '{name}' must be a number");
        return v.GetDouble();
    }

    public static string Text(JsonElement obj, string name, string fallback, string where)
    {
        if (!obj.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw new SourceException($"{where}: '{name}' must be text");
        return v.GetString() ?? fallback;
    }

    public static bool Flag(JsonElement obj, string name, bool fallback, string where)
    {
        if (!obj.TryGetProperty(name, out var v)) return fallback;
        // JSON has separate kinds for true and false, so a single kind check as in the other
        // readers would not do.
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SourceException($"{where}: '{name}' must be true or false"),
        };
    }

    public static JsonElement? Object(JsonElement obj, string name, string where)
    {
        if (!obj.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Object) throw new SourceException($"{where}: '{name}' must be an object");
        return v;
    }

    public static IEnumerable<JsonElement> Array(JsonElement obj, string name, string where)
    {
        if (!obj.TryGetProperty(name, out var v)) return [];
        if (v.ValueKind != JsonValueKind.Array) throw new SourceException($"{where}: '{name}' must be a list");
        // This is not an iterator method, so a wrong kind throws at the call and not later when
        // the caller loops.
        return v.EnumerateArray();
    }

    /// <summary>
    /// ToArray runs the lazy Select at once, so a bad element throws here. An absent property gives
    /// an empty array.
    /// </summary>
    public static double[] Numbers(JsonElement obj, string name, string where) =>
        Array(obj, name, where).Select(e => e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw new SourceException($"{where}: '{name}' must hold numbers")).ToArray();

    /// <summary>
    /// A value over a layer's time: a number (constant), [from, to] (over the layer's length) or [[t, v], ...]
    /// (seconds from the layer's start). A note name stands for its frequency.
    /// </summary>
    public static Curve? CurveOf(JsonElement obj, string name, bool exponential, string where)
    {
        if (!obj.TryGetProperty(name, out var v)) return null;
        double Value(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Number => e.GetDouble(),
            JsonValueKind.String => Notes.Frequency(e.GetString()!, where),
            _ => throw new SourceException($"{where}: '{name}' holds something that is not a number or a note"),
        };
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
            case JsonValueKind.String:
                return Curve.Constant(Value(v));
            case JsonValueKind.Array:
                var items = v.EnumerateArray().ToList();
                if (items.Count == 0) throw new SourceException($"{where}: '{name}' is empty");
                // The first item decides the shape: [[0, 5], [2, 9]] is read as timed points, [5,
                // 9] as from and to.
                if (items[0].ValueKind == JsonValueKind.Array)
                {
                    var t = new double[items.Count];
                    var y = new double[items.Count];
                    for (int i = 0; i < items.Count; i++)
                    {
                        var pair = items[i].EnumerateArray().ToList();
                        if (pair.Count != 2 || pair[0].ValueKind != JsonValueKind.Number) throw new SourceException($"{where}: '{name}' points must be [seconds, value]");
                        t[i] = pair[0].GetDouble();
                        y[i] = Value(pair[1]);
                        // Equal times are allowed and make a step: with points at 0, 1, 1 and 2
                        // seconds, At(1) gives the second value, and just after 1 the curve starts
                        // from the third.
                        if (i > 0 && t[i] < t[i - 1]) throw new SourceException($"{where}: '{name}' points must go forward in time");
                    }
                    return new Curve(t, y, relative: false, exponential);
                }
                if (items.Count != 2) throw new SourceException($"{where}: '{name}' must be a value, [from, to] or [[t, v], ...]");
                // Times 0 and 1 are fractions that At multiplies by the layer's length.
                return new Curve([0, 1], [Value(items[0]), Value(items[1])], relative: true, exponential);
            default:
                throw new SourceException($"{where}: '{name}' must be a value, [from, to] or [[t, v], ...]");
        }
    }
}

/// <summary>Breakpoints of a value over time, joined in straight lines or, for pitches and cutoffs, in even ratios.</summary>
public sealed class Curve
{
    private readonly double[] times;
    private readonly double[] values;
    /// <summary>
    /// When true, times are fractions of the length passed to At; when false, they are seconds and
    /// that length has no effect.
    /// </summary>
    private readonly bool relative;
    private readonly bool exponential;

    /// <summary>
    /// Both arrays are kept without copying. They must be non-empty, equally long and ordered by
    /// time, which CurveOf ensures before calling.
    /// </summary>
    public Curve(double[] times, double[] values, bool relative, bool exponential)
    {
        this.times = times;
        this.values = values;
        this.relative = relative;
        this.exponential = exponential;
        // The exponential branch of At divides by one value and raises the ratio to a power, which
        // needs values above 0.
        if (exponential && values.Any(v => v <= 0)) throw new SourceException("a pitch or cutoff must be above 0");
    }

    /// <summary>
    /// Neither flag matters with one breakpoint, because At returns its value before using them.
    /// </summary>
    public static Curve Constant(double v) => new([0], [v], relative: false, exponential: false);

    public bool IsConstant => values.Length == 1;
    public double First => values[0];

    /// <summary>The value at <paramref name="t"/> seconds into a layer <paramref name="length"/> long.</summary>
    public double At(double t, double length)
    {
        if (values.Length == 1) return values[0];
        double scale = relative ? length : 1.0;
        // Before the first breakpoint the curve holds its first value.
        if (t <= times[0] * scale) return values[0];
        for (int i = 1; i < times.Length; i++)
        {
            double t1 = times[i] * scale;
            // Skips to the first breakpoint at or after t, which ends the segment that holds t.
            if (t > t1) continue;
            double t0 = times[i - 1] * scale;
            double f = t1 > t0 ? (t - t0) / (t1 - t0) : 1.0;
            // Halfway from 200 to 800, the exponential form gives 200 * 4^0.5 = 400 and the linear
            // form 500.
            return exponential
                ? values[i - 1] * Math.Pow(values[i] / values[i - 1], f)
                : values[i - 1] + (values[i] - values[i - 1]) * f;
        }
        // Past the last breakpoint the curve holds its last value.
        return values[^1];
    }
}
