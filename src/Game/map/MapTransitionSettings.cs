using System.Text.Json.Serialization;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// The timings of the map-side transitions: out to the whole map and back in. Two assets of this kind exist: the
/// change between constellations (Settings/MapTransitionSettings) and the map opened from the result screen
/// (Settings/MapResultTransitionSettings).
/// </summary>
public class MapTransitionSettings
{
    /// <summary>The three star fields' scales.</summary>
    [Serializable]
    public class VfxStars
    {
        public ScaleAnimation front = new();
        public ScaleAnimation frontSmall = new();
        public ScaleAnimation middle = new();
    }

    /// <summary>One map transition's records; times are seconds.</summary>
    [Serializable]
    public class MapTransition
    {
        /// <summary>The global background's scale (its begin value is its size in a close view).</summary>
        public ScaleAnimation mapScale = new();
        /// <summary>The map root's moves.</summary>
        public CommonAnimation mapPosition = new();
        /// <summary>Every map object's scale: begin and end (the current object's; the others times their multiplier on the close side).</summary>
        public ScaleAnimation constellationsScale = new();
        /// <summary>The other objects' spread: begin and end multipliers of their offsets from the current object.</summary>
        public FactorAnimation constellationsOffset = new();
        public VfxParallax vfxParallax = new();
        public VfxStars vfxScaling = new();
        /// <summary>Seconds before the result transitions' warp effect.</summary>
        public float warpVfxDelay;
        /// <summary>The global background going back to its place (back to the result screen).</summary>
        public CommonAnimation backgroundOffset = new();
        /// <summary>The star fields going back to the map's centre (back to the result screen).</summary>
        public CommonAnimation vfxStarsPosition = new();

        /// <summary>The longest of the moves and scales (not the star fields' scales), never below 0.</summary>
        [JsonIgnore] public float AnimationDuration
        {
            get
            {
                ConstellationTransitionSettings.MeshTransition.FindTime(
                    [mapScale.Time, mapPosition.Time, constellationsOffset.Time, constellationsScale.Time, backgroundOffset.Time, vfxStarsPosition.Time],
                    out float max);
                return max;
            }
        }
    }

    public MapTransition showMapTransition = new();
    public MapTransition hideMapTransition = new();
    /// <summary>Seconds, with touches off, between a completed constellation's return and the zoom out to the map.</summary>
    public float delayBeforeTransition;

    [JsonIgnore] public MapTransition ShowMapTransition => showMapTransition ??= new MapTransition();
    [JsonIgnore] public MapTransition HideMapTransition => hideMapTransition ??= new MapTransition();
    [JsonIgnore] public float DelayBeforeTransition => delayBeforeTransition;
}
