/*
 * Builds the picture's objects in code and hands out templates and copies of them. Register binds
 * each path to its builder, and the template getters call it before loading by the same path, so
 * callers need no set-up step of their own. The two create methods copy a template under a parent.
 * The picture's builder asks for the triangle and shine templates through those getters and keeps
 * them as the prefabs of the finished picture. A template that can't be loaded comes back as null
 * all the way to the caller.
 */
namespace Prismfall.Field;

/// <summary>The code-built templates of the picture: one triangle and the picture's root with its parts.</summary>
public static class FieldTemplates
{
    /// <summary>
    /// Each path is both the registration key and the argument of Resources.Load, so both sides
    /// must use the same constant.
    /// </summary>
    public const string MeshTrianglePath = "Prefabs/Field/MeshTriangle";
    public const string MeshDeformationPath = "Prefabs/Field/MeshDeformation";
    public const string ShinedMeshPath = "Prefabs/Field/ShinedMesh";

    /// <summary>Sorting on "Default": the resting picture, then its grid, then the shine; flying pieces go on "Overlayer".</summary>
    public const int GridSortingOrder = 1;
    public const int ShineSortingOrder = 2;

    /// <summary>
    /// Static and never set back to false, so the builders are registered once for the process, not
    /// once per level.
    /// </summary>
    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        // Set before the registrations, so a nested call, such as one from BuildMeshDeformation
        // through the template getters, returns at once.
        registered = true;
        TemplateRegistry.Register(MeshTrianglePath, BuildMeshTriangle);
        TemplateRegistry.Register(MeshDeformationPath, BuildMeshDeformation);
        TemplateRegistry.Register(ShinedMeshPath, BuildShinedMesh);
    }

    public static ShinedMesh? ShinedMeshTemplate
    {
        get
        {
            Register();
            // Gives the template's own component, not a copy: a change made to it changes the
            // template. Null when the load finds nothing or the object lacks the component.
            return Resources.Load<GameObject>(ShinedMeshPath)?.GetComponent<ShinedMesh>();
        }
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
        // LevelMeshHandler takes a null here as an empty picture and doesn't start the level.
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
        // A trigger reports overlaps without pushing bodies away.
        collider.IsTrigger = true;
        var triangle = go.AddComponent<MeshTriangle>();
        triangle.currentMeshFilter = filter;
        triangle.currentMeshRenderer = renderer;
        triangle.currentPolygonCollider = collider;
        // Falls evenly from 1.6 at time 0 to 1 at time 1, so halfway it gives 1.3.
        triangle.contrastCurve = AnimationCurve.Linear(0f, 1.6f, 1f, 1f);
        triangle.underBombAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // The idle and warning flashes rise and fall back within their tween: the curve ends where it began.
        triangle.idleFlashCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
        // The curve peaks at 0.3 of the tween, about 0.165 into this duration.
        triangle.idleFlashDuration = 0.55f;
        triangle.idleFlashContrast = 1.7f;
        triangle.preExplosionCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 1f), new Keyframe(1f, 0f));
        // Peaks at 0.4 of the tween, 0.14 into this duration, so sooner than the idle flash.
        triangle.preExplosionDuration = 0.35f;
        triangle.preExplodeFlashContrast = 2f;
        // Hundreds burst at once: sparks and embers in the triangle's colour, the white flash only for the big ones.
        triangle.effectInfos.Add(new MeshTriangle.EffectInfo { maximumSquare = 400f, mainEffectEmittersCount = 3, secondaryEffectEmittersCount = 1, furtherEffectEmittersCount = 0 });
        // The open upper limit leaves no triangle without an entry: an area of 900 is over the
        // first entry's 400 and fits only this one.
        triangle.effectInfos.Add(new MeshTriangle.EffectInfo { maximumSquare = float.MaxValue, mainEffectEmittersCount = 5, secondaryEffectEmittersCount = 2, furtherEffectEmittersCount = 1 });
        triangle.animationSettings = TriangleAnimationSettings.Authored;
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
        // Sits on the same object that serves as the triangles' spawn parent.
        mesh.trianglesRenderer = triangles.AddComponent<PictureTrianglesRenderer>();
        mesh.starEffectsSpawnTransform = Child(go, "StarEffects").Transform;
        // Loading these two here makes the picture depend on their registration; a failed load
        // leaves the field null.
        mesh.meshTrianglePrefab = MeshTriangleTemplate;
        mesh.shinedMeshPrefab = ShinedMeshTemplate;

        var grid = Child(go, "Grid");
        var gridRenderer = grid.AddComponent<MeshGridRenderer>();
        gridRenderer.gridRootTransform = grid.Transform;
        gridRenderer.linesRenderer = grid.AddComponent<MeshGridLinesRenderer>();
        gridRenderer.linesRenderer.SortingOrder = GridSortingOrder;
        mesh.meshGridRenderer = gridRenderer;
        mesh.meshIdleFlashController = go.AddComponent<MeshIdleFlashingController>();
        mesh.meshWaveController = go.AddComponent<MeshWaveController>();
        // On the root: the gathering's whole-picture scale is the root's.
        mesh.meshVisualAfterLevelController = go.AddComponent<MeshVisualAfterLevelController>();
        return go;
    }

    private static GameObject BuildShinedMesh()
    {
        var go = GameObject.CreateTemplate("ShinedMesh");
        var filter = go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        // Additive blending only adds light to the picture beneath, so black parts of the shine
        // leave it unchanged.
        var material = new Material(Shader.Find(Shader.ShineName)) { Name = "Picture shine", Blend = BlendMode.Additive };
        // The program's own ring, set here so that the shine knows when it has swept past the picture.
        material.SetFloat(ShinedMesh.RadiusProperty, 1400f);
        material.SetFloat(ShinedMesh.WidthProperty, 120f);
        renderer.SharedMaterial = material;
        renderer.SortingOrder = ShineSortingOrder;
        // Off in the template, so a new copy draws nothing until its renderer is switched on.
        renderer.Enabled = false;
        var shine = go.AddComponent<ShinedMesh>();
        shine.currentMeshFilter = filter;
        shine.currentMeshRenderer = renderer;
        return go;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = GameObject.CreateTemplate(name);
        // False keeps the child's local values instead of its world placement, so it starts at the
        // parent's origin.
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
