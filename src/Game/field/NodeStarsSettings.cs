namespace Prismfall.Field;

/// <summary>The chance of a star on a bare corner of the picture, the weighted effects and how the stars shrink away.</summary>
public sealed class NodeStarsSettings
{
    public ScaleAnimationInfo scaleAnimation = new();
    public Info settings = new();

    public ScaleAnimationInfo ScaleAnimation => scaleAnimation;
    public Info Settings => settings;

    [Serializable]
    public sealed class Info
    {
        public float chance;
        public Chancable[] items = Array.Empty<Chancable>();

        public List<string> Names
        {
            get
            {
                var names = new List<string>(items.Length);
                foreach (var item in items) names.Add(item.vfxName);
                return names;
            }
        }

        public int[] Weights
        {
            get
            {
                var weights = new int[items.Length];
                for (int i = 0; i < items.Length; i++) weights[i] = items[i].elementChance;
                return weights;
            }
        }
    }

    [Serializable]
    public sealed class Chancable
    {
        public string vfxName = string.Empty;
        public int elementChance;
    }

    /// <summary>A scale tween: from one value to another over a duration, eased by a curve.</summary>
    [Serializable]
    public sealed class ScaleAnimationInfo
    {
        public float beginValue = 1f;
        public float endValue;
        public float duration = 0.3f;
        public AnimationCurve? curve;
    }
}
