using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// One mesh over the whole picture that carries the shine: a bright ring sweeping outwards from the picture's bounce
/// centre, drawn by a material whose progress and centre are set per sweep. The mesh is built when a sweep starts
/// and let go when it ends, so a resting picture draws nothing extra.
/// </summary>
public sealed class ShinedMesh : Behaviour, IStickable, IInitializable, IDeinitializable
{
    public const string DefaultProgressProperty = "_ShineProgress";
    public const string DefaultCenterProperty = "_ShineCenter";
    public const string RadiusProperty = "_ShineRadius";
    public const string WidthProperty = "_ShineWidth";
    // The program lights nothing outside this range of progress.
    private const float FirstLitProgress = 0.0009f, LastLitProgress = 0.9991f;

    public MeshFilter? currentMeshFilter;
    public MeshRenderer? currentMeshRenderer;
    /// <summary>The material's float that carries the sweep's progress.</summary>
    public string waveProgressPropertyName = DefaultProgressProperty;
    /// <summary>The material's vector that carries the sweep's centre (world x, y).</summary>
    public string waveCenterProperyName = DefaultCenterProperty;
    [System.Text.Json.Serialization.JsonIgnore] public MeshVisualSettings? viusalSettings;

    private Mesh? currentMesh;
    private Material? currentMaterial;
    // By triangle index: a restore records its new triangles again in the same places, never twice.
    private readonly SortedDictionary<int, TriangleInfo> triangleInfos = new();
    private Action<float>? progressSetter;
    private Action? sweepEnded;

    /// <summary>A triangle's corners, relative to this object.</summary>
    public struct TriangleInfo
    {
        public Vector3 v1, v2, v3;
    }

    public Mesh? CurrentMesh => currentMesh;
    public Material? CurrentMaterial => currentMaterial;
    public int TriangleCount => triangleInfos.Count;
    public bool IsShining => Tweens.IsTweening(this);

    public void Initialize()
    {
        if (currentMeshRenderer is null) return;
        currentMaterial = currentMeshRenderer.Material;
        currentMeshRenderer.Enabled = false;
    }

    public void Deinitialize() => DestroyMesh();

    public void AddTriangleInfo(MeshTriangle triangle)
    {
        var p = triangle.Transform.Position - Transform.Position;
        var c = triangle.CurrentLocalVertices;
        triangleInfos[triangle.TriangleIndex] = new TriangleInfo { v1 = p + c[0], v2 = p + c[1], v3 = p + c[2] };
    }

    /// <summary>Builds the one mesh of every recorded triangle: three vertices each, transparent white.</summary>
    public void CreateMesh()
    {
        DestroyMesh();
        int n = triangleInfos.Count;
        var vertices = new Vector3[n * 3];
        var colors = new Color[n * 3];
        var uv = new Vector2[n * 3];
        var indices = new int[n * 3];
        int k = 0;
        foreach (var info in triangleInfos.Values)
        {
            var centre = CommonUtility.CircumCirclePoint(info.v1, info.v2, info.v3);
            vertices[k] = info.v1;
            vertices[k + 1] = info.v2;
            vertices[k + 2] = info.v3;
            for (int j = 0; j < 3; j++)
            {
                colors[k + j] = new Color(1f, 1f, 1f, 0f);
                uv[k + j] = new Vector2(centre.X, centre.Y);
                indices[k + j] = k + j;
            }
            k += 3;
        }
        currentMesh = new Mesh("Shine") { Vertices = vertices, Colors = colors, Uv = uv, Triangles = indices };
        if (currentMeshFilter is not null) currentMeshFilter.SharedMesh = currentMesh;
    }

    /// <summary>Sweeps the ring once over the picture after <paramref name="delay"/> seconds (at least 0.01).</summary>
    public void StartShine(float delay)
    {
        var material = currentMaterial;
        if (material is null) return;
        if (currentMesh is null) CreateMesh();
        var settings = (viusalSettings ?? DataStorage.Instance.MeshVisualSettingsData).ShineSettings;
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        var centre = level?.MeshBouncePosition ?? Transform.Position;
        material.SetVector(waveCenterProperyName, new Vector4(centre.X, centre.Y, 0f, 0f));
        float from = settings.progressRange.minValue, to = settings.progressRange.maxValue;
        material.SetFloat(waveProgressPropertyName, from);
        progressSetter ??= SetProgress;
        sweepEnded ??= DestroyMesh;
        Tweens.Kill(this);
        if (currentMeshRenderer is not null) currentMeshRenderer.Enabled = RingMayLight(from);
        Tweens.Sequence()
            .AppendInterval(MathF.Max(delay, 0.01f))
            .Append(Tweens.Value(from, to, settings.waveProgressDuration, progressSetter).SetEase(Ease.Linear))
            .SetId(this).SetTarget(this)
            .OnComplete(sweepEnded);
    }

    private void SetProgress(float progress)
    {
        currentMaterial?.SetFloat(waveProgressPropertyName, progress);
        if (currentMeshRenderer is not null) currentMeshRenderer.Enabled = RingMayLight(progress);
    }

    /// <summary>
    /// Whether the ring may light any of the picture: not before the sweep starts nor once it has grown past the
    /// mesh's farthest corner by its width. Over a transparent mesh an unlit fragment leaves the screen as it was (in
    /// the additive or alpha blend), so the mesh rests then; a material that does not carry its ring's radius and
    /// width, or blends otherwise, is drawn all through the sweep.
    /// </summary>
    private bool RingMayLight(float progress)
    {
        var material = currentMaterial;
        var mesh = currentMesh;
        if (material is null || mesh is null) return true;
        if (material.Blend is not (BlendMode.Additive or BlendMode.Alpha)) return true;
        if (progress < FirstLitProgress || progress > LastLitProgress) return false;
        string radius = material.ResolveUniform(RadiusProperty), width = material.ResolveUniform(WidthProperty);
        if (!material.HasProperty(radius) || !material.HasProperty(width)) return true;
        var centre = material.GetVector(waveCenterProperyName);
        var box = mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        float dx = MathF.Max(MathF.Abs(box.Min.X - centre.X), MathF.Abs(box.Max.X - centre.X));
        float dy = MathF.Max(MathF.Abs(box.Min.Y - centre.Y), MathF.Abs(box.Max.Y - centre.Y));
        float farthest = MathF.Sqrt(dx * dx + dy * dy);
        float ring = progress * material.GetFloat(radius);
        // A unit to spare for the GL's rounding of the distance.
        return ring - MathF.Max(material.GetFloat(width), 1f) <= farthest + 1f;
    }

    public void DestroyMesh()
    {
        Tweens.Kill(this);
        if (currentMeshRenderer is not null) currentMeshRenderer.Enabled = false;
        if (currentMesh is null) return;
        if (currentMeshFilter is not null) currentMeshFilter.SharedMesh = null;
        currentMesh = null;
    }
}
