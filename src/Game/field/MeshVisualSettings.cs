using System.Numerics;
using System.Text.Json.Serialization;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// The picture's looks (Resources/Settings/MeshVisualSettings.json): the idle flashes, the appear wave, the shine,
/// the fly-in when the picture gathers and the finale of a won picture. Times are seconds, distances game units.
/// </summary>
public sealed class MeshVisualSettings
{
    /// <summary>The material every triangle of a picture draws with (each picture takes its own copy); unlit when not set.</summary>
    [JsonIgnore] public Material? trianglesMaterial;
    public IdleFlash idleFlashSettingsData = new();
    public AfterMeshCompletelyBroke visualAfterMeshCompletelyBrokeSettings = new();
    /// <summary>How the missing triangles fly back in when a lost picture is restored.</summary>
    public TrianglesSettings trianglesAfterPartiallyBrokeSettings = new();
    public CircleBounceMeshSettings waveMeshSettings = new();
    public MeshShineSettings shineSettings = new();
    /// <summary>How long the game screen waits after a won level before it changes.</summary>
    public float changeUiDelay;
    /// <summary>The same after a lost level.</summary>
    public float changeLoseUiDelay;
    /// <summary>The picture's fade out, and back in (the alpha of its one material).</summary>
    public Fx.AlphaAnimation fadeAnimation = new() { beginValue = 1f, endValue = 0f, duration = 0.3f };
    public Fx.AlphaAnimation fromFadeAnimation = new() { beginValue = 0f, endValue = 1f, duration = 0.3f };

    [JsonIgnore] public Material? TrianglesMaterial => trianglesMaterial;
    public AfterMeshCompletelyBroke VisualAfterMeshCompletelyBrokeSettings => visualAfterMeshCompletelyBrokeSettings;
    public TrianglesSettings TrianglesMoveAfterPartiallySettings => trianglesAfterPartiallyBrokeSettings;
    public CircleBounceMeshSettings WaveMeshSettings => waveMeshSettings;
    public MeshShineSettings ShineSettings => shineSettings;
    public float ChangeUiDelay => changeUiDelay;
    public float ChangeLoseUiDelay => changeLoseUiDelay;
    public Fx.AlphaAnimation FadeAnimation => fadeAnimation;
    public Fx.AlphaAnimation FromFadeAnimation => fromFadeAnimation;

    /// <summary>A copy of the idle-flash settings, so a picture's routine never sees an edit made while it runs.</summary>
    public IdleFlash InitializeSettings() => new()
    {
        minRandomIdleFlashDelay = idleFlashSettingsData.minRandomIdleFlashDelay,
        maxRandomIdleFlashDelay = idleFlashSettingsData.maxRandomIdleFlashDelay,
        minIdleFactor = idleFlashSettingsData.minIdleFactor,
        maxIdleFactor = idleFlashSettingsData.maxIdleFactor,
        idleFlashCurve = idleFlashSettingsData.idleFlashCurve,
    };

    /// <summary>How often a random live triangle flashes while the picture rests.</summary>
    public sealed class IdleFlash
    {
        /// <summary>Range of the wait between two flashes, before the factor.</summary>
        public float minRandomIdleFlashDelay = 0.3f;
        public float maxRandomIdleFlashDelay = 0.9f;
        /// <summary>The wait's factor with the whole picture standing (curve at 0) and with all of it gone (curve at 1).</summary>
        public float minIdleFactor = 1f;
        public float maxIdleFactor = 1f;
        /// <summary>Maps the destroyed share of the area to the blend between the two factors; linear when not set.</summary>
        public AnimationCurve? idleFlashCurve;
    }

    /// <summary>The appear flash's timing; declared with its siblings, held by no settings field.</summary>
    public sealed class InitialFlash
    {
        public float minRandomInitialDelay;
        public float maxRandomInitialDelay;
        public float gridFadeDelay;
    }

    /// <summary>The appear wave: each triangle moves out from the bounce centre and back, later the farther it lies.</summary>
    public sealed class CircleBounceMeshSettings
    {
        /// <summary>Delay of the appear effect at the picture.</summary>
        public float effectDelay;
        /// <summary>Delay of the whole wave.</summary>
        public float globalDelay;
        /// <summary>Units per second of the front, before the controller's speed coefficient.</summary>
        public float diagonalSpeed = 1f;
        /// <summary>Displacement factor over one triangle's run (0..1); should rest at 0 before and after.</summary>
        public AnimationCurve? curve;
        /// <summary>Length of one triangle's run.</summary>
        public float duration = 0.5f;
        /// <summary>How far a triangle moves out at the curve's 1.</summary>
        public float circleOffset = 10f;
    }

    /// <summary>The bright ring that sweeps over the picture once.</summary>
    public sealed class MeshShineSettings
    {
        /// <summary>The sweep's progress runs from the minimum to the maximum.</summary>
        public MinMaxFloat progressRange = new(0f, 1f);
        public float waveProgressDuration = 1f;
    }

    /// <summary>How triangles gather into their places: from an offset outwards, turned and scaled, each with a head start.</summary>
    public sealed class TrianglesSettings
    {
        /// <summary>Wait after the last triangle landed before the gathering reports finished.</summary>
        public float trianglesGatheringDelay;
        /// <summary>How far out (from the picture's centre) a triangle starts.</summary>
        public float trianglesStartOffset = 300f;
        public float trianglesMoveDuration = 1f;
        /// <summary>The largest head start; one random triangle gets all of it and lands first.</summary>
        public float trianglesMoveDurationMaxOffset;
        /// <summary>Progress of the way home (0 far, 1 home).</summary>
        public AnimationCurve? trianglesMoveCurve;
        /// <summary>Progress of the turn back to upright.</summary>
        public AnimationCurve? rotateCurve;
        /// <summary>Range of the start angle, degrees.</summary>
        public MinMaxFloat rotateAngles = new(0f, 0f);
        /// <summary>A triangle's scale over its flight; its value at 0 is the start scale.</summary>
        public AnimationCurve? scaleCurve;
        /// <summary>The whole picture's scale over <see cref="globalScaleDuration"/>.</summary>
        public AnimationCurve? globalScaleCurve;
        public float globalScaleDuration;
    }

    /// <summary>The finale of a won picture (every field is read by <see cref="MeshVisualAfterLevelController"/>).</summary>
    public sealed class AfterMeshCompletelyBroke
    {
        /// <summary>The picture shrinks to nothing after this delay, over this long: its end is the finale's end.</summary>
        public float meshScaleDelay;
        public float meshScaleDuration = 0.5f;
        /// <summary>Kept for the authored data; not read.</summary>
        public AnimationCurve? gridScaleCurve;
        /// <summary>The colour the grid's lines turn to, and fade from.</summary>
        public Color gridChangeColor = Color.White;
        public float gridChangeColorDuration = 0.5f;
        public AnimationCurve? gridChangeColorCurve;
        /// <summary>The glow's target colours: the begin one is also where the fade starts.</summary>
        public Color gridGlowChangeBeginColor = Color.White;
        public Color gridGlowChangeEndColor = Color.White;
        /// <summary>Kept for the authored data; not read.</summary>
        public float gridGlowChangeColorDuration;
        /// <summary>The glow lines' final scale (x along the line, y across it).</summary>
        public Vector3 blurEndScale = Vector3.One;
        public float blurScaleDelay;
        public float blurScaleDuration = 0.5f;
        public AnimationCurve? blurScaleCurve;
        /// <summary>The glow's alpha factors at the end of the colour change.</summary>
        public float finishBeginGlowAlpha = 1f;
        public float finishEndGlowAlpha = 1f;
        /// <summary>The effect shaped like the picture; none when not set.</summary>
        [JsonIgnore] public MeshBrokeEffect? meshBrokeEffectPrefab;
        public float meshBrokeEffectDelay;
        /// <summary>Spacing and first delay of the star effects over the picture.</summary>
        public float delayBetweenEffectsOnMesh;
        public float delayEffectsOnMesh;
        /// <summary>The star effects to pick from, at random.</summary>
        public List<string> effectsOnTriagnlePoints = new();
        public float starAppearDelay;
        public float secondStarAppearDelay;
        public float secondStarScaleMultiplier = 1f;
        /// <summary>How far the star effects are pushed out from the picture's centre.</summary>
        public float minEffectsOffset;
        public float maxEffectsOffset;
        public float effectsOffsetDuration = 0.5f;
        public float effectsOffsetDelay;
        public AnimationCurve? effectsOffsetCurve;
        /// <summary>One turn of the stars' spin.</summary>
        public float effectsRoundRotateDuration = 4f;
        public float effectsRotateDelay;
        public AnimationCurve? effectsRotateCurve;
        /// <summary>The grid fades away after this delay, over this long.</summary>
        public float fadeDelay;
        public float fadeDuration = 0.5f;
        /// <summary>The gathering of a picture that is shown (its delay also ends a restore's gathering).</summary>
        public TrianglesSettings trianglesAnimationSettings = new();

        /// <summary>A random star effect name; empty when there is none.</summary>
        [JsonIgnore]
        public string RandomStarsEffectKey =>
            effectsOnTriagnlePoints is { Count: > 0 } names ? names[GameRandom.Range(0, names.Count)] ?? string.Empty : string.Empty;
    }
}
