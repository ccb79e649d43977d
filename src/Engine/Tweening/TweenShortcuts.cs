/*
 * Builds tweens that move, rotate, scale, punch or shake a Transform. The public extension methods
 * only choose a TransformProperty and a value type, then pass through private helpers. Plain moves
 * and scales go by Vector or Axis to Make, which creates a Tweener core, fills in its fields and
 * wraps it in a Tween handle. Rotations take the same path and then set two more fields on the
 * core, while punches and shakes go through Shake to ShakeTweener.
 */
using System.Numerics;

namespace Prismfall.Engine.Tweening;

/// <summary>
/// Tweens of a transform. Each has the transform as its target (so <c>Tweens.Kill(transform)</c> finds it and it dies
/// quietly with its object) and reads its start value when it starts, after its delay.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>
    /// T has to fit the property: Vector3 for a whole position, scale or rotation, float for a
    /// single axis. The compiler cannot check that pairing, so callers go through Vector and Axis,
    /// which fix T and its TOps together.
    /// </summary>
    private static Tween Make<T, TOps>(Transform t, TransformProperty p, T end, float duration) where TOps : struct, ITweenOps<T>
    {
        // Checked before Create, so a null transform throws without leaving a half-configured core
        // behind.
        ArgumentNullException.ThrowIfNull(t);
        var core = Tweener<T, TOps>.Create(Tweens.System, end, duration);
        core.Transform = t;
        core.Property = p;
        // SetTarget rather than a plain assignment to Target, because it also fills TargetObject,
        // which the update checks to end the tween once its object is destroyed.
        core.SetTarget(t);
        return new Tween(core);
    }

    private static Tween Vector(Transform t, TransformProperty p, Vector3 end, float duration) => Make<Vector3, Vector3Ops>(t, p, end, duration);

    private static Tween Axis(Transform t, TransformProperty p, float end, float duration) => Make<float, FloatOps>(t, p, end, duration);

    private static Tween Rotation(Transform t, TransformProperty p, Vector3 endEuler, float duration, RotateMode mode)
    {
        var tw = Vector(t, p, endEuler, duration);
        // The cast holds because Vector builds exactly this Tweener type; giving Vector another
        // ops struct would still compile but throw here.
        var core = (Tweener<Vector3, Vector3Ops>)tw.Core!;
        core.Angles = true;
        core.RotateMode = mode;
        return tw;
    }

    public static Tween TweenMove(this Transform t, Vector3 end, float duration) => Vector(t, TransformProperty.Position, end, duration);
    /// <summary>
    /// Each axis tween is a core of its own, so x and y can run together with different durations
    /// and eases.
    /// </summary>
    public static Tween TweenMoveX(this Transform t, float end, float duration) => Axis(t, TransformProperty.PositionX, end, duration);
    public static Tween TweenMoveY(this Transform t, float end, float duration) => Axis(t, TransformProperty.PositionY, end, duration);
    public static Tween TweenMoveZ(this Transform t, float end, float duration) => Axis(t, TransformProperty.PositionZ, end, duration);

    /// <summary>
    /// The end is in the parent's space: under an unrotated, unscaled parent at (10, 0, 0), an end
    /// of (1, 0, 0) arrives at world (11, 0, 0), where TweenMove would arrive at (1, 0, 0).
    /// </summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) => Vector(t, TransformProperty.LocalPosition, end, duration);
    public static Tween TweenLocalMoveX(this Transform t, float end, float duration) => Axis(t, TransformProperty.LocalPositionX, end, duration);
    public static Tween TweenLocalMoveY(this Transform t, float end, float duration) => Axis(t, TransformProperty.LocalPositionY, end, duration);
    public static Tween TweenLocalMoveZ(this Transform t, float end, float duration) => Axis(t, TransformProperty.LocalPositionZ, end, duration);

    /// <summary>Local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Vector(t, TransformProperty.LocalScale, end, duration);
    /// <summary>
    /// Scales all three axes, z included: an end of 2 becomes (2, 2, 2).
    /// </summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => TweenScale(t, new Vector3(end), duration);
    public static Tween TweenScaleX(this Transform t, float end, float duration) => Axis(t, TransformProperty.LocalScaleX, end, duration);
    public static Tween TweenScaleY(this Transform t, float end, float duration) => Axis(t, TransformProperty.LocalScaleY, end, duration);

    /// <summary>World rotation by Euler angles in degrees (applied z, x, y).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => Rotation(t, TransformProperty.EulerAngles, endEuler, duration, mode);

    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => Rotation(t, TransformProperty.LocalEulerAngles, endEuler, duration, mode);

    /// <summary>Local position punched towards <paramref name="punch"/> (an offset) and back; see <see cref="ShakeTweener"/>.</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Shake(t, TransformProperty.LocalPosition, punch, duration, vibrato, 0f, false, true, elasticity);

    /// <summary>
    /// Punches pass randomness 0 and no fade-out, and elasticity is theirs alone; shakes pass
    /// elasticity 0 instead.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Shake(t, TransformProperty.LocalScale, punch, duration, vibrato, 0f, false, true, elasticity);

    /// <summary>Shakes the local position in x and y by up to <paramref name="strength"/>.</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => TweenShakePosition(t, duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    /// <summary>
    /// Takes a strength per axis, so z can shake too; the float overload forwards 0.5 as (0.5, 0.5,
    /// 0). Strength has no default here, so a call with only a duration binds to the float
    /// overload.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(t, TransformProperty.LocalPosition, strength, duration, vibrato, randomness, fadeOut, false, 0f);

    /// <summary>Shakes the local scale in x and y by up to <paramref name="strength"/>.</summary>
    public static Tween TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => TweenShakeScale(t, duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(t, TransformProperty.LocalScale, strength, duration, vibrato, randomness, fadeOut, false, 0f);

    /// <summary>
    /// Punches and shakes share this call, told apart by the punch flag. The transform is handed to
    /// Create, with no SetTarget call afterwards as in Make.
    /// </summary>
    private static Tween Shake(Transform t, TransformProperty p, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut, bool punch, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(t);
        return ShakeTweener.Create(duration, punch, strength, vibrato, randomness, fadeOut, elasticity, t, p, null, null);
    }
}
