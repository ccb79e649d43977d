using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>A tap on a completed constellation on the full-screen map: how long it lasts, its caption's fade, its splash.</summary>
public class ConstellationOnGlobalMapSettings
{
    /// <summary>Seconds during which further taps are ignored.</summary>
    public float tapAnimationDuration = 1f;
    public AlphaAnimation textAlphaAnimation = new();
    /// <summary>The splash effect's name; empty: none.</summary>
    public string backgroundEffectKey = string.Empty;
}
