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

    // Made once: the slides repeat for as long as the pull lasts, in every life of the pooled bomb.
    private Action? moveOut, moveBack, slideOut, slideBack, slid;
    private Action<Vector3>? placeParts;
    private Action? afterSlide;

    protected override void MakeHandlersAhead()
    {
        base.MakeHandlersAhead();
        moveOut ??= MoveOut;
        moveBack ??= MoveBack;
        slideOut ??= SlideOut;
        slideBack ??= SlideBack;
        placeParts ??= PlaceParts;
        slid ??= Slid;
    }

    protected override int PartCount => 3;

    protected override void PlayParts() => MoveOut();

    private void MoveOut()
    {
        slideOut ??= SlideOut;
        Tweens.Sequence().AppendInterval(delayBetweenAnimation).AppendCallback(slideOut).AppendInterval(0.01f).SetId(this);
    }

    private void MoveBack()
    {
        slideBack ??= SlideBack;
        Tweens.Sequence().AppendInterval(delayInCenterState).AppendCallback(slideBack).SetId(this);
    }

    private void SlideOut() => Slide(DefaultPositions![0] + new Vector3(magnitude, 0f, 0f), forwardDuration, moveBack ??= MoveBack);

    private void SlideBack() => Slide(DefaultPositions![0], backwardDuration, moveOut ??= MoveOut);

    // All three parts follow the first one's path, so they sit together while they move.
    private void Slide(Vector3 to, float duration, Action then)
    {
        if (!IsPlaying || !IsUsable(transforms[0])) return;
        var from = transforms[0].LocalPosition;
        afterSlide = then;
        Tweens.Value(from, to, duration, placeParts ??= PlaceParts)
            .SetEase(Ease.InOutSine).SetId(this).OnComplete(slid ??= Slid);
    }

    private void PlaceParts(Vector3 p)
    {
        for (int i = 0; i < 3; i++)
            if (IsUsable(transforms[i])) transforms[i].LocalPosition = p;
    }

    private void Slid()
    {
        if (IsPlaying) afterSlide?.Invoke();
    }
}
