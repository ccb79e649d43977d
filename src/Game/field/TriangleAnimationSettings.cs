using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// How a destroyed triangle flies off (Resources/Settings/TriangleAnimationSettings.json, shared by every triangle of
/// the template): a straight flight in a random upward direction, turning, scaling and fading. Curves map the flight's
/// progress (0..1); a curve left out means linear.
/// </summary>
public sealed class TriangleAnimationSettings
{
    public const string AssetPath = "Settings/TriangleAnimationSettings";

    /// <summary>Seconds the flight lasts.</summary>
    public float animateDuration = 0.8f;
    /// <summary>Seconds from the start of the flight to its sound (at least 0.01).</summary>
    public float soundFlyFaceDelay = 0.01f;
    /// <summary>Per-axis range of the turn added over the flight, degrees.</summary>
    public Vector3 randomFromRotation;
    public Vector3 randomToRotation;
    public AnimationCurve? rotationCurve;
    /// <summary>Range of the flight's direction, degrees from +x; half the triangles fly the mirrored way (180 − angle).</summary>
    public float randomFromDirectionAngle = 60f;
    public float randomToDirectionAngle = 80f;
    /// <summary>Length of the flight, game units (a negative value reads as 0).</summary>
    public float animationDistance = 400f;
    public AnimationCurve? distanceCurve;
    /// <summary>Range of the uniform scale the triangle ends at.</summary>
    public float randomFromScale = 0.2f;
    public float randomToScale = 0.5f;
    public AnimationCurve? scaleCurve;
    /// <summary>The alpha the triangle ends at.</summary>
    public float endAlpha;
    public AnimationCurve? colorCurve;

    private static TriangleAnimationSettings? authored;

    /// <summary>The authored asset; without one, these defaults and one log line.</summary>
    public static TriangleAnimationSettings Authored
    {
        get
        {
            if (authored is not null) return authored;
            authored = Resources.Load<TriangleAnimationSettings>(AssetPath);
            if (authored is null)
            {
                CustomDebug.LogWarning("No " + AssetPath + " found; triangles fly off with the default motion");
                authored = new TriangleAnimationSettings();
            }
            return authored;
        }
    }

    public float RandomDirectionAngle => GameRandom.Range(randomFromDirectionAngle, randomToDirectionAngle);

    public float RandomEndScale => GameRandom.Range(randomFromScale, randomToScale);

    public Vector3 RandomRotationVector => new(
        GameRandom.Range(randomFromRotation.X, randomToRotation.X),
        GameRandom.Range(randomFromRotation.Y, randomToRotation.Y),
        GameRandom.Range(randomFromRotation.Z, randomToRotation.Z));

    public float DistanceFactor(float f) => ValueFromCurveOrDefault(distanceCurve, f);

    public float RotationFactor(float f) => ValueFromCurveOrDefault(rotationCurve, f);

    public float ScaleFactor(float f) => ValueFromCurveOrDefault(scaleCurve, f);

    public float ColorFactor(float f) => ValueFromCurveOrDefault(colorCurve, f);

    public static float ValueFromCurveOrDefault(AnimationCurve? curve, float f) => curve is { Length: > 0 } ? curve.Evaluate(f) : f;
}
