using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// The breakable picture of a picture level: one <see cref="MeshTriangle"/> object per triangle of the level's mesh.
/// A damage (a point and a radius) takes every live triangle whose collider touches the circle and destroys them in
/// widening rings, some flying off and the rest bursting. The live list, the areas and the events are settled inside
/// the damage call; only the visuals wait for their ring.
/// </summary>
public sealed class MeshDeformation : Behaviour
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

    public event Action<float, float>? OnMeshDamaged;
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

    /// <summary>Builds the picture of a level: its mesh through the settings' asset link, placed in the level's field.</summary>
    public void Initialize(LevelSettings levelSettings, Camera? gameCamera, Bounds levelFieldBounds)
    {
        _ = gameCamera;
        var asset = levelSettings.meshAssetLinkWrapper?.link?.GetAsset<PictureMeshAsset>();
        Initialize(asset, levelSettings.meshScale, levelSettings.levelFieldRelativePosition, levelFieldBounds);
    }

    /// <summary>
    /// Builds the picture from a loaded mesh: triangles at the mesh's vertices times the scale, the root placed at the
    /// relative position inside the field. A missing mesh gives a picture without triangles (area 0).
    /// </summary>
    public void Initialize(PictureMeshAsset? mesh, float meshScale, Vector2 levelFieldRelativePosition, Bounds levelFieldBounds,
        NodeStarsSettings? nodeStarsSettings = null)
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

        shinedMesh = CreateShinedMesh();
        shinedMesh?.Initialize();
        currenteMeshTriangles = new List<MeshTriangle>(currentVertexCount);
        for (int i = 0; i < currentTrianglesCount; i++)
        {
            var triangle = CreateTriangle(i);
            if (triangle is null) continue;
            currenteMeshTriangles.Add(triangle);
            shinedMesh?.AddTriangleInfo(triangle);
            meshTriangleAnimationPositionizer.Add(new MeshTrianglePositionizer(triangle));
        }

        var min = levelFieldBounds.Min;
        var size = levelFieldBounds.Size;
        Transform.Position = new Vector3(min.X + levelFieldRelativePosition.X * size.X, min.Y + levelFieldRelativePosition.Y * size.Y, MESH_Z_POSITION);
        var p = Transform.Position;
        var s = MeshBounds.Size;
        leftUpperMeshCorner = new Vector3(p.X - s.X / 2f, p.Y + s.Y / 2f, p.Z);
        rightUpperMeshCorner = new Vector3(p.X + s.X / 2f, p.Y - s.Y / 2f, p.Z);

        foreach (var t in currenteMeshTriangles) UnicumPointsHolderInstance.AddTriangle(t);
        RebuildLiveArrays();

        allSquare = currentSquare = SummurySquare();

        if (meshGridRenderer is not null)
        {
            meshGridRenderer.InitializeVariables(leftUpperMeshCorner, rightUpperMeshCorner, UnicumPointsHolderInstance);
            meshGridRenderer.InitializeEnvironment();
        }
        meshFlashingController = new MeshFlashingController();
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

    /// <summary>Stops everything this picture started; its owner destroys it afterwards.</summary>
    public void Deinitialize()
    {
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
    }

    // Destroyed without a Deinitialize (its level object went): the ring steps would still hold the picture.
    protected override void OnDestroy() => CancelRingSteps();

    /// <summary>A blast's later rings wait on the scheduler; a picture taken out must not play them.</summary>
    private void CancelRingSteps() => Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);

    /// <summary>
    /// Takes every live triangle whose collider touches the circle and destroys them ring by ring; then reports the
    /// remaining and the total area.
    /// </summary>
    public void DamageMesh(Vector3 damageWorldPoint, float damageRadius, SimpleBomb? simpleBomb)
    {
        var root = Transform;
        var rememberedRotation = root.LocalRotation;
        affectedTriangles.Clear();
        ScheduledStepsOfLastDamage = 0;
        damageStamp++;
        if (liveArraysCount != currenteMeshTriangles.Count || liveArraysStale) RebuildLiveArrays();

        var centre = new Vector2(damageWorldPoint.X, damageWorldPoint.Y);
        if (CanQueryLive()) QueryLive(centre, damageRadius);
        else QueryPhysics(centre, damageRadius);
        if (affectedTriangles.Count > 0) RemoveStampedFromLive();

        if (OnTrianglesDestroyed is { } destroyed) destroyed(new DamageTrianglesInfo(simpleBomb, new List<MeshTriangle>(affectedTriangles)));

        bool rotated = rememberedRotation != Quaternion.Identity;
        if (rotated) root.LocalRotation = Quaternion.Identity;

        int flyCap = meshAnimatingChanceController?.AnimatedTrianglesCount ?? -1;
        int hitCount = affectedTriangles.Count;
        int liveCount = currenteMeshTriangles.Count;

        float delay = 0f, ringRadius = 0f;
        int flown = 0;
        DamageVisuals? visuals = null;
        if (stepsCount >= 2)
        {
            if (affectedPositions.Length < hitCount) affectedPositions = new Vector2[Math.Max(hitCount, affectedPositions.Length * 2)];
            for (int i = 0; i < hitCount; i++)
            {
                var tp = affectedTriangles[i].Transform.Position;
                affectedPositions[i] = new Vector2(tp.X, tp.Y);
            }
            bool mayFly = hitCount >= minTrianglesCountInExplodeValue && liveCount > trianglesCountToPlayOnlyEffectValue && IsAllowMeshAnimation;
            for (int j = 1; j <= stepsCount - 1; j++)
            {
                ringRadius += stepDistance;
                delay += delayBetweenSteps;
                bool lastRing = j == stepsCount - 1;
                float ringRadiusSq = ringRadius * ringRadius;
                bool ringOpened = false;
                for (int i = 0; i < affectedTriangles.Count; i++)
                {
                    var t = affectedTriangles[i];
                    if (t.IsDamaged) continue;
                    if (!lastRing && Vector2.DistanceSquared(centre, affectedPositions[i]) > ringRadiusSq) continue;
                    visuals ??= TakeVisuals();
                    if (!ringOpened) { visuals.OpenRing(); ringOpened = true; }
                    // Within a ring the fliers come first: the cap only ever runs out.
                    if (mayFly && flown < flyCap)
                    {
                        if (t.TakeForFlyOff(destroyTriangleCallback)) visuals.AddFlying(t);
                        flown++;
                    }
                    else if (t.TakeForBurst(destroyTriangleCallback))
                    {
                        visuals.AddBursting(t);
                    }
                }
                if (ringOpened)
                {
                    Scheduler.Instance.CallWithDelay(this, visuals!.CloseRing(), delay, false);
                    ScheduledStepsOfLastDamage++;
                }
            }
        }

        float finalDelay = stepsCount >= 2 ? (stepsCount - 1) * delayBetweenSteps : 0f;
        bool anyLinked = false;
        bool linkedOpened = false;
        for (int i = 0; i < linkedTriangles.Count;)
        {
            var linked = linkedTriangles[i];
            if (linked.IsNull() || linked.IsDamaged)
            {
                linkedTriangles.RemoveAt(i);
                continue;
            }
            if (linked.IsAllNearestTrianglesDamaged() && linked.WasAnyNearestTriangleAtStart && linked.liveOwner == this && MarkTaken(linked))
            {
                affectedTriangles.Add(linked);
                linked.liveStamp = damageStamp;
                anyLinked = true;
                visuals ??= TakeVisuals();
                if (!linkedOpened) { visuals.OpenRing(); linkedOpened = true; }
                if (linked.TakeForFlyOff(destroyTriangleCallback)) visuals.AddFlying(linked);
            }
            i++;
        }
        if (anyLinked) RemoveStampedFromLive();
        if (linkedOpened)
        {
            Scheduler.Instance.CallWithDelay(this, visuals!.CloseRing(), finalDelay, false);
            ScheduledStepsOfLastDamage++;
        }

        meshGridRenderer?.UpdateMeshGrid(affectedTriangles);
        nodeStarsHandler?.UpdateNodes(affectedTriangles);

        if (rotated) root.LocalRotation = rememberedRotation;

        currentSquare = SummurySquare();
        OnMeshDamaged?.Invoke(currentSquare, allSquare);
        if (simpleBomb is not null) damagedByBombHandlers.Raise(currentSquare, allSquare, simpleBomb);
    }

    public void SetLinkedTriangles(List<MeshTriangle> triangles)
    {
        linkedTriangles.Clear();
        linkedTriangles.AddRange(triangles);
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
                if (!isMeshVisible) triangle.IsRendererEnabled = false;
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

    /// <summary>Gathers the triangles into their places, at once or flying in.</summary>
    public void ShowMesh(bool immediately, Action? finishedCallback)
    {
        IsMeshVisible = true;
        if (meshVisualAfterLevelController is { } visuals) visuals.Show(immediately, finishedCallback);
        else finishedCallback?.Invoke();
    }

    /// <summary>The finale of a won picture; the callback runs when the picture has shrunk away.</summary>
    public void PlayMeshBrokeEffect(Action? finishedCallback)
    {
        if (meshVisualAfterLevelController is { } visuals) visuals.PlayMeshBrokeEffect(finishedCallback);
        else finishedCallback?.Invoke();
    }

    /// <summary>Puts every missing triangle back (after a loss), flying in unless immediate; the stars shrink away first.</summary>
    public void RestoreMesh(bool immediately, Action? finishedCallback)
    {
        nodeStarsHandler?.DisappearAllEffects();
        if (meshVisualAfterLevelController is { } visuals) visuals.Restore(immediately, finishedCallback);
        else
        {
            AddMissingTriangles();
            finishedCallback?.Invoke();
        }
    }

    /// <summary>The level ended: the grid gets the lines the live triangles leave.</summary>
    public void LevelEnded() => meshGridRenderer?.UpdateMeshGrid(currenteMeshTriangles);

    /// <summary>Fades the grid away and clears it, and forgets its edges at once so each can be drawn again.</summary>
    public void HideGrid()
    {
        if (meshGridRenderer is null) return;
        meshGridRenderer.HideGrid();
        meshGridRenderer.ClearGridInfo();
    }

    public void Fade() => PlayAlphaAnimation((visualSettings ?? DataStorage.Instance.MeshVisualSettingsData).FadeAnimation, false);

    public void ShowFromFade() => PlayAlphaAnimation((visualSettings ?? DataStorage.Instance.MeshVisualSettingsData).FromFadeAnimation, false);

    /// <summary>The material's alpha to the animation's end: at once, or tweened from its begin value, identified by this picture.</summary>
    public void PlayAlphaAnimation(Fx.AlphaAnimation? animation, bool immediately)
    {
        var mat = createdTrianglesMaterial;
        if (mat is null || animation is null) return;
        alphaSetter ??= a => { if (createdTrianglesMaterial is { } m) m.Color = m.Color.WithAlpha(a); };
        if (immediately) alphaSetter(animation.endValue);
        else animation.Play(alphaSetter, this);
    }

    // ---- what the aim zones read: the live triangles' centres, without a physics query per grid point ----

    /// <summary>Live triangles in live-list order (the same as <see cref="CurrenteMeshTriangles"/> between damages).</summary>
    internal int LiveCount => liveArraysCount == currenteMeshTriangles.Count && !liveArraysStale ? liveArraysCount : RebuildAndCount();

    /// <summary>Where live triangle i stands, from the offset it had to the root when the live arrays were made.</summary>
    internal Vector2 LivePosition(int i, Vector2 root) => liveOffset[i] + root;

    /// <summary>The farthest any corner lies from its triangle's centre.</summary>
    internal float MaxCornerDistance => maxCornerDistance;

    /// <summary>False while <see cref="AffectMeshColliders"/> has the colliders off: a physics query would find none.</summary>
    internal bool CollidersEnabled => collidersEnabled;

    private int RebuildAndCount()
    {
        RebuildLiveArrays();
        return liveArraysCount;
    }

    private MeshTriangle? TriangleOf(Collider2D collider)
    {
        if (triangleByCollider.TryGetValue(collider, out var t)) return t;
        return collider.GameObject.GetComponent<MeshTriangle>();
    }

    /// <summary>Marks a live triangle as taken by this damage; false when it is not in the live list.</summary>
    private bool MarkTaken(MeshTriangle triangle)
    {
        int pos = Array.BinarySearch(liveIndex, 0, liveArraysCount, triangle.TriangleIndex);
        if (pos < 0 || !ReferenceEquals(currenteMeshTriangles[pos], triangle) || liveTaken[pos]) return false;
        liveTaken[pos] = true;
        return true;
    }

    /// <summary>
    /// Drops the marked triangles from the live list, keeping the order of the rest. The kept runs move as blocks:
    /// storing references one by one (each through the collector's write barrier) costs more than the rest of a damage.
    /// </summary>
    private void RemoveStampedFromLive()
    {
        var live = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(currenteMeshTriangles);
        int n = liveArraysCount, w = 0, i = 0;
        while (i < n)
        {
            if (liveTaken[i])
            {
                live[i].liveOwner = null;
                liveTaken[i] = false;
                i++;
                continue;
            }
            int runStart = i;
            while (i < n && !liveTaken[i]) i++;
            int runLength = i - runStart;
            if (w != runStart)
            {
                live.Slice(runStart, runLength).CopyTo(live.Slice(w));
                liveIndex.AsSpan(runStart, runLength).CopyTo(liveIndex.AsSpan(w));
                liveSquare.AsSpan(runStart, runLength).CopyTo(liveSquare.AsSpan(w));
                liveOffset.AsSpan(runStart, runLength).CopyTo(liveOffset.AsSpan(w));
            }
            w += runLength;
        }
        currenteMeshTriangles.RemoveRange(w, currenteMeshTriangles.Count - w);
        liveArraysCount = w;
    }

    // ---- the damage's circle query ----

    /// <summary>
    /// The live arrays answer the circle query while they describe the picture as its colliders do: colliders on, the
    /// root neither rotated nor scaled, no triangle moved since the arrays were made.
    /// </summary>
    private bool CanQueryLive()
    {
        if (!collidersEnabled || liveArraysStale) return false;
        var t = Transform;
        return t.Rotation == Quaternion.Identity && t.LossyScale == Vector3.One;
    }

    /// <summary>Every live triangle whose shape touches the circle, in live-list order.</summary>
    private void QueryLive(Vector2 centre, float radius)
    {
        var rootPosition = Transform.Position;
        var root = new Vector2(rootPosition.X, rootPosition.Y);
        radius = MathF.Max(0f, radius);
        float radiusSq = radius * radius;
        float reach = radius + maxCornerDistance;
        float reachSq = reach * reach;
        var live = currenteMeshTriangles;
        for (int i = 0; i < liveArraysCount; i++)
        {
            var p = liveOffset[i] + root;
            float d = Vector2.DistanceSquared(p, centre);
            if (d > reachSq) continue;
            var t = live[i];
            if (d > radiusSq && !TouchesCircle(t, p, centre, radiusSq)) continue;
            if (t.IsDamaged) continue;
            liveTaken[i] = true;
            t.liveStamp = damageStamp;
            affectedTriangles.Add(t);
        }
    }

    /// <summary>The engine's query; used when the root is turned or scaled, or triangles moved on their own.</summary>
    private void QueryPhysics(Vector2 centre, float radius)
    {
        Physics2D.OverlapCircle(centre, radius, queryResults);
        for (int i = 0; i < queryResults.Count; i++)
        {
            var triangle = TriangleOf(queryResults[i]);
            if (triangle is null || triangle.IsDamaged || triangle.liveStamp == damageStamp) continue;
            if (triangle.liveOwner != this) continue;
            if (!MarkTaken(triangle)) continue;
            triangle.liveStamp = damageStamp;
            affectedTriangles.Add(triangle);
        }
        queryResults.Clear();
    }

    /// <summary>Whether a triangle standing at <paramref name="position"/> touches the circle (edges or inside).</summary>
    internal static bool TouchesCircle(MeshTriangle triangle, Vector2 position, Vector2 centre, float radiusSq)
    {
        var v = triangle.CurrentLocalVertices;
        var a = position + new Vector2(v[0].X, v[0].Y);
        var b = position + new Vector2(v[1].X, v[1].Y);
        var c = position + new Vector2(v[2].X, v[2].Y);
        if (SegmentDistanceSq(centre, a, b) <= radiusSq || SegmentDistanceSq(centre, b, c) <= radiusSq || SegmentDistanceSq(centre, c, a) <= radiusSq)
            return true;
        float d1 = Cross(a, b, centre), d2 = Cross(b, c, centre), d3 = Cross(c, a, centre);
        return (d1 >= 0f && d2 >= 0f && d3 >= 0f) || (d1 <= 0f && d2 <= 0f && d3 <= 0f);
    }

    private static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);

    private static float SegmentDistanceSq(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>A triangle moved on its own (a wave, a gathering): the next damage asks the physics engine instead.</summary>
    internal void MarkLiveArraysStale() => liveArraysStale = true;

    // ---- ring steps: one scheduled step per ring, not one per triangle ----

    /// <summary>How many ring steps the last damage put on the scheduler (the bench counts their bytes apart).</summary>
    internal int ScheduledStepsOfLastDamage { get; private set; }

    /// <summary>
    /// The visual half of one damage: its triangles in ring order and where each ring starts, flies and ends. Each
    /// ring that takes anything is one scheduled step; the object goes back to the pool when its last ring ran.
    /// </summary>
    private sealed class DamageVisuals
    {
        private readonly MeshDeformation owner;
        private readonly List<MeshTriangle> triangles = new(512);
        private int[] ringStart = new int[12], ringFlyEnd = new int[12], ringEnd = new int[12];
        private Action[] runs = Array.Empty<Action>();
        private int ringCount, pending;

        public DamageVisuals(MeshDeformation owner) => this.owner = owner;

        public void OpenRing()
        {
            if (ringCount == ringStart.Length)
            {
                Array.Resize(ref ringStart, ringCount * 2);
                Array.Resize(ref ringFlyEnd, ringCount * 2);
                Array.Resize(ref ringEnd, ringCount * 2);
            }
            ringStart[ringCount] = ringFlyEnd[ringCount] = triangles.Count;
        }

        public void AddFlying(MeshTriangle t)
        {
            triangles.Add(t);
            ringFlyEnd[ringCount] = triangles.Count;
        }

        public void AddBursting(MeshTriangle t) => triangles.Add(t);

        /// <summary>Ends the open ring; gives the step that plays it.</summary>
        public Action CloseRing()
        {
            ringEnd[ringCount] = triangles.Count;
            if (runs.Length <= ringCount)
            {
                int old = runs.Length;
                Array.Resize(ref runs, Math.Max(12, ringCount * 2));
                for (int k = old; k < runs.Length; k++)
                {
                    int ring = k;
                    runs[k] = () => Run(ring);
                }
            }
            pending++;
            return runs[ringCount++];
        }

        private void Run(int ring)
        {
            for (int i = ringStart[ring]; i < ringEnd[ring]; i++)
            {
                if (i < ringFlyEnd[ring]) triangles[i].RunFlyOff();
                else triangles[i].RunBurst();
            }
            if (--pending > 0) return;
            triangles.Clear();
            ringCount = 0;
            owner.spareVisuals.Push(this);
        }
    }

    private readonly Stack<DamageVisuals> spareVisuals = new();

    private DamageVisuals TakeVisuals() => spareVisuals.TryPop(out var v) ? v : new DamageVisuals(this);

    private void RebuildLiveArrays()
    {
        var live = currenteMeshTriangles;
        int n = live.Count;
        if (liveIndex.Length < n)
        {
            liveIndex = new int[n];
            liveSquare = new float[n];
            liveTaken = new bool[n];
            liveOffset = new Vector2[n];
        }
        bool sorted = true;
        for (int i = 1; i < n; i++)
            if (live[i - 1].TriangleIndex >= live[i].TriangleIndex) { sorted = false; break; }
        if (!sorted) live.Sort(static (a, b) => a.TriangleIndex.CompareTo(b.TriangleIndex));
        var root = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var t = live[i];
            liveIndex[i] = t.TriangleIndex;
            liveSquare[i] = t.TriangleSquare();
            liveTaken[i] = false;
            var p = t.Transform.Position;
            liveOffset[i] = new Vector2(p.X - root.X, p.Y - root.Y);
            var corners = t.CurrentLocalVertices;
            for (int k = 0; k < 3; k++) maxCornerDistance = MathF.Max(maxCornerDistance, new Vector2(corners[k].X, corners[k].Y).Length());
        }
        liveArraysCount = n;
        liveArraysStale = false;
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
        return triangle;
    }

    private void DestroyTriangle(MeshTriangle triangle)
    {
        if (triangle.currentPolygonCollider is not null) triangleByCollider.Remove(triangle.currentPolygonCollider);
        if (!triangle.IsNull()) Destroy(triangle.GameObject);
    }
}
