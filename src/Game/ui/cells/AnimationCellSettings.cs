namespace Prismfall.UI.Cells;

/// <summary>The shared timing of the cells of one role: it replaces their own duration and curve when they play.</summary>
[Serializable]
public class AnimationCellSettings<T> where T : struct, Enum
{
    /// <summary>The role these settings are for.</summary>
    public T controlType;
    /// <summary>Seconds a show lasts.</summary>
    public float showDuration;
    /// <summary>Seconds a hide lasts.</summary>
    public float hideDuration;
    /// <summary>Ease of a show.</summary>
    public AnimationCurve? showCurve;
    /// <summary>Ease of a hide (given to the cell as its in-curve: it eases hides only when the cell hides as it shows).</summary>
    public AnimationCurve? hideCurve;
}
