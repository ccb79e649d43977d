using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.Engine.Tests.UI;

/// <summary>A headless world with one screen-covering canvas (1080×1920) and helpers to hang elements under it.</summary>
public class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;

    public UiFixture()
    {
        Canvas = MakeCanvas("Canvas", 0);
    }

    public Canvas MakeCanvas(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>An element anchored at the parent's lower-left corner with its pivot there: x, y are offsets in pixels.</summary>
    public RectTransform Element(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public RectTransform Element(string name, float x, float y, float w, float h) => Element(name, Canvas.Transform, x, y, w, h);

    /// <summary>A touch area: an element with a plain graphic.</summary>
    public Box Area(string name, Transform parent, float x, float y, float w, float h)
        => Element(name, parent, x, y, w, h).GameObject.AddComponent<Box>();

    public Box Area(string name, float x, float y, float w, float h) => Area(name, Canvas.Transform, x, y, w, h);

    public void Dispose() => Host.Dispose();
}

/// <summary>The plainest graphic: a coloured rectangle.</summary>
public sealed class Box : Graphic;
