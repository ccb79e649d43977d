using System.Numerics;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

public sealed class EngineExtensionTests
{
    [Fact]
    public void VectorHelpers()
    {
        Assert.Equal(new Vector3(4, 6, 5), new Vector2(1, 2).Translate(3, 4, 5));
        Assert.Equal(new Vector3(0, 0.5f, 1), new Vector3(-5, 0.5f, 9).Clamp(0, 1));
        Assert.Equal(new Vector2(1, 0), new Vector2(-5, 9).Clamp(1, 0));
        Assert.Equal(new Vector3(1, 2, 9), new Vector3(1, 2, 3).SetZ(9));
        Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).ToVector2());
        Assert.Equal(new Vector3(4, 6, 3), new Vector3(1, 2, 3).Add(new Vector2(3, 4)));
        Assert.True(new Vector2(1, 1).CompareTo(new Vector2(1.05f, 0.95f), 0.1f));
        Assert.False(new Vector2(1, 1).CompareTo(new Vector2(1.1f, 1), 0.1f));
    }

    [Fact]
    public void ColourHelpers()
    {
        var c = new Color32(255, 128, 0, 255);
        Assert.Equal("#FF8000FF", c.ToHex());
        Assert.Equal(0xFFFF8000u, c.ToUInt());
        Assert.Equal(c, 0xFFFF8000u.ToColor32());
        Assert.Equal(120f, Color.Green.GetHue(), 3);
        Assert.Equal(180f, new Color(0, 1, 1).GetHue(), 3);
        Assert.Equal(0f, Color.Gray.GetHue());
        Assert.Equal(0f, Color.Gray.GetSaturation());
        Assert.Equal(0.25f, new Color(0.1f, 0.2f, 0.3f, 0.4f).SetA(0.25f).A);
        Assert.Equal(new Color32(255, 20, 0, 7), new Color32(250, 10, 5, 7).Shift(10).SetB(0));
    }

    [Fact]
    public void CurvesAndRoots()
    {
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(4, 0, 0) },
            Bezier.GetLinearCurve(Vector3.Zero, new Vector3(4, 0, 0), 4));
        var quartic = QuadraticFunction.Solutions(1, 0, -5, 0, 4);
        Assert.Equal(new[] { 2f, -2f, 1f, -1f }, quartic);
        var cubic = CubicFunction.Solutions(1, -6, 11, -6);
        Assert.Equal(new[] { 1f, 2f, 3f }, cubic.Select(r => MathF.Round(r, 3)).OrderBy(r => r));
        var bow = Bezier.GetQuadraticCurve(Vector3.Zero, new Vector3(2, 0, 0), 1f, 2);
        Assert.Equal(new Vector3(2, 0, 0), bow[1]);
        Assert.NotEqual(0f, bow[0].Y);
    }

    [Fact]
    public void Vector2iTextForm()
    {
        var v = new Vector2i(3, 4);
        Assert.Equal("3  4", v.ToString());
        Assert.Equal(v, (Vector2i)v.ToString());
        Assert.Equal(Vector2i.zero, (Vector2i)"3");
        Assert.Equal(Vector2i.zero, (Vector2i)(string?)null);
        Assert.Equal(new Vector2i(5, 0), (Vector2i)"5 x");
        Assert.Equal(7, Vector2i.Distance(new Vector2i(1, 1), new Vector2i(4, -3)));
    }

    [Fact]
    public void RootComponentOfAScene()
    {
        using var host = new HeadlessHost();
        var scene = host.World.Scenes.CreateScene("S");
        var root = new GameObject("root");
        host.World.Scenes.MoveGameObjectToScene(root, scene);
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var marker = child.AddComponent<Marker>();
        Assert.Same(marker, scene.GetRootComponent<Marker>());
        Assert.Null(host.World.Scenes.ActiveScene.GetRootComponent<Marker>());
        child.SetActive(false);
        Assert.Same(marker, scene.GetRootComponent<Marker>());
        host.World.Scenes.UnloadSceneAsync(scene);
        host.Step(2);
        Assert.Null(scene.GetRootComponent<Marker>());
    }

    private sealed class Marker : Behaviour;

    [Fact]
    public void TransformHelpers()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        Assert.Equal("/Root/Child", child.Transform.FullTransformName());
        root.Transform.LocalScale = new Vector3(2, 4, 1);
        child.Transform.SetGlobalScale(new Vector3(1, 1, 1));
        Assert.Equal(new Vector3(0.5f, 0.25f, 1), child.Transform.LocalScale);
        child.SetLayerRecursively(10);
        Assert.Equal(10, child.Layer);
    }

    // A popup's effects and its canvas move to a sorting layer together; a canvas left behind would draw under them.
    [Theory]
    [InlineData(null)]
    [InlineData(7)]
    public void SortingLayerRecursivelyMovesRenderersAndCanvases(int? order)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 3;
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.SortingOrder = 4;
        var nested = new GameObject("Nested");
        nested.Transform.SetParent(child.Transform);
        var nestedCanvas = nested.AddComponent<Canvas>();

        root.SetSortingLayerRecursively("Overlayer", order);

        Assert.Equal("Overlayer", canvas.SortingLayerName);
        Assert.Equal("Overlayer", renderer.SortingLayerName);
        Assert.Equal("Overlayer", nestedCanvas.SortingLayerName);
        Assert.Equal(order ?? 3, canvas.SortingOrder);
        Assert.Equal(order ?? 4, renderer.SortingOrder);
    }
}
