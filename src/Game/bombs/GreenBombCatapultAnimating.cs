using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>
/// A green bomb's three parts gather on the first part's path, slide out together, wait, and slide back, over and over
/// while the catapult is pulled; at the stop each part regains its own place.
/// </summary>
[Serializable]
public sealed class GreenBombCatapultAnimating : BombPartsCatapultAnimating
{
    public float forwardDuration = 1f;
    public float backwardDuration = 1f;
    public float delayInCenterState = 1f;
    public float delayBetweenAnimation = 1f;
    public float magnitude = 1f;

    private Action? moveOut;
    private Action? moveBack;

    protected override int PartCount => 3;

    protected override void PlayParts() => MoveOut();

    private void MoveOut()
    {
        moveOut ??= () => Slide(DefaultPositions![0] + new Vector3(magnitude, 0f, 0f), forwardDuration, MoveBack);
        Tweens.Sequence().AppendInterval(delayBetweenAnimation).AppendCallback(moveOut).AppendInterval(0.01f).SetId(this);
    }

    private void MoveBack()
    {
        moveBack ??= () => Slide(DefaultPositions![0], backwardDuration, MoveOut);
        Tweens.Sequence().AppendInterval(delayInCenterState).AppendCallback(moveBack).SetId(this);
    }

    // All three parts follow the first one's path, so they sit together while they move.
    private void Slide(Vector3 to, float duration, Action then)
    {
        if (!IsPlaying || !IsUsable(transforms[0])) return;
        var from = transforms[0].LocalPosition;
        Tweens.Value(from, to, duration, p =>
            {
                for (int i = 0; i < 3; i++)
                    if (IsUsable(transforms[i])) transforms[i].LocalPosition = p;
            })
            .SetEase(Ease.InOutSine).SetId(this).OnComplete(() => { if (IsPlaying) then(); });
    }
}
