using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>A red bomb trembles up and down while the catapult is pulled.</summary>
[Serializable]
public sealed class RedBombCatapultAnimating : BombCatapultAnimating
{
    public const string TWEEN_ID = "RED_BOMB_ANIMATING";

    public Transform? animateTransform;
    public float shakeMagnitude = 2f;
    /// <summary>Swings per second, one swing from one extreme to the other; at least 0.01 is used.</summary>
    public float shakeSpeed = 6f;

    private Vector3 defaultLocalPosition;
    private bool isPlaying;

    public bool IsPlaying => isPlaying;

    protected override void MakeHandlersAhead()
    {
        base.MakeHandlersAhead();
        startSwing ??= StartSwing;
    }

    public override void PlayAnimation()
    {
        // A second start while one runs would take the displaced part for its rest and drift.
        if (isPlaying || !IsUsable(animateTransform)) return;
        isPlaying = true;
        var part = animateTransform!;
        defaultLocalPosition = part.LocalPosition;
        float swing = 1f / MathF.Max(shakeSpeed, 0.01f);
        var up = defaultLocalPosition + new Vector3(0f, shakeMagnitude, 0f);
        var down = defaultLocalPosition - new Vector3(0f, shakeMagnitude, 0f);
        swingDown = down;
        swingSeconds = swing;
        part.TweenLocalMove(up, swing * 0.5f).SetEase(Ease.InOutSine).SetId(TWEEN_ID).OnComplete(startSwing ??= StartSwing);
    }

    // Every pull starts the shake: its second step is made once.
    private Action? startSwing;
    private Vector3 swingDown;
    private float swingSeconds;

    private void StartSwing()
    {
        var part = animateTransform;
        if (part.IsAlive())
            part!.TweenLocalMove(swingDown, swingSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(TWEEN_ID);
    }

    /// <summary>Stops every red bomb's shake (the tag is shared) and puts this one's part back.</summary>
    public override void StopAnimation()
    {
        Tweens.Kill(TWEEN_ID);
        isPlaying = false;
        if (IsUsable(animateTransform)) animateTransform!.LocalPosition = defaultLocalPosition;
    }
}
