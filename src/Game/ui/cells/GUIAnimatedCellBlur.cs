using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.UI.Cells;

/// <summary>
/// A blurred snapshot of the screen behind a tinted overlay: the snapshot fades in to full alpha and the overlay to
/// <see cref="colorOverlayAlpha"/>; out, both fade to nothing and the snapshot is given back. The show's start delay
/// waits on the scheduler in game time.
/// </summary>
public class GUIAnimatedCellBlur : BaseGuiAnimatedCell
{
    /// <summary>Switched off while the snapshot is taken, so they are not in it.</summary>
    public Graphic?[] graphicsToHideOnSnapBlur = [];
    /// <summary>Shows the snapshot.</summary>
    public RawImage? blurImage;
    /// <summary>The tint over the snapshot.</summary>
    public Image? colorOverlayImage;
    /// <summary>Alpha of the tint once shown.</summary>
    public float colorOverlayAlpha = 0.4f;

    private Texture? bluredTexture;
    // The delayed start of a show and the callback it completes with: the call is made once, so a show allocates
    // no closure or task (a popup's backdrop shows in the middle of play).
    private readonly Action showAfterDelay;
    private Action? pendingShown;

    // The two fades' reads and writes, made with the cell: a fade of a graphic made at each show closes over it.
    private readonly Func<Color> overlayColor, snapshotColor;
    private readonly Action<Color> setOverlayColor, setSnapshotColor;

    public GUIAnimatedCellBlur()
    {
        showAfterDelay = ShowAfterDelay;
        overlayColor = () => colorOverlayImage!.Color;
        setOverlayColor = c => colorOverlayImage!.Color = c;
        snapshotColor = () => blurImage!.Color;
        setSnapshotColor = c => blurImage!.Color = c;
    }

    /// <summary>Where snapshots come from; the effects' blur manager when not set.</summary>
    public IBlurredScreenSource? BlurSource { get; set; }

    /// <summary>The snapshot held between a show and the next hide.</summary>
    public Texture? BluredTexture => bluredTexture;

    private IBlurredScreenSource Source => BlurSource ?? BlurManagerSource.Shared;

    protected override void OnDestroy()
    {
        Scheduler.InstanceIfExist?.UnscheduleMethod(this, showAfterDelay);
        GiveBackTexture();
    }

    protected override void TryShow(Action onShowedCallback, bool isImmediately)
    {
        SetAlpha(colorOverlayImage, 0f);
        SetAlpha(blurImage, 0f);
        if (isImmediately)
        {
            TakeSnapshot();
            SetAlpha(colorOverlayImage, colorOverlayAlpha);
            SetAlpha(blurImage, 1f);
            onShowedCallback();
            return;
        }
        Scheduler.InstanceIfExist?.UnscheduleMethod(this, showAfterDelay);
        pendingShown = onShowedCallback;
        Scheduler.Instance.CallWithDelay(this, showAfterDelay, delay, false);
    }

    private void ShowAfterDelay()
    {
        var shown = pendingShown;
        pendingShown = null;
        TakeSnapshot();
        Fade(colorOverlayImage, colorOverlayAlpha, appearDuration, 0f);
        var fade = Fade(blurImage, 1f, appearDuration, 0f);
        if (shown is not null) fade.OnComplete(shown);
    }

    protected override void TryHide(Action onHiddenCallback, bool isImmediately)
    {
        GiveBackTexture();
        if (isImmediately)
        {
            SetAlpha(colorOverlayImage, 0f);
            SetAlpha(blurImage, 0f);
            onHiddenCallback();
            return;
        }
        Fade(colorOverlayImage, 0f, appearOutDuration, outDelay);
        Fade(blurImage, 0f, appearOutDuration, outDelay).OnComplete(onHiddenCallback);
    }

    private void TakeSnapshot()
    {
        // A second show before a hide gives the first snapshot back, so none is left lent.
        GiveBackTexture();
        foreach (var g in graphicsToHideOnSnapBlur) if (g.IsAlive()) g!.Enabled = false;
        // Only what draws under the backdrop's canvas: the screens and the header, not this popup.
        bluredTexture = Source.GetBluredTexture(GameObject.GetComponentInParent<Canvas>());
        if (blurImage.IsAlive()) blurImage!.Texture = bluredTexture;
        foreach (var g in graphicsToHideOnSnapBlur) if (g.IsAlive()) g!.Enabled = true;
    }

    private void GiveBackTexture()
    {
        if (bluredTexture is null) return;
        var texture = bluredTexture;
        bluredTexture = null;
        Source.ReturnBluredTexture(texture);
    }

    // A missing image still times its fade, so the cell completes as authored.
    private Tween Fade(Graphic? graphic, float alpha, float duration, float startDelay)
    {
        var tween = !graphic.IsAlive() ? Tweens.DelayedCall(duration, static () => { })
            : ReferenceEquals(graphic, colorOverlayImage) ? Tweens.ToAlpha(overlayColor, setOverlayColor, alpha, duration)
            : ReferenceEquals(graphic, blurImage) ? Tweens.ToAlpha(snapshotColor, setSnapshotColor, alpha, duration)
            : graphic!.TweenFade(alpha, duration);
        return Tagged(tween.SetDelay(startDelay));
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic.IsAlive()) graphic!.Color = graphic.Color.WithAlpha(alpha);
    }
}
