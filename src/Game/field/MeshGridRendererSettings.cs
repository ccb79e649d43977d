using System.Text.Json.Serialization;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// The look of the wireframe left where the picture broke away (Resources/Settings/MeshGridRendererSettings.json): line
/// and glow widths, weighted rows of line strengths, colours per background and the fade timing. Widths are game
/// units, times seconds.
/// </summary>
public sealed class MeshGridRendererSettings
{
    public Show showSettings = new();
    public Hide hideSettings = new();
    public FinishEffect finishEffectSettings = new();
    public AlphaWeightMaterial gridAlphaData = new();
    /// <summary>The grid's colours for each background; a background without a row gets an invisible grid.</summary>
    public GridColorData[] gridColorDatas = Array.Empty<GridColorData>();
    /// <summary>Chance (0..1) that a grid star is the small one.</summary>
    public float smallStarEffectChanceData;

    public (float Delay, float Duration) InitializeShowSettings() => (showSettings.showGridPairsDelay, showSettings.showGridPairsDuration);

    public (float Duration, AnimationCurve? Curve) InitializeHideSettings() => (hideSettings.hidingDuration, hideSettings.hidingCurve);

    public (float Width, Material? Material) InitializeLineSettings() => (gridAlphaData.lineWidth, gridAlphaData.material);

    public (float Width, Material? Material) InitializeGlowLineSettings() => (gridAlphaData.glowLineWidth, gridAlphaData.glowLineMaterial);

    public (int Iterations, float Delay) InitializeFinishEffectSettings() => (finishEffectSettings.finishEffectIterations, finishEffectSettings.iterationDelay);

    /// <summary>
    /// The four grid colours of <paramref name="backgroundType"/>: the first row for it, else transparent black and one
    /// log line.
    /// </summary>
    public (Color GridBegin, Color GridEnd, Color BlurBegin, Color BlurEnd) InitilizeCommonSettings(BackgroundType backgroundType)
    {
        foreach (var row in gridColorDatas)
            if (row is not null && row.backgroundType == backgroundType)
                return (row.gridBeginColor, row.gridEndColor, row.blurBeginColor, row.blurEndColor);
        CustomDebug.LogWarning(string.Format("Not found \"grid data\" for {0} background: ", backgroundType));
        return (Color.Clear, Color.Clear, Color.Clear, Color.Clear);
    }

    public sealed class Show
    {
        public float showGridPairsDelay;
        public float showGridPairsDuration = 0.3f;
    }

    public sealed class Hide
    {
        public float hidingDuration = 0.3f;
        public AnimationCurve? hidingCurve;
    }

    public sealed class FinishEffect
    {
        public int finishEffectIterations;
        public float iterationDelay;
    }

    public sealed class GridColorData
    {
        public BackgroundType backgroundType;
        /// <summary>The line's colour from its first point to its last.</summary>
        public Color gridBeginColor = Color.White;
        public Color gridEndColor = Color.White;
        /// <summary>The glow's colour from its first point to its last.</summary>
        public Color blurBeginColor = Color.White;
        public Color blurEndColor = Color.White;
    }

    /// <summary>The line materials and widths, and the weighted rows that vary the lines' strength.</summary>
    public sealed class AlphaWeightMaterial
    {
        /// <summary>The line's material (a colour gradient along it); a gradient line when not set.</summary>
        [JsonIgnore] public Material? material;
        public float lineWidth = 2f;
        public float glowLineWidth = 12f;
        /// <summary>The glow's material; an additive glow band when not set.</summary>
        [JsonIgnore] public Material? glowLineMaterial;
        /// <summary>At least one row.</summary>
        public WeightAlphaMaterialData[] chances = Array.Empty<WeightAlphaMaterialData>();

        /// <summary>The material of a fresh pick (none without rows).</summary>
        [JsonIgnore] public Material? Material => GetRandomData()?.material;

        [JsonIgnore] public WeightAlphaMaterialData[] Chances => chances;

        /// <summary>A row drawn by weight: an integer from 0 to the total weight, both included.</summary>
        public WeightAlphaMaterialData? GetRandomData() => RowFor(GameRandom.Range(0, TotalWeight + 1));

        /// <summary>The first row whose running sum of weights reaches <paramref name="r"/>; the last row past the total.</summary>
        public WeightAlphaMaterialData? RowFor(int r)
        {
            if (chances.Length == 0) return null;
            int sum = 0;
            foreach (var row in chances)
            {
                sum += row.chance;
                if (sum >= r) return row;
            }
            return chances[^1];
        }

        /// <summary>
        /// The share of <see cref="GetRandomData"/>'s draws that pick row <paramref name="row"/>: its weight out of the
        /// integers 0 to the total, the first row also taking the 0 (negative weights count as none).
        /// </summary>
        public double ShareOf(int row)
        {
            int weight = 0;
            foreach (var r in chances) weight += Math.Max(0, r.chance);
            if (weight <= 0) return row == 0 ? 1.0 : 0.0;
            return (Math.Max(0, chances[row].chance) + (row == 0 ? 1 : 0)) / (double)(weight + 1);
        }

        [JsonIgnore]
        public int TotalWeight
        {
            get
            {
                int sum = 0;
                foreach (var row in chances) sum += row.chance;
                return sum;
            }
        }

        /// <summary>A copy with copies of its rows: one picture's grid recolours its own rows, never another's.</summary>
        public AlphaWeightMaterial Clone()
        {
            var copy = (AlphaWeightMaterial)MemberwiseClone();
            copy.chances = new WeightAlphaMaterialData[chances.Length];
            for (int i = 0; i < chances.Length; i++) copy.chances[i] = chances[i]?.Clone() ?? new WeightAlphaMaterialData();
            return copy;
        }

        /// <summary>One strength of line: authored weight and alphas, and the materials a picture made for it.</summary>
        public sealed class WeightAlphaMaterialData
        {
            /// <summary>The line's alpha.</summary>
            public float materialAlpha = 1f;
            /// <summary>Weight of this row among the rows.</summary>
            public int chance = 1;
            /// <summary>The glow's alpha factor at the line's first and last point.</summary>
            public float beginGlowAlpha = 1f;
            public float endGlowAlpha = 1f;

            [JsonIgnore] public Material? material;
            [JsonIgnore] public Material? glowMaterial;
            [JsonIgnore] public Color startColor;
            [JsonIgnore] public Color glowStartColor;
            [JsonIgnore] public Color glowEndColor;

            public WeightAlphaMaterialData Clone() => (WeightAlphaMaterialData)MemberwiseClone();
        }
    }
}
