using System.Text.Json.Serialization;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>The timings of the zooms between the black hole and a level of the endless stage.</summary>
public class BlackHoleTransitionSettings
{
    /// <summary>A mesh-side record with the black hole's own look; those four do not count toward the wait.</summary>
    [Serializable]
    public class BlackHoleTransition : ConstellationTransitionSettings.MeshTransition
    {
        public FactorAnimation blackHoleHideFactor = new();
        /// <summary>The effects' root scale.</summary>
        public ScaleAnimation blackHoleScale = new();
        /// <summary>The start alpha of the main effect's systems.</summary>
        public AlphaAnimation blackHoleVfx = new();
        /// <summary>The effects' root position (its begin and end are places).</summary>
        public ScaleAnimation blackHoleOffset = new();
    }

    public BlackHoleTransition showBlackHole = new();
    public BlackHoleTransition hideBlackHole = new();

    [JsonIgnore] public BlackHoleTransition ShowBlackHole => showBlackHole ??= new BlackHoleTransition();
    [JsonIgnore] public BlackHoleTransition HideBlackHole => hideBlackHole ??= new BlackHoleTransition();
}
