using System.Text.Json.Serialization;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>The timings of the pull back into the constellation before a level is played again.</summary>
public class ReplayOutTransitionSettings
{
    /// <summary>A mesh-side record with the picture's own fade and the star effect over it.</summary>
    [Serializable]
    public class MeshOutTransition : ConstellationTransitionSettings.MeshTransition
    {
        /// <summary>The picture's alpha.</summary>
        public AlphaAnimation meshAlphaAnimation = new();
        /// <summary>Seconds before the star effect over the picture.</summary>
        public float afterMeshVfxDelay;

        [JsonIgnore] public override float AnimationDuration => MaxTime([base.AnimationDuration, meshAlphaAnimation.Time, afterMeshVfxDelay]);
    }

    public MeshOutTransition meshOutTransition = new();

    [JsonIgnore] public MeshOutTransition MeshOutTransitionData => meshOutTransition ??= new MeshOutTransition();
}
