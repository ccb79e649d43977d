using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Map;

/// <summary>
/// Moves background layers with the map's scroll, each by its own share of the content's movement: 1 moves with the
/// content, 0 stays. It runs after the scroll view in the frame's late step, so a layer never lags a frame behind.
/// </summary>
public class ParallaxBackground : Behaviour
{
    /// <summary>One layer: its share of the scroll per axis and its transform.</summary>
    [Serializable]
    public class Layer
    {
        public Vector2 ScrollOffset;
        public Transform? GalaxyObject;
        /// <summary>Its world position when the scroll was last reset.</summary>
        public Vector3 InitialPosition;
    }

    public Layer[] layers = [];
    public GlobalMap? globalMap;
    public Vector2 initialScrollValue;

    public bool AllowParallax { get; set; }

    public void Initialize(GlobalMap globalMapValue) => globalMap = globalMapValue;

    public void RefreshInitialValues()
    {
        foreach (var layer in layers)
            if (layer?.GalaxyObject is { } t && !t.GameObject.IsNull()) layer.InitialPosition = t.Position;
        initialScrollValue = globalMap is null || globalMap.IsNull() ? Vector2.Zero : globalMap.ScrollOffset;
    }

    protected override void LateUpdate()
    {
        if (!AllowParallax || globalMap is null || globalMap.IsNull()) return;
        var d = globalMap.ScrollOffset - initialScrollValue;
        var half = globalMap.HalfScrollDisance;
        foreach (var layer in layers)
        {
            if (layer?.GalaxyObject is not { } t || t.GameObject.IsNull()) continue;
            var k = half * layer.ScrollOffset;
            var p = t.Position;
            t.Position = new Vector3(layer.InitialPosition.X + d.X * k.X, layer.InitialPosition.Y + d.Y * k.Y, p.Z);
        }
    }
}
