using System.Text.Json.Serialization;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// The timings of the mesh-side transitions (Resources/Settings/ConstellationTransitionSettings.json): a level
/// opening from its constellation's star, and a won level going back into it.
/// </summary>
public class ConstellationTransitionSettings
{
    /// <summary>One mesh-side transition's records. Every record's time is its duration plus its delay, in seconds.</summary>
    [Serializable]
    public class MeshTransition
    {
        /// <summary>The main moves: the constellation or black hole, the picture, the in-game background.</summary>
        public CommonAnimation meshPosition = new();
        /// <summary>The picture's scale.</summary>
        public ScaleAnimation meshScale = new();
        /// <summary>The constellation's stars sliding away from (or back to) the current star.</summary>
        public CommonAnimation singleStarsOffset = new();
        public AlphaAnimation chainsAlpha = new();
        public AlphaAnimation starsAlpha = new();
        /// <summary>The constellation's star effects' scale.</summary>
        public ScaleAnimation starsScale = new();
        public ScaleAnimation frontStarsScale = new();
        public ScaleAnimation frontSmallStarScale = new();
        public ScaleAnimation middleStarsScale = new();
        public AlphaAnimation frontStarsAlpha = new();
        /// <summary>The other stars' disc scale.</summary>
        public CommonAnimation singleStarsScale = new();
        /// <summary>Counts toward both durations; nothing is tweened by it.</summary>
        public ScaleAnimation mainSingleStarScale = new();
        public CommonAnimation ingameBackground = new();
        public ScaleAnimation ingameScale = new();
        public AlphaAnimation ingameAlpha = new();
        public CommonAnimation ingamePosition = new();
        public AlphaAnimation otherConstellationsAlpha = new();
        public ScaleAnimation otherConstellationsScale = new();
        public CommonAnimation globalBackground = new();
        /// <summary>Seconds before the warp effect is placed.</summary>
        public float vfxWarpDelay;
        /// <summary>The other map objects spreading around the current one: begin and end multipliers.</summary>
        public FactorAnimation otherConstellationsOffet = new();

        /// <summary>The longest record, never below 0; worked out at every read.</summary>
        [JsonIgnore] public virtual float AnimationDuration => MaxTime(AllTimes());

        /// <summary>The longest of the records a return into the constellation waits for (not the star fields' or the in-game ones).</summary>
        [JsonIgnore] public float OutAnimationDuration => MaxTime(
        [
            meshPosition.Time, meshScale.Time, singleStarsOffset.Time, chainsAlpha.Time, starsAlpha.Time, starsScale.Time,
            singleStarsScale.Time, mainSingleStarScale.Time, ingameBackground.Time, otherConstellationsAlpha.Time,
            otherConstellationsScale.Time, otherConstellationsOffet.Time, globalBackground.Time,
        ]);

        private float[] AllTimes() =>
        [
            meshPosition.Time, meshScale.Time, singleStarsOffset.Time, chainsAlpha.Time, starsAlpha.Time, starsScale.Time,
            frontStarsScale.Time, frontSmallStarScale.Time, middleStarsScale.Time, frontStarsAlpha.Time, singleStarsScale.Time,
            mainSingleStarScale.Time, ingameBackground.Time, ingameScale.Time, ingameAlpha.Time, ingamePosition.Time,
            otherConstellationsAlpha.Time, otherConstellationsScale.Time, globalBackground.Time, otherConstellationsOffet.Time,
        ];

        /// <summary>The largest of the times, starting from 0.</summary>
        public static void FindTime(float[] animations, out float maxTime)
        {
            maxTime = 0f;
            foreach (var time in animations)
                if (time > maxTime) maxTime = time;
        }

        protected static float MaxTime(float[] animations)
        {
            FindTime(animations, out float max);
            return max;
        }
    }

    public MeshTransition showMeshTransition = new();
    public MeshTransition hideMeshTransition = new();

    [JsonIgnore] public MeshTransition ShowMeshTransition => showMeshTransition ??= new MeshTransition();
    [JsonIgnore] public MeshTransition HideMeshTransition => hideMeshTransition ??= new MeshTransition();
}
