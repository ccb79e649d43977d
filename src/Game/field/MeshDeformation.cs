using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>
/// The breakable picture of a picture level: one <see cref="MeshTriangle"/> object per triangle of the level's mesh.
/// A damage (a point and a radius) takes every live triangle whose collider touches the circle and destroys them in
/// widening rings, some flying off and the rest bursting. The live list, the areas and the events are settled inside
/// the damage call; only the visuals wait for their ring.
/// </summary>
public sealed partial class MeshDeformation : Behaviour
{
    public const float MESH_Z_POSITION = 100f;
    public const int TRIANGLE_VERTEX_COUNT = 3;
    public const int MESH_TRIANGLE_LAYER = GameLayers.MeshTriangles;

    /// <summary>Whether ring triangles may fly off (else they all burst; linked triangles still fly).</summary>
    public static bool IsAllowMeshAnimation { get; set; } = true;

    public int stepsCount = 10;
    public float delayBetweenSteps = 0.15f;
    public float stepDistance = 30f;

    public Transform? unscaledRootTransform;
    public Transform? graphicRootTransform;
    public Transform? trianglesSpawnTransform;
    public Transform? starEffectsSpawnTransform;
    public PictureTrianglesRenderer? trianglesRenderer;
    public MeshTriangle? meshTrianglePrefab;
    public ShinedMesh? shinedMeshPrefab;
    public MeshGridRenderer? meshGridRenderer;
    public MeshIdleFlashingController? meshIdleFlashController;
    public MeshWaveController? meshWaveController;
    public MeshVisualAfterLevelController? meshVisualAfterLevelController;
    /// <summary>The looks and the fly-off table of this picture; the registry's when not set.</summary>
    public MeshVisualSettings? visualSettings;
    public MeshAnimatingChanceSettings? animatingChanceSettings;

    public event Action<float, float>? OnMeshDamaged { add => damagedHandlers.Add(value); remove => damagedHandlers.Remove(value); }
    // The premium volley's bombs join and leave it in every life: a list, not a multicast.
    private readonly EventList<Action<float, float>> damagedHandlers = new(endsWithWorld: false);
    public static event Action<float, float, SimpleBomb>? OnMeshDamagedByBomb { add => damagedByBombHandlers.Add(value); remove => damagedByBombHandlers.Remove(value); }
    // Every bomb's picture check joins and leaves it in each life of its bomb: a list, not a multicast.
    private static readonly EventList<Action<float, float, SimpleBomb>> damagedByBombHandlers = new();
    public static event Action<DamageTrianglesInfo>? OnTrianglesDestroyed;

    private Material? createdTrianglesMaterial;
    private readonly List<MeshTriangle> affectedTriangles = new();
    private readonly List<Collider2D> queryResults = new();
    private Vector3 leftUpperMeshCorner;
    private Vector3 rightUpperMeshCorner;
    private Bounds currentLevelFieldBounds;
    private Vector3[] currentVertices = Array.Empty<Vector3>();
    private int[] currentIndices = Array.Empty<int>();
    private Color[] currentColors = Array.Empty<Color>();
    private int currentVertexCount;
    private int currentTrianglesCount;
    private float allSquare;
    private float currentSquare;
    private NodeStarsHandler? nodeStarsHandler;
    private MeshAnimatingChanceController? meshAnimatingChanceController;
    private MeshFlashingController? meshFlashingController;
    private ShinedMesh? shinedMesh;
    private float trianglesCountToPlayOnlyEffectValue;
    private float minTrianglesCountInExplodeValue;
    private List<MeshTriangle> linkedTriangles = new();
    private readonly List<MeshTrianglePositionizer> meshTriangleAnimationPositionizer = new();
    private bool isMeshVisible = true;
    // Effects others play on the picture (the replay's star): back to their pools when it goes, not destroyed with it.
    private readonly List<PooledEffect> heldEffects = new();
    private List<MeshTriangle> currenteMeshTriangles = new();
    private Action<MeshTriangle>? destroyTriangleCallback;
    private Action<float>? alphaSetter;
    private int damageStamp;
    // Beside the live list, in its order: each triangle's index (the list stays sorted by it), area and taken mark, so a
    // damage finds, drops and sums triangles without touching thousands of objects.
    private int[] liveIndex = Array.Empty<int>();
    private float[] liveSquare = Array.Empty<float>();
    private bool[] liveTaken = Array.Empty<bool>();
    private Vector2[] liveOffset = Array.Empty<Vector2>();
    private float maxCornerDistance;
    private bool collidersEnabled = true;
    private bool liveArraysStale;
    private int liveArraysCount = -1;
    private Vector2[] affectedPositions = new Vector2[64];
    private readonly Dictionary<Collider2D, MeshTriangle> triangleByCollider = new(ReferenceEqualityComparer.Instance);

    static MeshDeformation() => PictureMeshAsset.RegisterLoader();

    public PictureMeshAsset? CurrentMesh { get; private set; }
    public Bounds MeshBounds { get; private set; }
    public float MeshScale { get; private set; } = 1f;
    public UniquePointsHolder UnicumPointsHolderInstance { get; private set; } = new();
    public List<MeshTriangle> CurrenteMeshTriangles => currenteMeshTriangles;
    public float AllSquare => allSquare;
    public float CurrentSquare => currentSquare;
    public Transform TrianglesSpawnTransform => trianglesSpawnTransform ?? Transform;
    public Transform StarEffectsSpawnTransform => starEffectsSpawnTransform ?? Transform;
    public Transform UnscaledRootTransform => unscaledRootTransform ?? Transform;
    public Transform RootTransform => Transform;
    public Material? CreatedTrianglesMaterial => createdTrianglesMaterial;
    public NodeStarsHandler? NodeStarsHandler => nodeStarsHandler;
    public ShinedMesh? ShinedMesh => shinedMesh;
    public MeshWaveController? MeshWaveController => meshWaveController;
    public MeshGridRenderer? MeshGridRenderer => meshGridRenderer;
    public MeshVisualAfterLevelController? MeshVisualAfterLevelController => meshVisualAfterLevelController;
    public MeshIdleFlashingController? MeshIdleFlashController => meshIdleFlashController;
    public IReadOnlyList<MeshTriangle> LinkedTriangles => linkedTriangles;
    public Vector3 LeftUpperMeshCorner => leftUpperMeshCorner;
    public Vector3 RightUpperMeshCorner => rightUpperMeshCorner;
    public Bounds CurrentLevelFieldBounds => currentLevelFieldBounds;

    /// <summary>The triangles taken by the last damage (reused by every damage).</summary>
    public IReadOnlyList<MeshTriangle> AffectedTriangles => affectedTriangles;

    /// <summary>The picture has no live triangle left.</summary>
    public bool IsMeshDestroyed => currenteMeshTriangles.Count == 0;

    /// <summary>Stops everything this picture started; its owner destroys it afterwards.</summary>
    public void Deinitialize()
    {
        CancelBuild();
        Tweens.Kill(this);
        StopAllCoroutines();
        CancelRingSteps();
        meshFlashingController?.Deinitialize();
        shinedMesh?.Deinitialize();
        meshVisualAfterLevelController?.Deinitialize();
        meshWaveController?.Deinitialize();
        meshGridRenderer?.Deinitialize();
        meshIdleFlashController?.Deinitialize();
        nodeStarsHandler?.Deinitialize();
        for (int i = 0; i < heldEffects.Count; i++) heldEffects[i].ReturnToPool();
        heldEffects.Clear();
    }

    /// <summary>An effect played under the picture by someone else, given back to its pool when the picture is let go.</summary>
    public void HoldEffect(PooledEffect effect) => heldEffects.Add(effect);

    // Destroyed without a Deinitialize (its level object went): the ring steps would still hold the picture.
    protected override void OnDestroy() => CancelRingSteps();

    /// <summary>A blast's later rings wait on the scheduler; a picture taken out must not play them.</summary>
    private void CancelRingSteps()
    {
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        // The damages cut short never come back: their triangles go with them.
        visualsOut = 0;
        ringTriangles.Clear();
    }

    public void SetLinkedTriangles(List<MeshTriangle> triangles)
    {
        linkedTriangles.Clear();
        linkedTriangles.AddRange(triangles);
        ReserveFlights();
    }

    /// <summary>The area of the live triangles, summed anew (never by subtraction).</summary>
    public float SummurySquare()
    {
        if (liveArraysCount != currenteMeshTriangles.Count) RebuildLiveArrays();
        float sum = 0f;
        for (int i = 0; i < liveArraysCount; i++) sum += liveSquare[i];
        return sum;
    }

    public void AffectMeshColliders(bool enabled)
    {
        collidersEnabled = enabled;
        for (int i = 0; i < currenteMeshTriangles.Count; i++) currenteMeshTriangles[i].DisableCollider(enabled);
    }

    public bool IsMeshVisible
    {
        get => isMeshVisible;
        set
        {
            if (isMeshVisible == value) return;
            isMeshVisible = value;
            for (int i = 0; i < currenteMeshTriangles.Count; i++) currenteMeshTriangles[i].IsRendererEnabled = value;
        }
    }

    public MeshTrianglePositionizer? TrianglePositionizer(int triangleIndex)
    {
        if (triangleIndex < 0 || triangleIndex >= meshTriangleAnimationPositionizer.Count)
        {
            CustomDebug.LogError("Out of range meshTriangleAnimationPositionizer");
            return null;
        }
        return meshTriangleAnimationPositionizer[triangleIndex];
    }

    /// <summary>Brings back every triangle a damage took, in index order, with fresh welded points; colliders off.</summary>
    public List<MeshTriangle> AddMissingTriangles()
    {
        meshTriangleAnimationPositionizer.Clear();
        var result = new List<MeshTriangle>();
        var byIndex = new MeshTriangle?[currentTrianglesCount];
        foreach (var t in currenteMeshTriangles)
            if ((uint)t.TriangleIndex < (uint)byIndex.Length && byIndex[t.TriangleIndex] is null) byIndex[t.TriangleIndex] = t;
        for (int i = 0; i < currentTrianglesCount; i++)
        {
            var triangle = byIndex[i];
            if (triangle is null)
            {
                triangle = CreateTriangle(i);
                if (triangle is null) continue;
                result.Add(triangle);
                currenteMeshTriangles.Add(triangle);
                shinedMesh?.AddTriangleInfo(triangle);
            }
            meshTriangleAnimationPositionizer.Add(new MeshTrianglePositionizer(triangle));
        }
        currenteMeshTriangles.Sort(static (a, b) => a.TriangleIndex.CompareTo(b.TriangleIndex));
        RebuildLiveArrays();
        UnicumPointsHolderInstance = new UniquePointsHolder();
        foreach (var t in currenteMeshTriangles) UnicumPointsHolderInstance.AddTriangle(t);
        // The grid and the stars watch the new welds: the old ones hold the destroyed triangles, which would draw
        // lines and stars inside the restored picture.
        meshGridRenderer?.SetUniquePoints(UnicumPointsHolderInstance);
        nodeStarsHandler?.SetUniquePoints(UnicumPointsHolderInstance);
        AffectMeshColliders(false);
        return result;
    }

    private ShinedMesh? CreateShinedMesh()
    {
        var parent = graphicRootTransform ?? Transform;
        var content = ContentManager.InstanceIfExist;
        if (content is not null && !content.shinedMeshPrefab.IsNull()) return content.CreateShinedMesh(parent);
        if (shinedMeshPrefab is null) return null;
        var shine = Instantiate(shinedMeshPrefab, parent);
        shine.Transform.LocalPosition = Vector3.Zero;
        return shine;
    }

    private MeshTriangle? CreateTriangle(int i)
    {
        var parent = TrianglesSpawnTransform;
        var content = ContentManager.InstanceIfExist;
        MeshTriangle? triangle = content is not null && !content.meshTrianglePrefab.IsNull() ? content.CreateMeshTriangle(parent)
            : meshTrianglePrefab is not null ? Instantiate(meshTrianglePrefab, parent)
            : FieldTemplates.CreateMeshTriangle(parent);
        if (triangle is null) return null;
        triangle.GameObject.Layer = MESH_TRIANGLE_LAYER;
        if (triangle.currentMeshRenderer is not null) triangle.currentMeshRenderer.SharedMaterial = createdTrianglesMaterial;
        int i0 = currentIndices[3 * i], i1 = currentIndices[3 * i + 1], i2 = currentIndices[3 * i + 2];
        var rootPosition = Transform.Position;
        triangle.Initialize(i, currentVertices[i0] + rootPosition, currentVertices[i1] + rootPosition, currentVertices[i2] + rootPosition,
            currentColors[i0], currentColors[i1], currentColors[i2]);
        triangle.liveOwner = this;
        if (triangle.currentPolygonCollider is not null) triangleByCollider[triangle.currentPolygonCollider] = triangle;
        trianglesRenderer?.Add(triangle);
        // A triangle made while the picture is hidden (a build in steps behind the result screen, a restore) stays hidden.
        if (!isMeshVisible) triangle.IsRendererEnabled = false;
        return triangle;
    }

    private void DestroyTriangle(MeshTriangle triangle)
    {
        if (triangle.currentPolygonCollider is not null) triangleByCollider.Remove(triangle.currentPolygonCollider);
        if (!triangle.IsNull()) Destroy(triangle.GameObject);
    }
}
