using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>
/// The picture's looks around a level: triangles gather into their places (at once, or flying in from outside) when
/// the picture is shown or a lost one is restored, and a won picture plays its finale: the grid flares and fades, the
/// picture shrinks away and star effects spread and spin over where it stood. The finale's end is the end of the
/// picture's shrinking; the level is saved and moves on then.
/// </summary>
public sealed partial class MeshVisualAfterLevelController : Behaviour
{
    public const string FlyInSound = "mesh_pieces_fly_in";
    public const string CompleteSound = "picture_complete_3";

    private readonly Dictionary<MeshTriangle, TriangleMoveData> meshTriangleAnimationDatas = new(ReferenceEqualityComparer.Instance);
    private MeshGridRenderer? gridRenderer;
    private MeshDeformation? meshDeformation;
    private MeshVisualSettings.AfterMeshCompletelyBroke afterMeshCompletelyBrokeSettings = new();
    private MeshVisualSettings.TrianglesSettings trianglesMoveAfterPartiallySettings = new();
    private NodeStarsHandler? nodeStarsHandler;
    private readonly List<PooledEffect> effectsOnMesh = new();
    private PooledEffect brokeEffect;

    // The gathering under way, in list order beside the dictionary, so each step reads arrays.
    private MeshTriangle[] gathering = Array.Empty<MeshTriangle>();
    private TriangleMoveData[] gatheringData = Array.Empty<TriangleMoveData>();
    private int gatheringCount;
    private float gatheringMaxDuration;
    private MeshVisualSettings.TrianglesSettings? gatheringSettings;
    private Action<float>? gatheringStep;

    /// <summary>A triangle's start of the gathering: its displacement, its angle (degrees about z) and its head start.</summary>
    public struct TriangleMoveData
    {
        public Vector3 offset;
        public float rotateValue;
        public float duration;
    }

    private static readonly Action<GameObject> AttachBrokeEffect = static go => MeshBrokeEffect.Attach(go);
    private static readonly Action<GameObject> AttachReturnWatch = static go =>
    {
        if (go.GetComponent<PoolableParticle>() is null) go.AddComponent<PoolableParticle>();
    };

    public IReadOnlyDictionary<MeshTriangle, TriangleMoveData> MeshTriangleAnimationDatas => meshTriangleAnimationDatas;

    /// <summary>Length of the fly-in under way (without the gathering delay after it).</summary>
    public float GatheringDuration => gatheringMaxDuration;

    /// <summary>The star effects the finale made over the picture (each as it was handed out: it may be back in its pool).</summary>
    public IReadOnlyList<PooledEffect> EffectsOnMesh => effectsOnMesh;

    public void Initialize(MeshDeformation meshDeformationData, MeshGridRenderer? gridRendererData, NodeStarsHandler? nodeStarsHandlerValue, MeshVisualSettings? settings = null)
    {
        meshDeformation = meshDeformationData;
        gridRenderer = gridRendererData;
        nodeStarsHandler = nodeStarsHandlerValue;
        var visuals = settings ?? DataStorage.Instance.MeshVisualSettingsData;
        afterMeshCompletelyBrokeSettings = visuals.VisualAfterMeshCompletelyBrokeSettings ?? new MeshVisualSettings.AfterMeshCompletelyBroke();
        trianglesMoveAfterPartiallySettings = visuals.TrianglesMoveAfterPartiallySettings ?? new MeshVisualSettings.TrianglesSettings();
        MeshBrokeEffect.MakeShapeAhead(meshDeformationData);
        // The effect file's finale copies get their component as the effects' pools fill, not at the first win.
        ParticleSystemManager.InstanceIfExist?.PrepareCopies(MeshBrokeEffect.DefaultEffectName, AttachBrokeEffect);
        // The stars over the won picture play once each: their copies get their return watch as they are made, not at
        // their first play in the finale.
        foreach (var name in afterMeshCompletelyBrokeSettings.effectsOnTriagnlePoints)
            if (!string.IsNullOrEmpty(name)) ParticleSystemManager.InstanceIfExist?.PrepareCopies(name, AttachReturnWatch);
        int stars = FinalePositions?.Count ?? 0;
        MakeEffectStepsAhead(stars);
        // The finale's stars are played under the picture's spawn and its star under the unscaled root: room for them now.
        var spawn = meshDeformationData.StarEffectsSpawnTransform;
        spawn.MakeChildRoom(spawn.ChildCount + stars);
        var root = meshDeformationData.UnscaledRootTransform;
        root.MakeChildRoom(root.ChildCount + StarsOnPicture);
        // Each star is pushed out with a move of its own, beside the finale's other moves and scales.
        Tweens.ReserveVector3(stars + FinaleVectorTweens);
        ParticleSystemManager.InstanceIfExist?.PrepareCopies(ParticleSystemKeys.FX_WARP, AttachFollower);
    }

    // The picture's shrink and spin, the background's scale and move, the map's star fields.
    private const int FinaleVectorTweens = 16;

    // The warp over the map follows the map object it plays on: its copies get their follower as the pools fill.
    private static readonly Action<GameObject> AttachFollower = static go => TransformFollower.On(go);

    // The won picture's own star and what else plays under its unscaled root.
    private const int StarsOnPicture = 4;

    /// <summary>A restored picture's node stars are a new handler; the finale shrinks those.</summary>
    public void SetNodeStarsHandler(NodeStarsHandler? handler) => nodeStarsHandler = handler;

    public void Deinitialize()
    {
        Tweens.Kill(this);
        // The finale's effects hang under the picture: back to their pools before it goes, not destroyed with it
        // (each won level would otherwise clone them anew in its finale).
        brokeEffect.ReturnToPool();
        brokeEffect = default;
        foreach (var lease in effectsOnMesh) lease.ReturnToPool();
        effectsOnMesh.Clear();
    }

    public void Show(bool isImmediately, Action? onFinished)
    {
        var triangles = meshDeformation?.CurrenteMeshTriangles ?? new List<MeshTriangle>();
        GatherMeshTriangles(triangles, afterMeshCompletelyBrokeSettings.trianglesAnimationSettings, isImmediately, onFinished);
    }

    public void Restore(bool isImmediately, Action? onFinished)
    {
        var created = meshDeformation?.AddMissingTriangles() ?? new List<MeshTriangle>();
        GatherMeshTriangles(created, trianglesMoveAfterPartiallySettings, isImmediately, onFinished);
    }

    // ---- gathering ----

    public void GatherMeshTriangles(List<MeshTriangle> meshTriangles, MeshVisualSettings.TrianglesSettings? settings, bool isImmediately, Action? onFinished)
    {
        meshTriangleAnimationDatas.Clear();
        gatheringCount = 0;
        if (meshTriangles.Count == 0)
        {
            onFinished?.Invoke();
            return;
        }
        settings ??= new MeshVisualSettings.TrianglesSettings();
        var mesh = meshDeformation;
        var chosen = meshTriangles[GameRandom.Range(0, meshTriangles.Count)];

        if (isImmediately)
        {
            foreach (var t in meshTriangles)
            {
                if (t.IsNull()) continue;
                var positionizer = mesh?.TrianglePositionizer(t.TriangleIndex);
                if (positionizer is not null) positionizer.FlyOnOffset = Vector3.Zero;
                t.Transform.LocalScale = Vector3.One;
                t.Transform.LocalRotation = Quaternion.Identity;
            }
            onFinished?.Invoke();
            return;
        }

        if (gathering.Length < meshTriangles.Count)
        {
            gathering = new MeshTriangle[meshTriangles.Count];
            gatheringData = new TriangleMoveData[meshTriangles.Count];
        }
        var centre = mesh?.Transform.Position ?? Transform.Position;
        float maxDuration = 0f;
        float startScale = Evaluate(settings.scaleCurve, 0f, 1f);
        foreach (var t in meshTriangles)
        {
            if (t.IsNull()) continue;
            var p = t.Transform.Position;
            var direction = p - centre;
            direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitY;
            float headStart = ReferenceEquals(t, chosen) ? settings.trianglesMoveDurationMaxOffset : GameRandom.Range(0f, settings.trianglesMoveDurationMaxOffset);
            maxDuration = MathF.Max(maxDuration, MathF.Max(0.01f, headStart + settings.trianglesMoveDuration));
            var offset = direction * settings.trianglesStartOffset;
            float angle = GameRandom.Range(settings.rotateAngles.minValue, settings.rotateAngles.maxValue);
            var positionizer = mesh?.TrianglePositionizer(t.TriangleIndex);
            if (positionizer is not null) positionizer.FlyOnOffset = offset;
            else t.Transform.Position = p + offset;
            t.Transform.LocalScale = new Vector3(startScale);
            t.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
            var data = new TriangleMoveData { offset = offset, rotateValue = angle, duration = headStart };
            meshTriangleAnimationDatas[t] = data;
            gathering[gatheringCount] = t;
            gatheringData[gatheringCount] = data;
            gatheringCount++;
        }
        gatheringMaxDuration = maxDuration;
        gatheringSettings = settings;

        SoundManager.InstanceIfExist?.PlaySound(FlyInSound, false, false);

        gatheringStep ??= GatheringStep;
        var flyIn = Tweens.Value(0f, 1f, maxDuration, gatheringStep).SetEase(Ease.Linear);
        // Not identified by the controller, so a teardown leaves the callback to run; it dies with the controller's object.
        var sequence = Tweens.Sequence().Insert(0f, flyIn).AppendInterval(MathF.Max(0f, afterMeshCompletelyBrokeSettings.trianglesAnimationSettings.trianglesGatheringDelay)).SetTarget(this);
        if (onFinished is not null) sequence.OnComplete(onFinished);

        if (settings.globalScaleCurve is { Length: > 0 } globalCurve)
            Tweens.Value(0f, 1f, settings.globalScaleDuration, x => Transform.LocalScale = new Vector3(globalCurve.Evaluate(x))).SetEase(Ease.Linear).SetId(this).SetTarget(this);
    }

    private void GatheringStep(float x)
    {
        var settings = gatheringSettings;
        var mesh = meshDeformation;
        if (settings is null) return;
        float max = gatheringMaxDuration;
        for (int i = 0; i < gatheringCount; i++)
        {
            var t = gathering[i];
            if (t.IsNull()) continue;
            ref var data = ref gatheringData[i];
            float p = Math.Clamp(x + data.duration / max, 0f, 1f);
            float move = Evaluate(settings.trianglesMoveCurve, p, p);
            var positionizer = mesh?.TrianglePositionizer(t.TriangleIndex);
            if (positionizer is not null) positionizer.FlyOnOffset = data.offset * (1f - move);
            t.Transform.LocalScale = new Vector3(Evaluate(settings.scaleCurve, p, 1f));
            float angle = data.rotateValue * (1f - Evaluate(settings.rotateCurve, p, p));
            t.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
        }
    }

    // A missing curve: the scale stays whole, the motion and the turn run linearly.
    private static float Evaluate(AnimationCurve? curve, float t, float missing) => curve is { Length: > 0 } ? curve.Evaluate(t) : missing;
}
