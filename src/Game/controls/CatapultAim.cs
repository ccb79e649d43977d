/*
 * Holds aim state that Catapult, its drag controller and the tutorial preset write; nothing is
 * computed here. The preferred pair overrides a release's own angle and force until it is reset.
 */
namespace Prismfall.Controls;

/// <summary>The aim of the catapult: what the last pull computed and what the graphics draw.</summary>
public class CatapultAim : Behaviour
{
    /// <summary>
    /// Null means no preset: SetToSetupPose then uses the pull's own factor.
    /// </summary>
    public float? PrefferedForceFactor { get; set; }
    public float? PrefferedAngle { get; set; }
    public float LastAimingVisualAngle { get; set; }
    public float LastAimingAngle { get; set; }
    public float LastAimingVisualOffset { get; set; }
    public float LastAimingOffset { get; set; }

    public void SetAim(float angle, float offset)
    {
        LastAimingVisualAngle = angle;
        LastAimingVisualOffset = offset;
    }

    public void SetPrefferedShotValue(float forceFactor, float angle)
    {
        PrefferedForceFactor = forceFactor;
        PrefferedAngle = angle;
    }

    public void ResetPrefferedShotValue()
    {
        PrefferedForceFactor = null;
        PrefferedAngle = null;
    }

    /// <summary>
    /// Leaves the preferred pair alone, so a zero-length pull does not cancel a preset.
    /// </summary>
    public void ResetAimValues()
    {
        LastAimingVisualAngle = 0f;
        LastAimingAngle = 0f;
        LastAimingVisualOffset = 0f;
        LastAimingOffset = 0f;
    }
}
