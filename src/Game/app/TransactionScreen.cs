using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>The full-screen fade overlay around scene changes; its fades run in unscaled time, so also while paused.</summary>
public sealed class TransactionScreen : Behaviour
{
    public Image? fadeSprite;
    public Color showColor = Color.Black;
    public Color hideColor = Color.Clear;
    public float time = 0.3f;
    public Canvas? mainCanvas;

    public float Duration => time;

    /// <summary>True from the start of a show until the end of the next hide.</summary>
    public bool IsCovering => fadeSprite.IsAlive() && fadeSprite!.GameObject.ActiveSelf;

    public void Initialize()
    {
        if (fadeSprite.IsAlive()) CommonUtility.SetObjectActive(fadeSprite!.GameObject, false);
    }

    public void Show(Action? callback)
    {
        if (fadeSprite.IsNull()) { callback?.Invoke(); return; }
        CommonUtility.SetObjectActive(fadeSprite!.GameObject, true);
        Tweens.Kill(this, true);
        SetAlpha(hideColor.A);
        Fade(showColor.A).OnComplete(() => callback?.Invoke());
    }

    public void Hide(Action? callback)
    {
        if (fadeSprite.IsNull()) { callback?.Invoke(); return; }
        CommonUtility.SetObjectActive(fadeSprite!.GameObject, true);
        Tweens.Kill(this, true);
        SetAlpha(showColor.A);
        Fade(hideColor.A).OnComplete(() =>
        {
            callback?.Invoke();
            // The callback may have started a new show: leave the image on for it.
            if (!Tweens.IsTweening(this) && fadeSprite.IsAlive()) CommonUtility.SetObjectActive(fadeSprite!.GameObject, false);
        });
    }

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
        => subscriptions.Add(() => ApplicationManager.OnApplicationStarted += BindToWorldCamera,
            () => ApplicationManager.OnApplicationStarted -= BindToWorldCamera);

    protected override void OnDisable()
    {
        subscriptions.Clear();
        Tweens.Kill(this);
    }

    // The interface camera exists once the managers are up: from then on the overlay draws through it, over every view.
    private void BindToWorldCamera()
    {
        var camera = CameraManager.InstanceIfExist?.WorldCamera;
        if (mainCanvas.IsAlive() && camera.IsAlive()) mainCanvas!.WorldCamera = camera;
    }

    private Tween Fade(float alpha)
        => Tweens.ToAlpha(() => fadeSprite!.Color, c => fadeSprite!.Color = c, alpha, time)
            .SetUpdate(TweenTime.Unscaled).SetId(this).SetTarget(this);

    private void SetAlpha(float alpha) => fadeSprite!.Color = fadeSprite.Color.WithAlpha(alpha);
}
