using System.Text.Json.Serialization;

namespace Prismfall.Bombs;

/// <summary>How the chains between resting small bombs look and fade in ("Settings/ChainsSettings").</summary>
[Serializable]
public sealed class ChainsSettings
{
    /// <summary>Template of the line's material (each chain gets a copy); none: the unlit material.</summary>
    [JsonIgnore] public Material? abMaterial;
    /// <summary>Template of the glow's material, a shader with "_BeginAlphaFactor" and "_EndAlphaFactor"; none: the glow shader.</summary>
    [JsonIgnore] public Material? abGlowMaterial;
    /// <summary>Colour of the line, at both ends.</summary>
    public Color abChainColor = new(1f, 0.86f, 0.45f, 1f);
    /// <summary>Colour of the glow around the line.</summary>
    public Color glowColor = new(1f, 0.62f, 0.2f, 1f);
    /// <summary>The line's own width in units, before the chains' width multiplier.</summary>
    public float lineWidth = 5f;
    /// <summary>Width of the glow quad, units.</summary>
    public float glowLineWidth = 46f;
    /// <summary>Sorting layer of the line and the glow.</summary>
    public int sortingLayerId;
    /// <summary>Sorting order of the line; the glow draws just below it.</summary>
    public int sortingOrder = 45;
    /// <summary>Speed of the running fire along the line, units a second.</summary>
    public float lineEffectSpeed = 160f;
    /// <summary>Bounds of the random wait before the fire starts to run, seconds.</summary>
    public float minTimeForStartEffect = 0.05f;
    public float maxTimeForStartEffect = 0.4f;
    /// <summary>Delay and duration of the line's fade-in, seconds.</summary>
    public float showLineDelay;
    public float showLineDuration = 0.2f;
    /// <summary>Delay and duration of the glow's fade-in, counted from the end of the line's, seconds.</summary>
    public float showBlurLineDelay;
    public float showBlurLineDuration = 0.3f;
    /// <summary>The wait before a level whose remaining bombs are all chain bombs ends, seconds.</summary>
    public float delayForEndLevelWithOnlyChainBomb = 0.5f;

    [NonSerialized] private Material? defaultMaterial;
    [NonSerialized] private Material? defaultGlowMaterial;

    [JsonIgnore] public Material Material => abMaterial ?? (defaultMaterial ??= new Material(Shader.Unlit));
    [JsonIgnore] public Material GlowMaterial => abGlowMaterial ?? (defaultGlowMaterial ??= GlowDefault());
    public Color ChainColor => abChainColor;
    public Color GlowColor => glowColor;
    public float LineWidth => lineWidth;
    public float GlowLineWidth => glowLineWidth;
    public int SortingLayerId => sortingLayerId;
    public int SortingOrder => sortingOrder;
    public float LineEffectSpeed => lineEffectSpeed;
    public float MinTimeForStartEffect => minTimeForStartEffect;
    public float MaxTimeForStartEffect => maxTimeForStartEffect;
    public float ShowLineDelay => showLineDelay;
    public float ShowLineDuration => showLineDuration;
    public float ShowBlurLineDelay => showBlurLineDelay;
    public float ShowBlurLineDuration => showBlurLineDuration;
    public float DelayForEndLevelWithOnlyChainBomb => delayForEndLevelWithOnlyChainBomb;

    private Material GlowDefault()
    {
        var m = new Material(Shader.Find(Shader.GlowName));
        m.SetColor("_GlowBeginColor", glowColor);
        m.SetColor("_GlowEndColor", glowColor);
        m.SetFloat(ChainRenderer.BeginAlphaFactor, 1f);
        m.SetFloat(ChainRenderer.EndAlphaFactor, 1f);
        return m;
    }
}
