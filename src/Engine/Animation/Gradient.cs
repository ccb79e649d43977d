/*
 * Turns a time into a colour by looking up two independent key lists, one for colour and one for
 * alpha, that need not share times or lengths. Evaluate runs the same search over each list and
 * joins the results. Nothing here sorts or checks keys, so callers must supply them in ascending
 * time.
 */
namespace Prismfall.Engine;

[Serializable]
public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time) { Color = color; Time = time; }
}

[Serializable]
public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time) { Alpha = alpha; Time = time; }
}

public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend = 0,
    /// <summary>Each key's value holds until the next key's time.</summary>
    Fixed = 1,
}

/// <summary>
/// Colour over 0..1 from separate colour and alpha keys (each list in time order). Outside its keys a list holds its
/// first or last value; an empty colour list gives white, an empty alpha list gives 1. Evaluation allocates nothing.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] ColorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    public GradientAlphaKey[] AlphaKeys = { new(1f, 0f), new(1f, 1f) };
    public GradientMode Mode = GradientMode.Blend;

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        ColorKeys = colorKeys ?? Array.Empty<GradientColorKey>();
        AlphaKeys = alphaKeys ?? Array.Empty<GradientAlphaKey>();
        Mode = mode;
    }

    /// <summary>A two-key gradient from one colour (with its alpha) to another.</summary>
    public static Gradient FromTo(Color from, Color to) => new(
        new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
        new[] { new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f) });

    /// <summary>
    /// Keeps the caller's arrays without copying, so later edits to them show in the gradient; null
    /// becomes an empty list, and Mode stays as it was.
    /// </summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys ?? Array.Empty<GradientColorKey>();
        AlphaKeys = alphaKeys ?? Array.Empty<GradientAlphaKey>();
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        // Overwrites whatever alpha the colour keys carried, so only the alpha list decides
        // opacity.
        c.A = EvaluateAlpha(time);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var keys = ColorKeys;
        if (keys is null || keys.Length == 0) return Color.White;
        if (t <= keys[0].Time || keys.Length == 1) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            // The first key at or after t ends the segment, so a.Time < t <= b.Time below. Two
            // keys at one time make a hard step: exactly there the earlier one wins, just after it
            // the later one.
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            // With keys at 0, 0.5 and 1, t = 0.49 still gives the first colour and t = 0.5 already
            // the second.
            if (Mode == GradientMode.Fixed) return t < b.Time ? a.Color : b.Color;
            float span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span);
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = AlphaKeys;
        if (keys is null || keys.Length == 0) return 1f;
        if (t <= keys[0].Time || keys.Length == 1) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            if (Mode == GradientMode.Fixed) return t < b.Time ? a.Alpha : b.Alpha;
            float span = b.Time - a.Time;
            // Alpha 1 at 0.2 and 0 at 0.7, asked at 0.3: 1 + (0 - 1) * 0.1 / 0.5 = 0.8.
            return span <= 0f ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * (t - a.Time) / span;
        }
        return keys[^1].Alpha;
    }

    /// <summary>
    /// Copies both key arrays, so replacing a key in the clone leaves this gradient alone.
    /// </summary>
    public Gradient Clone() => new((GradientColorKey[])(ColorKeys ?? Array.Empty<GradientColorKey>()).Clone(),
        (GradientAlphaKey[])(AlphaKeys ?? Array.Empty<GradientAlphaKey>()).Clone(), Mode);
}
