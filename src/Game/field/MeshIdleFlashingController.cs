using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// Flashes one random live triangle after another while the picture rests, at a pace set by how much of the picture
/// is gone. Runs as a routine on this component, so it ends with the picture's object.
/// </summary>
public sealed class MeshIdleFlashingController : Behaviour, IDeinitializable
{
    // Redraws of a pick that repeats the last flash before the list is walked for another one.
    private const int MaxRedraws = 8;

    private MeshGridRenderer? gridRenderer;
    private float cachedSummurySquare;
    private MeshVisualSettings.IdleFlash idleFlashSettings = new();
    private readonly ScaledWait wait = new();
    private Coroutine? routine;

    /// <summary>The triangle flashed last (none before the first flash).</summary>
    public MeshTriangle? LastFlashed { get; private set; }

    public MeshGridRenderer? GridRenderer => gridRenderer;

    public void Initialize(MeshGridRenderer? gridRenderer, List<MeshTriangle> triangles, float summurySquare, MeshVisualSettings? settings = null)
    {
        this.gridRenderer = gridRenderer;
        cachedSummurySquare = summurySquare;
        idleFlashSettings = (settings ?? DataStorage.Instance.MeshVisualSettingsData).InitializeSettings();
        LastFlashed = null;
        if (routine is not null) StopCoroutine(routine);
        routine = IsActiveAndEnabled ? StartCoroutine(Flashing(triangles)) : null;
    }

    public void Deinitialize()
    {
        Tweens.Kill(this);
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    /// <summary>The wait before the next flash when <paramref name="destroyedShare"/> of the area is gone, for a raw random wait.</summary>
    public float DelayFor(float randomDelay, float destroyedShare)
    {
        var s = idleFlashSettings;
        float k = TriangleAnimationSettings.ValueFromCurveOrDefault(s.idleFlashCurve, destroyedShare);
        return randomDelay * (s.minIdleFactor + (s.maxIdleFactor - s.minIdleFactor) * k);
    }

    private System.Collections.IEnumerator Flashing(List<MeshTriangle> triangles)
    {
        while (triangles.Count > 1)
        {
            var pick = Pick(triangles);
            // No valid pick this frame (the list changed under us): try again next frame, never spin inside one.
            if (pick is null)
            {
                yield return null;
                continue;
            }
            float area = 0f;
            for (int i = 0; i < triangles.Count; i++) area += triangles[i].TriangleSquare();
            float destroyed = cachedSummurySquare > 0f ? (cachedSummurySquare - area) / cachedSummurySquare : 0f;
            var s = idleFlashSettings;
            wait.Seconds = DelayFor(GameRandom.Range(s.minRandomIdleFlashDelay, s.maxRandomIdleFlashDelay), destroyed);
            yield return wait.Start();
            // The wait may have outlived the pick: a damage takes it from the live list.
            if (!pick.IsNull() && !pick.IsDamaged) pick.IdleFlashing();
            LastFlashed = pick;
        }
        routine = null;
    }

    private MeshTriangle? Pick(List<MeshTriangle> triangles)
    {
        int n = triangles.Count;
        if (n <= 1) return null;
        for (int attempt = 0; attempt < MaxRedraws; attempt++)
        {
            var t = triangles[GameRandom.Range(0, n)];
            if (!t.IsNull() && !ReferenceEquals(t, LastFlashed)) return t;
        }
        int start = GameRandom.Range(0, n);
        for (int i = 0; i < n; i++)
        {
            var t = triangles[(start + i) % n];
            if (!t.IsNull() && !ReferenceEquals(t, LastFlashed)) return t;
        }
        return null;
    }

    /// <summary>A wait in scaled time that the routine reuses for every flash.</summary>
    private sealed class ScaledWait : CustomYieldInstruction
    {
        private double endAt;
        public float Seconds;

        public ScaledWait Start()
        {
            endAt = Time.ElapsedTime + Seconds;
            return this;
        }

        public override bool KeepWaiting => Time.ElapsedTime < endAt;
    }
}
