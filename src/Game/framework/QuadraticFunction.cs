/*
 * Solves a quartic in closed form by one of two paths, chosen by p, and returns the results in a
 * fixed order.
 */
namespace Prismfall.Framework;

public class QuadraticFunction : Behaviour
{
    /// <summary>The four roots of the monic quartic x⁴ + b·x³ + c·x² + d·x + e (the first argument is not used); NaN for complex ones.</summary>
    public static List<float> Solutions(float a, float b, float c, float d, float e)
    {
        var roots = new List<float>(4);
        float p = b * b * b / 8f - b * c / 2f + d;
        // With b = d = 0 the equation is quadratic in x², and the general path could reach 0 / 0
        // through y = c and R = 0. For x⁴ - 5x² + 4, s = 3, u1 = 4 and u2 = 1, giving 2, -2, 1,
        // -1.
        if (p == 0f)
        {
            float s = MathF.Sqrt(c * c - 4f * e);
            float u1 = (s - c) / 2f, u2 = (-c - s) / 2f;
            roots.Add(MathF.Sqrt(u1));
            roots.Add(-MathF.Sqrt(u1));
            roots.Add(MathF.Sqrt(u2));
            roots.Add(-MathF.Sqrt(u2));
            return roots;
        }
        // One root y of this cubic lets the quartic split into two quadratics, which differ in the
        // signs of R and of 2p / R.
        float y = CubicFunction.Solutions(1f, -c, b * d - 4f * e, -(d * d + (b * b - 4f * c) * e))[0];
        float R = MathF.Sqrt(b * b / 4f - c + y);
        float K = b * b / 2f - c - y;
        roots.Add((-b / 2f + R + MathF.Sqrt(K - 2f * p / R)) / 2f);
        roots.Add((-b / 2f + R - MathF.Sqrt(K - 2f * p / R)) / 2f);
        roots.Add((-b / 2f - R + MathF.Sqrt(K + 2f * p / R)) / 2f);
        roots.Add((-b / 2f - R - MathF.Sqrt(K + 2f * p / R)) / 2f);
        return roots;
    }
}
