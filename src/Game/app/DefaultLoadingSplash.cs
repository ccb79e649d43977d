using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Platform;

namespace Prismfall.App;

/// <summary>
/// The loader picture over everything from the first moments until the first scenes are ready; its hide first covers
/// the picture with the background, removes the picture, then clears the background so the game shows.
/// </summary>
public sealed class DefaultLoadingSplash : Behaviour, IInitializable
{
    public RawImage? imageNormal;
    public Image? background;
    public float fromAlphaDuration = 0.35f;
    public float inAlphaDuration = 0.25f;
    public bool useLandscapeOrientation;

    private Action? hideCallback;
    private bool isHiding;

    public bool IsHiding => isHiding;

    public void Initialize()
    {
        var data = ZNSplashManager.GetSplashData(useLandscapeOrientation);
        if (imageNormal.IsNull()) return;
        // No loader picture listed: no splash picture, the backdrop alone covers the start.
        if (data.texture is null)
        {
            imageNormal!.Enabled = false;
            return;
        }
        imageNormal!.Texture = data.texture;
        imageNormal.RectTransform.AnchoredPosition = new System.Numerics.Vector2(0.5f, 0.5f);
        imageNormal.Enabled = true;
    }

    public void Show()
    {
        // One frame of the game behind the splash now, so the first thing the window shows is never an empty target.
        var main = Camera.Main;
        if (main.IsAlive()) main!.Render();
        SetBackgroundAlpha(0f);
        CommonUtility.SetObjectActive(GameObject, true);
    }

    public void Hide(Action? callback)
    {
        hideCallback += callback;
        if (isHiding) return;
        isHiding = true;
        SetBackgroundAlpha(0f);
        Tweens.Sequence()
            .Append(BackgroundFade(1f, inAlphaDuration))
            .AppendCallback(HidePicture)
            .Append(BackgroundFade(0f, fromAlphaDuration))
            .AppendCallback(Cleared)
            .SetId(this).SetTarget(this);
    }

    private Tween BackgroundFade(float alpha, float duration)
        => Tweens.ToAlpha(() => background.IsAlive() ? background!.Color : Color.Clear, SetBackgroundColor, alpha, duration);

    private void HidePicture()
    {
        if (imageNormal.IsAlive()) CommonUtility.SetObjectActive(imageNormal!.GameObject, false);
    }

    private void Cleared()
    {
        var callback = hideCallback;
        hideCallback = null;
        callback?.Invoke();
        Destroy(-1f);
    }

    public void Destroy(float delay)
    {
        if (delay <= 0f)
        {
            // Gone from the screen at once; its canvas leaves the drawing while it is still whole.
            CommonUtility.SetObjectActive(GameObject, false);
            EngineObject.Destroy(GameObject);
        }
        else EngineObject.Destroy(GameObject, delay);
    }

    protected override void OnDestroy() => Tweens.Kill(this);

    private void SetBackgroundColor(Color color)
    {
        if (background.IsAlive()) background!.Color = color;
    }

    private void SetBackgroundAlpha(float alpha)
    {
        if (background.IsNull()) return;
        background!.Color = background.Color.WithAlpha(alpha);
    }
}
