using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// Base of everything a camera draws in the world. The render system collects enabled renderers of active objects per
/// camera (by the object's layer against the camera's culling mask), and sorts them by sorting layer, order in layer,
/// then depth (far first).
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material? sharedMaterial;
    [SerializeField] private string sortingLayerName = SortingLayer.DefaultName;
    [SerializeField] private int sortingOrder;
    private Material? ownMaterial;
    internal int registryIndex = -1;
    internal long lastDrawnFrame = -1;

    /// <summary>The material as assigned (shared with other renderers).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; ownMaterial = null; }
    }

    /// <summary>This renderer's own material: a copy of the shared one, made the first time it is asked for.</summary>
    public Material Material
    {
        get
        {
            if (ownMaterial is null)
            {
                ownMaterial = new Material(sharedMaterial ?? DefaultMaterial) { Name = (sharedMaterial?.Name ?? "Default") + " (Instance)" };
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set { sharedMaterial = value; ownMaterial = value; }
    }

    /// <summary>What this renderer draws with when it has no material.</summary>
    protected virtual Material DefaultMaterial => Material.Default;

    internal Material EffectiveMaterial => sharedMaterial ?? DefaultMaterial;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set => sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayer.DefaultName : value;
    }

    public int SortingLayerID
    {
        get => SortingLayer.NameToID(sortingLayerName);
        set => sortingLayerName = SortingLayer.IDToName(value);
    }

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    private bool drawsNothing;

    /// <summary>
    /// Set by a renderer that knows it has nothing to draw until it says otherwise (a particle system without
    /// particles): cameras pass over it without asking for its bounds or its draws, so it is not visible meanwhile.
    /// Its place among the others is kept, so what sorts equal draws in the same order when it draws again.
    /// </summary>
    protected internal bool DrawsNothing
    {
        get => drawsNothing;
        set
        {
            if (drawsNothing == value) return;
            drawsNothing = value;
            if (registryIndex >= 0) GameObject.World.GetSystem<RenderSystem>().SetDrawsNothing(this, value);
        }
    }

    /// <summary>Drawn by some camera in the last rendered frame.</summary>
    public bool IsVisible => lastDrawnFrame >= 0 && lastDrawnFrame >= GameObject.World.Time.FrameCount - 1;

    /// <summary>The world-space box around what it draws (cameras skip renderers outside their view).</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Adds this renderer's draws for the context's camera.</summary>
    protected internal abstract void Emit(RenderContext ctx);

    /// <summary>Draws when the bounds meet the camera's view; false when skipped.</summary>
    internal virtual bool EmitIfVisible(RenderContext ctx)
    {
        if (!ctx.IsInView(Bounds)) return false;
        Emit(ctx);
        return true;
    }

    private string? cachedLayerName;
    private int cachedLayerVersion = -1;
    private int cachedLayerValue;

    internal DrawKeys Keys(RenderContext ctx, Vector3 worldCenter)
    {
        if (!ReferenceEquals(cachedLayerName, sortingLayerName) || cachedLayerVersion != SortingLayer.Version)
        {
            cachedLayerValue = SortingLayer.GetLayerValueFromName(sortingLayerName);
            cachedLayerName = sortingLayerName;
            cachedLayerVersion = SortingLayer.Version;
        }
        return new DrawKeys(cachedLayerValue, sortingOrder, ctx.DepthOf(worldCenter));
    }

    protected override void OnEnable()
    {
        GameObject.World.GetSystem<RenderSystem>().AddRenderer(this);
        OnRendererEnabled();
    }

    protected override void OnDisable()
    {
        GameObject.World.GetSystem<RenderSystem>().RemoveRenderer(this);
        OnRendererDisabled();
    }

    protected virtual void OnRendererEnabled() { }
    protected virtual void OnRendererDisabled() { }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? sharedMesh;
    private bool ownsMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set { sharedMesh = value; ownsMesh = false; }
    }

    /// <summary>This object's own mesh: a copy of the shared one the first time it is asked for (a new one if none).</summary>
    public Mesh Mesh
    {
        get
        {
            if (!ownsMesh)
            {
                sharedMesh = sharedMesh?.Copy() ?? new Mesh();
                ownsMesh = true;
            }
            return sharedMesh!;
        }
        set { sharedMesh = value; ownsMesh = true; }
    }
}

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh: per-vertex colours × the material's "_Color". The world-space
/// vertices are kept between frames and rebuilt only when the transform or the mesh changes.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;
    private DrawVertex[] worldVertices = Array.Empty<DrawVertex>();
    private Mesh? cachedMesh;
    private long cachedMeshVersion = -1;
    private long cachedTransformVersion = -1;
    private Bounds worldBounds;

    private Mesh? CurrentMesh
    {
        get
        {
            if (filter is null || filter.IsDestroyed) filter = GameObject.GetComponent<MeshFilter>();
            return filter?.SharedMesh;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = CurrentMesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            Prepare(mesh);
            return worldBounds;
        }
    }

    private Transform? transform;

    /// <summary>
    /// Builds the world-space copy of its mesh now, not at its first draw: a renderer first drawn in the middle of play
    /// (a picture triangle flying off) would make its buffers then.
    /// </summary>
    public void PrepareVertices()
    {
        if (CurrentMesh is { } mesh) Prepare(mesh);
    }

    private void Prepare(Mesh mesh)
    {
        var t = transform ??= Transform;
        long tv = t.WorldVersion;
        if (tv == cachedTransformVersion && ReferenceEquals(mesh, cachedMesh) && mesh.Version == cachedMeshVersion) return;
        var m = t.LocalToWorldMatrix;
        var verts = mesh.Vertices;
        var uvs = mesh.Uv;
        var cols = mesh.GetColors32();
        int n = verts.Length;
        if (worldVertices.Length != n) worldVertices = new DrawVertex[n];
        bool hasUv = uvs.Length >= n;
        for (int i = 0; i < n; i++)
            worldVertices[i] = new DrawVertex(Vector3.Transform(verts[i], m), hasUv ? uvs[i] : default, cols[i]);
        worldBounds = mesh.Bounds.Transformed(m);
        cachedMesh = mesh;
        cachedMeshVersion = mesh.Version;
        cachedTransformVersion = tv;
    }

    // One look at the transform and mesh for both the view test and the draw (the picture has thousands of these).
    internal override bool EmitIfVisible(RenderContext ctx)
    {
        var mesh = CurrentMesh;
        if (mesh is null) return false;
        Prepare(mesh);
        if (!ctx.IsInView(worldBounds)) return false;
        Draw(ctx, mesh);
        return true;
    }

    protected internal override void Emit(RenderContext ctx)
    {
        var mesh = CurrentMesh;
        if (mesh is null) return;
        Prepare(mesh);
        Draw(ctx, mesh);
    }

    private void Draw(RenderContext ctx, Mesh mesh)
    {
        if (mesh.Triangles.Length < 3 || mesh.VertexCount == 0) return;
        var mat = EffectiveMaterial;
        var tris = mesh.Triangles;
        ctx.AddVertices(worldVertices, tris.AsSpan(0, tris.Length - tris.Length % 3), mat, mat.MainTexture, Keys(ctx, worldBounds.Center), this);
    }
}
