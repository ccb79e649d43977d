/*
 * Moves and tilts a badge in an endless loop from enable to disable. StartJump chains one linear
 * tween per wiggle step into a sequence, and each tween feeds its progress to the step's curves.
 */
using System.Numerics;
using Prismfall.Fx;

namespace Prismfall.UI;

/// <summary>The jump and tilt of a notification badge, over and over while it is shown (the steps are the wiggle settings').</summary>
public class NotificationWiggle : Behaviour
{
    private Vector3 initialLocalPosition;
    private Transform? interestedTransform;

    protected override void Awake()
    {
        // Offsets are measured from the parent's origin, not from where the badge was placed.
        initialLocalPosition = Vector3.Zero;
        interestedTransform = Transform;
    }

    protected override void OnEnable() => StartJump();

    protected override void OnDisable() => Tweens.Kill(this);

    public void StartJump()
    {
        // Comes before the check for steps, so a restart ends the old loop even when there is
        // nothing to play.
        Tweens.Kill(this);
        var steps = WiggleSettings.Instance?.NotificationSequence;
        // The fallback covers a call made before Awake.
        var target = interestedTransform ?? Transform;
        if (steps is null || steps.Count == 0) return;
        var sequence = Tweens.Sequence();
        foreach (var step in steps)
        {
            if (step is null) continue;
            var s = step;
            sequence.Append(Tweens.Value(0f, 1f, s.duration, f =>
            {
                // A missing curve gives 0, so that axis stays at rest.
                float x = s.xAmplitude * (s.xCurve?.Evaluate(f) ?? 0f);
                float y = s.yAmplitude * (s.yCurve?.Evaluate(f) ?? 0f);
                target.LocalPosition = initialLocalPosition + new Vector3(x, y, 0f);
                float angle = s.angleAmplitude * (s.rotateCurve?.Evaluate(f) ?? 0f);
                // The amplitude is in degrees: 90 becomes about 1.571 radians.
                target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            }).SetEase(Ease.Linear));
        }
        sequence.SetLoops(-1, LoopType.Restart).SetId(this).SetTarget(this);
    }
}
