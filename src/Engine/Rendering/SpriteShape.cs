using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Spline"/> as a sprite shape: an edge strip along the curve, as thick as <see cref="EdgeHeight"/>
/// times each point's height, and, for a closed spline, the inside filled. The shape is cut into triangles in its own
/// space only when the spline or a setting of the shape changed; a move of the object only re-places the cached
/// triangles. The fill and then the edge are two draw commands with the same keys, so with one texture they merge into
/// one batch, and with an edge texture and a fill texture they are two.
/// </summary>
public sealed class SpriteShape : Renderer
{
    [SerializeField] private Spline spline = new();
    [SerializeField] private float edgeHeight = 10f;
    [SerializeField] private Color edgeColor = Color.White;
    [SerializeField] private Color fillColor = Color.White;
    [SerializeField] private Texture? edgeTexture;
    [SerializeField] private Texture? fillTexture;
    [SerializeField] private float edgeTileLength;
    [SerializeField] private float fillTileSize;
    [SerializeField] private int splineDetail = 12;

    private long shapeVersion;
    private long builtSplineVersion = -1;
    private long builtShapeVersion = -1;
    private long placedTransformVersion = -1;
    private long placedBuild = -1;
    private long builds;
    private readonly SpriteShapeGeometry geometry = new();
    private DrawVertex[] worldEdge = Array.Empty<DrawVertex>();
    private DrawVertex[] worldFill = Array.Empty<DrawVertex>();
    private Bounds worldBounds;

    /// <summary>The curve drawn; edit its points in place.</summary>
    public Spline Spline { get => spline; set { spline = value ?? new Spline(); Changed(); } }

    /// <summary>World units across the edge at a point of height 1.</summary>
    public float EdgeHeight { get => edgeHeight; set { if (edgeHeight != value) { edgeHeight = value; Changed(); } } }

    public Color EdgeColor { get => edgeColor; set { if (edgeColor != value) { edgeColor = value; Changed(); } } }

    public Color FillColor { get => fillColor; set { if (fillColor != value) { fillColor = value; Changed(); } } }

    /// <summary>The edge's picture: u runs along the curve, v across it from the right-hand side to the left.</summary>
    public Texture? EdgeTexture { get => edgeTexture; set { if (!ReferenceEquals(edgeTexture, value)) { edgeTexture = value; Changed(); } } }

    /// <summary>The fill's picture; without one the fill uses the edge's, so both draw as one batch.</summary>
    public Texture? FillTexture { get => fillTexture; set { if (!ReferenceEquals(fillTexture, value)) { fillTexture = value; Changed(); } } }

    /// <summary>World units of curve per repeat of the edge picture (set its wrap to repeat); 0 stretches it once over the curve.</summary>
    public float EdgeTileLength { get => edgeTileLength; set { if (edgeTileLength != value) { edgeTileLength = value; Changed(); } } }

    /// <summary>World units per repeat of the fill picture; 0 stretches it once over the shape's box.</summary>
    public float FillTileSize { get => fillTileSize; set { if (fillTileSize != value) { fillTileSize = value; Changed(); } } }

    /// <summary>Straight steps per curve piece.</summary>
    public int SplineDetail { get => splineDetail; set { value = Math.Max(1, value); if (splineDetail != value) { splineDetail = value; Changed(); } } }

    /// <summary>How many times the shape was cut into triangles (tests watch it).</summary>
    internal long TessellationCount => builds;

    internal int EdgeVertexCount => geometry.EdgeVertices.Count;
    internal int FillTriangleCount => geometry.FillIndices.Count / 3;

    /// <summary>The edge's vertices in the shape's own space, as last built.</summary>
    internal IReadOnlyList<DrawVertex> LocalEdgeVertices => geometry.EdgeVertices;

    private void Changed() => shapeVersion++;

    public override Bounds Bounds
    {
        get
        {
            Prepare();
            return worldBounds;
        }
    }

    private void Prepare()
    {
        bool rebuilt = false;
        if (builtSplineVersion != spline.Version || builtShapeVersion != shapeVersion)
        {
            geometry.Build(spline, edgeHeight, edgeTileLength, fillTileSize, splineDetail, Color32.FromColor(edgeColor), Color32.FromColor(fillColor));
            builtSplineVersion = spline.Version;
            builtShapeVersion = shapeVersion;
            builds++;
            rebuilt = true;
        }
        var t = Transform;
        if (!rebuilt && placedTransformVersion == t.WorldVersion && placedBuild == builds) return;
        var m = t.LocalToWorldMatrix;
        Place(geometry.EdgeVertices, ref worldEdge, m);
        Place(geometry.FillVertices, ref worldFill, m);
        worldBounds = geometry.LocalBounds.Transformed(m);
        placedTransformVersion = t.WorldVersion;
        placedBuild = builds;
    }

    private static void Place(List<DrawVertex> local, ref DrawVertex[] world, in Matrix4x4 m)
    {
        if (world.Length != local.Count) world = new DrawVertex[local.Count];
        for (int i = 0; i < world.Length; i++)
        {
            var v = local[i];
            world[i] = new DrawVertex(Vector3.Transform(v.Position, m), v.Uv, v.Color);
        }
    }

    protected internal override void Emit(RenderContext ctx)
    {
        Prepare();
        if (worldEdge.Length == 0 && worldFill.Length == 0) return;
        var mat = EffectiveMaterial;
        var keys = Keys(ctx, worldBounds.Center);
        var edgeTex = edgeTexture ?? mat.MainTexture;
        if (worldFill.Length > 0)
            ctx.AddVertices(worldFill, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(geometry.FillIndices), mat, fillTexture ?? edgeTex, keys, this);
        if (worldEdge.Length > 0)
            ctx.AddVertices(worldEdge, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(geometry.EdgeIndices), mat, edgeTex, keys, this);
    }
}
