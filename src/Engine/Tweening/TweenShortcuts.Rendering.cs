using Prismfall.Engine.UI;
using System.Numerics;

namespace Prismfall.Engine.Tweening;

/// <summary>
/// Tweens of renderers, materials (by property name), UI graphics (images, texts), canvas groups and rect transforms.
/// Each has the animated component (or material) as its target, so <c>Tweens.Kill(renderer)</c> finds it and a tween of a
/// destroyed component dies quietly. Fades tween the alpha only and leave the other channels to whoever else sets them.
/// </summary>
public static class TweenRenderingShortcuts
{
    // ---- materials ----

    /// <summary>The material's main colour (<see cref="Material.ColorProperty"/>).</summary>
    public static Tween TweenColor(this Material m, Color end, float duration) => TweenColor(m, end, Material.ColorProperty, duration);

    public static Tween TweenColor(this Material m, Color end, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(m);
        return Tweens.To(() => m.GetColor(property), c => m.SetColor(property, c), end, duration).SetTarget(m);
    }

    public static Tween TweenFade(this Material m, float endAlpha, float duration) => TweenFade(m, endAlpha, Material.ColorProperty, duration);

    public static Tween TweenFade(this Material m, float endAlpha, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(m);
        return Tweens.ToAlpha(() => m.GetColor(property), c => m.SetColor(property, c), endAlpha, duration).SetTarget(m);
    }

    public static Tween TweenFloat(this Material m, float end, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(m);
        return Tweens.To(() => m.GetFloat(property), f => m.SetFloat(property, f), end, duration).SetTarget(m);
    }

    // ---- renderers ----

    public static Tween TweenColor(this SpriteRenderer r, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(r);
        return Tweens.To(() => r.Color, c => r.Color = c, end, duration).SetTarget(r);
    }

    public static Tween TweenFade(this SpriteRenderer r, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(r);
        return Tweens.ToAlpha(() => r.Color, c => r.Color = c, endAlpha, duration).SetTarget(r);
    }

    public static Tween TweenColor(this WorldText r, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(r);
        return Tweens.To(() => r.Color, c => r.Color = c, end, duration).SetTarget(r);
    }

    public static Tween TweenFade(this WorldText r, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(r);
        return Tweens.ToAlpha(() => r.Color, c => r.Color = c, endAlpha, duration).SetTarget(r);
    }

    /// <summary>A colour property of the renderer's own material (made on first use, as <see cref="Renderer.Material"/> does).
    /// The tween's target is the renderer, so it dies with it.</summary>
    public static Tween TweenMaterialColor(this Renderer r, Color end, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(r);
        return r.Material.TweenColor(end, property, duration).SetTarget(r);
    }

    public static Tween TweenMaterialFade(this Renderer r, float endAlpha, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(r);
        return r.Material.TweenFade(endAlpha, property, duration).SetTarget(r);
    }

    public static Tween TweenMaterialFloat(this Renderer r, float end, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(r);
        return r.Material.TweenFloat(end, property, duration).SetTarget(r);
    }

    // ---- UI ----

    /// <summary>Images, texts and every other graphic.</summary>
    public static Tween TweenColor(this Graphic g, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(g);
        return Tweens.To(() => g.Color, c => g.Color = c, end, duration).SetTarget(g);
    }

    public static Tween TweenFade(this Graphic g, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(g);
        return Tweens.ToAlpha(() => g.Color, c => g.Color = c, endAlpha, duration).SetTarget(g);
    }

    public static Tween TweenFillAmount(this Image image, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.To(() => image.FillAmount, f => image.FillAmount = f, end, duration).SetTarget(image);
    }

    public static Tween TweenFade(this CanvasGroup group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);
    }

    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tweens.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, end, duration).SetTarget(rt);
    }

    public static Tween TweenSizeDelta(this RectTransform rt, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tweens.To(() => rt.SizeDelta, s => rt.SizeDelta = s, end, duration).SetTarget(rt);
    }
}
