/*
 * Keeps two sets of map animation records, one for showing and one for hiding, and derives each
 * set's duration from its own records on demand.
 */
using System.Text.Json.Serialization;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>A slimmer form of the map-result timings; the game reads the map-result asset as a <see cref="MapTransitionSettings"/>.</summary>
public class MapResultTransitionSettings
{
    [Serializable]
    public class MapTransition
    {
        public ScaleAnimation mapScale = new();
        public CommonAnimation mapPosition = new();
        public ScaleAnimation constellationsScale = new();
        public FactorAnimation constellationsOffset = new();
        public VfxParallax vfxParallax = new();

        /// <summary>
        /// Worked out anew at each read and left out of the JSON, so it follows edits to the
        /// records.
        /// </summary>
        [JsonIgnore] public float AnimationDuration
        {
            get
            {
                // vfxParallax is not passed in, so its values have no say in the duration.
                ConstellationTransitionSettings.MeshTransition.FindTime([mapScale.Time, mapPosition.Time, constellationsScale.Time, constellationsOffset.Time], out float max);
                return max;
            }
        }
    }

    public MapTransition showMapTransition = new();
    public MapTransition hideMapTransition = new();
}
