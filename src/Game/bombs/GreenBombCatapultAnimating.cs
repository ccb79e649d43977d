using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>
/// A green bomb's three parts gather on the first part's path, slide out together, wait, and slide back, over and over
/// while the catapult is pulled; at the stop each part regains its own place.
/// </summary>
[Serializable]
public sealed class GreenBombCatapultAnimating : BombCatapultAnimating
{
    public Transform[] transforms = [];
    public float forwardDuration = 1f;
    public float backwardDuration = 1f;
    public float delayInCenterState = 1f;
    public float delayBetweenAnimation = 1f;
    public float magnitude = 1f;

    private Vector3[]? defaultPositions;
    private bool isPlaying;
    private Action? moveOut;
    private Action? moveBack;

    public bool IsPlaying => isPlaying;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        if (defaultPositions is not null || transforms.Length < 3) return;
        defaultPositions = new Vector3[3];
        for (int i = 0; i < 3; i++) defaultPositions[i] = IsUsable(transforms[i]) ? transforms[i].LocalPosition : Vector3.Zero;
    }

    public override void Deinitialize()
    {
        StopAnimation();
        base.Deinitialize();
    }

    public override void PlayAnimation()
    {
        if (isPlaying || defaultPositions is null) return;
        isPlaying = true;
        MoveOut();
    }

    public override void StopAnimation()
    {
        isPlaying = false;
        if (defaultPositions is not null)
            for (int i = 0; i < 3; i++)
                if (IsUsable(transforms[i])) transforms[i].LocalPosition = defaultPositions[i];
        Tweens.Kill(this);
    }

    private void MoveOut()
    {
        moveOut ??= () => Slide(defaultPositions![0] + new Vector3(magnitude, 0f, 0f), forwardDuration, MoveBack);
        Tweens.Sequence().AppendInterval(delayBetweenAnimation).AppendCallback(moveOut).AppendInterval(0.01f).SetId(this);
    }

    private void MoveBack()
    {
        moveBack ??= () => Slide(defaultPositions![0], backwardDuration, MoveOut);
        Tweens.Sequence().AppendInterval(delayInCenterState).AppendCallback(moveBack).SetId(this);
    }

    // All three parts follow the first one's path, so they sit together while they move.
    private void Slide(Vector3 to, float duration, Action then)
    {
        if (!isPlaying || !IsUsable(transforms[0])) return;
        var from = transforms[0].LocalPosition;
        Tweens.Value(from, to, duration, p =>
            {
                for (int i = 0; i < 3; i++)
                    if (IsUsable(transforms[i])) transforms[i].LocalPosition = p;
            })
            .SetEase(Ease.InOutSine).SetId(this).OnComplete(() => { if (isPlaying) then(); });
    }
}
