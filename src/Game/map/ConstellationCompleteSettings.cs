using System.Text.Json.Serialization;
using System.Numerics;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>The completion look of a constellation: what plays, in which order, and how the chains end. Times are seconds.</summary>
public class ConstellationCompleteSettings
{
    /// <summary>The one-shot behind the whole constellation.</summary>
    public string backEffectKey = string.Empty;
    public float backEffectDelay;
    /// <summary>The chains' bands grow to this scale.</summary>
    public ScaleAnimation lineScaleAnimation = new() { beginValue = Vector3.One, endValue = Vector3.One };
    public float lineColorDuration;
    public float lineColorDelay;
    public AnimationCurve? lineColorCurve;
    /// <summary>The bands' colours once complete.</summary>
    public Color endlineEndColor = Color.White;
    public Color endlineBeginColor = Color.White;
    /// <summary>The glow bands grow to this scale.</summary>
    public ScaleAnimation lineBlurAnimation = new() { beginValue = Vector3.One, endValue = Vector3.One };
    /// <summary>The glow's colour once complete.</summary>
    public Color gridGlowChangeColor = Color.White;
    /// <summary>Read by nothing.</summary>
    public float gridGlowChangeColorDuration;
    public float finishBeginGlowAlpha = 1f;
    public float finishEndGlowAlpha = 1f;
    public float blurLineColorDuration;
    public float blurLineColorDelay;
    public AnimationCurve? blurLineColorCurve;
    /// <summary>The template run along every chain.</summary>
    public string lineEffectPrefab = MapLooks.LineEffectPath;
    public float lineEffectDelay;
    public float starsEffectDelay;
    public float starsEffectScaleMultiplier = 1f;
    /// <summary>The caption's template.</summary>
    public string textPrefab = MapLooks.CaptionPath;
    public float textShowDelay;
    /// <summary>The caption fades in, then out; each record's delay orders them.</summary>
    public AlphaAnimation fromFadeAnimation = new();
    public AlphaAnimation toFadeAnimation = new();

    // Templates belong to a world: looked up at every use, never kept.
    [JsonIgnore] public ConstellationLineEffectHandler? LineEffectPrefab
        => string.IsNullOrEmpty(lineEffectPrefab) ? null : Resources.Load<GameObject>(lineEffectPrefab)?.GetComponent<ConstellationLineEffectHandler>();

    [JsonIgnore] public WorldText? TextPrefab
        => string.IsNullOrEmpty(textPrefab) ? null : Resources.Load<GameObject>(textPrefab)?.GetComponent<WorldText>();
}
