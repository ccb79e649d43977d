/*
 * Builds sprites, materials and UI objects, tweens their properties and reads them back after
 * stepping a headless host. The host field is made before the test body, so a world exists when
 * tweens start, and Dispose ends it after the test.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Engine.UI;

namespace Prismfall.Engine.Tests.Tweening;

public sealed class RenderingShortcutTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void FadesTouchOnlyAlphaAndMaterialPropertiesGoByName()
    {
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        sprite.TweenFade(0f, 1f).SetEase(Ease.Linear);
        sprite.TweenMaterialFloat(4f, "_Glow", 1f).SetEase(Ease.Linear);

        var m = new Material(Shader.Unlit);
        m.SetFloat("_Progress", 0f);
        m.TweenFloat(2f, "_Progress", 1f).SetEase(Ease.Linear);
        m.TweenColor(Color.Black, "_Tint", 1f).SetEase(Ease.Linear).From(Color.White);

        var ui = RectTransform.Create("ui");
        var group = ui.GameObject.AddComponent<CanvasGroup>();
        var image = ui.GameObject.AddComponent<Image>();
        group.TweenFade(0.5f, 1f).SetEase(Ease.Linear);
        image.TweenColor(Color.Red, 1f).SetEase(Ease.Linear);
        ui.TweenAnchorPos(new Vector2(100f, 0f), 1f).SetEase(Ease.Linear);

        // Five frames of 0.1 s bring these one-second linear tweens to half-way: group alpha,
        // going from 1 to 0.5, should read 0.75.
        host.Step(5);
        Assert.Equal(0.5f, sprite.Color.A, 3);
        Assert.Equal(0.2f, sprite.Color.R, 4);
        Assert.Equal(1f, m.GetFloat("_Progress"), 3);
        Assert.Equal(0.5f, m.GetColor("_Tint").G, 3);
        Assert.Equal(0.75f, group.Alpha, 3);
        Assert.Equal(0.5f, image.Color.G, 3);
        Assert.Equal(50f, ui.AnchoredPosition.X, 3);
        Assert.Equal(2f, sprite.Material.GetFloat("_Glow"), 3);
        // The fade and the material float both count under the sprite, so the renderer is the key
        // to look up, even though _Glow is read from its material.
        Assert.Equal(2, Tweens.Count(sprite));
        Assert.Equal(2, Tweens.Count(m));
    }

    [Fact]
    public void TweenOfADestroyedRendererDiesQuietly()
    {
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        bool called = false;
        sprite.TweenColor(Color.Black, 1f).OnKill(() => called = true);
        host.Step(2);
        EngineObject.Destroy(sprite.GameObject);
        host.Step(2);
        // Destroying the object ends the tween by the next frames without running OnKill, so
        // clean-up placed in that callback is skipped here.
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.False(called);
    }
}
