using Prismfall.Engine;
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

    private readonly AlphaTween fade = new();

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
        fade.Kill(true);
        fade.Play(hideColor.A, showColor.A, time, true, SetAlpha, callback);
    }

    public void Hide(Action? callback)
    {
        if (fadeSprite.IsNull()) { callback?.Invoke(); return; }
        CommonUtility.SetObjectActive(fadeSprite!.GameObject, true);
        fade.Kill(true);
        fade.Play(showColor.A, hideColor.A, time, true, SetAlpha, () =>
        {
            callback?.Invoke();
            // The callback may have started a new show: leave the image on for it.
            if (!fade.IsPlaying && fadeSprite.IsAlive()) CommonUtility.SetObjectActive(fadeSprite!.GameObject, false);
        });
    }

    // Interface canvases draw in screen space over the world here, so there is no interface camera to bind to.
    protected override void OnDisable() => fade.Kill(false);

    protected override void Update() => fade.Tick(Time.DeltaTime, Time.UnscaledDeltaTime);

    private void SetAlpha(float alpha) => fadeSprite!.Color = fadeSprite.Color.WithAlpha(alpha);
}
