using System.Collections;
using System.Numerics;
using Prismfall.App;
using Prismfall.Fx;

namespace Prismfall.Field;

// Making the picture: at once, or over the frames while the player still looks at something else (the result screen
// after a replay or a won level). Both run the same steps in the same order, so they make the same picture.
public sealed partial class MeshDeformation
{
    /// <summary>Triangles made in one frame of a build in steps: a triangle's clone is the dear part of a picture.</summary>
    public const int TrianglesPerBuildStep = 150;
    /// <summary>Triangles welded into the picture's unique points in one frame of a build in steps.</summary>
    public const int WeldsPerBuildStep = 500;

    // The steps still to run of a build in steps; null once the picture is whole.
    private IEnumerator? build;
    private Coroutine? buildRoutine;

    /// <summary>Every triangle, weld and helper of the picture is made (false only during a build in steps).</summary>
    public bool IsBuilt => build is null;

    /// <summary>
    /// Builds the picture from a loaded mesh: triangles at the mesh's vertices times the scale, the root placed at the
    /// relative position inside the field. A missing mesh gives a picture without triangles (area 0).
    /// </summary>
    public void Initialize(PictureMeshAsset? mesh, float meshScale, Vector2 levelFieldRelativePosition, Bounds levelFieldBounds,
        NodeStarsSettings? nodeStarsSettings = null)
    {
        CancelBuild();
        var steps = Build(mesh, meshScale, levelFieldRelativePosition, levelFieldBounds, nodeStarsSettings);
        while (steps.MoveNext()) { }
    }

    /// <summary>Builds the picture of a level: its mesh through the settings' asset link, placed in the level's field.</summary>
    public void Initialize(LevelSettings levelSettings, Camera? gameCamera, Bounds levelFieldBounds)
    {
        _ = gameCamera;
        Initialize(MeshOf(levelSettings), levelSettings.meshScale, levelSettings.levelFieldRelativePosition, levelFieldBounds);
    }

    /// <summary>
    /// The same picture as <see cref="Initialize(LevelSettings, Camera?, Bounds)"/>, made over the coming frames (a
    /// share of its triangles a frame). Its area is known at once, from the mesh; whatever needs the whole picture
    /// calls <see cref="CompleteBuild"/> first.
    /// </summary>
    public void InitializeInSteps(LevelSettings levelSettings, Bounds levelFieldBounds)
    {
        CancelBuild();
        var steps = Build(MeshOf(levelSettings), levelSettings.meshScale, levelSettings.levelFieldRelativePosition, levelFieldBounds, null);
        if (!steps.MoveNext()) return;
        build = steps;
        buildRoutine = StartCoroutine(RunBuild());
    }

    /// <summary>Makes at once whatever a build in steps has not made yet.</summary>
    public void CompleteBuild()
    {
        var steps = build;
        if (steps is null) return;
        CancelBuild();
        while (steps.MoveNext()) { }
    }

    // A picture taken away half made stops there.
    private void CancelBuild()
    {
        build = null;
        if (buildRoutine is not null) StopCoroutine(buildRoutine);
        buildRoutine = null;
    }

    private IEnumerator RunBuild()
    {
        while (true)
        {
            yield return null;
            var steps = build;
            if (steps is null) yield break;
            if (steps.MoveNext()) continue;
            build = null;
            buildRoutine = null;
            yield break;
        }
    }

    private static PictureMeshAsset? MeshOf(LevelSettings levelSettings) => levelSettings.meshAssetLinkWrapper?.link?.GetAsset<PictureMeshAsset>();

    // Each yield ends a frame's share of a build in steps; a build at once runs straight through.
    private IEnumerator Build(PictureMeshAsset? mesh, float meshScale, Vector2 levelFieldRelativePosition, Bounds levelFieldBounds,
        NodeStarsSettings? nodeStarsSettings)
    {
        var visuals = visualSettings ?? DataStorage.Instance.MeshVisualSettingsData;
        createdTrianglesMaterial = new Material(visuals.TrianglesMaterial ?? Material.Default) { Name = "Picture triangles" };
        if (trianglesRenderer is not null) trianglesRenderer.SharedMaterial = createdTrianglesMaterial;
        currentLevelFieldBounds = levelFieldBounds;
        destroyTriangleCallback ??= DestroyTriangle;

        var chances = animatingChanceSettings ?? DataStorage.Instance.MeshAnimatingChanceSettingsData;
        meshAnimatingChanceController = new MeshAnimatingChanceController(chances);
        (trianglesCountToPlayOnlyEffectValue, minTrianglesCountInExplodeValue) = chances.InitializeDestroySettings();
        UnicumPointsHolderInstance = new UniquePointsHolder();
        linkedTriangles = new List<MeshTriangle>();
        meshTriangleAnimationPositionizer.Clear();

        CurrentMesh = mesh;
        MeshScale = meshScale;
        if (mesh is not null)
        {
            currentVertexCount = mesh.VertexCount;
            MeshBounds = mesh.Bounds;
            currentVertices = new Vector3[mesh.VertexCount];
            for (int i = 0; i < currentVertices.Length; i++) currentVertices[i] = mesh.Vertices[i] * meshScale;
            currentColors = mesh.Colors;
            currentIndices = mesh.Indices;
            currentTrianglesCount = currentIndices.Length / TRIANGLE_VERTEX_COUNT;
        }
        else
        {
            currentVertexCount = 0;
            currentTrianglesCount = 0;
            currentVertices = Array.Empty<Vector3>();
            currentColors = Array.Empty<Color>();
            currentIndices = Array.Empty<int>();
        }
        // Known before the triangles exist, so a picture without area is refused at once; summed from the triangles
        // below.
        allSquare = currentSquare = MeshSquare();

        shinedMesh = CreateShinedMesh();
        shinedMesh?.Initialize();
        currenteMeshTriangles = new List<MeshTriangle>(currentVertexCount);
        yield return null;

        for (int i = 0; i < currentTrianglesCount; i++)
        {
            var triangle = CreateTriangle(i);
            if (triangle is not null)
            {
                currenteMeshTriangles.Add(triangle);
                shinedMesh?.AddTriangleInfo(triangle);
                meshTriangleAnimationPositionizer.Add(new MeshTrianglePositionizer(triangle));
            }
            if ((i + 1) % TrianglesPerBuildStep == 0) yield return null;
        }
        yield return null;

        var min = levelFieldBounds.Min;
        var size = levelFieldBounds.Size;
        Transform.Position = new Vector3(min.X + levelFieldRelativePosition.X * size.X, min.Y + levelFieldRelativePosition.Y * size.Y, MESH_Z_POSITION);
        var p = Transform.Position;
        var s = MeshBounds.Size;
        leftUpperMeshCorner = new Vector3(p.X - s.X / 2f, p.Y + s.Y / 2f, p.Z);
        rightUpperMeshCorner = new Vector3(p.X + s.X / 2f, p.Y - s.Y / 2f, p.Z);

        for (int i = 0; i < currenteMeshTriangles.Count; i++)
        {
            UnicumPointsHolderInstance.AddTriangle(currenteMeshTriangles[i]);
            if ((i + 1) % WeldsPerBuildStep == 0) yield return null;
        }
        yield return null;

        RebuildLiveArrays();
        ReserveDamage();
        // Play has had up to 961 of the largest picture's 4,147 triangles' bursts out at once (with the bombs' own hits
        // on the picture, which play the same effect), past the fifth it parked: a quarter.
        ParticleSystemManager.InstanceIfExist?.Reserve(MeshTriangle.DESTROY_EFFECT_NAME, currentTrianglesCount / 4);

        allSquare = currentSquare = SummurySquare();

        if (meshGridRenderer is not null)
        {
            meshGridRenderer.InitializeVariables(leftUpperMeshCorner, rightUpperMeshCorner, UnicumPointsHolderInstance);
            meshGridRenderer.InitializeEnvironment();
        }
        yield return null;

        meshFlashingController = new MeshFlashingController(currentTrianglesCount);
        meshFlashingController.Initialize();
        nodeStarsHandler = new NodeStarsHandler(UnicumPointsHolderInstance, nodeStarsSettings ?? DataStorage.Instance.NodeStarsInfo);
        meshIdleFlashController?.Initialize(meshGridRenderer, currenteMeshTriangles, allSquare, visuals);
        meshVisualAfterLevelController?.Initialize(this, meshGridRenderer, nodeStarsHandler, visuals);
        if (meshWaveController is not null)
        {
            meshWaveController.visualSettings ??= visuals;
            meshWaveController.Initialize(this);
        }
        if (shinedMesh is not null) shinedMesh.viusalSettings ??= visuals;
    }

    // The mesh's own area at the picture's scale (what its triangles will add up to, give or take rounding).
    private float MeshSquare()
    {
        float sum = 0f;
        for (int i = 0; i + 2 < currentIndices.Length; i += TRIANGLE_VERTEX_COUNT)
        {
            var a = currentVertices[currentIndices[i]];
            var b = currentVertices[currentIndices[i + 1]];
            var c = currentVertices[currentIndices[i + 2]];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;
        }
        return sum;
    }
}
