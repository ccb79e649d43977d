using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>A violet bomb's parts flick sideways one after another, cycle after cycle, while the catapult is pulled.</summary>
[Serializable]
public sealed class VioletBombCatapultAnimating : BombCatapultAnimating
{
    public Transform[] transforms = [];
    public float duration = 0.2f;
    public float delay = 0.06f;
    public float magnitude = 3f;
    public float cycleDelay = 0.6f;
    public AnimationCurve? movingCurve;

    private Vector3[]? defaultPositions;
    private bool isPlaying;

    public bool IsPlaying => isPlaying;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        if (defaultPositions is not null) return;
        defaultPositions = new Vector3[transforms.Length];
        for (int i = 0; i < transforms.Length; i++) defaultPositions[i] = IsUsable(transforms[i]) ? transforms[i].LocalPosition : Vector3.Zero;
    }

    public override void PlayAnimation()
    {
        if (isPlaying) return;
        isPlaying = true;
        var sequence = Tweens.Sequence();
        for (int i = 0; i < transforms.Length; i++)
        {
            var part = transforms[i];
            if (!IsUsable(part)) continue;
            var move = part.TweenLocalMove(part.LocalPosition + new Vector3(magnitude, 0f, 0f), duration).SetDelay(i == 0 ? 0f : delay).SetId(this);
            if (movingCurve is not null) move.SetEase(movingCurve);
            sequence.Insert(0f, move);
        }
        sequence.SetDelay(cycleDelay).SetLoops(-1, LoopType.Restart).SetId(this);
    }

    public override void StopAnimation()
    {
        isPlaying = false;
        Tweens.Kill(this);
        if (defaultPositions is null) return;
        for (int i = 0; i < transforms.Length && i < defaultPositions.Length; i++)
            if (IsUsable(transforms[i])) transforms[i].LocalPosition = defaultPositions[i];
    }
}
