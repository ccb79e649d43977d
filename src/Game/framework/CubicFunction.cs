/*
 * Finds real roots of a cubic after dividing by a, which must not be zero.
 */
namespace Prismfall.Framework;

public class CubicFunction : Behaviour
{
    /// <summary>The real roots of a·x³ + b·x² + c·x + d.</summary>
    public static List<float> Solutions(float a, float b, float c, float d)
    {
        var roots = new List<float>(3);
        float B = b / a, C = c / a, D = d / a;
        float Q = (B * B - 3f * C) / 9f;
        float R = (2f * B * B * B - 9f * B * C + 27f * D) / 54f;
        // Here three distinct real roots exist, a third of a turn apart in angle. They come
        // unsorted: 1, 0, -7, 6 gives about -3, 2, 1.
        if (R * R < Q * Q * Q)
        {
            float theta = MathF.Acos(R / MathF.Sqrt(Q * Q * Q));
            float k = -2f * MathF.Sqrt(Q);
            roots.Add(k * MathF.Cos(theta / 3f) - B / 3f);
            roots.Add(k * MathF.Cos(theta / 3f + 2.0943952f) - B / 3f);
            roots.Add(k * MathF.Cos(theta / 3f - 2.0943952f) - B / 3f);
            return roots;
        }
        float sign = R < 0f ? -1f : 1f;
        float S = sign * MathF.Pow(MathF.Abs(R) + MathF.Sqrt(R * R - Q * Q * Q), 0.33333334f);
        float A = -S;
        // S is zero only when R and Q are, and the guard then avoids dividing by zero.
        float E = S == 0f ? 0f : Q / A;
        roots.Add(A + E - B / 3f);
        if (S < 0f && E == A) roots.Add(-A - B / 3f);
        return roots;
    }
}
