using System.Numerics;
using Prismfall.App;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// A straight band between two stars with a wider glow band behind it. The band keeps the length it was built with
/// and follows the stars by turning and stretching (<see cref="Reposition"/>), so moving stars cost no new mesh.
/// </summary>
public class ChainDrawer : Behaviour, IAnimatable, IRenderer
{
    public const string GraphicName = "ChainGraphic";
    public const string BlurName = "BluredGraphic";

    public Star? firstStar;
    public Star? secondStar;
    public MeshRenderer? meshRenderer;
    public MeshFilter? meshFilter;
    public MeshRenderer? blurRenderer;
    public MeshFilter? blurMeshFilter;
    /// <summary>The band's width, in the constellation's units.</summary>
    public float width = 5f;
    /// <summary>The glow band's width.</summary>
    public float blurWidth = 1f;

    [NonSerialized] private float initialWidth;
    [NonSerialized] private Mesh? currentMesh;

    public float AnimateFactor { get; set; }

    public Renderer? Renderer => meshRenderer;
    public MeshRenderer? BlurRenderer => blurRenderer;
    public float InitialWidth => initialWidth;
    public Mesh? CurrentMesh => currentMesh;

    /// <summary>The world distance between the two stars.</summary>
    public float BindedStarsDistance => HasStars ? Vector3.Distance(firstStar!.Transform.Position, secondStar!.Transform.Position) : 0f;

    private bool HasStars => firstStar is not null && !firstStar.IsNull() && secondStar is not null && !secondStar.IsNull();

    private static ConstellationVisualSettings VisualSettings => DataStorage.Instance.ConstellationVisualSettings;

    protected override void OnEnable() => Render();

    public void Animate(float factor) => Reposition();

    /// <summary>Builds both bands from the first star to the second as they stand now.</summary>
    public void Render()
    {
        if (!HasStars) return;
        if (meshRenderer is null || meshRenderer.IsNull() || meshFilter is null || meshFilter.IsNull())
        {
            var graphic = Child(GraphicName);
            meshRenderer = graphic.AddComponent<MeshRenderer>();
            meshRenderer.SharedMaterial = VisualSettings.ChainMaterial;
            meshRenderer.SortingOrder = MapLooks.ChainOrder;
            meshFilter = graphic.AddComponent<MeshFilter>();
        }
        var a = firstStar!.Transform.Position;
        var b = secondStar!.Transform.Position;
        Transform.Position = a;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        meshRenderer.Transform.LocalRotation = Quaternion.Identity;
        meshRenderer.Transform.LocalPosition = Vector3.Zero;
        initialWidth = Vector3.Distance(a, b) / ScaleOf(Transform.LossyScale.X);
        currentMesh = Band(initialWidth, width, "Chain");
        meshFilter.SharedMesh = currentMesh;
        Transform.Rotation = Turn(b - a);
        CreateBlur();
    }

    public void CreateBlur()
    {
        if (blurRenderer is null || blurRenderer.IsNull())
        {
            var glow = Child(BlurName);
            blurRenderer = glow.AddComponent<MeshRenderer>();
            blurRenderer.SharedMaterial = VisualSettings.ChainBlurMaterial;
            blurRenderer.SortingOrder = MapLooks.ChainGlowOrder;
        }
        if (blurMeshFilter is null || blurMeshFilter.IsNull())
        {
            var holder = Transform.Find(BlurName)?.GameObject ?? blurRenderer.GameObject;
            blurMeshFilter = holder.GetComponent<MeshFilter>() ?? holder.AddComponent<MeshFilter>();
        }
        blurMeshFilter.SharedMesh = Band(initialWidth, blurWidth, "ChainGlow");
    }

    /// <summary>Turns and stretches the band onto the stars where they are now.</summary>
    public void Reposition()
    {
        if (currentMesh is null || !HasStars) return;
        var a = firstStar!.Transform.Position;
        var b = secondStar!.Transform.Position;
        float z = Transform.Position.Z;
        Transform.Position = new Vector3(a.X, a.Y, z);
        Transform.Rotation = Turn(b - a);
        // Stars that stood on one place gave a band of no length: it can only be drawn anew once they part.
        if (initialWidth <= 1e-5f)
        {
            if (Vector3.Distance(a, b) > 1e-5f) Render();
            return;
        }
        // Measured in the parent's units, so the band spans the stars under a scaled constellation too.
        float parentScale = ScaleOf(Transform.Parent?.LossyScale.X ?? 1f);
        Transform.LocalScale = new Vector3(Vector3.Distance(a, b) / parentScale / initialWidth, 1f, 1f);
    }

    public void LogStarsDistance() => CustomDebug.Log($"Chain '{GameObject.Name}': {BindedStarsDistance}");

    /// <summary>The band from x 0 to <paramref name="length"/>, <paramref name="bandWidth"/> across, u along it and v across.</summary>
    public static Mesh Band(float length, float bandWidth, string name)
    {
        float h = bandWidth * 0.5f;
        return new Mesh(name)
        {
            Vertices = [new(0f, h, 0f), new(length, h, 0f), new(length, -h, 0f), new(0f, -h, 0f)],
            Uv = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)],
            Triangles = [.. MeshGridRenderer.DEFAULT_QUAD_TRIANGLES],
        };
    }

    private GameObject Child(string name)
    {
        var go = new GameObject(name) { Layer = GameObject.Layer };
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalRotation = Quaternion.Identity;
        return go;
    }

    private static Quaternion Turn(Vector3 d) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));

    // A positive scale too small to divide by counts as 0.001; a mirrored (negative) one is kept as it is.
    private static float ScaleOf(float s) => s >= 0f ? MathF.Max(s, 0.001f) : s;
}
