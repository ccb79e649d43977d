using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// One breakable triangle of the picture: its own object at the centre of its inscribed circle, its own three-vertex
/// mesh and colours, and a trigger collider of its exact shape (one static body, switched off when damaged). While it
/// rests it is drawn by the picture's batch; it switches to its own renderer only to fly off above the picture.
/// </summary>
public sealed class MeshTriangle : Behaviour, IStickable
{
    public const int ANIMATING_MESH_SORTING_ORDER = 10;
    public const float MINIMAL_CONTRAST_VALUE = 1f;
    public const float MAXIMUM_CONTRAST_VALUE = 255f;
    public const string DEFAULT_LAYER_NAME = "Default";
    public const string ANIMATING_SORTING_LAYER_NAME = CommonUtility.OVERLAYER_LAYER_NAME;
    public const string DESTROY_EFFECT_NAME = "FxTriangularsExplosion";

    public static bool IsAllowVfxDestroyPlay { get; set; } = true;

    /// <summary>Raised when a burst effect is set up, just before it plays.</summary>
    public static event Action<ParticleSystem>? OnMeshDestroyEffectStartPlaying;

    /// <summary>A debug hook (the linked-triangle controller draws a selected triangle's links).</summary>
    public static event Action<MeshTriangle>? OnMeshSelected;

    public MeshFilter? currentMeshFilter;
    public MeshRenderer? currentMeshRenderer;
    public PolygonCollider2D? currentPolygonCollider;

    // The curves and the burst table are the template's, only read: every triangle of a picture shares them.
    public float underBombFlashDuration = 0.12f;
    public float underBombUnflashDuration = 0.25f;
    [SharedByClones] public AnimationCurve? underBombAnimationCurve;
    public float initialFlashDuration = 0.3f;
    [SharedByClones] public AnimationCurve? initialFlashCurve;
    public float idleFlashDuration = 0.6f;
    [SharedByClones] public AnimationCurve? idleFlashCurve;
    public float preExplosionDuration = 0.3f;
    [SharedByClones] public AnimationCurve? preExplosionCurve;
    [SharedByClones] public AnimationCurve? contrastCurve;
    public float idleFlashContrast = 1.5f;
    public float underBombFlashContrast = 1.5f;
    public float preExplodeFlashContrast = 1.5f;
    public float fadeDestroyDuration = 0.35f;
    public float fadeDestroyDelay;
    [SharedByClones] public AnimationCurve? fadeDestroyCurve;
    [SharedByClones] public List<EffectInfo> effectInfos = new();
    /// <summary>The fly-off motion; shared by every triangle of the template.</summary>
    public TriangleAnimationSettings? animationSettings;

    private int triangleIndex;
    private readonly Vector3[] currentLocalVertices = new Vector3[3];
    private readonly Color[] currentColors = new Color[3];
    private Mesh? currentMesh;
    private Color defaultColor;

    /// <summary>The colour the build gave the triangle, which it rests at between flashes.</summary>
    internal Color RestingColor => defaultColor;
    private Color cachedBeginColor;
    private float contrastFactor = 1f;
    private bool isDamaged;
    private bool isPreExplodeFlash;
    private bool isDestroyFlash;
    private bool isAlived;
    private float cachedSquare = -1f;
    private GameObject? destroyEffectHandler;
    private Action<MeshTriangle>? pendingCallback;
    private readonly MeshAnimatingController meshAnimatingController = new();

    // Made once per triangle so that damage schedules and tweens without allocating closures.
    private Action? animateStep;
    private Action? effectStep;
    private Action? finishStep;

    // The colour animations run in the world's triangle animator; bumping the epoch ends every one of this triangle's.
    internal int colorEpoch;

    // The picture's batch draws resting triangles from its retained mesh: this triangle's slot there, and the batch
    // that is to rewrite it before its next draw.
    internal PictureTrianglesRenderer? batch;
    internal int batchSlot = -1;
    internal bool batchVisible = true;
    internal PictureTrianglesRenderer? batchChangedIn;
    private Action<Transform>? placementChanged;

    // The picture whose live list holds this triangle, and the damage that took it from there.
    internal MeshDeformation? liveOwner;
    internal int liveStamp;

    public bool AllowFlashing { get; set; }
    public bool IsSmalTiangle { get; set; }
    public List<MeshTriangle> NearesTriangles { get; set; } = new();
    public bool WasAnyNearestTriangleAtStart { get; set; }

    /// <summary>Half the longest edge and that edge's midpoint relative to the triangle's position.</summary>
    public float ExcircleRadius { get; set; }
    public Vector2 ExcircleRadiusPosition { get; set; }

    public bool IsDamaged => isDamaged;
    public int TriangleIndex => triangleIndex;
    public IReadOnlyList<Vector3> CurrentLocalVertices => currentLocalVertices;
    public MeshRenderer? MeshRenderer => currentMeshRenderer;
    public Mesh? CurrentMesh => currentMesh;
    public bool IsPreExplodeFlash => isPreExplodeFlash;
    public bool IsDestroyFlash => isDestroyFlash;

    /// <summary>Drawn at all (in the picture's batch or by its own renderer while flying).</summary>
    public bool IsRendererEnabled
    {
        get => batch is not null ? batchVisible : currentMeshRenderer is { Enabled: true };
        set
        {
            if (batch is not null)
            {
                if (batchVisible == value) return;
                batchVisible = value;
                batch.MarkChanged(this);
            }
            else if (currentMeshRenderer is not null) currentMeshRenderer.Enabled = value;
        }
    }

    /// <summary>The first vertex's colour; setting it paints all three vertices (floats: flashes may go above 1).</summary>
    public Color MeshColor
    {
        get => currentColors[0];
        set
        {
            currentColors[0] = value;
            currentColors[1] = value;
            currentColors[2] = value;
            currentMesh?.MarkChanged();
            batch?.MarkRecoloured(this, value);
        }
    }

    public IReadOnlyList<Color> CurrentColors => currentColors;

    public void Initialize(int sourceTriangleIndex, Vector3 v0, Vector3 v1, Vector3 v2, Color color0, Color color1, Color color2)
    {
        triangleIndex = sourceTriangleIndex;
        AllowFlashing = true;
        isAlived = true;
        animateStep ??= AnimateStep;
        effectStep ??= EffectStep;
        finishStep ??= Finish;

        var centre = CommonUtility.CircumCirclePoint(v0, v1, v2);
        Transform.Position = centre;
        currentLocalVertices[0] = v0 - centre;
        currentLocalVertices[1] = v1 - centre;
        currentLocalVertices[2] = v2 - centre;

        defaultColor = color0;
        contrastFactor = contrastCurve is null ? 1f : contrastCurve.Evaluate((color0.R + color0.G + color0.B) / 3f);
        currentColors[0] = color0;
        currentColors[1] = color1;
        currentColors[2] = color2;

        var uv = new Vector2(centre.X, centre.Y);
        currentMesh = new Mesh("Triangle " + sourceTriangleIndex)
        {
            Vertices = currentLocalVertices,
            Colors = currentColors,
            Uv = new[] { uv, uv, uv },
            Triangles = CommonUtility.DEFAULT_TRIANGLE_INDEXES,
        };
        if (currentMeshFilter is not null) currentMeshFilter.SharedMesh = currentMesh;
        // Its own renderer draws it only once it flies off, in the middle of play: its buffers are made here instead.
        currentMeshRenderer?.PrepareVertices();

        if (currentPolygonCollider is not null)
        {
            Span<Vector2> path = stackalloc Vector2[3];
            for (int k = 0; k < 3; k++) path[k] = new Vector2(currentLocalVertices[k].X, currentLocalVertices[k].Y);
            currentPolygonCollider.SetPath(0, path);
            currentPolygonCollider.IsTrigger = true;
        }

        isDamaged = false;
        meshAnimatingController.Initialize(triangleIndex, animationSettings);
        isPreExplodeFlash = false;
        isDestroyFlash = false;
        cachedSquare = -1f;

        ExcircleRadius = float.MinValue;
        ExcircleRadiusPosition = Vector2.Zero;
        for (int k = 0; k < 3; k++)
        {
            var a = currentLocalVertices[k];
            var b = currentLocalVertices[(k + 1) % 3];
            float half = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) * 0.5f;
            if (half > ExcircleRadius)
            {
                ExcircleRadius = half;
                ExcircleRadiusPosition = new Vector2((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);
            }
        }
    }

    /// <summary>The area from the local corners, computed once.</summary>
    public float TriangleSquare()
    {
        if (cachedSquare < 0f)
        {
            var v0 = currentLocalVertices[0];
            var v1 = currentLocalVertices[1];
            var v2 = currentLocalVertices[2];
            cachedSquare = MathF.Abs((v1.X - v0.X) * (v2.Y - v0.Y) - (v1.Y - v0.Y) * (v2.X - v0.X)) * 0.5f;
        }
        return cachedSquare;
    }

    public void DamageAction()
    {
        isDamaged = true;
        DisableCollider(false);
        GameObject.Layer = DefaultLayer;
    }

    public void DisableCollider(bool enabled)
    {
        if (currentPolygonCollider is not null) currentPolygonCollider.Enabled = enabled;
    }

    /// <summary>Takes the triangle for a fly-off after <paramref name="delay"/>; the callback runs when the motion ends.</summary>
    public void AnimateDamage(Action<MeshTriangle>? onDestroyCallback, float delay)
    {
        if (!TakeForFlyOff(onDestroyCallback)) return;
        Scheduler.Instance.CallWithDelay(this, animateStep, delay, false);
    }

    /// <summary>The bookkeeping half of <see cref="AnimateDamage"/>: damaged now, the fly-off left to the caller's step.</summary>
    internal bool TakeForFlyOff(Action<MeshTriangle>? onDestroyCallback)
    {
        if (isDamaged) return false;
        DamageAction();
        pendingCallback = onDestroyCallback;
        return true;
    }

    /// <summary>Takes the triangle for a burst after <paramref name="delay"/>; the callback runs when the fade ends.</summary>
    public void EffectDamage(Action<MeshTriangle>? callback, float delay)
    {
        if (!TakeForBurst(callback)) return;
        Scheduler.Instance.CallWithDelay(this, effectStep, delay, false);
    }

    /// <summary>The bookkeeping half of <see cref="EffectDamage"/>: damaged now, the burst left to the caller's step.</summary>
    internal bool TakeForBurst(Action<MeshTriangle>? callback)
    {
        if (isDamaged || !AllowFlashing) return false;
        AllowFlashing = false;
        DamageAction();
        pendingCallback = callback;
        return true;
    }

    internal void RunFlyOff() => AnimateStep();

    internal void RunBurst() => EffectStep();

    private void AnimateStep()
    {
        if (IsDestroyed) return;
        isDamaged = true;
        GameObject.Layer = DefaultLayer;
        LeaveBatch();
        if (currentMeshRenderer is not null)
        {
            currentMeshRenderer.SortingLayerName = ANIMATING_SORTING_LAYER_NAME;
            currentMeshRenderer.SortingOrder = ANIMATING_MESH_SORTING_ORDER;
            currentMeshRenderer.Enabled = true;
        }
        meshAnimatingController.AnimateMesh(Transform, currentMesh, finishStep);
    }

    private static readonly List<ParticleSystem> BurstSystems = new();

    private void EffectStep()
    {
        if (IsDestroyed) return;
        isDamaged = true;
        destroyEffectHandler = CreateDestroyEffect();
        if (destroyEffectHandler is not null)
        {
            // Hundreds of bursts a blast: the systems are gathered into one list kept for it, not a new array each.
            var systems = BurstSystems;
            systems.Clear();
            destroyEffectHandler.GetComponentsInChildren(systems);
            foreach (var system in systems)
            {
                system.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
                system.Clear(false);
            }
            var burst = destroyEffectHandler.GetComponent<TriangleExplosionEffectHandler>();
            if (burst is not null)
            {
                var row = EffectRow();
                if (row is not null) burst.ChangeEffect(row.mainEffectEmittersCount, row.secondaryEffectEmittersCount, row.furtherEffectEmittersCount, MeshColor);
                else CustomDebug.LogError("Cannot play triangle explosion effect for triangle with id " + triangleIndex);
                if (systems.Count > 0) OnMeshDestroyEffectStartPlaying?.Invoke(systems[0]);
            }
            if (IsAllowVfxDestroyPlay)
            {
                destroyEffectHandler.Transform.LocalScale = Vector3.One;
                foreach (var system in systems) system.Play(false);
            }
            systems.Clear();
        }
        isDestroyFlash = true;
        MeshColor = defaultColor;
        var end = new Color(defaultColor.R, defaultColor.G, defaultColor.B, 0f);
        AnimateColor(end, fadeDestroyDuration, fadeDestroyDelay, fadeDestroyCurve, finishes: true);
    }

    /// <summary>The first row whose area covers this triangle, else the last; none when there are no rows.</summary>
    private EffectInfo? EffectRow()
    {
        float square = TriangleSquare();
        for (int i = 0; i < effectInfos.Count; i++)
            if (effectInfos[i] is { } info && info.maximumSquare >= square) return info;
        return effectInfos.Count > 0 ? effectInfos[^1] : null;
    }

    private const int DefaultLayer = GameLayers.Default;

    /// <summary>The burst effect, when the content has one by that name; it plays on by itself and goes when done.</summary>
    private GameObject? CreateDestroyEffect()
    {
        var effect = PictureEffects.Create(DESTROY_EFFECT_NAME, false, Transform.Position, Transform.Parent);
        if (effect is null) return null;
        var go = effect.GameObject;
        // A pooled burst keeps the handler it got the first time.
        if (go.GetComponent<TriangleExplosionEffectHandler>() is null) TriangleExplosionEffectHandler.Attach(go);
        return go;
    }

    private void Finish()
    {
        var callback = pendingCallback;
        pendingCallback = null;
        callback?.Invoke(this);
    }

    // ---- flashes ----

    private float Multiplier(float contrast) => Math.Clamp(contrast * contrastFactor, MINIMAL_CONTRAST_VALUE, MAXIMUM_CONTRAST_VALUE);

    private static Color Scaled(Color c, float m) => new(c.R * m, c.G * m, c.B * m, c.A);

    public void FlashTriangle()
    {
        if (isDamaged || isDestroyFlash || !AllowFlashing) return;
        cachedBeginColor = MeshColor;
        ChangeAnimatedColor(Scaled(cachedBeginColor, Multiplier(underBombFlashContrast)), underBombFlashDuration, true, underBombAnimationCurve);
    }

    public void UnflashTriangle()
    {
        if (isDamaged || isDestroyFlash) return;
        ChangeAnimatedColor(cachedBeginColor, underBombUnflashDuration, true, underBombAnimationCurve);
    }

    public void PreExplosionFlashing()
    {
        isPreExplodeFlash = true;
        if (isDestroyFlash) return;
        EndColorAnimations();
        MeshColor = defaultColor;
        ChangeAnimatedColor(Scaled(defaultColor, Multiplier(preExplodeFlashContrast)), preExplosionDuration, true, preExplosionCurve);
    }

    public void IdleFlashing()
    {
        if (isPreExplodeFlash || isDestroyFlash || !AllowFlashing) return;
        EndColorAnimations();
        MeshColor = defaultColor;
        ChangeAnimatedColor(Scaled(defaultColor, Multiplier(idleFlashContrast)), idleFlashDuration, true, idleFlashCurve);
    }

    public void InitialFlashing(float delay)
    {
        EndColorAnimations();
        MeshColor = new Color(defaultColor.R, defaultColor.G, defaultColor.B, 0f);
        AnimateColor(defaultColor, initialFlashDuration, MathF.Max(delay, 0.01f), initialFlashCurve, finishes: false);
    }

    public void ChangeAnimatedColor(Color endColor, float duration, bool isAlive, AnimationCurve? curve)
    {
        if (!isAlived) return;
        EndColorAnimations();
        isAlived = isAlive;
        AnimateColor(endColor, duration, 0f, curve, finishes: false);
    }

    private void AnimateColor(Color end, float duration, float delay, AnimationCurve? curve, bool finishes)
        => TriangleColorAnimator.Instance.Add(this, colorEpoch, end, duration, delay, curve, finishes);

    /// <summary>The destroy fade is over: the damage's callback runs.</summary>
    internal void FinishColorAnimation() => Finish();

    // ---- linking ----

    public void AddNearestTriangle(MeshTriangle triangle)
    {
        WasAnyNearestTriangleAtStart = true;
        NearesTriangles.Add(triangle);
    }

    public void ResetNearesTriangles()
    {
        WasAnyNearestTriangleAtStart = false;
        NearesTriangles.Clear();
    }

    /// <summary>Drops the damaged and gone neighbours; true when none is left.</summary>
    public bool IsAllNearestTrianglesDamaged()
    {
        for (int i = 0; i < NearesTriangles.Count;)
        {
            var t = NearesTriangles[i];
            if (t.IsNull() || t.isDamaged) NearesTriangles.RemoveAt(i);
            else i++;
        }
        return NearesTriangles.Count == 0;
    }

    /// <summary>Ends this triangle's colour animations where they are (no callback runs).</summary>
    private void EndColorAnimations() => colorEpoch++;

    /// <summary>Raises the debug selection hook for this triangle.</summary>
    public void Select() => OnMeshSelected?.Invoke(this);

    // ---- batch ----

    internal void LeaveBatch() => batch?.Remove(this);

    /// <summary>While in a batch, a move of this triangle marks it for rewriting.</summary>
    internal void WatchPlacement(bool watch)
    {
        placementChanged ??= _ => batch?.MarkMoved(this);
        if (watch) Transform.Changed += placementChanged;
        else Transform.Changed -= placementChanged;
    }

    protected override void OnDisable()
    {
        LeaveBatch();
        destroyEffectHandler = null;
        meshAnimatingController.KillTweens();
        EndColorAnimations();
    }

    /// <summary>Burst effect sizes by triangle area, smallest first.</summary>
    [Serializable]
    public sealed class EffectInfo
    {
        public float maximumSquare;
        public int mainEffectEmittersCount;
        public int secondaryEffectEmittersCount;
        public int furtherEffectEmittersCount;
    }
}

