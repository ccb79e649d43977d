using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.UI;

/// <summary>A headless world with one root canvas to put interface elements under, and the scheduler made first.</summary>
internal sealed class UiWorld : IDisposable
{
    public UiWorld()
    {
        Host = new HeadlessHost();
        _ = Scheduler.Instance;
        var root = new GameObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        _ = Canvas.RectTransform;
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }

    /// <summary>An element under the canvas with an image and the component asked for.</summary>
    public T Element<T>(string name = "Element", float alpha = 1f) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Canvas.Transform, false);
        var image = go.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(alpha);
        image.RectTransform.SizeDelta = new System.Numerics.Vector2(200f, 100f);
        return typeof(T) == typeof(Image) ? (T)(Component)image : go.AddComponent<T>();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}

/// <summary>A blur that lends numbered textures and remembers what came back.</summary>
internal sealed class CountingBlurSource : Prismfall.UI.Cells.IBlurredScreenSource
{
    public readonly List<Texture> Lent = new();
    public readonly List<Texture?> Returned = new();

    /// <summary>The canvas each snapshot was asked to stay under.</summary>
    public readonly List<Prismfall.Engine.UI.Canvas?> Under = new();

    public Texture? GetBluredTexture(Prismfall.Engine.UI.Canvas? under)
    {
        Under.Add(under);
        var texture = new RenderTexture(4, 4) { Name = "Lent" + Lent.Count };
        Lent.Add(texture);
        return texture;
    }

    public void ReturnBluredTexture(Texture? texture) => Returned.Add(texture);
}
