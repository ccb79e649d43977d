using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// The appear wave: every live triangle moves out along its own direction from the picture's bounce centre and back,
/// starting later the farther it lies, each run lasting the same time. Played when the picture is shown with animation.
/// </summary>
public sealed class MeshWaveController : Behaviour
{
    public const string AppearEffectName = "FxResultComplete";

    /// <summary>Divides a triangle's distance from the nearest one into its start delay.</summary>
    public float speedCoefficient = 900f;
    [System.Text.Json.Serialization.JsonIgnore] public MeshVisualSettings? visualSettings;

    private readonly Dictionary<MeshTriangle, TriangleWaveData> meshTriangleAnimationDatas = new(ReferenceEqualityComparer.Instance);
    private MeshDeformation? meshDeformation;
    private TriangleWaveData[] waveData = Array.Empty<TriangleWaveData>();
    private List<MeshTriangle>? waveTriangles;
    private float waveTotal;
    private AnimationCurve? waveCurve;
    private float waveDuration;
    private Action<float>? stepSetter;

    /// <summary>When each triangle starts and where it moves, for the wave being played.</summary>
    public struct TriangleWaveData
    {
        public float delay;
        public Vector3 targetOffset;
    }

    public IReadOnlyDictionary<MeshTriangle, TriangleWaveData> MeshTriangleAnimationDatas => meshTriangleAnimationDatas;

    /// <summary>The length of the wave being played (its last triangle's delay plus one run).</summary>
    public float WaveDuration => waveTotal;

    public void Initialize(MeshDeformation meshDeformation) => this.meshDeformation = meshDeformation;

    public void Deinitialize() => Tweens.Kill(this);

    /// <summary>How far the point lies from the ray's line.</summary>
    public static float DistanceToLine(Ray ray, Vector3 point) => Vector3.Cross(ray.Direction, point - ray.Origin).Length();

    public void PlayWaveAnimation(Action? onFinished)
    {
        var settings = (visualSettings ?? DataStorage.Instance.MeshVisualSettingsData).WaveMeshSettings;
        Scheduler.Instance.CallMethodWithDelay(this, PlayAppearEffect, settings.effectDelay, false);
        Tweens.Kill(this, true);
        var mesh = meshDeformation;
        if (mesh is null)
        {
            onFinished?.Invoke();
            return;
        }

        var c = LevelsManager.InstanceIfExist?.ActiveLevel?.MeshBouncePosition ?? mesh.Transform.Position;
        var triangles = mesh.CurrenteMeshTriangles;
        float dmin = float.MaxValue;
        foreach (var t in triangles) dmin = MathF.Min(dmin, Distance2D(t.Transform.Position, c));

        meshTriangleAnimationDatas.Clear();
        int slots = 0;
        foreach (var t in triangles) slots = Math.Max(slots, t.TriangleIndex + 1);
        // By triangle index, not list place: a damage during the wave drops triangles from the live list.
        if (waveData.Length < slots) waveData = new TriangleWaveData[slots];
        float speed = speedCoefficient * settings.diagonalSpeed;
        float maxDelay = 0f;
        for (int i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            var p = t.Transform.Position;
            float delay = speed != 0f ? (Distance2D(p, c) - dmin) / speed : 0f;
            var direction = new Vector3(p.X - c.X, p.Y - c.Y, 0f);
            direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
            var data = new TriangleWaveData { delay = delay, targetOffset = direction * settings.circleOffset };
            waveData[t.TriangleIndex] = data;
            meshTriangleAnimationDatas[t] = data;
            maxDelay = MathF.Max(maxDelay, delay);
        }

        waveTriangles = triangles;
        waveCurve = settings.curve;
        waveDuration = settings.duration;
        waveTotal = maxDelay + settings.duration;
        stepSetter ??= Step;
        var tween = Tweens.Value(0f, 1f, waveTotal, stepSetter).SetEase(Ease.Linear).SetDelay(settings.globalDelay).SetId(this).SetTarget(this);
        if (onFinished is not null) tween.OnComplete(onFinished);
    }

    private void Step(float x)
    {
        var mesh = meshDeformation;
        var triangles = waveTriangles;
        if (mesh is null || triangles is null) return;
        float time = waveTotal * x;
        for (int i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            int k = t.TriangleIndex;
            if ((uint)k >= (uint)waveData.Length || t.IsNull()) continue;
            float s = waveDuration > 0f ? (time - waveData[k].delay) / waveDuration : 1f;
            // Without a curve the wave moves nothing: a bare progress would not come back to rest.
            float f = waveCurve is { Length: > 0 } ? waveCurve.Evaluate(s) : 0f;
            var positionizer = mesh.TrianglePositionizer(k);
            if (positionizer is not null) positionizer.WaveOffset = waveData[k].targetOffset * f;
        }
    }

    // Under the effect manager, not the level: a one-shot the manager still watches would keep a level that was
    // taken away alive until its next sweep.
    private void PlayAppearEffect() => PictureEffects.PlayOnce(AppearEffectName, Transform.Position, null);

    private static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
