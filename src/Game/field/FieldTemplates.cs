using Prismfall.Engine;

namespace Prismfall.Field;

/// <summary>The code-built templates of the picture: one triangle and the picture's root with its parts.</summary>
public static class FieldTemplates
{
    public const string MeshTrianglePath = "Prefabs/Field/MeshTriangle";
    public const string MeshDeformationPath = "Prefabs/Field/MeshDeformation";

    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        TemplateRegistry.Register(MeshTrianglePath, BuildMeshTriangle);
        TemplateRegistry.Register(MeshDeformationPath, BuildMeshDeformation);
    }

    public static MeshTriangle? MeshTriangleTemplate
    {
        get
        {
            Register();
            return Resources.Load<GameObject>(MeshTrianglePath)?.GetComponent<MeshTriangle>();
        }
    }

    public static MeshDeformation? MeshDeformationTemplate
    {
        get
        {
            Register();
            return Resources.Load<GameObject>(MeshDeformationPath)?.GetComponent<MeshDeformation>();
        }
    }

    /// <summary>A triangle from the template, at the parent's origin.</summary>
    public static MeshTriangle? CreateMeshTriangle(Transform? parent)
    {
        var template = MeshTriangleTemplate;
        return template is null ? null : EngineObject.Instantiate(template, parent);
    }

    /// <summary>A picture from the template, at the parent's origin.</summary>
    public static MeshDeformation? CreateMeshDeformation(Transform? parent)
    {
        var template = MeshDeformationTemplate;
        return template is null ? null : EngineObject.Instantiate(template, parent);
    }

    private static GameObject BuildMeshTriangle()
    {
        var go = GameObject.CreateTemplate("MeshTriangle");
        go.Layer = MeshDeformation.MESH_TRIANGLE_LAYER;
        var filter = go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Enabled = false;
        var collider = go.AddComponent<PolygonCollider2D>();
        collider.IsTrigger = true;
        var triangle = go.AddComponent<MeshTriangle>();
        triangle.currentMeshFilter = filter;
        triangle.currentMeshRenderer = renderer;
        triangle.currentPolygonCollider = collider;
        triangle.contrastCurve = AnimationCurve.Linear(0f, 1.6f, 1f, 1f);
        triangle.underBombAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        triangle.effectInfos.Add(new MeshTriangle.EffectInfo { maximumSquare = 150f, mainEffectEmittersCount = 3, secondaryEffectEmittersCount = 2, furtherEffectEmittersCount = 1 });
        triangle.effectInfos.Add(new MeshTriangle.EffectInfo { maximumSquare = float.MaxValue, mainEffectEmittersCount = 5, secondaryEffectEmittersCount = 3, furtherEffectEmittersCount = 2 });
        return go;
    }

    private static GameObject BuildMeshDeformation()
    {
        var go = GameObject.CreateTemplate("MeshDeformation");
        var mesh = go.AddComponent<MeshDeformation>();
        mesh.unscaledRootTransform = Child(go, "UnscaledRoot").Transform;
        mesh.graphicRootTransform = Child(go, "GraphicRoot").Transform;
        var triangles = Child(go, "Triangles");
        mesh.trianglesSpawnTransform = triangles.Transform;
        mesh.trianglesRenderer = triangles.AddComponent<PictureTrianglesRenderer>();
        mesh.starEffectsSpawnTransform = Child(go, "StarEffects").Transform;
        mesh.meshTrianglePrefab = MeshTriangleTemplate;
        return go;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = GameObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
