/*
 * Builds one endless tween sequence that shifts the usable parts along local X, tagged with this
 * component as id so that it can be found and stopped.
 */
using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>A violet bomb's parts flick sideways one after another, cycle after cycle, while the catapult is pulled.</summary>
[Serializable]
public sealed class VioletBombCatapultAnimating : BombPartsCatapultAnimating
{
    public float duration = 0.2f;
    public float delay = 0.06f;
    public float magnitude = 3f;
    public float cycleDelay = 0.6f;
    public AnimationCurve? movingCurve;

    protected override void PlayParts()
    {
        var sequence = Tweens.Sequence();
        for (int i = 0; i < transforms.Length; i++)
        {
            var part = transforms[i];
            if (!IsUsable(part)) continue;
            // All moves are inserted at time 0, so the delay alone staggers them: part 0 starts at
            // once and the others together 0.06 later, ending at 0.26. The target is absolute,
            // taken from the part's position at this call.
            var move = part.TweenLocalMove(part.LocalPosition + new Vector3(magnitude, 0f, 0f), duration).SetDelay(i == 0 ? 0f : delay).SetId(this);
            if (movingCurve is not null) move.SetEase(movingCurve);
            sequence.Insert(0f, move);
        }
        sequence.SetDelay(cycleDelay).SetLoops(-1, LoopType.Restart).SetId(this);
    }
}
