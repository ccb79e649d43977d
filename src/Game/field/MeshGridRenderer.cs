using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>
/// The glowing wireframe the picture leaves where it broke away: every edge of the welded mesh whose triangles are all
/// damaged gets a thin line with a wider glow over it, once per grid life. Lines take a material row by weight; the
/// whole grid fades through one factor that touches only each row's two materials.
/// </summary>
public sealed class MeshGridRenderer : Behaviour, IInitializable, IDeinitializable
{
    public const string LINE_BEGIN_COLOR_NAME = "_BeginColor";
    public const string LINE_END_COLOR_NAME = "_EndColor";
    public const string GLOW_BEGIN_COLOR_NAME = "_GlowBeginColor";
    public const string GLOW_END_COLOR_NAME = "_GlowEndColor";
    public const string GLOW_LINE_BEGIN_ALPHA_NAME = "_BeginAlphaFactor";
    public const string GLOW_LINE_END_ALPHA_NAME = "_EndAlphaFactor";

    /// <summary>The two triangles of a quad whose corners run round it (0 to 3).</summary>
    public static IReadOnlyList<int> DEFAULT_QUAD_TRIANGLES { get; } = [0, 1, 2, 2, 3, 0];
    public const int DEFAULT_PARTICLE_SYSTEM_HANDLER_BUFFER_SIZE = 50;

    /// <summary>Parent of the lines; their renderer sits on it.</summary>
    public Transform? gridRootTransform;
    public MeshGridLinesRenderer? linesRenderer;

    private float currentHidingGridFactor = 1f;
    private bool factorApplied;
    private Vector3 shineBeginPoint, shineEndPoint;
    private float showGridPairsDelay, showGridPairsDuration;
    private float hidingDuration;
    private AnimationCurve? hidingCurve;
    private float lineWidth, glowLineWidth;
    private Color gridBeginColor, gridEndColor, blurBeginColor, blurEndColor;
    private float smallStarEffectChance;
    private UniquePointsHolder? uniquePointsHolder;
    private readonly List<ColorInfo> cachedColorInfo = new();
    private readonly MeshGridEdgeTable edges = new();
    private readonly List<MeshGridLine> currentBlurLines = new();
    // Held by lease: an effect that went back to its pool and serves someone else is no longer ours to return.
    private readonly List<PooledEffect> systemHandlers = new(DEFAULT_PARTICLE_SYSTEM_HANDLER_BUFFER_SIZE);
    private MeshGridRendererSettings? settings;
    private Action<float>? factorSetter;

    /// <summary>The settings asset in use (the registry's unless set before <see cref="InitializeEnvironment"/>).</summary>
    public MeshGridRendererSettings? Settings
    {
        get => settings;
        set => settings = value;
    }

    /// <summary>This grid's own material rows (a copy of the settings' rows, so a later picture never recolours it).</summary>
    public MeshGridRendererSettings.AlphaWeightMaterial? ColoredGridAlphaData { get; set; }

    /// <summary>Every glow line made, in creation order; handles to cleared lines no longer exist.</summary>
    public List<MeshGridLine> CurrentBlurLines => currentBlurLines;

    /// <summary>The star effects made by <see cref="CreateStarEffect"/> since the grid was last cleared.</summary>
    public IReadOnlyList<PooledEffect> SystemHandlers => systemHandlers;

    /// <summary>Edges found so far (each has its line).</summary>
    public int PairCount => edges.DrawnCount;

    public int LineCount => linesRenderer?.LineCount ?? 0;

    public Vector3 ShineBeginPoint => shineBeginPoint;
    public Vector3 ShineEndPoint => shineEndPoint;
    public float SmallStarEffectChance => smallStarEffectChance;

    public float CurrentHidingGridFactor
    {
        get => currentHidingGridFactor;
        set
        {
            // Unchanged, the materials keep what the finale wrote into them (a damage during the finale sets 1).
            if (value == currentHidingGridFactor && factorApplied) return;
            currentHidingGridFactor = value;
            factorApplied = true;
            foreach (var info in cachedColorInfo) info.Apply(value);
        }
    }

    public void InitializeVariables(Vector3 shineBegin, Vector3 shineEnd, UniquePointsHolder holder)
    {
        shineBeginPoint = shineBegin;
        shineEndPoint = shineEnd;
        SetUniquePoints(holder);
    }

    /// <summary>
    /// The welded points the grid finds its edges among (a restored picture welds anew). Every edge and the triangles
    /// on it are worked out here, once, so a damage only looks its edges up; no edge counts as drawn yet.
    /// </summary>
    public void SetUniquePoints(UniquePointsHolder holder)
    {
        uniquePointsHolder = holder;
        edges.Build(holder);
        ReserveLines();
    }

    public void Initialize() => InitializeEnvironment();

    /// <summary>Copies the timing and widths, takes the colours of the level's background and makes each row's materials.</summary>
    public void InitializeEnvironment()
    {
        settings ??= DataStorage.Instance.MeshGridRendererSettingsData;
        (showGridPairsDelay, showGridPairsDuration) = settings.InitializeShowSettings();
        (hidingDuration, hidingCurve) = settings.InitializeHideSettings();
        lineWidth = settings.gridAlphaData.lineWidth;
        glowLineWidth = settings.gridAlphaData.glowLineWidth;

        var background = LevelsManager.InstanceIfExist?.CurrentLevelBackgroundType ?? BackgroundType.Blue;
        (gridBeginColor, gridEndColor, blurBeginColor, blurEndColor) = settings.InitilizeCommonSettings(background);
        smallStarEffectChance = settings.smallStarEffectChanceData;

        var rows = settings.gridAlphaData.Clone();
        ColoredGridAlphaData = rows;
        cachedColorInfo.Clear();
        var baseLine = settings.gridAlphaData.material ?? DefaultLineMaterial();
        var baseGlow = settings.gridAlphaData.glowLineMaterial ?? DefaultGlowMaterial();
        var materials = new List<(Material?, Material?)>(rows.chances.Length);
        foreach (var row in rows.chances)
        {
            var line = new Material(baseLine) { Name = "Grid line" };
            line.SetColor(LINE_BEGIN_COLOR_NAME, gridBeginColor.WithAlpha(row.materialAlpha));
            line.SetColor(LINE_END_COLOR_NAME, gridEndColor.WithAlpha(row.materialAlpha));
            var glow = new Material(baseGlow) { Name = "Grid glow" };
            glow.SetColor(GLOW_BEGIN_COLOR_NAME, blurBeginColor);
            glow.SetColor(GLOW_END_COLOR_NAME, blurEndColor);
            glow.SetFloat(GLOW_LINE_BEGIN_ALPHA_NAME, row.beginGlowAlpha);
            glow.SetFloat(GLOW_LINE_END_ALPHA_NAME, row.endGlowAlpha);
            row.material = line;
            row.glowMaterial = glow;
            row.startColor = line.GetColor(LINE_BEGIN_COLOR_NAME);
            row.glowStartColor = blurBeginColor;
            row.glowEndColor = blurEndColor;
            cachedColorInfo.Add(new ColorInfo(line, glow));
            materials.Add((line, glow));
        }
        linesRenderer?.SetRows(materials);
        currentBlurLines.Clear();
        factorApplied = false;
        ReserveLines();
    }

    /// <summary>
    /// Makes room, once the edges and the rows are known, for as many lines as the picture can show: each row its
    /// expected share of the edges with a margin well past the random spread, so breaking the picture never grows them.
    /// </summary>
    private void ReserveLines()
    {
        var renderer = linesRenderer;
        var rows = ColoredGridAlphaData;
        int total = edges.EdgeCount;
        if (renderer is null || rows is null || rows.chances.Length == 0 || total == 0 || renderer.RowCount != rows.chances.Length) return;
        if (currentBlurLines.Capacity < total) currentBlurLines.Capacity = total;
        for (int i = 0; i < rows.chances.Length; i++)
        {
            double expected = total * rows.ShareOf(i);
            renderer.Reserve(i, (int)Math.Min(total, Math.Ceiling(expected + 4.0 * Math.Sqrt(expected) + 16.0)));
        }
    }

    /// <summary>Lines for every edge of these triangles that no undamaged triangle covers any more; the grid is then fully shown.</summary>
    public void UpdateMeshGrid(IReadOnlyList<MeshTriangle>? triangles)
    {
        if (triangles is null) return;
        for (int i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            if (t is null) continue;
            int first = edges.FirstEdgeOf(t);
            if (first < 0) continue;
            for (int k = 0; k < 3; k++)
            {
                int e = edges.EdgeAt(first + k);
                if (edges.NeedsLine(e)) DrawLine(e);
            }
        }
        CurrentHidingGridFactor = 1f;
    }

    /// <summary>Tweens the factor to <paramref name="endValue"/>; when done, clears the lines if asked, then calls back.</summary>
    public void FadeGrid(float duration, float endValue, AnimationCurve? curve, float delay, Action? onFinish, bool shouldClearOnComplete)
    {
        factorSetter ??= f => CurrentHidingGridFactor = f;
        var tween = Tweens.To(() => currentHidingGridFactor, factorSetter, endValue, duration).SetDelay(delay).SetId(this).SetTarget(this);
        if (curve is { Length: > 0 }) tween.SetEase(curve);
        else tween.SetEase(Ease.Linear);
        tween.OnComplete(() =>
        {
            if (shouldClearOnComplete) ClearStartedMeshGrid();
            onFinish?.Invoke();
        });
    }

    public void HideGrid() => FadeGrid(hidingDuration, 0f, hidingCurve, 0f, null, true);

    /// <summary>Fades the grid in from nothing.</summary>
    public void ShowGridPairs()
    {
        CurrentHidingGridFactor = 0f;
        FadeGrid(showGridPairsDuration, 1f, null, showGridPairsDelay, null, false);
    }

    /// <summary>A looping star glint at a point of the grid, small or medium by the settings' chance, white.</summary>
    public ParticleSystemHandler? CreateStarEffect(Vector3 position)
    {
        string name = GameRandom.Value < smallStarEffectChance ? ParticleSystemKeys.FX_STAR_CONSTELLATION_S : ParticleSystemKeys.FX_STAR_CONSTELLATION_M;
        var handler = ParticleSystemManager.InstanceIfExist?.CreateSystem(name, true, position, Quaternion.Identity, gridRootTransform, TransformMode.World, true);
        if (handler is null) return null;
        foreach (var system in handler.ParticleSystems)
            if (system.IsAlive()) system.Main.StartColor = Color.White;
        handler.Play(true, true);
        systemHandlers.Add(new PooledEffect(handler, handler.Generation));
        return handler;
    }

    public void PlayAllSystemHandlers()
    {
        foreach (var effect in systemHandlers)
            if (effect.IsCurrent) effect.Handler!.Play(true, true);
    }

    /// <summary>Forgets the edges found, so each can get a line again.</summary>
    public void ClearGridInfo() => edges.ForgetDrawn();

    /// <summary>Removes every line and gives every star effect back to its pool, last first.</summary>
    public void ClearStartedMeshGrid()
    {
        linesRenderer?.Clear();
        currentBlurLines.Clear();
        for (int i = systemHandlers.Count - 1; i >= 0; i--) systemHandlers[i].ReturnToPool();
        systemHandlers.Clear();
    }

    public void Deinitialize() => Tweens.Kill(this);

    private void DrawLine(int edge)
    {
        var rows = ColoredGridAlphaData;
        var renderer = linesRenderer;
        if (rows is null || renderer is null || rows.chances.Length == 0) return;
        var row = rows.GetRandomData();
        int rowIndex = Array.IndexOf(rows.chances, row);
        var (a, b) = edges.Points(edge);
        currentBlurLines.Add(renderer.AddLine(rowIndex, a.vertice, b.vertice, lineWidth, glowLineWidth));
    }

    private static Material DefaultLineMaterial() => new(Shader.Find(Shader.LineGradientName)) { Name = "Grid line", Blend = BlendMode.Alpha };

    private static Material DefaultGlowMaterial() => new(Shader.Find(Shader.GlowName)) { Name = "Grid glow", Blend = BlendMode.Additive };

    /// <summary>Orders points by their distance to <see cref="sourcePoint"/>, nearest first.</summary>
    public sealed class PointComparer : IComparer<Vector3>
    {
        public Vector3 sourcePoint;

        public PointComparer(Vector3 sourcePoint) => this.sourcePoint = sourcePoint;

        public int Compare(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, sourcePoint).CompareTo(Vector3.DistanceSquared(b, sourcePoint));
    }

    /// <summary>A row's two materials with the strengths they were made with, for the fades.</summary>
    private sealed class ColorInfo
    {
        private readonly Material material, glowMaterial;
        private readonly Color lineStartColor, lineEndColor;
        private readonly float beginColorDefaultAlpha, endColorDefaultAlpha;
        private readonly float beginAlphaFactor, endAlphaFactor;

        public ColorInfo(Material material, Material glowMaterial)
        {
            this.material = material;
            this.glowMaterial = glowMaterial;
            lineStartColor = material.GetColor(LINE_BEGIN_COLOR_NAME);
            lineEndColor = material.GetColor(LINE_END_COLOR_NAME);
            beginColorDefaultAlpha = lineStartColor.A;
            endColorDefaultAlpha = lineEndColor.A;
            beginAlphaFactor = glowMaterial.GetFloat(GLOW_LINE_BEGIN_ALPHA_NAME);
            endAlphaFactor = glowMaterial.GetFloat(GLOW_LINE_END_ALPHA_NAME);
        }

        // The factor never raises a row above what it was authored with.
        public void Apply(float f)
        {
            material.SetColor(LINE_BEGIN_COLOR_NAME, lineStartColor.WithAlpha(Clamp(f, beginColorDefaultAlpha)));
            material.SetColor(LINE_END_COLOR_NAME, lineEndColor.WithAlpha(Clamp(f, endColorDefaultAlpha)));
            glowMaterial.SetFloat(GLOW_LINE_BEGIN_ALPHA_NAME, Clamp(f, beginAlphaFactor));
            glowMaterial.SetFloat(GLOW_LINE_END_ALPHA_NAME, Clamp(f, endAlphaFactor));
        }

        // Written out: an authored strength below 0 must hide the row, not throw.
        private static float Clamp(float f, float max) => f < 0f || !(max > 0f) ? 0f : f > max ? max : f;
    }
}
