/*
 * Samples two independent key lists, one for colour and one for alpha, at a single position:
 * Evaluate finds the segment around it in each list, blends, and joins the two results. Keys must
 * be in ascending Time, because the search stops at the first key not yet passed and nothing here
 * sorts them.
 */
namespace Prismfall.Engine.Rendering;

public struct GradientColorKey
{
    public Color Color;
    public float Time;
    public GradientColorKey(Color color, float time) { Color = color; Time = time; }
}

public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;
    public GradientAlphaKey(float alpha, float time) { Alpha = alpha; Time = time; }
}

/// <summary>Colour keys and alpha keys over 0..1, blended linearly (lines and trails colour along their length with it).</summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] ColorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    public GradientAlphaKey[] AlphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient() { }

    /// <summary>
    /// The alphas are copied into alpha keys because Evaluate ignores the A of colour keys.
    /// </summary>
    public static Gradient Between(Color a, Color b) => new()
    {
        ColorKeys = new[] { new GradientColorKey(a, 0f), new GradientColorKey(b, 1f) },
        AlphaKeys = new[] { new GradientAlphaKey(a.A, 0f), new GradientAlphaKey(b.A, 1f) },
    };

    /// <summary>
    /// Keeps the arrays it is given, so later edits to them show in Evaluate. Neither may be null.
    /// </summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    public Color Evaluate(float t)
    {
        t = MathUtil.Clamp01(t);
        Color c = Color.White;
        var ck = ColorKeys;
        if (ck.Length > 0)
        {
            // Holds up to the first key's time; an empty list leaves white.
            c = ck[0].Color;
            if (t > ck[0].Time)
            {
                // Stands when t lies past the last key.
                c = ck[^1].Color;
                for (int i = 1; i < ck.Length; i++)
                {
                    if (t > ck[i].Time) continue;
                    float span = ck[i].Time - ck[i - 1].Time;
                    // With keys at 0.2 and 0.6, t = 0.3 blends by 0.25.
                    c = Color.Lerp(ck[i - 1].Color, ck[i].Color, span <= 0f ? 1f : (t - ck[i - 1].Time) / span);
                    break;
                }
            }
        }
        float a = 1f;
        var ak = AlphaKeys;
        if (ak.Length > 0)
        {
            a = ak[0].Alpha;
            if (t > ak[0].Time)
            {
                a = ak[^1].Alpha;
                for (int i = 1; i < ak.Length; i++)
                {
                    if (t > ak[i].Time) continue;
                    float span = ak[i].Time - ak[i - 1].Time;
                    a = MathUtil.Lerp(ak[i - 1].Alpha, ak[i].Alpha, span <= 0f ? 1f : (t - ak[i - 1].Time) / span);
                    break;
                }
            }
        }
        return new Color(c.R, c.G, c.B, a);
    }
}
